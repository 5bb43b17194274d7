/*
 * Plays levels through the in-game HUD: objective, countdown, play, pause, and the ways out to the
 * next level, a restart or the menu. Each test opens a scene with LevelHarness.Open, which leaves
 * the objective dialog up; pressing its play button starts the countdown, and StartPlay brings the
 * level into play. Pausing and resuming take effect on the clock only after about a second of real
 * time, so many tests wait slightly longer than that before reading the time scale. Tests that
 * change level keep the old HUD object to recognise the new one.
 */
using System.Numerics;
using Smashyard.Engine.Physics;

namespace Smashyard.Game.Tests;

public class HudFlowTests
{
    [Theory]
    [InlineData(2, true, "Destroy opponent cars and smash them")]
    [InlineData(13, true, "Begin your Demolition Derby Survival Challenge. Destroy opponent cars.")]
    [InlineData(14, false, "Three waves are coming")]
    [InlineData(17, true, "Survive the waves")]
    public void EveryDerbyLevelOpensWithItsObjectiveAndSky(int level, bool night, string text)
    {
        using var g = LevelHarness.Open(Constant.GameplayScreen, level);
        Assert.True(g.Active("ObjectiveDialog"));
        Assert.StartsWith(text, g.TextOf("Objective"));
        var sky = g.Do(() => RenderSettings.current.skyTopColor);
        var hud = g.Hud();
        // The flag picks which of the HUD's two skies is expected: level 14 must match the day
        // sky, the other rows the night sky.
        Assert.Equal((night ? hud.NightSkyBox : hud.DaySkyBox)!.SkyTop, sky);
        // The objective is read while the world runs; the countdown waits for the dialog.
        Assert.Equal(1f, g.TimeScale());
        // Ten seconds outlast the six-second countdown, so one that had started behind the dialog
        // would have shown the play UI by now.
        g.RunSeconds(10f);
        Assert.False(g.Active("GameplayUI"));
    }

