/*
 * Once the deadly unlock counter reaches this button's level, Start makes it pressable; a press
 * stores the level and moves on to car selection.
 */
using Smashyard.Engine.UI;

namespace Smashyard.Game;

/// <summary>A level button of the deadly ladder.</summary>
public class DeadlyLevelButtonController : Behaviour
{
    public int level = 1;
    public bool IsSmallLevel;
    public MainMenuScript? menu;

    protected override void Start() => refreshLevel();

    public void refreshLevel()
    {
        var b = GetComponent<Button>();
        // A counter of 3 opens levels 1 to 3, not 4.
        if (b != null) b.interactable = Constant.getDeadlyUnlockedLevels() >= level;
    }

    public void OnPlayPressed()
    {
        AdController.AdUtility?.ShowInterstitialAd();
        MenuSound.Play(MenuSound.ButtonClick);
        if (IsSmallLevel) Constant.Selected_Level = level;
        menu?.activeCarSelection();
    }
}
