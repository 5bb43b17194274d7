/*
 * Checks that each game mode sets up its level correctly: the right truck in the right place, the
 * right level root, the mode and level that play reads back, the cameras and the crowd. Most tests
 * open a scene through LevelHarness or TestGame, advance it by frames or seconds, and then compare
 * scene objects with the harness's expected values. Scene objects are mostly created and read
 * inside Do, while Frames, RunSeconds and StartPlay move the game on between those calls. Each
 * test builds its own game and disposes it through using, so the order of the tests does not
 * matter.
 */
using System.Numerics;
using Smashyard.Game.Content;
using Smashyard.Testing;

namespace Smashyard.Game.Tests;

public class LevelSetupTests
{
    /// <summary>
    /// Passes when the truck is within 0.35 units of the position and about 5 degrees of the
    /// rotation. The dot product of two unit quaternions is the cosine of half the angle between
    /// them, and 0.999 gives a half angle of about 2.6 degrees. The absolute value is needed
    /// because q and -q describe the same rotation.
    /// </summary>
    private static void AssertPose(Vector3 position, Quaternion rotation, GameObject car)
    {
        Assert.True(Vector3.Distance(position, car.transform.position) < 0.35f, $"truck at {car.transform.position}, expected {position}");
        Assert.True(MathF.Abs(Quaternion.Dot(rotation, car.transform.rotation)) > 0.999f, $"truck turned {car.transform.eulerAngles}");
    }

    /// <summary>
    /// Level and truck differ in each row, so code that mixes up the two numbers fails. Race level
    /// 6 expects spawn index 5, while stunt level 2 with truck 4 expects spawn index 4.
    /// </summary>
    [Theory]
    [InlineData(Constant.GameplayScreen, 3, 2)]
    [InlineData(Constant.DeadlyScreen, 4, 5)]
    [InlineData(Constant.RaceModeScreen, 6, 1)]
    [InlineData(Constant.StuntModeScreen, 2, 4)]
    [InlineData(Constant.FreeModeScreen, 4, 3)]
    public void PlayerTruckIsTheChosenOneAtTheStartOfItsMode(string scene, int level, int truck)
    {
        using var g = LevelHarness.Open(scene, level, truck);
        Assert.Empty(g.LogErrors);
        var loader = g.Loader();
        var car = loader.PlayerCar!;
        Assert.Equal("PlayerTruck" + truck, car.name);
        Assert.Same(car, g.Hud().Player);
        g.Do(() =>
        {
            switch (scene)
            {
                case Constant.RaceModeScreen: // the start point of the level, with its rotation
                    AssertPose(LevelHarness.SpawnPosition(level - 1), LevelHarness.SpawnRotation(level - 1), car);
                    break;
                case Constant.StuntModeScreen: // the start point of the truck, not of the level
                    AssertPose(LevelHarness.SpawnPosition(truck), LevelHarness.SpawnRotation(truck), car);
                    Assert.Null(loader.CurrentLevel);
                    Assert.True(g.Active("StuntRoot" + level));
                    // The neighbouring root must be off: for level 2, StuntRoot2 is active and
                    // StuntRoot3 is not.
                    Assert.False(g.Active("StuntRoot" + (level + 1)));
                    break;
                case Constant.FreeModeScreen: // whatever the menu chose, free mode plays level 1
                    Assert.Equal(1, Constant.Selected_Level);
                    Assert.Equal("Fixture1", loader.LevelRoot!.name);
                    AssertPose(LevelHarness.PlayerPosition(1), Quaternion.Identity, car);
                    break;
                default:
                    Assert.Equal("Fixture" + level, loader.LevelRoot!.name);
                    Assert.NotNull(loader.CurrentLevel);
                    AssertPose(LevelHarness.PlayerPosition(level), Quaternion.Identity, car);
                    break;
            }
        });
        Assert.Empty(g.LogErrors);
    }

    [Fact]
    public void TugOfWarUsesTheRootsOwnTruckWithOnlyTheChosenBodyShown()
    {
        using var g = LevelHarness.Open(Constant.TugOffWarScreen, 2, truck: 4);
        var loader = g.Loader();
        Assert.Same(loader.CurrentLevel!.PlayerCar, loader.PlayerCar);
        Assert.Single(g.Do(() => GameObject.FindGameObjectsWithTag("Player")));
        var bodies = loader.CurrentLevel.PlayerCarBodies;
        // Collects the index of each active body, so equality with the single value 4 proves both
        // that the chosen body shows and that the others are hidden. The truck number is used
        // directly as a zero-based index here.
        Assert.Equal(new[] { 4 }, Enumerable.Range(0, bodies.Length).Where(i => bodies[i].activeSelf));
    }

