using System.Collections;
using System.Globalization;
using System.Numerics;
using Smashyard.Engine.Physics;
using Smashyard.Engine.UI;
using Smashyard.Engine.Vehicles;
using SoundBoard = Smashyard.Game.SoundManager;

namespace Smashyard.Game;

/// <summary>
/// The controller of a single-player gameplay scene: objective, start countdown, in-play HUD, pause, leaving
/// the level, rear view and stunt replay. Combat, volumes and wave controllers report to it through
/// <see cref="instance"/>. The result side lives in GamePlayHud.Results.cs, the time limit in GamePlayHud.TimeLimit.cs.
/// </summary>
public sealed partial class GamePlayHud : Behaviour, RewardedVideoListenrer
{
    public const float FrozenTimeScale = 0.0001f;
    public const float ObjectiveTimeScale = 0.00001f;
    public const float StuntTimeScale = 0.3f;
    public const float CountdownStepSeconds = 1.5f;
    public const float StuntReplaySeconds = 2.5f;
    /// <summary>Pauses and resumes beside the back key, which a player may have bound elsewhere.</summary>
    public const KeyCode PauseKey = KeyCode.P;

    public static GamePlayHud? instance
    {
        // The stored object's own truth conversion is tested, not just null, so a HUD that reports
        // false reaches callers as a plain null and their null checks hold.
        get
        {
            var h = GameContext.Current.Slot<Holder>();
            return h.value ? h.value : null;
        }
        private set => GameContext.Current.Slot<Holder>().value = value;
    }

    public int SelectedLevel;
    public string levelNo = "";
    public int localscore;
    public bool isCloseObjective;
    public bool isClosePauseDialog;
    public bool isBackMirror;
    /// <summary>True in the stunt scene: read off <see cref="Mode"/>, so the two cannot disagree.</summary>
    public bool StuntMode => Mode.CoursesInScene;
    /// <summary>The mode the scene plays: its rules, events and objectives.</summary>
    public GameMode Mode = GameModes.Derby;

    public GameObject? Player;
    public GameObject? SoundManager;
    public ChaseCamera? chaseCamera;
    public Camera? farControl;

    public GameObject? Objectivedialog;
    public Text? Objective;
    /// <summary>The line under the objective that says what wins the level.</summary>
    public Text? ObjectiveGoal;
    public SkyLook? DaySkyBox, NightSkyBox;
    public GameObject? PauseDialog, LevelComplete, LevelFail, LevelupDialog, ReviveMenu, rateUs;
    public GameObject? GameplayUI;
    public GameObject? HealthBar;
    public Text? EnemyCountText, TotalEnemy;
    public GameObject? HighestScore, CurrentScore;
    public Text? HighScore, CUrrentScore;
    public GameObject? BackMirrorButton, BackMirrorButtonTransparent;
    public Image? ready;
    public Sprite[] countDown = Array.Empty<Sprite>();
    /// <summary>The caption drawn over the countdown picture ("3", "2", "1", "GO!").</summary>
    public Text? readyCaption;
    public string[] countDownCaptions = { "3", "2", "1", "GO!" };
    public GameObject? StartAnimcamera;
    public LevelLoader? LoaderLevelScript;
    public CheckPointMap? CheckPOintMapScript;
    /// <summary>The tug's call under the clock: "PULL!" while the rival rests, "HOLD!" while it surges; hidden in other modes.</summary>
    public Text? TugCue;
    public GameObject? stuntCameraPos1, stuntCameraPos2, stuntChaseCamera, stuntEffect;
    /// <summary>The wreck's shot, from in front of the player's truck, until the failure is continued or left.</summary>
    public CinematicCamera? cinematicCamera;
    public GameObject? EnvironmentGarage, BoundryMesh;
    public GameObject? GameplayMusic, Crod1Sound, Crod2Sound, Crod3Sound, Crod4Sound;

    /// <summary>Objective and sky per level, index = level − 1 (scene data); a level without one shows the one its number gives.</summary>
    public LevelObjective[] objectives = Array.Empty<LevelObjective>();

    protected override void Awake()
    {
        instance = this;
        SelectedLevel = Constant.Selected_Level;
        Time.timeScale = 1f;
        ShowObjective(Constant.Selected_Level);
        AdController.AdUtility?.showBannerad();
        if (!Mode.IsTimed) istime = false;
        if (Mode.Events.Opened is { } opened) CustomAnalytics.logDesignEvent(opened);
    }

