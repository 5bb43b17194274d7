using System.Numerics;
using Smashyard.Engine.Physics;
using Smashyard.Testing;

namespace Smashyard.Game.Tests;

public class LevelResultTests
{
    /// <summary>Reports a win and runs until the frozen result screen (3 s real + 2 s game + 1 s + 1 s count + 1 s game).</summary>
    private static void Win(TestGame g, float seconds = 9f)
    {
        // Only the report is made here; the dialog, the payment and the counting follow by
        // themselves as time passes. The stages add up to 8 s, and the default of 9 leaves one to
        // spare.
        g.Do(() => g.Hud().ShowLevelCompleteDialog());
        g.RunSeconds(seconds);
        CloseLevelUp(g);
    }

    /// <summary>A fresh profile levels up on its first result, in the result's place: the player closes it.</summary>
    private static void CloseLevelUp(TestGame g)
    {
        // Does nothing when no level-up is showing, so callers needn't know whether the profile
        // reached its threshold.
        if (!g.Active("LevelupDialog")) return;
        g.Press("LevelUpCloseButton");
        // The result dialog comes back only after a frame has run.
        g.Frames(1);
    }

    /// <summary>
    /// Drops the events for starting a level and keeps the rest in the order sent, so tests can
    /// compare whole arrays of result events.
    /// </summary>
    private static string[] Events(TestGame g) => g.Do(() => CustomAnalytics.SentEvents.Where(e => !e.StartsWith("User_Started")).ToArray());

    [Theory]
    // scene, level played, the mode's current level, key, stored before, expected after
    [InlineData(Constant.GameplayScreen, 3, 3, Constant.level, 3, 4)]
    [InlineData(Constant.GameplayScreen, 2, 3, Constant.level, 3, 3)]
    [InlineData(Constant.DeadlyScreen, 3, 3, Constant.deadlyUnlockedLevels, 3, 4)]
    [InlineData(Constant.DeadlyScreen, 3, 3, Constant.level, 3, 3)]
    [InlineData(Constant.StuntModeScreen, 4, 4, Constant.levelStunt, 4, 5)]
    [InlineData(Constant.TugOffWarScreen, 1, 1, Constant.levelTugOfWar, 1, 2)]
    [InlineData(Constant.RaceModeScreen, 6, 6, Constant.levelRaceMode, 6, 7)]
    [InlineData(Constant.RaceModeScreen, 5, 6, Constant.levelRaceMode, 6, 6)]
    public void WinningTheCurrentLevelOpensTheNextAndAReplayOpensNothing(string scene, int level, int current, string key, int before, int after)
    {
        using var g = LevelHarness.Open(scene, level, profile: t => t.Do(() =>
        {
            Constant.SetRateUsStatus(true); // the rating prompt has been answered: the result stays in front
            Settings.SetInt(key, before);
            Constant.currentLevel = Constant.currentLevelDeadly = Constant.currentLevelStunt = Constant.currentLevelTugOfWar = Constant.currentLeveRaceMode = current;
        }));
        Win(g);
        Assert.True(g.Active("LevelComplete"));
        Assert.Equal(after, g.GetInt(key));
        Assert.Equal(current, g.Do(() => scene switch
        {
            Constant.DeadlyScreen => Constant.currentLevelDeadly,
            Constant.StuntModeScreen => Constant.currentLevelStunt,
            _ => Constant.currentLevel,
        }));
    }

    [Theory]
    [InlineData("count")]
    [InlineData("home")]
    [InlineData("next")]
    [InlineData("restart")]
    public void AWinPaysExactly2000CoinsHoweverTheDialogIsLeft(string leave)
    {
        using var g = LevelHarness.Open(Constant.GameplayScreen, 2, profile: t => t.Do(() =>
        {
            Settings.SetInt(Constant.PlayerCoins, 750);
            Constant.SetRateUsStatus(true);
        }));
        if (leave == "count")
        {
            Win(g);
            Assert.Equal("2,750", g.TextOf("playerCoins"));
        }
        else
        {
            Win(g, 5.6f); // the dialog is up and counting
            Assert.True(g.Active("LevelComplete"));
            g.Press(leave switch { "home" => "CompleteHomeButton", "next" => "NextButton", _ => "CompleteRestartButton" });
            g.RunSeconds(3f);
        }
        Assert.Equal(2750, g.Coins());
    }

