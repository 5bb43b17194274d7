using Smashyard.Engine.UI;

namespace Smashyard.Game;

/// <summary>
/// A level button of the derby, stunt, tug-of-war and race grids. A small button stands for its own level;
/// a high button counts within the third block of ten derby levels; a button of neither kind (the second
/// derby block) is always pressable and relies on its lock overlay.
/// </summary>
public class LevelButtonController : Behaviour
{
    public int level = 1;
    public Text? LevelText;
    public bool IsSmallLevel;
    public bool IsHighLevel;
    public MainMenuScript? menu;
    public GameObject? BorderImage;
    /// <summary>Added to <see cref="level"/> to give the level played: 10 for the second derby block, 20 for the third.</summary>
    public int blockOffset;

    private Button? button;

    protected override void Awake() => button = GetComponent<Button>();

    protected override void Start() => refreshLevel();

    /// <summary>The level this button plays.</summary>
    public int AbsoluteLevel => level + blockOffset;

    private bool Pressable { set { if (button != null) button.interactable = value; } }

    public void refreshLevel()
    {
        if (Constant.isStuntMode)
        {
            if (IsSmallLevel) Pressable = Constant.currentLevelStunt >= level;
        }
        else if (Constant.IsTugOfWarMode)
        {
            if (IsSmallLevel)
            {
                bool open = Constant.currentLevelTugOfWar >= level;
                Pressable = open;
                if (open && level == Constant.currentLevelTugOfWar) BorderImage?.SetActive(true);
            }
        }
        else if (Constant.IsDerbyRaceMode)
        {
            if (IsSmallLevel)
            {
                bool open = Constant.currentLeveRaceMode >= level;
                Pressable = open;
                if (open && level == Constant.currentLeveRaceMode) BorderImage?.SetActive(true);
            }
            return;
        }
        else if (IsSmallLevel)
        {
            bool open = Constant.currentLevel >= level;
            Pressable = open;
            if (open)
            {
                if (level == Constant.currentLevel) BorderImage?.SetActive(true);
                menu?.ScrollLevelsTo(level);
            }
        }

        if (IsHighLevel)
        {
            int c = DerbyBlocks.Progress(3 * GameModes.LevelBlockSize);
            bool open = c >= level;
            Pressable = open;
            if (LevelText != null) LevelText.gameObject.SetActive(open);
        }
    }

    public void OnPlayPressed() => PlayLevel("LevelPlay_Pressed");
    public void OnPlayPressedStunt() => PlayLevel("LevelPlay_Pressed");
    public void OnPlayPressedRace() => PlayLevel("LevelPlay_Pressed");
    public void OnPlayPressedTugOfWar() => PlayLevel("LevelPlay_TugOfWar_Pressed" + level.ToString(System.Globalization.CultureInfo.InvariantCulture));

    private void PlayLevel(string analyticsEvent)
    {
        AdController.AdUtility?.ShowInterstitialAd();
        MenuSound.Play(MenuSound.ButtonClick);
        // Every kind of button names the level it plays; a button of the second or third block too.
        Constant.Selected_Level = AbsoluteLevel;
        menu?.activeCarSelection();
        CustomAnalytics.logDesignEvent(analyticsEvent);
    }
}