    private void ShowObjective(int level)
    {
        var (night, text, goal) = level >= 1 && level <= objectives.Length ? objectives[level - 1] : LevelObjectives.ForNumber(level);
        if (text is not null)
        {
            (night ? NightSkyBox : DaySkyBox)?.Apply();
            Objectivedialog?.SetActive(true);
            if (Objective != null) Objective.text = text;
            if (ObjectiveGoal != null) ObjectiveGoal.text = goal ?? "";
        }
        Time.timeScale = ObjectiveTimeScale;
    }

    protected override void Start()
    {
        Time.timeScale = 1f;
        Constant.EnemyKilled = 0;
        AudioListener.pause = false;
        Settings.SetInt(Constant.BackFromGP, 1);
        Settings.SetInt(Constant.ChartBoastPart, 1);

        var sound = GameObject.FindWithTag(Tags.Sound);
        var temp = GameObject.FindWithTag(Tags.SoundTemp);
        SoundManager = sound ?? temp;
        if (sound != null && temp != null) temp.SetActive(false);

        Player = GameObject.FindWithTag(CombatTags.Player);
        if (Player != null)
        {
            var rb = Player.GetComponent<Rigidbody>();
            if (rb != null) rb.isKinematic = false;
            chaseCamera?.SetTarget(Player);
            Autopilot.Follow(Player);
            StartLineHold.Hold(Player);
        }
        chaseCamera?.AcquireTarget();

        bool musicOff = Constant.GetMusicStatus();
        foreach (var go in new[] { GameplayMusic, Crod1Sound, Crod2Sound, Crod3Sound, Crod4Sound })
        {
            var src = go?.GetComponent<AudioSource>();
            if (src == null) continue;
            if (musicOff) src.Stop();
            else src.Play();
        }

        levelNo = Constant.Selected_Level.ToString(CultureInfo.InvariantCulture);
        if (Mode.Events.Started is { } started) CustomAnalytics.logDesignEvent(ModeEvents.Name(started, levelNo));
        if (Mode.KeepsScore && Constant.Selected_Level == GameModes.ScoreLevel)
        {
            HighestScore?.SetActive(true);
            CurrentScore?.SetActive(true);
            if (HighScore != null) HighScore.text = Settings.GetInt(Constant.HighScore, 0).ToString(CultureInfo.InvariantCulture);
            if (CUrrentScore != null) CUrrentScore.text = "0";
        }
        int li = Constant.Selected_Level - 1;
        if (li >= 0 && li < levelTimes.Length) totalTime = levelTimes[li];
        else if (istime) Debug.LogWarning($"GamePlayHud: no time limit for level {Constant.Selected_Level}; using {totalTime} s.");
        SetTimeLabel(totalTime);
        lastKills = 0;
    }

    public void CloseObjectiveDialog()
    {
        isCloseObjective = true;
        Sound(SoundBoard.StopEffect);
        Sound(SoundBoard.ButtonClick);
        Time.timeScale = 1f;
        Objectivedialog?.SetActive(false);
        bool freeMode = Mode.Endless;
        if (!freeMode && LevelLoader.instance?.CurrentLevel is { TotalEnemies: not 0 } level)
        {
            if (EnemyCountText != null) EnemyCountText.text = Constant.EnemyKilled.ToString(CultureInfo.InvariantCulture);
            if (TotalEnemy != null) TotalEnemy.text = " / " + level.TotalEnemies.ToString(CultureInfo.InvariantCulture);
        }
        else if (!freeMode)
        {
            // A level with nothing to wreck (a race, a stunt course) shows no kill counter.
            EnemyCountText?.transform.parent?.gameObject.SetActive(false);
        }
        StartCoroutine(ReadyOneTwoThreeGo());
    }

    private IEnumerator ReadyOneTwoThreeGo()
    {
        var loader = LevelLoader.instance;
        if (StartAnimcamera != null)
        {
            Transform? from = Mode.StartsOnStartPoint && loader is not null && SelectedLevel - 1 < loader._spawnPos.Length && SelectedLevel >= 1
                ? loader._spawnPos[SelectedLevel - 1]
                : Player?.transform;
            if (from != null) StartAnimcamera.transform.SetPositionAndRotation(from.position, from.rotation);
            StartAnimcamera.SetActive(true);
        }
        SoundManager?.GetComponent<SoundBoard>()?.CountDownEffect();
        for (int step = 0; step < 4; step++)
        {
            ShowCountdownStep(step);
            yield return new WaitForSecondsRealtime(CountdownStepSeconds);
        }
        ready?.gameObject.SetActive(false);
        StartClock();
        // The deadly ladder's opponents start too: its menu card leaves the single-mode setting as the last mode left it.
        if (Settings.GetInt(Constant.SingleMode, 0) == 1 || Mode.StartsOpponentsAtGo) loader?.CurrentLevel?.EnemyCarStart();
        StartAnimcamera?.SetActive(false);
        GameplayUI?.SetActive(true);
        LoaderLevelScript?.gameObject.SetActive(true);
        if (Mode.RootCarriesPlayer)
        {
            loader?.CurrentLevel?.EnemyCarStart();
            if (CheckPOintMapScript != null) CheckPOintMapScript.enabled = true;
        }
    }

