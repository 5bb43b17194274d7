using System.Collections;
using System.Globalization;
using System.Numerics;
using Smashyard.Engine.Tweening;
using Smashyard.Engine.UI;
using SoundBoard = Smashyard.Game.SoundManager;

namespace Smashyard.Game;

/// <summary>The result side of the HUD: completion, failure, continue by video, revive, hit bonus, experience, rating prompt.</summary>
public sealed partial class GamePlayHud
{
    public const int LevelReward = Economy.LevelReward;
    public const int CoinStep = 100;
    public const int HitReward = Economy.HitReward;
    public const float HitBadgeSeconds = 1.5f;
    /// <summary>Experience paid per opponent destroyed and per level won.</summary>
    public const float XpPerKill = 20f;
    public const float XpPerWin = 100f;
    /// <summary>The rating prompt is offered on a win from this derby level on, until it is answered.</summary>
    public const int RatePromptFromLevel = 2;
    /// <summary>Real seconds a result dialog is read, uncovered and with its coins counted, before a prompt takes its place.</summary>
    public const float ResultReadSeconds = 1f;
    /// <summary>Real seconds a result stays readable before a house interstitial may cover it.</summary>
    public const float ResultReadBeforeAdSeconds = 2f;

    public Text? playerCoins;
    public AudioSource? CoinSound;
    public GameObject? extraPoints;
    public Button? WatchVideoButton;
    public bool IsReviveButtonPressed;
    public Text? PlayerLevel;

    /// <summary>Which result the level has reported: one per attempt, so a late opposite report cannot follow it.</summary>
    public LevelResult result { get; private set; }
    private bool resultShown => result != LevelResult.None;
    private int lastKills;

    public void ShowLevelCompleteDialog()
    {
        // The last rival wrecked in the same exchange as the player (before the failure is on screen): the win counts.
        if (result == LevelResult.Failed && !failShown && !failWithoutContinue && PlayerWrecked)
        {
            Debug.Log("GamePlayHud: the last rival went down with the player; the level is won.");
            result = LevelResult.None;
            ShowWreck(false);
        }
        if (result != LevelResult.None) return;
        result = LevelResult.Won;
        // A level won with seconds to spare must not time out behind its own result screen.
        istime = false;
        StartCoroutine(DelayedLevelComplete());
    }

    private IEnumerator DelayedLevelComplete()
    {
        GameplayUI?.SetActive(false);
        if (Settings.GetInt(Constant.SingleMode, 0) == 1 || Mode.AlwaysSwingsFinalShot) FinalCameraSwing();
        yield return new WaitForSecondsRealtime(3f);
        foreach (var crowd in new[] { Crod1Sound, Crod2Sound, Crod3Sound, Crod4Sound }) crowd?.SetActive(false);
        StartCoroutine(ShowLevelComplete());
    }

    /// <summary>The final shot: the far camera swings half a turn around the winning truck in 5 s of real time.</summary>
    private void FinalCameraSwing()
    {
        SetPlayerKinematic(true);
        var car = LevelLoader.instance?.PlayerCar;
        if (car == null || farControl == null) return;
        var pivot = new GameObject("FinalCameraPivot");
        pivot.transform.SetParent(car.transform, false);
        pivot.transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        var rig = farControl.transform.parent?.parent;
        farControl.transform.SetParent(pivot.transform, true);
        rig?.gameObject.SetActive(false);
        Tween.LocalRotate(pivot.transform, new Vector3(0f, 180f, 0f), 5f).SetUpdate(true);
    }

    private IEnumerator ShowLevelComplete()
    {
        DestroyRadar();
        istime = false;
        yield return new WaitForSeconds(2f);

        LogEvents(Mode.Events.Completed);

        if (SoundManager != null)
        {
            Sound(SoundBoard.StopEffect);
            Sound(SoundBoard.LevelSuccess);
        }
        GameplayUI?.SetActive(false);
        LevelComplete?.SetActive(true);
        UnlockNextLevel();
        AdController.AdUtility?.DestroyBannerAd();
        BigBannerAd.Instance?.showBigBanner(BigBannerPosition.Right);
        StartCoroutine(addCoins());
        StartCoroutine(showAdsOnSomeEvent(0));
    }

