
namespace Smashyard.Game;

/// <summary>
/// A lock over a derby level button, shown while its level is not open. Pressing the lock of the next
/// level offers that level for coins. Medium and high locks count within their block of ten until pressed.
/// </summary>
public class LockedButtonController : Behaviour
{
    private const int Block = GameModes.LevelBlockSize;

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
        // After a press the medium and high locks hold the absolute level; they compare the number within the block.
        int n = LevelNumber > 0 ? LevelNumber : level;
        bool shown = gameObject.activeSelf;
        if (IsSmallLevel) shown = Constant.currentLevel < n;
        if (IsMediumLevel) shown = DerbyBlocks.Progress(2 * Block) < n;
        if (IsHighLevel) shown = DerbyBlocks.Progress(3 * Block) < n;
        Show(shown);
    }

    // The buttons of the second block have no lock rule of their own: the lock also keeps the keyboard off them.
    private void Show(bool shown)
    {
        gameObject.SetActive(shown);
        if (!IsMediumLevel) return;
        var under = transform.parent != null ? transform.parent.GetComponent<Smashyard.Engine.UI.Button>() : null;
        if (under != null) under.interactable = !shown;
    }

    public void OnLockedPressed()
    {
        if (IsMediumLevel && Constant.currentLevel > Block && level == LevelNumber) level += Block;
        if (IsHighLevel && Constant.currentLevel > 2 * Block && level == LevelNumber) level += 2 * Block;
        if (level != Constant.currentLevel + 1) return;
        LevelUnlock = UnlockLevel;
        menu?.ShowNextLevelUnlockDialog(LevelUnlock);
    }

    public void UnlockLevel() => Show(false);
}