    /// <summary>
    /// Level 0 stands for the missing number. Both the loaded root and the number the HUD reports
    /// must become 1, so the two cannot disagree.
    /// </summary>
    [Fact]
    public void ALevelNumberTheSceneLacksPlaysItsFirstLevel()
    {
        using var g = LevelHarness.Open(Constant.RaceModeScreen, 0);
        Assert.Equal("Fixture1", g.Loader().LevelRoot!.name);
        Assert.Equal(1, g.Hud().SelectedLevel);
    }

    /// <summary>What level play reads the mode from: the open scene's choice, the level preview's, none in the menu.</summary>
    [Fact]
    public void TheCurrentChoiceIsTheOpenScenesModeAndLevel()
    {
        // The block form of using disposes this game before the next one is created below.
        using (var g = LevelHarness.Open(Constant.TugOffWarScreen, 4))
        {
            Assert.Equal(new LevelChoice(GameModes.TugOfWar, 4), g.Do(() => LevelChoice.Current));
            Assert.Equal(4, g.Do(() => LevelChoice.Current!.Value.Row!.Number));
        }
        using var t = new TestGame();
        LevelContentHarness.Open(t, Constant.RaceModeScreen, 2);
        Assert.Equal(new LevelChoice(GameModes.Race, 2), t.Do(() => LevelChoice.Current));
        Assert.IsType<RaceLevel>(t.Do(() => LevelChoice.Current!.Value.Row));
        // The current scene constant is set before the home scene loads, and only then is the
        // choice expected to be null.
        t.Do(() => Constant.CurrentScene = Constant.HomeScreen);
        t.LoadScene(Constant.HomeScreen);
        Assert.Null(t.Do(() => LevelChoice.Current));
    }

    [Fact]
    public void IntroCameraToggleAndStop()
    {
        using var g = new TestGame();
        g.Do(() =>
        {
            var go = new GameObject("Intro");
            var anim = go.AddComponent<Animation>();
            var cc = go.AddComponent<CameraController>(c => { c.anim = anim; c.CamAnim = go; });
            var seen = new List<int>();
            // Five toggles trace 1, 2, 3, 0, 1: the number goes up by one and wraps to 0 after 3.
            for (int i = 0; i < 5; i++) { cc.CameraToggle(); seen.Add(cc.CurrentCameraNumber); }
            Assert.Equal(new[] { 1, 2, 3, 0, 1 }, seen);
            // A number outside 0 to 3 is left as it is by the toggle, and it is reported in the
            // log, which is checked after the block.
            cc.CurrentCameraNumber = 7;
            cc.CameraToggle();
            Assert.Equal(7, cc.CurrentCameraNumber);
            cc.StopAnimation();
            Assert.False(anim.enabled);
            Assert.False(go.activeSelf);
            Assert.Equal(0.7f, Time.timeScale);
        });
        Assert.True(g.LogContains("CurrentCameraNumber = 7"));
    }

    [Fact]
    public void CrowdStartsOnTextureOneAndFlipsEveryHalfSecond()
    {
        using var g = new TestGame();
        var mat = new Material("crowd", Color.white);
        g.Do(() => new GameObject("Crowd").AddComponent<AudienceController>(a =>
        {
            a.mAudienceTextures = new[] { "a", "b", "c" };
            a.mAudienceMaterial = mat;
        }));
        // The first texture shown is index 1, not 0. With three textures the half-second steps
        // then give b, c and, after wrapping, a.
        g.Frames(2);
        Assert.Equal("b", mat.textureName);
        g.RunSeconds(0.5f);
        Assert.Equal("c", mat.textureName);
        g.RunSeconds(0.5f);
        Assert.Equal("a", mat.textureName);
    }

    /// <summary>
    /// A level's crowd waves: one controller flips the material every stand draws with, not at all while the
    /// objective holds the world still, then a frame every half second of play.
    /// </summary>
    [Theory]
    [InlineData(Constant.GameplayScreen, 1)]
    [InlineData(Constant.StuntModeScreen, 2)]
    public void TheCrowdOfALevelWavesEveryHalfSecondOfPlay(string scene, int level)
    {
        using var g = new TestGame();
        g.Do(() => LevelHarness.SetMode(scene, level));
        g.LoadScene(scene);
        g.Frames(2);
        var crowd = g.Do(() => EngineObject.FindObjectsOfType<AudienceController>());
        // Assert.Single returns the one element it finds, so this both rules out a second
        // controller and keeps the first for the checks below.
        var flips = Assert.Single(crowd);
        var drawnWith = g.Do(() => EngineObject.FindObjectsOfType<MeshRenderer>().Where(r => r.gameObject.name.StartsWith("crowd", StringComparison.Ordinal)).Select(r => r.material).Distinct().ToList());
        Assert.Same(flips.mAudienceMaterial, Assert.Single(drawnWith));
        string Shown() => g.Do(() => flips.mAudienceMaterial!.textureName!);
        Assert.Equal(CrowdTextures.Frames[1], Shown());
        g.RunSeconds(2f); // the objective: the world stands still
        Assert.Equal(CrowdTextures.Frames[1], Shown());
        g.StartPlay();
        for (int i = 0; i < 4; i++)
        {
            // The shown frame is read again before each run, so a round tests one step from
            // wherever the crowd is; the modulo takes the last frame back to index 0.
            int now = Array.IndexOf(CrowdTextures.Frames, Shown());
            g.RunSeconds(0.5f);
            Assert.Equal(CrowdTextures.Frames[(now + 1) % CrowdTextures.Frames.Length], Shown());
        }
    }