    /// <summary>Opens the next level of the mode when the level just won is the mode's current one.</summary>
    private void UnlockNextLevel() => Progress.UnlockAfterWin(Mode, SelectedLevel);

    private void LogEvents(IReadOnlyList<string> events)
    {
        foreach (var e in events) CustomAnalytics.logDesignEvent(ModeEvents.Name(e, levelNo));
    }

    private IEnumerator addCoins()
    {
        // Paid before the count runs, so leaving the dialog early keeps the reward.
        int t = Progress.PayLevelReward();
        SetCoins(t);
        yield return new WaitForSecondsRealtime(1f);
        for (int i = t; i < t + LevelReward; i += CoinStep)
        {
            yield return new WaitForSecondsRealtime(0.05f);
            if (CoinSound != null && CoinSound.clip != null) CoinSound.PlayOneShot(CoinSound.clip);
            SetCoins(i);
        }
        SetCoins(t + LevelReward);
        StartCoroutine(stop_Car());
        Progress.AddExperience(XpPerWin);
        ShowLevelUp();
        if (!Constant.GetRateUsStatus() && Mode.OffersRating && SelectedLevel >= RatePromptFromLevel)
            OfferPrompt(rateUs);
        yield return null;
    }

    private void SetCoins(int n)
    {
        if (playerCoins != null) playerCoins.text = Coins.Grouped(n);
    }

    public void ShowFailedDialog() => ShowFailedDialog(PlayerWrecked ? WreckedReason : LostReason);

    /// <summary>The failure, with the line its dialog gives as the reason (a video can still continue it).</summary>
    public void ShowFailedDialog(string why)
    {
        if (result != LevelResult.None) return;
        result = LevelResult.Failed;
        failWhy = why;
        DestroyRadar();
        if (PlayerWrecked) ShowWreck(true);
        StartCoroutine(ShowDialog());
    }

    public const string WreckedReason = "Your truck was wrecked", LostReason = "The level is lost";
    private const string ContinueOffer = "Watch a video to continue where you were";
    private string failWhy = LostReason;

    /// <summary>The fail dialog says why; a failure a video can undo offers that too.</summary>
    private void SayWhyFailed()
    {
        var hint = LevelFail?.transform.Find("LevelFailBox/FailHint")?.GetComponent<Text>();
        if (hint != null) hint.text = failWithoutContinue ? failWhy : failWhy + ".\n" + ContinueOffer;
    }

    private IEnumerator ShowDialog()
    {
        yield return new WaitForSeconds(2f);
        if (result != LevelResult.Failed) yield break; // continued or won meanwhile
        failShown = true;
        SayWhyFailed();
        AdController.AdUtility?.DestroyBannerAd();
        BigBannerAd.Instance?.showBigBanner(BigBannerPosition.Right);
        GameplayUI?.SetActive(false);
        LevelFail?.SetActive(true);
        LogEvents(Mode.Events.Failed);
        Sound(SoundBoard.StopEffect);
        Sound(SoundBoard.LevelFail);
        StartCoroutine(showAdsOnSomeEvent(0));
        StartCoroutine(stop_Car());
        ShowLevelUp();
    }

    /// <summary>
    /// A failure a video cannot undo (the clock ran out, a rival won the race): the failure dialog, with its
    /// video button off and its hint line saying why instead of offering one.
    /// </summary>
    public void FailWithoutContinue(string reason)
    {
        if (result != LevelResult.None) return;
        failWithoutContinue = true;
        if (WatchVideoButton != null) WatchVideoButton.interactable = false;
        ShowFailedDialog(reason);
    }

    // ---- continue after a rewarded video ----

    public void WatchVideoPressed()
    {
        AdController.AdUtility?.ShowRewardedAd(this);
        if (WatchVideoButton != null) WatchVideoButton.interactable = false;
    }

