using Smashyard.Net.Client;

namespace Smashyard.Game;

/// <summary>Marks a networked AI opponent (an object of the master, driven by its AI driver there).</summary>
public sealed class AiTruck : Behaviour
{
    /// <summary>1 or 2: which placeholder row of the player list shows it.</summary>
    public int carNum = 1;

    public string DisplayName => NameOf(carNum);

    /// <summary>The placeholder rows' names: opponent 1 is "Waston", the other "Siri".</summary>
    public static string NameOf(int carNum) => carNum == 1 ? "Waston" : "Siri";

    /// <summary>
    /// The master's copy can go on its own (its truck's health ran out and the wreck was cleared); the opponent
    /// then leaves the room for everyone, or the others would keep a frozen truck and rank a ghost.
    /// </summary>
    protected override void OnDestroy()
    {
        var client = OnlineService.Current.Client;
        if (GetComponent<NetworkView>()?.netObject is { IsMine: true } obj && client.State == ClientState.Joined && client.Object(obj.Id) is not null)
            client.Destroy(obj.Id);
    }
}