    [Fact]
    public void CoinCounterClimbsByHundredsThenTheWorldFreezes()
    {
        using var g = LevelHarness.Open(Constant.GameplayScreen, 1, profile: t => t.SetInt(Constant.PlayerCoins, 300));
        g.Do(() => g.Hud().ShowLevelCompleteDialog());
        g.RunSeconds(5.1f); // 3 s real + 2 s game: the dialog opens with the old balance
        Assert.Equal("300", g.TextOf("playerCoins"));
        Assert.Equal(2300, g.Coins());
        var seen = new HashSet<string>();
        for (int i = 0; i < 150; i++) { g.Frames(1); seen.Add(g.TextOf("playerCoins")!); }
        Assert.Contains("1,300", seen);
        Assert.DoesNotContain("1,350", seen);
        Assert.Equal("2,300", g.TextOf("playerCoins"));
        g.RunSeconds(1.2f);
        Assert.Equal(GamePlayHud.FrozenTimeScale, g.TimeScale());
    }

    /// <summary>
    /// Each mode's start, failure and completion events, in order, for level 3 (free mode plays level 1): the double
    /// events (a deadly, stunt or free-mode result also reported as a derby level) and tug of war's missing failure event.
    /// </summary>
    [Theory]
    [InlineData(Constant.GameplayScreen, "User_Started_RaceModeLevel_3", "User_Failed_RaceModeLevel_3", "User_Completed_RaceModeLevel_3")]
    [InlineData(Constant.DeadlyScreen, "User_Started_DeadModeLevel_3", "User_Failed_DeadModeLevel_3 User_Failed_RaceModeLevel_3", "User_Completed_DeadModeLevel_3 User_Completed_RaceModeLevel_3")]
    [InlineData(Constant.FreeModeScreen, "User_Started_FreeMode User_Started_RaceModeLevel_1", "User_Failed_FreeMode User_Failed_RaceModeLevel_1", "User_Completed_FreeMode User_Completed_RaceModeLevel_1")]
    [InlineData(Constant.StuntModeScreen, "User_Started_StuntMode_3", "User_Failed_StuntMode_3 User_Failed_RaceModeLevel_3", "User_Completed_StuntMode_3 User_Completed_RaceModeLevel_3")]
    [InlineData(Constant.TugOffWarScreen, "User_Started_TugOfWarModeLevel_3", "User_Failed_RaceModeLevel_3", "User_Completed_TugOfWarMode_3 User_Completed_RaceModeLevel_3")]
    [InlineData(Constant.RaceModeScreen, "User_Started_RaceMode_3", "User_Failed_RaceMode_3", "User_Completed_RaceMode_3")]
    public void EachModeSendsItsOwnStartFailureAndCompletionEvents(string scene, string started, string failed, string completed)
    {
        foreach (var (report, expected) in new[] { (false, failed), (true, completed) })
        {
            using var g = LevelHarness.Open(scene, 3);
            Assert.Equal(started.Split(' '), g.Do(() => CustomAnalytics.SentEvents.Where(e => e.StartsWith("User_Started")).ToArray()));
            g.Do(() => { if (report) g.Hud().ShowLevelCompleteDialog(); else g.Hud().ShowFailedDialog(); });
            g.RunSeconds(report ? 5.5f : 2.5f);
            Assert.Equal(expected.Split(' '), Events(g));
        }
    }

    [Fact]
    public void CompletionHidesTheHudSwingsTheFarCameraAndLogsInOrder()
    {
        using var g = LevelHarness.Open(Constant.TugOffWarScreen, 3, profile: t => t.SetInt(Constant.SingleMode, 1));
        g.StartPlay();
        g.Do(() => g.Hud().ShowLevelCompleteDialog());
        g.Frames(2);
        Assert.False(g.Active("GameplayUI"));
        Assert.False(g.Active("CameraRig"));
        var pivot = g.FindOrFail("FinalCameraPivot");
        Assert.Same(g.Loader().PlayerCar!.transform, g.Do(() => pivot.transform.parent));
        Assert.True(g.Do(() => g.Hud().farControl!.isActiveAndEnabled));
        g.RunSeconds(5.1f);
        Assert.InRange(g.Do(() => MathUtil.Wrap360(pivot.transform.localEulerAngles.Y)), 179f, 181f);
        Assert.Equal(new[] { "User_Completed_TugOfWarMode_3", "User_Completed_RaceModeLevel_3" }, Events(g));
        Assert.False(g.Active("Crod1Sound"));
    }