    public void RewardedVideoComplete()
    {
        Time.timeScale = 1f;
        if (WatchVideoButton != null) WatchVideoButton.interactable = true;
        Player?.GetComponent<HealthScript>()?.reSpawnPlayerCar();
        SetPlayerKinematic(false);
        result = LevelResult.None;
        failShown = false;
        ShowWreck(false);
        GameplayUI?.SetActive(true);
        RestoreBanner();
        StartCoroutine(hideLevelfailDialog());
        StartCoroutine(start_Car());
        // Every rival went down while the player was out: the continue ends in the win the wreck held back.
        if (LevelLoader.instance?.CurrentLevel is { isLevelComplete: true }) ShowLevelCompleteDialog();
    }

    private bool failShown, failWithoutContinue;

    /// <summary>The wrecked truck seen from in front while its failure is decided; off again on a continue.</summary>
    private void ShowWreck(bool on)
    {
        if (cinematicCamera == null) return;
        if (on && Player != null) cinematicCamera.currentCar = Player.transform;
        cinematicCamera.gameObject.SetActive(on);
    }

    private bool PlayerWrecked => Player?.GetComponent<HealthScript>() is { } health && health.currentHealth <= 0f;

    private IEnumerator hideLevelfailDialog()
    {
        yield return new WaitForSeconds(1f);
        LevelFail?.SetActive(false);
    }

    // ---- revive menu ----

    public void showReviveMenu()
    {
        IsReviveButtonPressed = false;
        ReviveMenu?.SetActive(true);
        StartCoroutine(WaitReviveButtonToBePressed());
    }

    public void ReviveButtonPressed() => IsReviveButtonPressed = true;

    private IEnumerator WaitReviveButtonToBePressed()
    {
        var tick = new WaitForSeconds(0.000004f);
        while (!IsReviveButtonPressed) yield return tick;
        ReviveMenu?.SetActive(false);
        Time.timeScale = 1f;
        var health = Player?.GetComponent<HealthScript>();
        if (health != null) health.StartCoroutine(health.HideCar());
        // In the scenes where a wreck reports nothing itself, the wreck ends the attempt.
        ShowFailedDialog();
    }

    public void HideReviveMenu() => ReviveMenu?.SetActive(false);

    // ---- hit bonus ----

    public void Extra_Points()
    {
        // While a cut-scene hides the HUD its sequences cannot run; the hit still pays, without the badge.
        if (!gameObject.activeInHierarchy)
        {
            Progress.PayHitReward();
            return;
        }
        StartCoroutine(Hit_Points());
    }

    private IEnumerator Hit_Points()
    {
        if (extraPoints != null && !extraPoints.activeSelf)
        {
            extraPoints.SetActive(true);
            yield return new WaitForSeconds(HitBadgeSeconds);
            extraPoints.SetActive(false);
        }
        yield return new WaitForSeconds(0.1f);
        Progress.PayHitReward();
    }

    // ---- experience ----

    public void ShowLevelUp()
    {
        if (Progress.TakeExperience())
        {
            OfferPrompt(LevelupDialog);
            if (PlayerLevel != null) PlayerLevel.text = Progress.DriverLevel.ToString(CultureInfo.InvariantCulture);
        }
        else WithdrawPrompt(LevelupDialog);
    }

    public void CloseLevelUpDialog()
    {
        Sound(SoundBoard.ButtonClick);
        LevelupDialog?.SetActive(false);
    }

    /// <summary>Kills earn experience as they happen; a wreck in a scene that reports nothing opens the revive menu.</summary>
    private void WatchProgress()
    {
        int kills = Constant.EnemyKilled;
        if (kills > lastKills) Progress.AddExperience((kills - lastKills) * XpPerKill);
        lastKills = kills;

        if (result != LevelResult.None || reviveOffered || !isCloseObjective) return;
        if (!Mode.RevivesOnWreck) return;
        var health = Player?.GetComponent<HealthScript>();
        if (health == null || health.currentHealth > 0f) return;
        reviveOffered = true;
        showReviveMenu();
    }

    private bool reviveOffered;

    // ---- prompts after a result (level up, rating) ----