    [Fact]
    public void CountdownShowsFourFramesOverSixRealSecondsThenStartsPlay()
    {
        using var g = LevelHarness.Open(Constant.RaceModeScreen, 2);
        var hud = g.Hud();
        var enemy = g.Loader().CurrentLevel!.EnemyCar[0];
        g.Press("ObjectivePlayButton");
        var frames = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            // Joins the picture's index and its caption, so "2:1" means the third picture with the
            // text 1. Samples fall at about 0, 1.5, 3 and 4.5 seconds, the start of each picture.
            frames.Add(g.Do(() => Array.IndexOf(hud.countDown, hud.ready!.sprite) + ":" + hud.readyCaption!.text));
            Assert.True(g.Active("StartAnimCamera"));
            g.RunSeconds(1.5f);
        }
        Assert.Equal(new[] { "0:3", "1:2", "2:1", "3:GO!" }, frames);
        // The loop ends right at six seconds; two more frames let the switch to play happen.
        g.Frames(2);
        Assert.True(g.Active("GameplayUI"));
        Assert.False(g.Active("ready"));
        Assert.False(g.Active("StartAnimCamera"));
        // Race mode starts the opponents whatever the single-mode setting says.
        Assert.False(g.Do(() => enemy.GetComponent<Rigidbody>()!.isKinematic));
        Assert.Equal(" / " + LevelHarness.FixtureTotalEnemies, g.TextOf("TotalEnemy"));
    }

    [Fact]
    public void ThePauseDialogOpensTheOptionsAndTheBackKeyClosesThemBeforeThePause()
    {
        using var g = LevelHarness.Open(Constant.GameplayScreen, 1);
        g.WithPreferences();
        g.StartPlay();
        g.Key(KeyCode.Escape);
        Assert.True(g.Active("PauseDialog"));
        g.Press("PauseOptionsButton");
        g.Frames(2);
        Assert.True(g.Do(() => OptionsScreen.IsOpen));
        // The first Escape must close the options only. If it reached the pause dialog as well,
        // the game would resume underneath.
        g.Key(KeyCode.Escape);
        g.Frames(2);
        Assert.False(g.Do(() => OptionsScreen.IsOpen));
        Assert.True(g.Active("PauseDialog"));
        g.Key(KeyCode.Escape);
        Assert.False(g.Active("PauseDialog"));
    }

    /// <summary>
    /// Dialogs show their ring from the first frame and Enter answers them; in play the arrows drive and Space is
    /// the handbrake, so neither reaches the HUD's buttons, and only the back key or the pause key pauses.
    /// </summary>
    [Fact]
    public void ArrowsAndSpaceDriveAndNeverPauseWhileDialogsAnswerTheKeyboard()
    {
        using var g = LevelHarness.Open(Constant.GameplayScreen, 1);
        // Null means no button has the focus, which is the state wanted during play.
        string? Selected() => g.Do(() => g.Context.UI.selected?.name);
        Assert.Equal("ObjectivePlayButton", Selected());
        g.Key(KeyCode.Return);
        Assert.False(g.Active("ObjectiveDialog"));
        // The limit of seven seconds leaves room for the six-second countdown.
        Assert.True(g.RunUntil(() => g.Active("GameplayUI"), 7f));
        foreach (var key in new[] { KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.Space })
        {
            g.Hold(key, 0.1f);
            // Space would press a focused button, so this shows whether the arrow before it moved
            // the focus into the HUD.
            g.Key(KeyCode.Space);
            Assert.False(g.Active("PauseDialog"), key.ToString());
            Assert.Null(Selected());
        }
        var rb = g.Do(() => g.Hud().Player!.GetComponent<Rigidbody>()!);
        g.Hold(KeyCode.UpArrow, 1f);
        Assert.True(g.Do(() => rb.velocity.Length()) > 1f, "the up arrow drives");

        g.Key(GamePlayHud.PauseKey);
        Assert.True(g.Active("PauseDialog"));
        Assert.Equal("ResumeButton", Selected());
        g.Key(GamePlayHud.PauseKey);
        Assert.False(g.Active("PauseDialog"));
        // The focus is read once the resume has had its second to finish.
        g.RunSeconds(1.1f);
        Assert.Null(Selected());
    }

    /// <summary>A truck driven flat out stops the moment the pause dialog opens: the view behind it holds still.</summary>
    [Fact]
    public void TheViewBehindThePauseDialogHoldsStillFromTheFirstFrame()
    {
        using var g = LevelHarness.Open(Constant.GameplayScreen, 1);
        g.StartPlay();
        // An injected key stays down until it is released, so the throttle is still held when the
        // dialog opens.
        g.Context.Input.SetInjectedKey(KeyCode.W, true);
        g.RunSeconds(2f);
        Vector3 Cam() => g.Do(() => g.Hud().chaseCamera!.transform.position);
        Vector3 Truck() => g.Do(() => g.Hud().Player!.transform.position);
        var (cam, truck) = (Cam(), Truck());
        // One frame must move the truck more than 10 cm; otherwise the stillness checks below
        // would pass on a parked truck.
        g.Frames(1);
        Assert.True(Vector3.Distance(truck, Truck()) > 0.1f, "the truck is driving");
        // Both positions are read again after the key, so travel up to the pause is not counted.
        g.Key(KeyCode.Escape);
        (cam, truck) = (Cam(), Truck());
        // The wait covers the second before the time scale drops as well as the time after, so a
        // frozen clock alone is not enough to pass.
        g.RunSeconds(1.5f);
        Assert.True(Vector3.Distance(truck, Truck()) < 0.01f, $"the truck moved {Vector3.Distance(truck, Truck()):F2} m behind the dialog");
        Assert.True(Vector3.Distance(cam, Cam()) < 0.01f, $"the camera moved {Vector3.Distance(cam, Cam()):F2} m behind the dialog");
        g.Context.Input.SetInjectedKey(KeyCode.W, false);
    }

    /// <summary>The tug-of-war scene has its two rings; from GO they follow the player's truck and the opponent.</summary>
    [Fact]
    public void TheTugOfWarRingsFollowBothTrucksFromGO()
    {
        using var g = LevelHarness.Open(Constant.TugOffWarScreen, 1);
        var map = g.Do(() => g.Hud().CheckPOintMapScript!);
        Assert.False(g.Do(() => map.enabled));
        g.StartPlay();
        Assert.True(g.Do(() => map.enabled));
        // Moves the opponent by hand, so its ring can match only by following it after GO.
        g.Do(() => map.Enemy!.position = new Vector3(12f, 0.3f, -7f));
        g.Frames(1);
        // The match is exact, height included: a ring takes the truck's whole position.
        Assert.Equal(g.Do(() => map.Enemy!.position), g.Do(() => map.MEnemy!.position));
        Assert.Equal(g.Do(() => g.Loader().PlayerCar!.transform.position), g.Do(() => map.MPlayer!.position));
    }

    /// <summary>The countdown's camera sweeps from the truck's nose round to the chase view behind it, where play takes over.</summary>
    [Fact]
    public void TheCountdownCameraSweepsRoundTheTruckToBehindIt()
    {
        using var g = LevelHarness.Open(Constant.GameplayScreen, 1);
        g.Press("ObjectivePlayButton");
        var cam = g.Do(() => g.FindOrFail("IntroCamera").transform);
        var truck = g.Do(() => g.Hud().Player!.transform);
        // Undoing the truck's rotation gives the camera's offset along the truck's own axes,
        // whatever its heading: negative Z is ahead of the nose, positive Z behind.
        Vector3 Local() => g.Do(() => Vector3.Transform(cam.position - truck.position, Quaternion.Inverse(truck.rotation)));
        g.Frames(2);
        Assert.True(Local().Z < 0f, $"the sweep starts in front of the truck, at {Local()}");
        // Together with the two frames above this stops just short of six seconds, while the intro
        // camera is at the end of its sweep.
        g.RunSeconds(5.85f);
        var end = Local();
        // The end must be over 8 m back and within half a metre of the truck's centre line, or the
        // view would jump when play takes over.
        Assert.True(end.Z > 8f && MathF.Abs(end.X) < 0.5f, $"the sweep ends behind the truck, at {end}");
    }

    [Fact]
    public void BackKeyOnTheObjectivePausesOverItThenPausesAndResumesInPlay()
    {
        using var g = LevelHarness.Open(Constant.GameplayScreen, 1);
        g.Key(KeyCode.Escape);
        Assert.True(g.Active("PauseDialog"));
        // The objective is hidden under the pause dialog and must come back on resume, since play
        // can only start from it.
        Assert.False(g.Active("ObjectiveDialog"));
        g.Key(KeyCode.Escape);
        Assert.False(g.Active("PauseDialog"));
        Assert.True(g.Active("ObjectiveDialog"));
        g.StartPlay();

        g.Key(KeyCode.Escape);
        Assert.True(g.Active("PauseDialog"));
        // The freeze falls due about a second after the key; reading the time scale at once would
        // still find 1.
        g.RunSeconds(1.1f);
        Assert.Equal(GamePlayHud.FrozenTimeScale, g.TimeScale());
        Assert.True(g.Do(() => AudioListener.pause));
        Assert.True(g.Do(() => g.Hud().Player!.GetComponent<Rigidbody>()!.isKinematic));

        g.Key(KeyCode.Escape);
        Assert.False(g.Active("PauseDialog"));
        g.RunSeconds(1.1f);
        Assert.Equal(1f, g.TimeScale());
        Assert.False(g.Do(() => AudioListener.pause));
        Assert.False(g.Do(() => g.Hud().Player!.GetComponent<Rigidbody>()!.isKinematic));
        // Exactly one pair, although the game was paused twice: the pause over the objective sends
        // no event, only the one in play does.
        Assert.Equal(new[] { "pause_Pressed", "resume_Pressed" }, g.Do(() => CustomAnalytics.SentEvents.Where(e => e.EndsWith("_Pressed")).ToArray()));

        g.Press("PauseButton"); // opened by its button, closed by the back key
        g.Key(KeyCode.Escape);
        Assert.False(g.Active("PauseDialog"));
        Assert.Equal(2, g.Do(() => CustomAnalytics.SentEvents.Count(e => e == "pause_Pressed")));
    }

    /// <summary>
    /// With the pause at 0 s its freeze is due at 1 s; the resume at 0.5 s is due at 1.5 s. The
    /// resume does not cancel the freeze, so the world is frozen at 1.1 s and runs again at 1.6 s.
    /// Both waits count real time, or the frozen clock would hold up the resume.
    /// </summary>
    [Fact]
    public void AResumeWithinThePausesSecondStillFreezesThenUnfreezes()
    {
        using var g = LevelHarness.Open(Constant.GameplayScreen, 1);
        g.StartPlay();
        g.Press("PauseButton");
        g.RunSeconds(0.5f);
        g.Press("ResumeButton");
        g.RunSeconds(0.6f); // the pause's freeze comes due inside the resume's wait
        Assert.Equal(GamePlayHud.FrozenTimeScale, g.TimeScale());
        g.RunSeconds(0.5f);
        Assert.Equal(1f, g.TimeScale());
        Assert.False(g.Active("PauseDialog"));
    }

    [Theory]
    [InlineData(Constant.GameplayScreen, 3, false, Constant.GameplayScreen, 4)]
    [InlineData(Constant.GameplayScreen, 5, true, Constant.HomeScreen, 6)]
    [InlineData(Constant.RaceModeScreen, 10, true, Constant.HomeScreen, 11)]
    [InlineData(Constant.DeadlyScreen, 7, false, Constant.DeadlyScreen, 8)]
    [InlineData(Constant.FreeModeScreen, 1, false, Constant.FreeModeScreen, 2)]
    public void NextPlaysTheNextLevelOrReturnsToTheMenuAfterEachFifth(string scene, int level, bool toMenu, string target, int selected)
    {
        using var g = LevelHarness.Open(scene, level);
        // A value other than zero, so that the reset checked below can be seen.
        g.Do(() => Constant.PayerCurrentXP = 40);
        var old = g.Hud();
        g.Do(() => old.OnNextPressed());
        // These are set by the press itself, before the scene changes, because the next scene
        // reads them as it loads.
        Assert.Equal(target, g.Do(() => Constant.CurrentScene));
        Assert.Equal(selected, g.Do(() => Constant.Selected_Level));
        Assert.Equal(0f, g.Do(() => Constant.PayerCurrentXP));
        Assert.True(g.Do(() => Constant.Isnext));
        // When the target is the same scene its name proves nothing, so a different HUD object is
        // awaited too. The menu has no such HUD, and its name is enough.
        Assert.True(g.RunUntil(() => g.ActiveScene == target && (toMenu || g.Do(() => GamePlayHud.instance) is { } h && !ReferenceEquals(h, old)), 10f));
        if (toMenu) Assert.False(g.Do(() => Constant.Isnext)); // the menu has taken it and opened the level grid
        else if (scene == Constant.FreeModeScreen) Assert.Equal(1, g.Do(() => Constant.Selected_Level)); // free mode is always level 1
    }

    [Fact]
    public void NextAdvancesTheModesCurrentLevelInMemory()
    {
        using var g = LevelHarness.Open(Constant.StuntModeScreen, 2);
        // Only the stunt counter may move, from 2 to 3; the general level counter must stay at 1.
        g.Do(() => Constant.currentLevelStunt = 2);
        g.Do(() => g.Hud().OnNextPressed());
        Assert.Equal(3, g.Do(() => Constant.currentLevelStunt));
        Assert.Equal(1, g.Do(() => Constant.currentLevel));
    }

    [Theory]
    [InlineData(Constant.TugOffWarScreen, Constant.TugOffWarScreen)]
    [InlineData(Constant.RaceModeScreen, Constant.RaceModeScreen)]
    [InlineData(Constant.DeadlyScreen, Constant.DeadlyScreen)]
    [InlineData(Constant.GameplayScreen, Constant.GameplayScreen)]
    public void RestartPlaysTheSameLevelOfTheSameScene(string scene, string target)
    {
        using var g = LevelHarness.Open(scene, 4);
        // A level number changed behind the HUD's back is put right in the scenes that keep their own copy.
        g.StartPlay();
        // The level was opened as 4, so 9 shows which number the restart uses.
        g.Do(() => Constant.Selected_Level = 9);
        g.Press("PauseButton");
        var old = g.Hud();
        g.Press("RestartButton");
        Assert.True(g.RunUntil(() => g.ActiveScene == target && g.Do(() => GamePlayHud.instance) is { } h && !ReferenceEquals(h, old), 10f));
        // Tug of war and race restart with the changed number, 9; deadly and gameplay restore the
        // 4 they were opened with.
        int expected = scene is Constant.TugOffWarScreen or Constant.RaceModeScreen ? 9 : 4;
        Assert.Equal(expected, g.Do(() => Constant.Selected_Level));
    }

    [Fact]
    public void HomeLeavesForTheMainMenuWithTheWorldRunning()
    {
        using var g = LevelHarness.Open(Constant.DeadlyScreen, 2);
        g.StartPlay();
        g.Press("PauseButton");
        // Lets the freeze take hold first, so leaving has to set the time scale back to 1 for the
        // menu.
        g.RunSeconds(1.2f);
        g.Press("HomeButton");
        Assert.True(g.RunUntil(() => g.ActiveScene == Constant.HomeScreen, 10f));
        Assert.Equal(1f, g.TimeScale());
        Assert.Contains("Home_Pressed", g.Do(() => CustomAnalytics.SentEvents.ToArray()));
    }

    [Fact]
    public void ResetButtonAndRRightTheTruckOnItsHeadingAndLiftIt()
    {
        using var g = LevelHarness.Open(Constant.GameplayScreen, 1);
        g.StartPlay();
        var player = g.Hud().Player!;
        Vector3 before = default;
        g.Do(() =>
        {
            var rb = player.GetComponent<Rigidbody>()!;
            rb.rotation = MathUtil.FromEuler(0, 40, 170); // on its roof
            // The transform is set along with the body, so both agree on the tipped pose before
            // the reset reads it.
            player.transform.rotation = rb.rotation;
            before = player.transform.position;
        });
        g.Key(KeyCode.R);
        g.Do(() =>
        {
            var e = player.transform.eulerAngles;
            // A dot product above 0.99 means upright to within about 8 degrees.
            Assert.True(Vector3.Dot(player.transform.up, Vector3.UnitY) > 0.99f, $"still tipped: {e}");
            // The lift is about 3 m; the lower bound leaves room for the fall during the frames
            // the key press takes.
            Assert.InRange(player.transform.position.Y, before.Y + 2.5f, before.Y + 3.1f);
        });
        g.Press("ResetButton");
        // The second reset lifts from where the truck is now, so it ends well above what a single
        // lift of about 3 m could reach.
        Assert.True(g.Do(() => player.transform.position.Y) > before.Y + 4f);
    }

    [Fact]
    public void StuntReplaySlowsTheWorldOnAReplayCameraForTwoAndAHalfRealSeconds()
    {
        using var g = LevelHarness.Open(Constant.StuntModeScreen, 1);
        g.StartPlay();
        g.Do(() => g.Hud().StuntAction());
        g.Frames(1);
        Assert.Equal(GamePlayHud.StuntTimeScale, g.TimeScale());
        // Exclusive or: exactly one of the two replay cameras is on, and either will do.
        Assert.True(g.Active("StuntCameraPos1") ^ g.Active("StuntCameraPos2"));
        Assert.False(g.Active("CameraRig"));
        Assert.True(g.Active("StuntEffect"));
        Assert.False(g.Active("GameplayUI")); // the letterboxed shot has no HUD (nor radar) over it
        // Counted in real time; measured by the slowed game clock the replay would last far
        // longer.
        g.RunSeconds(2.5f);
        Assert.Equal(1f, g.TimeScale());
        Assert.True(g.Active("GameplayUI"));
        Assert.False(g.Active("StuntCameraPos1") || g.Active("StuntCameraPos2") || g.Active("StuntEffect"));
        Assert.True(g.Active("CameraRig"));

        g.Do(() => g.Hud().StuntAction());
        g.Frames(2);
        g.Do(() => g.Hud().StuntActionStop());
        // No frame runs after the stop, so it must restore the clock and the cameras at once
        // rather than wait for the replay's end.
        Assert.Equal(1f, g.TimeScale());
        Assert.True(g.Active("CameraRig"));
        Assert.False(g.Active("StuntCameraPos1") || g.Active("StuntCameraPos2"));
        Assert.False(g.Active("KillCounter")); // nothing to wreck on a stunt course
    }

    [Fact]
    public void Level13ShowsTheScorePanelsAndKeepsTheHighScoreUpWithTheScore()
    {
        using var g = LevelHarness.Open(Constant.GameplayScreen, 13, profile: t => t.SetInt(Constant.HighScore, 2));
        g.StartPlay();
        Assert.True(g.Active("HighestScore") && g.Active("CurrentScore"));
        Assert.Equal("2", g.TextOf("HighestScoreValue"));
        // Starting from a stored best of 2, the first two points leave it alone and the next two
        // raise it to 3 and then 4.
        for (int i = 0; i < 4; i++) g.Do(() => g.Hud().UpdateScore(1));
        Assert.Equal("4", g.TextOf("CurrentScoreValue"));
        Assert.Equal(4, g.GetInt(Constant.HighScore));
        Assert.Equal("4", g.TextOf("HighestScoreValue"));

        using var other = LevelHarness.Open(Constant.GameplayScreen, 12);
        other.StartPlay();
        Assert.False(other.Active("HighestScore"));
    }

    [Fact]
    public void RearViewButtonSwapsItsTwoLooks()
    {
        using var g = LevelHarness.Open(Constant.GameplayScreen, 1);
        g.StartPlay();
        // There are two buttons in one place: pressing either hides it, shows the other and flips
        // isBackMirror.
        g.Press("BackMirrorButton");
        Assert.True(g.Active("BackMirrorButtonTransparent"));
        Assert.False(g.Active("BackMirrorButton"));
        Assert.True(g.Hud().isBackMirror);
        g.Press("BackMirrorButtonTransparent");
        Assert.True(g.Active("BackMirrorButton"));
        Assert.False(g.Hud().isBackMirror);
    }

    [Fact]
    public void FreeModeStartSendsBothStartEvents()
    {
        using var g = LevelHarness.Open(Constant.FreeModeScreen, 1);
        // Sent on opening the level, before play starts. The whole list is compared, so the order
        // counts and an extra event fails.
        Assert.Equal(new[] { "User_Started_FreeMode", "User_Started_RaceModeLevel_1" }, g.Do(() => CustomAnalytics.SentEvents.ToArray()));
        Assert.False(g.Hud().istime);
    }

    [Theory]
    [InlineData(Constant.DeadlyScreen)]
    [InlineData(Constant.TugOffWarScreen)]
    public void FramesOfPlayUnderARunningClockAllocateNothing(string scene)
    {
        using var g = LevelHarness.Open(scene, 1);
        g.StartPlay();
        // A warm-up, so that one-time allocations such as those of first use fall before the
        // measurement.
        g.RunSeconds(2f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        g.Frames(120);
        // The limit is zero bytes over 120 frames, so a single string built when the clock text
        // changes would fail it.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
