using Smashyard.Engine;

namespace Smashyard.Game;

/// <summary>
/// A lock over a derby level button, shown while its level is not open. Pressing the lock of the next
/// level offers that level for coins. Medium and high locks count within their block of ten until pressed.
/// </summary>
public class LockedButtonController : Behaviour
{
    public int level = 1;
    public int LevelNumber;
    public bool IsSmallLevel;
    public bool IsMediumLevel;
    public bool IsHighLevel;
    public MainMenuScript? menu;
    public Action? LevelUnlock;

    protected override void Start()
    {
        LevelNumber = level;
        refreshLevel();
    }

    public void refreshLevel()
    {
        bool shown = gameObject.activeSelf;
        if (IsSmallLevel) shown = Constant.currentLevel < level;
        if (IsMediumLevel) shown = (Constant.currentLevel >= 20 ? Constant.currentLevel : Constant.NumberOfLeveUnlock) < level;
        if (IsHighLevel) shown = (Constant.currentLevel >= 30 ? Constant.currentLevel : Constant.NumberOfLeveUnlock) < level;
        gameObject.SetActive(shown);
    }

    public void OnLockedPressed()
    {
        if (IsMediumLevel && Constant.currentLevel >= 11 && level == LevelNumber) level += 10;
        if (IsHighLevel && Constant.currentLevel >= 21 && level == LevelNumber) level += 20;
        if (level != Constant.currentLevel + 1) return;
        LevelUnlock = UnlockLevel;
        menu?.ShowNextLevelUnlockDialog(LevelUnlock);
    }

    public void UnlockLevel() => gameObject.SetActive(false);
}