    /// <summary>
    /// Picture and caption are checked separately, so a short array just leaves its last entry
    /// showing: with three sprites, step 3 keeps the third picture under "GO!". Without the picture
    /// object the caption is not updated either.
    /// </summary>
    private void ShowCountdownStep(int step)
    {
        if (ready == null) return;
        ready.gameObject.SetActive(true);
        if (step < countDown.Length)
        {
            ready.sprite = countDown[step];
            ready.SetNativeSize();
        }
        if (readyCaption != null && step < countDownCaptions.Length) readyCaption.text = countDownCaptions[step];
    }

    /// <summary>The pause dialog's options button: the desktop options over the paused level.</summary>
    public void OnOptionsPressed()
    {
        ButtonClickSound();
        OptionsScreen.Open();
    }

    protected override void Update()
    {
        // while the options screen is open over the pause dialog, the back key is its own (cancel, close)
        bool pauseKey = (Input.backPressed || Input.GetKeyDown(PauseKey) || Input.GetKeyDown(KeyCode.JoystickStart))
            && !AdOverlay.TookInputThisFrame && !resultShown && !OptionsScreen.IsOpen;
        if (pauseKey && !isCloseObjective)
        {
            if (Paused) OnResumePressed();
            else PauseOverObjective();
        }
        else if (pauseKey && isCloseObjective)
        {
            // The back key closes the pause dialog however it was opened, so a second pause cannot stack on the first.
            if (isClosePauseDialog || Paused)
            {
                isClosePauseDialog = false;
                Time.timeScale = 1f;
                OnResumePressed();
            }
            else
            {
                OnPausePressed();
                isClosePauseDialog = true;
            }
        }
        else if (resultShown && Input.backPressed && !AdOverlay.TookInputThisFrame) BackOnPrompt();
        if (Input.GetKeyDown(KeyCode.R) && GameplayUI != null && GameplayUI.activeInHierarchy && !Paused) Reset();
        TimeTick();
        WatchProgress();
        CountResultReading();
    }

    /// <summary>
    /// Asks the dialog, not the time scale, because the world freezes only about a second after the
    /// dialog opens.
    /// </summary>
    private bool Paused => PauseDialog != null && PauseDialog.activeSelf;

    /// <summary>The in-play HUD is on screen with none of the HUD's dialogs over it (what the radar goes with).</summary>
    public bool ShowsPlay =>
        (GameplayUI == null || GameplayUI.activeInHierarchy)
        && !Up(Objectivedialog) && !Up(PauseDialog) && !Up(LevelComplete) && !Up(LevelFail)
        && !Up(LevelupDialog) && !Up(ReviveMenu) && !Up(rateUs);

    /// <summary>
    /// Looks at the whole hierarchy, so a dialog under a hidden parent counts as closed.
    /// </summary>
    private static bool Up(GameObject? dialog) => dialog != null && dialog.activeInHierarchy;