    [Fact]
    public void AFailureInTheDeadlySceneSendsTwoEventsAndFreezesTheWorld()
    {
        using var g = LevelHarness.Open(Constant.DeadlyScreen, 4);
        g.StartPlay();
        g.Do(() => g.Hud().ShowFailedDialog());
        g.RunSeconds(1.9f);
        Assert.False(g.Active("LevelFail"));
        g.RunSeconds(0.2f);
        Assert.True(g.Active("LevelFail"));
        Assert.Equal(new[] { "User_Failed_DeadModeLevel_4", "User_Failed_RaceModeLevel_4" }, Events(g));
        g.RunSeconds(1.1f);
        Assert.Equal(GamePlayHud.FrozenTimeScale, g.TimeScale());
    }

    [Fact]
    public void ALevelReportsOneResultSoALateOppositeReportChangesNothing()
    {
        using var g = LevelHarness.Open(Constant.GameplayScreen, 1);
        g.StartPlay();
        g.Do(() => g.Hud().ShowFailedDialog());
        g.Do(() => g.Hud().ShowFailedDialog()); // a second hit on the wreck
        g.Do(() => g.Hud().ShowLevelCompleteDialog()); // the last opponent dies after the player
        g.RunSeconds(10f);
        CloseLevelUp(g);
        Assert.True(g.Active("LevelFail"));
        Assert.False(g.Active("LevelComplete"));
        Assert.Equal(0, g.Coins());
        Assert.Single(Events(g));
    }

    [Fact]
    public void AContinueAfterTheVideoResumesTheLevelWithItsClockRunning()
    {
        using var g = LevelHarness.Open(Constant.RaceModeScreen, 2);
        g.StartPlay();
        g.Do(() => g.Hud().ShowFailedDialog());
        g.RunSeconds(3.5f);
        Assert.Equal(GamePlayHud.FrozenTimeScale, g.TimeScale());
        CloseLevelUp(g);
        g.Press("WatchVideoButton"); // no video is loaded: nothing happens and the button waits
        Assert.False(g.Interactable("WatchVideoButton"));

        g.Do(() => g.Hud().RewardedVideoComplete());
        Assert.True(g.Interactable("WatchVideoButton"));
        g.RunSeconds(1.1f);
        Assert.False(g.Active("LevelFail"));
        Assert.True(g.Active("GameplayUI"));
        Assert.Equal(1f, g.TimeScale());
        Assert.False(g.Do(() => g.Hud().Player!.GetComponent<Rigidbody>()!.isKinematic));
        Assert.True(g.Hud().istime);
        // The level can be failed (or won) again.
        g.Do(() => g.Hud().ShowLevelCompleteDialog());
        g.RunSeconds(9f);
        Assert.True(g.Active("LevelComplete"));
    }

    /// <summary>A limit of N s ends N s after GO, within a frame, on the bar's N-th tick (no frame lost per second).</summary>
    [Theory]
    [InlineData(30f)]
    [InlineData(60f)]
    [InlineData(150f)]
    public void TheTimeBarFailsTheLevelOnItsLastTickAndCannotBeContinued(float limit)
    {
        using var g = LevelHarness.Open(Constant.DeadlyScreen, 1, times: new[] { limit });
        string Label() => g.Do(() => g.Hud().Timebar!.transform.parent!.GetChild(1).GetComponent<Engine.UI.Text>()!.text);
        Assert.Equal(((int)limit).ToString(), Label());
        g.RunSeconds(1.02f);
        Assert.Equal(((int)limit).ToString(), Label()); // the clock waits for GO
        g.StartPlay();
        int frames = 61;
        g.Frames(frames);
        Assert.Equal(((int)limit - 1).ToString(), Label()); // whole seconds still to go
        // Only the clock may end it: the opponent would wreck the truck standing here long before a minute is up
        // (its rams on a standing truck no longer wreck it first).
        g.Do(() => { foreach (var e in GameObject.FindGameObjectsWithTag("Enemy")) e.SetActive(false); });
        while (g.Hud().result != LevelResult.Failed && frames < (limit + 5f) / TestGame.FrameTime) { g.Frames(1); frames++; }
        Assert.InRange(frames * TestGame.FrameTime, limit - TestGame.FrameTime, limit + TestGame.FrameTime);
        Assert.Equal((int)limit, g.Hud().ticks);
        Assert.False(g.Hud().istime);
        Assert.Equal("0", Label());
        Assert.Equal(0f, g.Do(() => g.Hud().Timebar!.transform.localScale.X));
        g.RunSeconds(2.5f);
        Assert.True(g.Active("LevelFail"));
        Assert.False(g.Interactable("WatchVideoButton"));
    }

