using System.Numerics;
using Smashyard.Engine.Physics;
using Smashyard.Game.Content;
using Smashyard.Testing;
using Xunit.Abstractions;

namespace Smashyard.Game.Tests;

/// <summary>
/// Race mode through the real scene: the start held until "GO!", the racers' finish against the player's, the
/// lap and place panel, and each level lit as its row says.
/// </summary>
public sealed class RacePlayTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(Constant.RaceModeScreen, 1, false)]
    [InlineData(Constant.GameplayScreen, 1, false)]
    [InlineData(Constant.DeadlyScreen, 1, false)]
    [InlineData(Constant.TugOffWarScreen, 1, false)]
    [InlineData(Constant.GameplayScreen, 1, true)]
    [InlineData(Constant.TugOffWarScreen, 1, true)]
    public void ThePlayersTruckDoesNotMoveBeforeGo(string scene, int level, bool autopilot)
    {
        using var g = Open(scene, level, autopilot);
        var hud = g.Hud();
        Vector3 start = g.Do(() => hud.Player!.transform.position);
        // Throttle held from the objective's closing on: the countdown must not let it roll.
        g.Context.Input.SetInjectedKey(KeyCode.W, true);
        g.Press("ObjectivePlayButton");
        g.RunSeconds(GamePlayHud.CountdownStepSeconds);
        // A pause and resume inside the countdown (the resume's unfreeze coming after the pause's freeze) does
        // not let it go early either.
        g.Do(() => hud.OnPausePressed());
        g.RunSeconds(0.5f);
        g.Do(() => hud.OnResumePressed());
        Assert.True(g.RunUntil(() => g.Active("GameplayUI"), 7f), "the countdown did not end");
        float atGo = g.Do(() => Vector3.Distance(start, hud.Player!.transform.position));
        g.RunSeconds(2.5f);
        float after = g.Do(() => Vector3.Distance(start, hud.Player!.transform.position));
        g.Context.Input.SetInjectedKey(KeyCode.W, false);
        output.WriteLine($"{scene} {level}{(autopilot ? " on autopilot" : "")}: moved {atGo:F2} m by GO, {after:F2} m 2.5 s later");
        Assert.True(atGo < 0.5f, $"moved {atGo:F2} m during the countdown");
        Assert.True(after > 3f, $"moved only {after:F2} m after GO");
    }

    [Fact]
    public void ARacerOverTheLineFirstFailsThePlayerLeftStanding()
    {
        using var g = Open(Constant.RaceModeScreen, 1);
        var hud = g.Hud();
        g.StartPlay();
        var standings = g.Do(() => EngineObject.FindObjectOfType<RaceStandings>()!);
        // Held on the grid, off the racers' line so that no racer is stopped by it.
        g.Do(() =>
        {
            var body = hud.Player!.GetComponent<Rigidbody>()!;
            body.isKinematic = true;
            body.position = RaceTrack.StartPosition + new Vector3(0f, 0f, 14f);
        });
        float limit = LevelTables.Race[0].TimeLimit;
        Assert.True(g.RunUntil(() => hud.result != LevelResult.None, limit));
        int ticks = g.Do(() => hud.ticks);
        output.WriteLine($"failed after {ticks} ticks of {limit}; winner {g.Do(() => standings.winner?.name)}");
        Assert.Equal(LevelResult.Failed, hud.result);
        Assert.True(ticks < limit - 10, "the time bar, not a racer, ended it");
        Assert.StartsWith("Racer ", g.Do(() => standings.winner?.name));
        Assert.True(g.RunUntil(() => g.Active("LevelFail"), 3f));
        Assert.EndsWith("crossed the finish line first", g.TextOf("FailHint"));
        // The race is over: no video brings the player back into it.
        Assert.False(g.Do(() => hud.WatchVideoButton!.interactable));
        Assert.Contains("User_Failed_RaceMode_1", g.Do(() => CustomAnalytics.SentEvents.ToArray()));
    }

    /// <summary>In race and stunt the guide arrow points at the next waypoint of the route, and moves on as the truck passes them.</summary>
    [Theory]
    [InlineData(Constant.RaceModeScreen)]
    [InlineData(Constant.StuntModeScreen)]
    public void TheGuideArrowPointsAlongTheRoute(string scene)
    {
        using var g = Open(scene, 1, autopilot: true);
        var guide = g.Do(() => EngineObject.FindObjectOfType<RouteGuide>()!);
        var arrow = g.Do(() => g.Hud().Player!.GetComponent<playerController>()!);
        g.StartPlay();
        g.Frames(2);
        Assert.True(g.Do(() => arrow.arrow!.activeSelf), "the arrow shows from GO");
        Assert.True(g.RunUntil(() => guide.next >= 3, 40f), $"the guide stayed at waypoint {guide.next}");
        var (aim, waypoint) = g.Do(() => (arrow.target!.position, guide.waypoints[guide.next].transform.position));
        Assert.Equal(waypoint.X, aim.X, 2);
        Assert.Equal(waypoint.Z, aim.Z, 2);
        Assert.True(g.Do(() => g.FindOrFail("RouteMarks").transform.childCount) >= 6, "chevrons mark the line");
    }

    [Fact]
    public void TheRacePanelFollowsLapAndPlaceToTheWin()
    {
        // Two laps, four trucks; the autopilot starts on pole and wins.
        using var g = Open(Constant.RaceModeScreen, 4, autopilot: true);
        var hud = g.Hud();
        Assert.Equal(LevelObjectives.ForNumber(4).Text, g.TextOf("Objective")); // the text its number gives, in every mode
        Assert.StartsWith(RaceStandings.ObjectiveText(2), g.TextOf("ObjectiveGoal"));
        Assert.Contains("2 laps", g.TextOf("ObjectiveGoal"));
        g.StartPlay();
        g.Frames(1);
        Assert.True(g.Active("RacePanel"));
        Assert.False(g.Active("KillCounter"));
        Assert.Equal("LAP 1/2", g.TextOf("RaceLap"));
        Assert.Equal("POS 1/4", g.TextOf("RacePosition"));
        var seen = new HashSet<string>();
        string? place = null;
        bool ended = g.RunUntil(() =>
        {
            if (hud.result != LevelResult.None) return true;
            seen.Add(g.TextOf("RaceLap") ?? "");
            place = g.TextOf("RacePosition");
            return false;
        }, 150f);
        output.WriteLine($"laps shown: {string.Join(", ", seen)}; result {hud.result}");
        Assert.True(ended);
        Assert.Equal(LevelResult.Won, hud.result);
        Assert.Contains("LAP 2/2", seen);
        Assert.Equal("POS 1/4", place);
    }

    [Fact]
    public void StandingsAndPanelAllocateNothingFromFrameToFrame()
    {
        // The small fixture level (it plays without allocating) with standings over its opponent, which is
        // teleported past the player and back so that the place shown changes under the measurement.
        using var g = LevelHarness.Open(Constant.RaceModeScreen, 1);
        var racer = g.Do(() => GameObject.FindGameObjectsWithTag("Enemy").Single());
        var standings = g.Do(() => new GameObject("Standings").AddComponent<RaceStandings>(s => { s.laps = 3; s.racers = new[] { racer }; }));
        g.StartPlay();
        g.RunSeconds(1f);
        var body = g.Do(() => racer.GetComponent<Rigidbody>()!);
        g.Do(() => body.isKinematic = true);
        Vector3 behind = RaceTrack.StartPosition + new Vector3(30f, 0f, 0f), ahead = RaceTrack.StartPosition - new Vector3(30f, 0f, 0f);
        Action toBehind = () => body.position = behind, toAhead = () => body.position = ahead;
        // Once round both places, so each text has been shown before the measurement.
        foreach (var move in new[] { toAhead, toBehind, toAhead }) { g.Do(move); g.Frames(2); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int k = 0; k < 4; k++)
        {
            g.Do(k % 2 == 0 ? toBehind : toAhead);
            g.Frames(30);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal("POS 2/2", g.TextOf("RacePosition"));
        g.Do(toBehind);
        g.Frames(2);
        Assert.Equal("POS 1/2", g.TextOf("RacePosition"));
        Assert.Equal(0, allocated);
    }

    public static TheoryData<int> RaceLevels() => new() { 1, 2, 7, 8, 9, 10 };

    [Theory]
    [MemberData(nameof(RaceLevels))]
    public void ARaceIsLitAsItsRowSays(int level)
    {
        using var g = Open(Constant.RaceModeScreen, level);
        g.StartPlay();
        bool night = LevelTables.Race[level - 1].Night;
        var look = g.Do(() => night ? ArenaScenes.Arena.Night : ArenaScenes.Arena.Day);
        var sun = g.Do(() => EngineObject.FindObjectsOfType<Light>().Single(l => l.type == LightType.Directional && l.gameObject.activeInHierarchy));
        Assert.Equal(look.SunIntensity, g.Do(() => sun.intensity));
        Assert.Equal(look.SkyTop, g.Do(() => RenderSettings.current.skyTopColor));
    }

    /// <summary>The race scene as the menus leave it, its objective showing; the player drives it unless on autopilot.</summary>
    private static TestGame Open(string scene, int level, bool autopilot = false)
    {
        var g = new TestGame();
        g.Do(() =>
        {
            LevelHarness.SetMode(scene, level);
            g.Context.Settings.SetInt(Constant.SingleMode, scene == Constant.GameplayScreen ? 1 : 0);
            Autopilot.IsOn = autopilot;
        });
        g.LoadScene(scene);
        g.Frames(1);
        return g;
    }
}