    public void UpdateScore(int score)
    {
        localscore += score;
        if (CUrrentScore != null) CUrrentScore.text = localscore.ToString(CultureInfo.InvariantCulture);
        int best = Settings.GetInt(Constant.HighScore, 0);
        if (localscore > best)
        {
            Settings.SetInt(Constant.HighScore, best + score);
            if (HighScore != null) HighScore.text = (best + score).ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// The value goes straight into the fill amount, so callers pass a fraction: 0.5 fills half the
    /// bar.
    /// </summary>
    public void UpdateHeealth(float health)
    {
        var bar = HealthBar?.GetComponent<Image>();
        if (bar != null) bar.fillAmount = health;
    }

    // ---- freezing the world ----

    private IEnumerator stop_Car()
    {
        // A second of game time passes first, which lets the button or result sounds be heard
        // before the listener is paused.
        yield return new WaitForSeconds(1f);
        SetPlayerKinematic(true);
        AudioListener.pause = true;
        Time.timeScale = FrozenTimeScale;
    }

    private IEnumerator start_Car()
    {
        // Must be real time, since the world may be frozen. The delay matches stop_Car's so that a
        // quick resume wins: pause at 0 s and resume at 0.5 s, and the pending freeze lands at 1.0
        // s and is undone at 1.5 s. A shorter wait here could leave the world frozen after the
        // dialog is gone.
        yield return new WaitForSecondsRealtime(1f);
        SetPlayerKinematic(false);
        Time.timeScale = 1f;
        AudioListener.pause = false;
    }

    private void SetPlayerKinematic(bool on)
    {
        var rb = Player?.GetComponent<Rigidbody>();
        if (rb != null) rb.isKinematic = on;
    }

    // ---- pause ----

    public void OnPausePressed()
    {
        StartCoroutine(showAdsOnSomeEvent(0));
        SetRadar(false);
        StopEffectsAndClick();
        PauseDialog?.SetActive(true);
        AdController.AdUtility?.DestroyBannerAd();
        BigBannerAd.Instance?.showBigBanner(BigBannerPosition.Right);
        CustomAnalytics.logDesignEvent("pause_Pressed");
        // The world stops the moment the dialog opens, so the view behind it holds still instead of driving on.
        SetPlayerKinematic(true);
        AudioListener.pause = true;
        Time.timeScale = FrozenTimeScale;
    }

    /// <summary>The objective has a way out too: the pause dialog takes its place, and resuming brings it back.</summary>
    private void PauseOverObjective()
    {
        Sound(0);
        Objectivedialog?.SetActive(false);
        PauseDialog?.SetActive(true);
        AdController.AdUtility?.DestroyBannerAd();
        BigBannerAd.Instance?.showBigBanner(BigBannerPosition.Right);
    }

    public void OnResumePressed()
    {
        if (!isCloseObjective)
        {
            Sound(0);
            PauseDialog?.SetActive(false);
            Objectivedialog?.SetActive(true);
            RestoreBanner();
            return;
        }
        CustomAnalytics.logDesignEvent("resume_Pressed");
        StopEffectsAndClick();
        SetRadar(true);
        StartCoroutine(start_Car());
        PauseDialog?.SetActive(false);
        isClosePauseDialog = false;
        RestoreBanner();
    }

    // ---- leaving the level ----

    public void OnRestartPressed()
    {
        CustomAnalytics.logDesignEvent("Restart_Pressed");
        SetRadar(true);
        Sound(SoundBoard.StopDeath);
        Sound(SoundBoard.StopEffect);
        Sound(SoundBoard.ButtonClick);
        RestoreBanner();
        Time.timeScale = 1f;
        PauseDialog?.SetActive(false);
        if (Mode.RestartReselects) new LevelChoice(Mode, SelectedLevel).Apply();
        Leave();
    }

    public void OnHomePressed()
    {
        CustomAnalytics.logDesignEvent("Home_Pressed");
        StopEffectsAndClick();
        RestoreBanner();
        Time.timeScale = 1f;
        PauseDialog?.SetActive(false);
        Constant.CurrentScene = Constant.HomeScreen;
        Leave();
    }

    public void OnNextPressed()
    {
        StopEffectsAndClick();
        CustomAnalytics.logDesignEvent("next_Pressed");
        Constant.Isnext = true;
        Progress.AdvanceCurrentLevel(Mode);
        new LevelChoice(Mode, Constant.Selected_Level + 1).Apply();
        // Leaving through the loading scene runs at the loop's next load step, so the frozen world must run again.
        Time.timeScale = 1f;
        if (SelectedLevel % GameModes.LevelsPerVisit != 0)
        {
            Leave();
            return;
        }
        Constant.CurrentScene = Constant.HomeScreen;
        Leave();
        Constant.Isnext = true;
    }

    private static void Leave()
    {
        // Experience not yet banked by ShowLevelUp is dropped. Restarting after three kills loses
        // 60 points instead of carrying them into the next attempt.
        Constant.PayerCurrentXP = 0;
        SceneManager.LoadScene(Constant.LoadingScreen);
    }

    // ---- in-play buttons ----

    public void OnBackCameraPressed()
    {
        // Without a player nothing changes, which keeps the flag and the two buttons in step.
        // After a press one button is shown and the other hidden, according to the flag's previous
        // value.
        if (Player == null) return;
        Player.GetComponent<HealthScript>()?.OnBackCamera();
        bool wasOn = isBackMirror;
        BackMirrorButton?.SetActive(wasOn);
        BackMirrorButtonTransparent?.SetActive(!wasOn);
        isBackMirror = !wasOn;
    }

    /// <summary>Rights the player's truck: upright on its current heading, lifted 3 units.</summary>
    public void Reset()
    {
        if (Player == null) return;
        var t = Player.transform;
        // Only the turn about the vertical axis survives: a truck on its roof at (0, 90, 180)
        // becomes (0, 90, 0).
        var rotation = MathUtil.FromEuler(0f, t.eulerAngles.Y, 0f);
        var position = t.position + new Vector3(0f, 3f, 0f);
        var rb = Player.GetComponent<Rigidbody>();
        if (rb != null)
        {
            rb.position = position;
            rb.rotation = rotation;
            // Both velocities are cleared, or the truck would carry its old tumble into the
            // righted pose.
            rb.velocity = Vector3.Zero;
            rb.angularVelocity = Vector3.Zero;
        }
        // The transform is written as well as the body, so both agree at once and a truck without
        // a rigid body is still righted.
        t.SetPositionAndRotation(position, rotation);
    }

    public void ButtonClickSound() => Sound(SoundBoard.ButtonClick);

    public void OnBackPressed() { }

    // ---- stunt replay ----

    public void StuntAction() => StartCoroutine(StuntActionCamera());

    private IEnumerator StuntActionCamera()
    {
        bool first = Rand.Range(0, 2) == 1;
        Time.timeScale = StuntTimeScale;
        // The chosen camera is remembered so that the same one is switched off after the wait.
        var cam = first ? stuntCameraPos1 : stuntCameraPos2;
        cam?.SetActive(true);
        stuntChaseCamera?.SetActive(false);
        stuntEffect?.SetActive(true);
        HideHudForReplay();
        // Real time keeps the shot at 2.5 s; on game time at a scale of 0.3 it would last over 8
        // s.
        yield return new WaitForSecondsRealtime(StuntReplaySeconds);
        Time.timeScale = 1f;
        stuntEffect?.SetActive(false);
        cam?.SetActive(false);
        stuntChaseCamera?.SetActive(true);
        BringHudBackAfterReplay();
    }

    public void StuntActionStop()
    {
        Time.timeScale = 1f;
        // The choice is local to the coroutine, so both cameras are switched off. The coroutine
        // itself is not stopped; its end still removes the effect and brings back the HUD.
        stuntCameraPos1?.SetActive(false);
        stuntCameraPos2?.SetActive(false);
        stuntChaseCamera?.SetActive(true);
    }

    /// <summary>
    /// True only while the replay itself is what hid the HUD.
    /// </summary>
    private bool hudHiddenForReplay;

    /// <summary>
    /// The replay is a shot of its own: the in-play HUD (and the radar with it) steps aside while its letterbox
    /// shows, and comes back with the letterbox's end (a touch-down that ends the slow motion early leaves both).
    /// </summary>
    private void HideHudForReplay()
    {
        // A HUD that is already hidden is not claimed, so the replay's end cannot reveal something
        // another step put away.
        if (GameplayUI == null || !GameplayUI.activeSelf) return;
        GameplayUI.SetActive(false);
        hudHiddenForReplay = true;
    }

    private void BringHudBackAfterReplay()
    {
        if (!hudHiddenForReplay) return;
        hudHiddenForReplay = false;
        // A level decided during the replay keeps its HUD hidden for the result.
        if (!resultShown) GameplayUI?.SetActive(true);
    }

    /// <summary>
    /// Covers exits that bypass the buttons, so the big banner does not outlast the HUD.
    /// </summary>
    protected override void OnDisable() => RestoreBanner();

    /// <summary>
    /// Start sets this key. It is removed only on quitting, so it is still there when another scene
    /// follows the level.
    /// </summary>
    protected override void OnApplicationQuit() => Settings.DeleteKey(Constant.BackFromGP);

    // ---- helpers ----

    private void Sound(int id) => SoundManager?.GetComponent<SoundBoard>()?.PlaySound(id);

    /// <summary>What most buttons play: the running effects stopped (the effect source, then the death sound), then the click.</summary>
    private void StopEffectsAndClick()
    {
        Sound(SoundBoard.StopEffect);
        Sound(SoundBoard.StopDeath);
        Sound(SoundBoard.ButtonClick);
    }

    private static void RestoreBanner()
    {
        BigBannerAd.Instance?.hideBigBanner();
        AdController.AdUtility?.showBannerad();
    }

    private static void SetRadar(bool on)
    {
        // A result destroys the radar component, and from then on nothing is found and the call
        // has no effect.
        var radar = FindObjectOfType<RadarSystem>();
        if (radar != null) radar.enabled = on;
    }

    /// <summary>
    /// A class, so the setter changes the object held in the slot rather than a copy. Being
    /// private, it also keeps other classes from naming this slot.
    /// </summary>
    private sealed class Holder { public GamePlayHud? value; }
}