    /// <summary>
    /// Twenty seconds spent reading the objective and the 6 s countdown cost nothing: at GO the bar is full, and
    /// the level fails a whole limit later, not before.
    /// </summary>
    [Theory]
    [InlineData(Constant.DeadlyScreen)]
    [InlineData(Constant.TugOffWarScreen)]
    [InlineData(Constant.RaceModeScreen)]
    public void TheTimeLimitRunsFromGO(string scene)
    {
        const float limit = 40f;
        using var g = LevelHarness.Open(scene, 1, times: new[] { limit });
        string Label() => g.Do(() => g.Hud().Timebar!.transform.parent!.GetChild(1).GetComponent<Engine.UI.Text>()!.text);
        g.RunSeconds(20f);
        Assert.True(g.Active("ObjectiveDialog"));
        g.StartPlay();
        Assert.Equal("40", Label());
        Assert.Equal(1f, g.Do(() => g.Hud().Timebar!.transform.localScale.X), 3);
        Assert.False(g.RunUntil(() => g.Hud().result != LevelResult.None, limit - 1.5f));
        // (the theory above pins the end to the frame)
        Assert.True(g.RunUntil(() => g.Hud().result == LevelResult.Failed, 3f + limit / 30f));
    }

    /// <summary>
    /// The player and the last rival wrecked together: the win counts at once, or, when the rival went down after
    /// the failure was on screen, a continue by video ends in that win instead of an empty arena.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASharedWreckEndsInAWinAtOnceOrOnTheContinue(bool rivalAfterTheFailure)
    {
        using var g = LevelHarness.Open(Constant.GameplayScreen, 1, profile: t => t.Do(() => Settings.SetFloat(Constant.MaxXP, 1000f)));
        g.StartPlay();
        var hud = g.Hud();
        HealthScript Rival() => g.Do(() => GameObject.FindWithTag(CombatTags.Enemy)!.GetComponent<HealthScript>()!);
        var rival = Rival();
        g.Do(() =>
        {
            Constant.EnemyTaskLevelBase = 1; // the last of the wave
            hud.Player!.GetComponent<HealthScript>()!.Damage(1e6f, false);
            if (!rivalAfterTheFailure) rival.Damage(1e6f, false);
        });
        if (rivalAfterTheFailure)
        {
            Assert.True(g.RunUntil(() => g.Active("LevelFail"), 3f));
            g.Do(() => rival.Damage(1e6f, false));
            g.RunSeconds(3f);
            Assert.Equal(LevelResult.Failed, hud.result); // held behind the failure until the player comes back
            g.Do(hud.RewardedVideoComplete);
        }
        Assert.True(g.RunUntil(() => hud.result == LevelResult.Won, 2f));
        Assert.True(g.RunUntil(() => g.Active("LevelComplete"), 8f));
        Assert.False(g.Active("LevelFail"));
    }