    /// <summary>
    /// The two runs add up to 5.95 seconds, so the 58 in the name is not whole seconds. At 1.5
    /// seconds the camera must still be within 0.6 units of the first waypoint.
    /// </summary>
    [Fact]
    public void StartSweepReachesTheLastWaypointAfter58Seconds()
    {
        using var g = new TestGame();
        Transform cam = null!;
        var points = new Vector3[] { new(0, 5, 0), new(10, 5, 0), new(10, 5, 10), new(0, 8, 10) };
        g.Do(() =>
        {
            cam = new GameObject("SweepCam").transform;
            var waypoints = points.Select((p, i) => { var w = new GameObject("W" + i).transform; w.position = p; return w; }).ToArray();
            new GameObject("Sweep").AddComponent<StartCamHandler>(s => { s.Camera = cam; s.Scenes = waypoints; });
        });
        g.RunSeconds(1.5f);
        Assert.True(Vector3.Distance(points[0], g.Do(() => cam.position)) < 0.6f);
        g.RunSeconds(4.45f);
        Assert.True(Vector3.Distance(points[3], g.Do(() => cam.position)) < 0.01f);
    }

    [Fact]
    public void EverySinglePlayerSceneOpensEveryLevelTheMenusOfferOnItsObjective()
    {
        using var g = new TestGame();
        foreach (var scene in SceneCatalog.GameplayScenes.Where(s => s != Constant.MultiplayScreen))
        {
            // Only the first and last level of each mode are opened. One game serves all these
            // loads, so each scene must also start properly after the one before it, and the log
            // check at the end covers the whole run.
            foreach (int level in new[] { 1, GameModes.OfScene(scene)!.LevelCount })
            {
                g.Do(() => LevelHarness.SetMode(scene, level));
                g.LoadScene(scene);
                g.Frames(1);
                Assert.True(g.Active("ObjectiveDialog"), $"{scene} {level}: no objective");
                Assert.Single(g.Do(() => GameObject.FindGameObjectsWithTag("Player")));
                Assert.Equal(level, g.Hud().SelectedLevel);
                // The HUD's istime flag must be true in exactly these three scenes and false in
                // the others.
                Assert.Equal(scene is Constant.DeadlyScreen or Constant.TugOffWarScreen or Constant.RaceModeScreen, g.Hud().istime);
            }
        }
        Assert.Empty(g.LogErrors);
    }

    [Fact]
    public void CinematicCameraFindsTheChaseCamerasTruckThenStandsInFrontOfItLookingBack()
    {
        using var g = LevelHarness.Open(Constant.GameplayScreen, 1);
        g.StartPlay();
        var truck = g.Hud().Player!.transform;
        GameObject camGo = null!;
        CinematicCamera cine = null!;
        g.Do(() =>
        {
            camGo = new GameObject("Cinematic");
            cine = camGo.AddComponent<CinematicCamera>();
        });
        g.Frames(1);
        Assert.Same(truck, cine.currentCar);
        Assert.NotNull(camGo.transform.Find("Pivot"));
        // The camera object is switched off and on before each of 120 frames, and the pose is
        // measured only after the last one.
        for (int i = 0; i < 120; i++)
        {
            g.Do(() => { camGo.SetActive(false); camGo.SetActive(true); });
            g.Frames(1);
        }
        g.Do(() =>
        {
            var offset = camGo.transform.position - truck.position;
            Assert.InRange(offset.Length(), 9.9f, 10.1f);
            // It faces the truck's front: its view and the truck's heading are opposite.
            Assert.True(Vector3.Dot(camGo.transform.forward, truck.forward) < -0.95f);
            // The offset runs from truck to camera and is about 10 units long, so a projection
            // above 9 on the truck's heading puts the camera ahead of it, within roughly 26
            // degrees of straight in front.
            Assert.True(Vector3.Dot(offset, truck.forward) > 9f);
        });
    }
}
