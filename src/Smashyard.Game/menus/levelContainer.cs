
namespace Smashyard.Game;

/// <summary>A parent of level buttons; its first ten children are refreshed on request, in child order.</summary>
public class levelContainer : Behaviour
{
    private const int Refreshed = GameModes.LevelBlockSize;

    public void RefreshLevelIntractability()
    {
        int n = Math.Min(Refreshed, transform.childCount);
        for (int i = 0; i < n; i++) transform.GetChild(i).GetComponent<LevelButtonController>()?.refreshLevel();
    }

    public void RefreshLevelIntractabilityTugOfWar() => RefreshLevelIntractability();

    public void RefreshLevelIntractabilityDeadly()
    {
        int n = Math.Min(Refreshed, transform.childCount);
        for (int i = 0; i < n; i++) transform.GetChild(i).GetComponent<DeadlyLevelButtonController>()?.refreshLevel();
    }
}