    private readonly List<GameObject> pendingPrompts = new();
    private bool presentingPrompts;

    /// <summary>
    /// Shows a prompt at once during play; over a result it waits until the result has been read (its coins
    /// counted, no ad over it), then takes the result dialog's place, one prompt at a time, and the result comes
    /// back when the last is closed. A prompt never lies over the result's coins and buttons.
    /// </summary>
    private void OfferPrompt(GameObject? prompt)
    {
        if (prompt == null) return;
        if (!resultShown)
        {
            prompt.SetActive(true);
            return;
        }
        if (prompt.activeSelf || pendingPrompts.Contains(prompt)) return;
        pendingPrompts.Add(prompt);
        if (!presentingPrompts) StartCoroutine(PresentPrompts());
    }

    /// <summary>Hides the prompt; one still waiting for its turn (a level-up earned at an earlier result) stays news.</summary>
    private void WithdrawPrompt(GameObject? prompt)
    {
        if (prompt == null || pendingPrompts.Contains(prompt)) return;
        prompt.SetActive(false);
    }

    /// <summary>The result dialog showing now, if any.</summary>
    private GameObject? ResultDialog =>
        LevelComplete != null && LevelComplete.activeSelf ? LevelComplete :
        LevelFail != null && LevelFail.activeSelf ? LevelFail : null;

    private bool ResultReadable => resultShown && ResultDialog != null && !AdOverlay.TookInputThisFrame;

    private IEnumerator PresentPrompts()
    {
        presentingPrompts = true;
        while (pendingPrompts.Count > 0)
        {
            float read = 0f;
            while (read < ResultReadSeconds)
            {
                yield return null;
                read = ResultReadable ? read + Time.unscaledDeltaTime : 0f;
            }
            var under = ResultDialog!;
            under.SetActive(false);
            while (pendingPrompts.Count > 0)
            {
                var prompt = pendingPrompts[0];
                pendingPrompts.RemoveAt(0);
                prompt.SetActive(true);
                while (prompt.activeSelf) yield return null;
            }
            if (resultShown) under.SetActive(true);
        }
        presentingPrompts = false;
    }

    /// <summary>The back key answers the prompt in front: the level-up closes, the rating prompt is put off.</summary>
    private void BackOnPrompt()
    {
        if (LevelupDialog != null && LevelupDialog.activeSelf) CloseLevelUpDialog();
        else if (rateUs != null && rateUs.activeSelf) RateUsLater();
    }

    // ---- rating prompt ----

    public void RateUs()
    {
        Sound(SoundBoard.StopEffect);
        Sound(SoundBoard.StopDeath);
        SetRadar(true);
        Sound(SoundBoard.ButtonClick);
        rateUs?.SetActive(false);
        Constant.SetRateUsStatus(true);
        Application.OpenURL(MenuLinks.StorePage);
    }

    public void RateUsLater()
    {
        StopEffectsAndClick();
        rateUs?.SetActive(false);
        Constant.SetRateUsStatus(true);
    }

    // ---- ads ----

    private float resultReadFor;

    /// <summary>
    /// Whether the level of <paramref name="context"/> holds house interstitials back: from the objective through
    /// play and pause, and over a result until it has been readable for <see cref="ResultReadBeforeAdSeconds"/>.
    /// </summary>
    public static bool HoldsInterstitials(GameContext context)
    {
        var hud = context.Slot<Holder>().value;
        if (hud is null || !hud.isActiveAndEnabled) return false;
        return !hud.resultShown || hud.resultReadFor < ResultReadBeforeAdSeconds;
    }

    private void CountResultReading() =>
        resultReadFor = ResultReadable ? resultReadFor + Time.unscaledDeltaTime : 0f;

    private IEnumerator showAdsOnSomeEvent(int adID)
    {
        _ = adID;
        yield return new WaitForSecondsRealtime(0f);
        AdController.AdUtility?.ShowInterstitialAd();
    }

    private static void DestroyRadar()
    {
        var radar = FindObjectOfType<RadarSystem>();
        if (radar != null) Destroy(radar);
    }
}
