using System.Collections;
using Smashyard.Engine.UI;

namespace Smashyard.Game;

/// <summary>
/// The main menu: start panel, mode selection with its locks, the mode panels, settings, rating and links,
/// the coin purse and its videos, and the hand-over to the garage and then to the chosen mode's scene.
/// </summary>
public class MainMenuScript : Behaviour, RewardedVideoListenrer
{
    public static readonly string RaceLockText = LockWording(GameModes.Race);
    public static readonly string TugOfWarLockText = LockWording(GameModes.TugOfWar);

    /// <summary>
    /// What a locked mode's dialog says, in the words of its card and from the same thresholds:
    /// "REACH DERBY LEVEL 5 TO UNLOCK TUG OF WAR".
    /// </summary>
    public static string LockWording(GameMode mode)
    {
        var l = mode.Lock!;
        string text = l.Reason + " TO UNLOCK " + mode.Card.Title;
        if (l.EarlyKey is null) return text;
        var early = GameModes.All.FirstOrDefault(m => m.LevelKey == l.EarlyKey);
        string other = early is null ? "ANOTHER MODE" : early.Card.Title;
        return text + " (OR LEVEL " + l.EarlyDerbyLevel.ToString(System.Globalization.CultureInfo.InvariantCulture)
            + " ONCE " + other + " LEVEL " + (l.EarlyValue - 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + " IS WON)";
    }
    private const int Block = GameModes.LevelBlockSize;

    public GameObject? play;
    public GameObject? ModeSelection;
    public GameObject?[] LockCard = new GameObject?[2];
    public GameObject? ModeisLockDialog;
    public Text? ModeLockText;
    public GameObject? Episode, DeadlyEpisode, StuntEpisode, TugOfWarEpisode, RaceEpisode;
    public GameObject? Setting, SettingBG;
    public GameObject? SoundON, SoundOff, MusicON, MusicOFF;
    /// <summary>The caption of the settings button that changes the consent answer.</summary>
    public Text? AdsConsentCaption;
    public GameObject? rateUs;
    public Button? RateUsButton;
    public GameObject? mainBackground;
    public GameObject? CarSelectionStuff;
    public GameObject? UnlockLevelWatchVideoButton, UnlockLevelWatchVideoButtonDeadly, UnlockLevelWatchVideoButtonTugOfWar;
    public levelContainer? AllLevels, AllLevelsDeadly, AllLevelsTugOfWar;
    public RectTransform? LevelContent;
    public RectTransform?[] LevelsPositions = Array.Empty<RectTransform?>();
    public Text? PlayerCoinsMainmenu;
    public GameObject? MenuMusic;
    /// <summary>The sound manager object, found by its tag when the menu starts.</summary>
    public GameObject? SoundManager;

    public bool isSingleMode, isMultiMode, isFreeMode;
    public bool CoinsReward;
    public Action? LevelUnlock;

    /// <summary>The coin dialog of the next derby level.</summary>
    public LevelUnlockDialog? UnlockDialog;
    /// <summary>The arena choice shown before the garage in online play.</summary>
    public GameObject? ArenaSelectionPanel;
    public DailyRewardWindow? DailyReward;
    public CarSelectionScript? Garage;
    /// <summary>The consent screen; while it waits for an answer the back key does nothing underneath.</summary>
    public ConsentScript? Consent;
    /// <summary>"Quit Smashyard?" with stay and quit.</summary>
    public GameObject? QuitDialog;
    public string PrivacyPolicyLink = MenuLinks.PrivacyPolicy;

    private enum LevelVideo { Derby, Deadly, TugOfWar }
    private LevelVideo levelVideo;
    private GameObject? panelUnderDialog;

    protected override void Awake()
    {
        Time.timeScale = 1f;
        Progress.ReloadDeadly();
    }

    protected override void Start()
    {
        SoundManager = GameObject.FindWithTag(Tags.Sound);
        AudioListener.pause = false;
        if (Constant.GetMusicStatus()) MusicSource?.Stop();
        else MusicSource?.Play();
        Invoke(nameof(showAds), 2f);

        // Panels of an earlier menu scene are gone: the stack starts again at this start panel.
        BackStack.stack.Clear();
        if (play != null) BackStack.stack.Push(play);
        if (Constant.Isnext)
        {
            Play();
            Constant.Isnext = false;
        }

        Progress.ReloadInMenu();

        if (Constant.currentLevel >= Block) UnlockLevelWatchVideoButton?.SetActive(false);
        if (Constant.currentLevelDeadly >= Block) UnlockLevelWatchVideoButtonDeadly?.SetActive(false);
        if (Constant.currentLevelTugOfWar >= Block) UnlockLevelWatchVideoButtonTugOfWar?.SetActive(false);
        if (Settings.GetInt(Constant.RateUs, 0) == 1 && RateUsButton != null) RateUsButton.interactable = false;
        Coins.EnsureStored();
        if (PlayerCoinsMainmenu != null) UpdateCoins(PlayerCoinsMainmenu);
    }

    private AudioSource? MusicSource => MenuMusic != null ? MenuMusic.GetComponent<AudioSource>() : null;

    public void showAds()
    {
        BigBannerAd.Instance?.hideBigBanner();
        AdController.AdUtility?.showBannerad();
    }

    protected override void Update()
    {
        if (!Input.backPressed || AdOverlay.TookInputThisFrame) return;
        if (Consent != null && Consent.IsOpen) return;
        if (OptionsScreen.IsOpen) return; // it takes the back key itself
        AdController.AdUtility?.ShowInterstitialAd();
        GoBack();
    }

    /// <summary>The back key: closes the innermost open thing, down to the start panel.</summary>
    public void GoBack()
    {
        if (CarSelectionStuff != null && CarSelectionStuff.activeSelf) { Garage?.BackButton(); return; }
        if (QuitDialog != null && QuitDialog.activeSelf) { CloseQuitDialog(); return; }
        if (UnlockDialog != null && UnlockDialog.IsOpen) { CloseLevelUnlockDialog(); return; }
        if (ModeisLockDialog != null && ModeisLockDialog.activeSelf) { ModeisLockDialog.SetActive(false); return; }
        if (Setting != null && Setting.activeSelf) { OnSettingBackPressed(); return; }
        if (rateUs != null && rateUs.activeSelf) { RateUsLater(); return; }
        if (DailyReward != null && DailyReward.canvas != null && DailyReward.canvas.activeSelf) { DailyReward.Close(); return; }
        if (BackStack.stack.Count > 1) { OnBackPressed(); return; }
        if (ModeSelection != null && ModeSelection.activeSelf) CloseModeSelection();
    }

    // ---- hand-over ----

    public void activeCarSelection()
    {
        mainBackground?.SetActive(false);
        CarSelectionStuff?.SetActive(true);
    }

    public void loadGameplayScene()
    {
        BackStack.stack.Clear();
        Constant.Isnext = false;
        AdServices.MarkFirstLevelStarted();
        // The first chosen mode in the table's order wins, should several flags be set.
        var mode = GameModes.All.FirstOrDefault(IsChosen);
        if (mode is not null) new LevelChoice(mode, Constant.Selected_Level).Apply();
        SceneManager.LoadScene(Constant.LoadingScreen);
    }

    public void OnBackPressed()
    {
        if (Constant.Isnext) Constant.Isnext = false;
        var top = BackStack.stack.Pop();
        if (top == null) return;
        top.SetActive(false);
        // Tug of war and race hide mode selection when they open; leaving them must not leave an empty screen.
        if (IsModePanel(top) && ModeSelection != null && !ModeSelection.activeSelf && (play == null || !play.activeSelf))
            ModeSelection.SetActive(true);
    }

    private bool IsModePanel(GameObject p) =>
        p == Episode || p == DeadlyEpisode || p == StuntEpisode || p == TugOfWarEpisode || p == RaceEpisode || p == ArenaSelectionPanel;

    public void ShowNextLevelUnlockDialog(Action UnlockLevel)
    {
        var under = BackStack.stack.Peek();
        OnBackPressed();
        LevelUnlock = UnlockLevel;
        panelUnderDialog = under;
        UnlockDialog?.Open(Constant.currentLevel + 1);
    }

    /// <summary>Closes the coin dialog and brings back the level grid it was opened from.</summary>
    public void CloseLevelUnlockDialog()
    {
        UnlockDialog?.Close();
        var under = panelUnderDialog;
        panelUnderDialog = null;
        if (under != null && !under.activeSelf)
        {
            BackStack.stack.Push(under);
            under.SetActive(true);
        }
    }

    // ---- start panel and mode selection ----

    public void Play()
    {
        AdController.AdUtility?.ShowInterstitialAd();
        ModeSelection?.SetActive(true);
        int level = Settings.GetInt(Constant.level, 0);
        for (int i = 0; i < GameModes.Locked.Count && i < LockCard.Length; i++)
            if (GameModes.Locked[i].Lock!.IsOpen(level)) LockCard[i]?.SetActive(false);
        play?.SetActive(false);
    }

    /// <summary>The back button of mode selection: returns to the start panel.</summary>
    public void CloseModeSelection()
    {
        ButtonClickSound();
        ModeSelection?.SetActive(false);
        play?.SetActive(true);
    }

    private static bool IsOpen(GameMode mode) => mode.Lock?.IsOpen(Settings.GetInt(Constant.level, 0)) ?? true;

    /// <summary>Sets the mode flags for <paramref name="kind"/> and sends its selection event.</summary>
    private void Choose(GameModeKind kind)
    {
        isSingleMode = kind == GameModeKind.Derby;
        isMultiMode = kind == GameModeKind.Online;
        isFreeMode = kind == GameModeKind.FreeMode;
        GameModes.SetFlags(kind);
    }

    private bool IsChosen(GameMode mode) => mode.Kind switch
    {
        GameModeKind.Derby => isSingleMode,
        GameModeKind.Online => isMultiMode,
        GameModeKind.Deadly => Constant.isDeadlyMode,
        GameModeKind.FreeMode => isFreeMode,
        GameModeKind.Stunt => Constant.isStuntMode,
        GameModeKind.TugOfWar => Constant.IsTugOfWarMode,
        GameModeKind.Race => Constant.IsDerbyRaceMode,
        _ => false,
    };

    private static void LogSelected(GameModeKind kind)
    {
        if (GameModes.Of(kind).Events.Select is { } e) CustomAnalytics.logDesignEvent(e);
    }

    private static void Open(GameObject? panel)
    {
        if (panel == null) return;
        BackStack.stack.Push(panel);
        panel.SetActive(true);
    }

    public void SingleMode()
    {
        Choose(GameModeKind.Derby);
        Open(Episode);
        Settings.SetInt(Constant.SingleMode, 1);
        AllLevels?.RefreshLevelIntractability();
        StartCoroutine(ScrollToNewestLevel());
    }

    // The buttons of a panel opened for the first time start next frame and scroll to the newest small level;
    // the newest level of the second or third block comes into view after them.
    private IEnumerator ScrollToNewestLevel()
    {
        yield return null;
        int newest = Math.Min(Constant.currentLevel, LevelsPositions.Length);
        ScrollLevelsTo(newest);
        // Small buttons mark themselves; the newest level of a later block is marked here.
        if (Episode == null) yield break;
        foreach (var b in Episode.GetComponentsInChildren<LevelButtonController>(includeInactive: true))
        {
            if (b.AbsoluteLevel != newest) continue;
            if (newest > Block) b.BorderImage?.SetActive(true);
            // The keys start from the newest level.
            if (b.GetComponent<Button>() is { } button && button.IsInteractable()) GameContext.Current.UI.SetSelected(button);
        }
    }

    public void MultiMode()
    {
        Choose(GameModeKind.Online);
        LogSelected(GameModeKind.Online);
    }

    /// <summary>The online card: choose online, then the arena before the garage.</summary>
    public void OnlineMode()
    {
        MultiMode();
        Open(ArenaSelectionPanel);
    }

    public void DeadlyMode()
    {
        Choose(GameModeKind.Deadly);
        Open(DeadlyEpisode);
        LogSelected(GameModeKind.Deadly);
    }

    public void StuntMode()
    {
        Choose(GameModeKind.Stunt);
        Open(StuntEpisode);
        LogSelected(GameModeKind.Stunt);
    }

    public void FreeMode()
    {
        AdController.AdUtility?.ShowInterstitialAd();
        Choose(GameModeKind.FreeMode);
        activeCarSelection();
        Settings.SetInt(Constant.SingleMode, 0);
        LogSelected(GameModeKind.FreeMode);
    }

    public void TugOfWarMode() => OpenLockedMode(GameModeKind.TugOfWar, TugOfWarEpisode, TugOfWarLockText);

    public void RaceMode() => OpenLockedMode(GameModeKind.Race, RaceEpisode, RaceLockText);

    /// <summary>
    /// A mode behind a lock: while it is closed the lock dialog says why (<paramref name="lockText"/>, the
    /// card's wording); once open, the mode's lock card and mode selection go and its panel opens.
    /// </summary>
    private void OpenLockedMode(GameModeKind kind, GameObject? panel, string lockText)
    {
        var mode = GameModes.Of(kind);
        if (!IsOpen(mode))
        {
            ModeisLockDialog?.SetActive(true);
            if (ModeLockText != null) ModeLockText.text = lockText;
            MenuSound.Play(MenuSound.Refused);
            return;
        }
        AdController.AdUtility?.ShowInterstitialAd();
        Choose(kind);
        int card = IndexOfLocked(mode);
        if (card < LockCard.Length) LockCard[card]?.SetActive(false);
        ModeSelection?.SetActive(false);
        Open(panel);
        Settings.SetInt(Constant.SingleMode, 0);
        LogSelected(kind);
    }

    private static int IndexOfLocked(GameMode mode)
    {
        for (int i = 0; i < GameModes.Locked.Count; i++)
            if (GameModes.Locked[i] == mode) return i;
        return int.MaxValue;
    }

    public void CloseModeLockDialog()
    {
        ButtonClickSound();
        ModeisLockDialog?.SetActive(false);
    }

    /// <summary>Moves the derby strip so the anchor of <paramref name="level"/> is in view.</summary>
    public void ScrollLevelsTo(int level)
    {
        if (LevelContent == null || level < 1 || level > LevelsPositions.Length) return;
        var anchor = LevelsPositions[level - 1];
        if (anchor == null) return;
        var p = LevelContent.anchoredPosition;
        LevelContent.anchoredPosition = new System.Numerics.Vector2(anchor.anchoredPosition.X, p.Y);
    }

    // ---- quitting ----

    public void AskToQuit() => QuitDialog?.SetActive(true);

    public void CloseQuitDialog() => QuitDialog?.SetActive(false);

    public void Quit() => Application.Quit();

    // ---- settings ----

    public void OnSettingPresssed()
    {
        Setting?.SetActive(true);
        bool soundOff = Constant.GetSoundStatus();
        SoundOff?.SetActive(soundOff);
        SoundON?.SetActive(!soundOff);
        bool musicOff = Constant.GetMusicStatus();
        MusicOFF?.SetActive(musicOff);
        MusicON?.SetActive(!musicOff);
        ShowAdsConsent();
        OnSettingUpPressed();
    }

    /// <summary>Changes the consent answer given on the consent screen.</summary>
    public void OnAdsConsentPressed()
    {
        ButtonClickSound();
        ConsentScript.ChangeAnswer(!(ConsentScript.StoredAnswer ?? false));
        ShowAdsConsent();
    }

    private void ShowAdsConsent()
    {
        if (AdsConsentCaption != null)
            AdsConsentCaption.text = ConsentScript.StoredAnswer == true ? "ADS: PERSONALISED" : "ADS: NOT PERSONALISED";
    }

    /// <summary>The options screen (volumes, window, quality, keys) over the menu.</summary>
    public void OpenOptions()
    {
        ButtonClickSound();
        OptionsScreen.Open();
    }

    public void OnSettingUpPressed()
    {
        MenuSound.Play(MenuSound.ButtonClick);
        SettingBG?.SetActive(true);
    }

    public void OnSettingBackPressed()
    {
        MenuSound.Play(MenuSound.ButtonClick);
        Setting?.SetActive(false);
    }

    public void OnSoundPressed()
    {
        MenuSound.Play(MenuSound.ButtonClick);
        if (Constant.GetSoundStatus())
        {
            SoundOff?.SetActive(false);
            SoundON?.SetActive(true);
            Constant.SetSoundStatus(false);
        }
        else
        {
            SoundOff?.SetActive(true);
            SoundON?.SetActive(false);
            MenuSound.Play(MenuSound.StopMainEffects);
            MenuSound.Play(MenuSound.StopWhoosh);
            Constant.SetSoundStatus(true);
        }
    }

    public void OnMusicPressed()
    {
        if (Constant.GetMusicStatus())
        {
            MusicOFF?.SetActive(false);
            MusicON?.SetActive(true);
            Constant.SetMusicStatus(false);
            MusicSource?.Play();
        }
        else
        {
            MusicOFF?.SetActive(true);
            MusicON?.SetActive(false);
            Constant.SetMusicStatus(true);
            MusicSource?.Stop();
        }
    }

    // ---- rating and links ----

    public void OnRateUSButtonPressed() => rateUs?.SetActive(true);

    public void RateUsPressed()
    {
        rateUs?.SetActive(true);
        play?.SetActive(false);
        OnSettingUpPressed();
    }

    public void RateUs()
    {
        rateUs?.SetActive(false);
        play?.SetActive(true);
        MenuLinks.Open(MenuLinks.StorePage);
    }

    public void RateUsLater()
    {
        play?.SetActive(true);
        rateUs?.SetActive(false);
    }

    public void MoregamesPressed() => MenuLinks.Open(Constant.More_App_URL);

    public void Privacy() => MenuLinks.Open(PrivacyPolicyLink);

    public void ButtonClickSound() => MenuSound.Play(MenuSound.ButtonClick);

    // ---- coins, videos and the next level ----

    public void WatchVideoToGetCoins()
    {
        CoinsReward = true;
        AdController.AdUtility?.ShowRewardedAd(this);
    }

    public void WatchVideoUnlockNextLevel() => ShowLevelVideo(LevelVideo.Derby);
    public void WatchVideoUnlockNextLevelDeadly() => ShowLevelVideo(LevelVideo.Deadly);
    public void WatchVideoUnlockNextLevelTugOfWar() => ShowLevelVideo(LevelVideo.TugOfWar);

    private void ShowLevelVideo(LevelVideo which)
    {
        levelVideo = which;
        AdController.AdUtility?.ShowRewardedAd(this);
    }

    public void RewardedVideoComplete()
    {
        if (CoinsReward)
        {
            int coins = Coins.Add(Economy.CoinVideoReward);
            Toast.Show("+" + Coins.Grouped(Economy.CoinVideoReward) + " COINS", MenuWidgets.Gold);
            if (PlayerCoinsMainmenu != null) PlayerCoinsMainmenu.text = Coins.Grouped(coins);
            CoinsReward = false;
            if (UnlockDialog != null && UnlockDialog.IsOpen) UnlockDialog.Refresh();
            Garage?.RefreshCoins();
            return;
        }
        switch (levelVideo)
        {
            case LevelVideo.Deadly: VideoWatchedForNextLevelDeadly(); return;
            case LevelVideo.TugOfWar: VideoWatchedForNextLevelTugOfWar(); return;
        }
        Progress.OpenNextLevel(GameModeKind.Derby);
        DerbyLevelOpened();
        if (Constant.currentLevel >= Block) UnlockLevelWatchVideoButton?.SetActive(false);
    }

    public void UnlockNextLevel()
    {
        if (!Coins.TrySpend(Constant.NextLevelUnlockValue))
        {
            UnlockDialog?.Refresh();
            MenuSound.Play(MenuSound.Refused);
            Toast.Show("NOT ENOUGH COINS: YOU NEED " + Coins.Grouped(Constant.NextLevelUnlockValue - Coins.Balance) + " MORE", MenuWidgets.Danger);
            return;
        }
        Progress.OpenNextLevel(GameModeKind.Derby);
        LevelUnlock?.Invoke();
        LevelUnlock = null;
        if (PlayerCoinsMainmenu != null) UpdateCoins(PlayerCoinsMainmenu);
        DerbyLevelOpened();
        if (Constant.currentLevel >= Block) UnlockLevelWatchVideoButton?.SetActive(false);
        if (UnlockDialog != null && UnlockDialog.IsOpen) CloseLevelUnlockDialog();
    }

    /// <summary>A derby level was opened in the menu: the block position follows, and the grid shows it playable at once.</summary>
    private void DerbyLevelOpened()
    {
        Progress.SyncDerbyBlock();
        AllLevels?.RefreshLevelIntractability();
        if (Episode == null) return;
        // The container refreshes the first block only; the second and third blocks and the locks follow here.
        var buttons = Episode.GetComponentsInChildren<LevelButtonController>(includeInactive: true);
        for (int i = Block; i < buttons.Count; i++) buttons[i].refreshLevel();
        foreach (var lockOverlay in Episode.GetComponentsInChildren<LockedButtonController>(includeInactive: true))
            if (lockOverlay.LevelNumber > 0) lockOverlay.refreshLevel();
    }

    public void VideoWatchedForNextLevelDeadly()
    {
        Progress.OpenNextLevel(GameModeKind.Deadly);
        AllLevelsDeadly?.RefreshLevelIntractabilityDeadly();
        if (Constant.currentLevelDeadly >= Block) UnlockLevelWatchVideoButtonDeadly?.SetActive(false);
    }

    public void VideoWatchedForNextLevelTugOfWar()
    {
        Progress.OpenNextLevel(GameModeKind.TugOfWar);
        AllLevelsTugOfWar?.RefreshLevelIntractabilityTugOfWar();
        if (Constant.currentLevelTugOfWar >= Block) UnlockLevelWatchVideoButtonTugOfWar?.SetActive(false);
    }

    public void SaveCoins(int coins)
    {
        Coins.Add(coins);
        Settings.Save();
    }

    public void UpdateCoins(Text obj) => obj.text = Coins.Grouped(Coins.Balance);

    public void OpenDailyReward()
    {
        ButtonClickSound();
        DailyReward?.Open();
    }

    protected override void OnApplicationQuit() => Settings.DeleteKey(Constant.BackFromGP);
}
