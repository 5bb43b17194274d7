using System.Globalization;

namespace Smashyard.Game;

/// <summary>
/// The padlock over a level of the deadly, stunt, tug-of-war and race grids: shown while the mode's counter
/// has not reached the level; pressing it says what opens the level, with a refusal buzz.
/// </summary>
public sealed class GridLock : Behaviour
{
    public GameObject? veil;
    public int level = 1;
    /// <summary>The mode's level counter (levels 1..counter are open).</summary>
    public Func<int>? counter;

    public bool Locked => counter is not null && counter() < level;

    protected override void OnEnable() => Sync();

    protected override void LateUpdate() => Sync();

    private void Sync()
    {
        bool locked = Locked;
        if (veil != null && veil.activeSelf != locked) veil.SetActive(locked);
    }

    /// <summary>What opens a locked level: winning the one before it.</summary>
    public static string Message(int level) =>
        "LOCKED: WIN LEVEL " + (level - 1).ToString(CultureInfo.InvariantCulture) + " TO OPEN LEVEL " + level.ToString(CultureInfo.InvariantCulture);

    public void OnLockedPressed()
    {
        MenuSound.Play(MenuSound.Refused);
        Toast.Show(Message(level), MenuWidgets.Danger);
    }
}