    /// <summary>
    /// In every mode, won or lost (a stunt won in the middle of its replay too), the level-up never lies over the
    /// result: it comes once the result has been readable for its reading time, and names the new driver level.
    /// </summary>
    [Theory]
    [InlineData(Constant.GameplayScreen, true, false)]
    [InlineData(Constant.GameplayScreen, false, false)]
    [InlineData(Constant.DeadlyScreen, true, false)]
    [InlineData(Constant.TugOffWarScreen, true, false)]
    [InlineData(Constant.RaceModeScreen, false, false)]
    [InlineData(Constant.StuntModeScreen, true, false)]
    [InlineData(Constant.StuntModeScreen, true, true)]
    [InlineData(Constant.StuntModeScreen, false, false)]
    public void TheLevelUpNeverCoversAResult(string scene, bool won, bool duringReplay)
    {
        using var g = LevelHarness.Open(scene, 1);
        g.StartPlay();
        g.Do(() =>
        {
            if (duringReplay) g.Hud().StuntAction();
            if (won) g.Hud().ShowLevelCompleteDialog();
            else g.Hud().ShowFailedDialog();
        });
        string result = won ? "LevelComplete" : "LevelFail";
        float readFor = 0f;
        bool levelUpSeen = false;
        for (int frame = 0; frame < 20 * 60 && !levelUpSeen; frame++)
        {
            g.Frames(1);
            bool up = g.Active("LevelupDialog");
            Assert.False(up && g.Active(result), $"frame {frame}: the level-up lies over {result}");
            if (g.Active(result)) readFor += TestGame.FrameTime;
            if (up)
            {
                Assert.True(readFor >= GamePlayHud.ResultReadSeconds - 0.05f, $"the level-up came after {readFor:F2} s of {result}");
                levelUpSeen = true;
            }
        }
        Assert.True(levelUpSeen, "a fresh profile levels up on its first result");
        Assert.Equal("2", g.TextOf("PlayerLevel"));
        g.Press("LevelUpCloseButton");
        Assert.True(g.Active(result));
    }

    /// <summary>The fail dialog says why in every mode, and offers the video only where it can continue.</summary>
    [Theory]
    [InlineData(Constant.GameplayScreen, "wreck", "Your truck was wrecked.\nWatch a video to continue where you were")]
    [InlineData(Constant.RaceModeScreen, "wreck", "Your truck was wrecked.\nWatch a video to continue where you were")]
    [InlineData(Constant.StuntModeScreen, "wreck", "Your truck was wrecked.\nWatch a video to continue where you were")]
    [InlineData(Constant.TugOffWarScreen, "wreck", "Your truck was wrecked.\nWatch a video to continue where you were")]
    [InlineData(Constant.DeadlyScreen, "clock", "Time is up")]
    public void TheFailDialogSaysWhy(string scene, string how, string hint)
    {
        using var g = LevelHarness.Open(scene, 1, times: new[] { 3f });
        g.StartPlay();
        var hud = g.Hud();
        if (how == "wreck") g.Do(() => hud.Player!.GetComponent<HealthScript>()!.Damage(1e6f, false));
        if (g.RunUntil(() => g.Active("ReviveMenu"), 1f)) g.Press("ReviveButton");
        if (how == "wreck")
        {
            // The wreck is shown from 10 m in front of the truck, looking back at it.
            var (shot, truck) = g.Do(() => (hud.cinematicCamera!.transform, hud.Player!.transform));
            Assert.True(g.Do(() => shot.gameObject.activeInHierarchy));
            Assert.Equal(10f, g.Do(() => Vector3.Distance(shot.position, truck.position)), 1);
            Assert.True(g.Do(() => Vector3.Dot(shot.forward, Vector3.Normalize(truck.position - shot.position))) > 0.99f, "it looks at the truck");
        }
        Assert.True(g.RunUntil(() => g.Active("LevelFail"), 8f));
        Assert.Equal(hint, g.TextOf("FailHint"));
        Assert.Equal(how != "clock", g.Interactable("WatchVideoButton"));
    }

    [Fact]
    public void UntimedScenesNeverCountDownAndAWinStopsTheClock()
    {
        using (var derby = LevelHarness.Open(Constant.GameplayScreen, 1, times: new[] { 5f }))
        {
            derby.RunSeconds(8f);
            Assert.Equal(LevelResult.None, derby.Hud().result);
            Assert.False(derby.Active("TimePanel"));
        }
        using var race = LevelHarness.Open(Constant.RaceModeScreen, 1, times: new[] { 8f });
        race.StartPlay(); // all 8 s are left at GO
        Win(race);
        Assert.Equal(LevelResult.Won, race.Hud().result);
        Assert.True(race.Active("LevelComplete"));
        Assert.False(race.Active("LevelFail"));
    }

    [Fact]
    public void FiveHitsInOneSecondPay250CoinsAndShowTheBadgeOnce()
    {
        using var g = LevelHarness.Open(Constant.GameplayScreen, 1);
        g.StartPlay();
        int shown = 0;
        bool was = false;
        for (int frame = 0; frame < 150; frame++)
        {
            if (frame % 12 == 0 && frame < 60) g.Do(() => g.Hud().Extra_Points());
            g.Frames(1);
            bool now = g.Active("extraPoints");
            if (now && !was) shown++;
            was = now;
        }
        Assert.Equal(1, shown);
        Assert.Equal(250, g.Coins());
    }

