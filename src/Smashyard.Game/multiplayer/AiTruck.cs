namespace Smashyard.Game;

/// <summary>Marks a networked AI opponent (an object of the master, driven by its AI driver there).</summary>
public sealed class AiTruck : Behaviour
{
    /// <summary>1 or 2: which placeholder row of the player list shows it.</summary>
    public int carNum = 1;

    public string DisplayName => carNum == 1 ? "Waston" : "Siri";
}