    [Theory]
    [InlineData(90f, false, 90f, 100f, 3)]
    [InlineData(120f, true, 0f, 250f, 4)]
    public void LevelUpNeedsTheThresholdAndRaisesItBy150(float xp, bool up, float xpAfter, float maxAfter, int levelAfter)
    {
        using var g = LevelHarness.Open(Constant.GameplayScreen, 1, profile: t => t.Do(() =>
        {
            Settings.SetFloat(Constant.XP, xp);
            Settings.SetFloat(Constant.MaxXP, 100f);
            Settings.SetInt(Constant.PlayerLevel, 3);
        }));
        g.Do(() => g.Hud().ShowLevelUp());
        Assert.Equal(up, g.Active("LevelupDialog"));
        Assert.Equal(xpAfter, g.GetFloat(Constant.XP));
        Assert.Equal(maxAfter, g.GetFloat(Constant.MaxXP));
        Assert.Equal(levelAfter, g.GetInt(Constant.PlayerLevel));
        if (up)
        {
            Assert.Equal("5", g.TextOf("PlayerLevel")); // stored 4 is the fifth driver level: a fresh profile drives at 1
            g.Press("LevelUpCloseButton");
            Assert.False(g.Active("LevelupDialog"));
        }
    }

    /// <summary>
    /// Runs until <paramref name="prompt"/> opens, failing if a result dialog and a prompt are ever up together;
    /// returns how many frames the result showed <paramref name="coins"/> (when given) before the prompt opened.
    /// </summary>
    private static int UntilPromptAlone(TestGame g, string result, string prompt, string? coins = null)
    {
        int readFrames = 0;
        bool opened = g.RunUntil(() =>
        {
            // Checked on each poll and not only at the end, so a brief overlap of two dialogs
            // fails too.
            int up = new[] { result, "LevelupDialog", "RateUsPrompt" }.Count(g.Active);
            Assert.True(up <= 1, $"{up} dialogs over each other");
            // Without a coins text nothing is counted and the method returns 0; callers waiting on
            // a failure ignore the result.
            if (coins is not null && g.Active(result) && g.TextOf("playerCoins") == coins) readFrames++;
            return g.Active(prompt);
        }, 15f);
        Assert.True(opened, prompt + " never opened");
        return readFrames;
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void OnAFreshProfileTheLevelUpFollowsTheCountedResultAndGivesItBack(int level, bool rating)
    {
        // Nothing stored: the first threshold is 0, so the first result levels the driver up.
        using var g = LevelHarness.Open(Constant.GameplayScreen, level);
        g.Do(() => g.Hud().ShowLevelCompleteDialog());
        int read = UntilPromptAlone(g, "LevelComplete", "LevelupDialog", coins: "2,000");
        Assert.True(read >= GamePlayHud.ResultReadSeconds * 60f - 2f, $"the counted result was up {read} frames");
        Assert.Equal(2000, g.Coins());
        Assert.Equal("2", g.TextOf("PlayerLevel")); // the new driver level, never the one a fresh profile starts at
        g.Press("LevelUpCloseButton");
        if (rating)
        {
            // The rating prompt comes straight after, still in the result's place; the back key puts it off.
            Assert.True(g.Active("RateUsPrompt"));
            Assert.False(g.Active("LevelComplete"));
            g.Key(KeyCode.Escape);
            Assert.True(g.Do(() => Constant.GetRateUsStatus()));
        }
        g.Frames(1);
        Assert.True(g.Active("LevelComplete"));
        Assert.False(g.Active("LevelupDialog") || g.Active("RateUsPrompt"));
        g.Press("NextButton");
        Assert.Equal(level + 1, g.Do(() => Constant.Selected_Level));
    }

    [Fact]
    public void ALevelUpAfterAFailureWaitsForTheFailDialogAndTheBackKeyClosesIt()
    {
        using var g = LevelHarness.Open(Constant.DeadlyScreen, 1);
        g.StartPlay();
        g.Do(() => g.Hud().ShowFailedDialog());
        Assert.True(g.RunUntil(() => g.Active("LevelFail"), 3f));
        UntilPromptAlone(g, "LevelFail", "LevelupDialog");
        g.Key(KeyCode.Escape);
        g.Frames(1);
        Assert.False(g.Active("LevelupDialog"));
        Assert.True(g.Active("LevelFail"));
        Assert.True(g.Active("WatchVideoButton"));
        Assert.Equal(1, g.GetInt(Constant.PlayerLevel));
    }

    [Fact]
    public void ALevelUpStillWaitingWhenTheFailureIsContinuedShowsAfterTheNextResult()
    {
        using var g = Boots.ToMainMenu();
        var ads = g.Do(() => AdController.AdUtility!);
        g.Do(AdServices.MarkFirstLevelStarted);
        g.Do(() => ads.Initialize(true));
        Assert.True(g.RunUntil(() => AdController.IsInitialized, 2f));
        g.Do(() => LevelHarness.SetMode(Constant.RaceModeScreen, 1));
        g.LoadScene(Constant.RaceModeScreen);
        g.Frames(1);
        g.StartPlay();
        g.Do(() => g.Hud().ShowFailedDialog());
        Assert.True(g.RunUntil(() => g.Active("LevelFail"), 3f));
        // The interstitial that comes with the failure is closed at once, and the video is asked for at once:
        // under it the level-up cannot have its turn, and the video continues the level.
        g.Do(() => AdServices.Offline!.CloseInterstitial());
        Assert.True(g.RunUntil(() => AdServices.Offline!.RewardedVideo.IsLoaded(), 2f));
        g.Press("WatchVideoButton");
        Assert.True(g.Active("AdRewarded"));
        Assert.True(g.RunUntil(() => g.Hud().result == LevelResult.None, 8f));
        g.RunSeconds(2f);
        Assert.False(g.Active("LevelupDialog") || g.Active("LevelFail"));
        Assert.Equal(1, g.GetInt(Constant.PlayerLevel));
        g.Do(() => g.Hud().ShowLevelCompleteDialog());
        Assert.True(g.RunUntil(() => g.Active("LevelComplete"), 8f));
        Assert.False(g.Active("AdInterstitial")); // no house ad over a result just shown
        UntilPromptAlone(g, "LevelComplete", "LevelupDialog");
        Assert.Equal("2", g.TextOf("PlayerLevel")); // the new driver level, never the one a fresh profile starts at
    }

    [Fact]
    public void KillsAndTheWinEarnExperienceThatTheResultBanks()
    {
        using var g = LevelHarness.Open(Constant.GameplayScreen, 2, profile: t => t.Do(() =>
        {
            Settings.SetFloat(Constant.MaxXP, 1000f);
            Constant.SetRateUsStatus(true);
        }));
        g.StartPlay();
        g.Do(() => Constant.EnemyKilled += 2);
        g.Frames(1);
        Win(g);
        Assert.Equal(2 * GamePlayHud.XpPerKill + GamePlayHud.XpPerWin, g.GetFloat(Constant.XP));
        Assert.False(g.Active("LevelupDialog"));
        Assert.False(g.Active("RateUsPrompt"));
    }

    [Fact]
    public void TheRatingPromptFollowsADerbyWinUntilItIsAnswered()
    {
        using var g = LevelHarness.Open(Constant.GameplayScreen, 2, profile: t => t.Do(() => Settings.SetFloat(Constant.MaxXP, 1000f)));
        Win(g);
        Assert.True(g.Active("RateUsPrompt"));
        g.Press("RateLaterButton");
        Assert.False(g.Active("RateUsPrompt"));
        Assert.True(g.Do(() => Constant.GetRateUsStatus()));
    }

    [Fact]
    public void AWreckInTugOfWarOpensTheReviveMenuWhoseButtonEndsTheAttempt()
    {
        using var g = LevelHarness.Open(Constant.TugOffWarScreen, 1);
        g.StartPlay();
        // The truck's own health (every player truck carries one).
        var health = g.Do(() => g.Hud().Player!.GetComponent<HealthScript>()!);
        g.Do(() => health.currentHealth = -5f);
        g.Frames(1);
        Assert.True(g.Active("ReviveMenu"));
        g.Press("ReviveButton");
        g.Frames(1);
        Assert.False(g.Active("ReviveMenu"));
        Assert.Equal(LevelResult.Failed, g.Hud().result);
        g.RunSeconds(2.2f);
        Assert.True(g.Active("LevelFail"));
    }
}
