/*
 * Drives the wave controllers by killing enemies, or by setting the shared count
 * Constant.EnemyTaskLevelBase to 0, and then stepping simulated time. A cleared wave leads to a
 * garage cut-scene and the next cars, while the last wave completes the level. Free mode goes on
 * without completing. Some tests open real levels through LevelContentHarness and must first run
 * out the preview countdown; others build a bare controller in the Loading scene so that its wave
 * lists are known exactly. Scene objects are mostly read and changed inside Do.
 */
using System.Numerics;
using Smashyard.Engine.Physics;
using Smashyard.Engine.Vehicles;
using Smashyard.Game.Content;
using Smashyard.Testing;

namespace Smashyard.Game.Tests;

/// <summary>The wave controllers played through real level roots: waves, the garage cut-scene, completion, free mode.</summary>
public sealed class ModeControllerTests
{
    /// <summary>
    /// The null-forgiving mark means a car without a Rigidbody fails the test with a null reference
    /// at the point of use.
    /// </summary>
    private static Rigidbody Body(GameObject go) => go.GetComponent<Rigidbody>()!;

    [Fact]
    public void TheFirstWaveWaitsApartForTheCountdownAndTheLaterWavesAreHidden()
    {
        using var t = new TestGame();
        var preview = LevelContentHarness.Open(t, Constant.GameplayScreen, 10);
        var task = t.Do(() => preview.task!);
        t.Do(() =>
        {
            // During the countdown the first wave is present but held: kinematic bodies and
            // disabled drivers. The later waves are not active at all.
            Assert.All(task.EnemyCar, c => Assert.True(Body(c).isKinematic && !c.GetComponent<AiDriver>()!.enabled));
            Assert.All(task.carsWave2.Concat(task.carsWave3), c => Assert.False(c.activeSelf));
            var player = preview.player!.transform.position;
            foreach (var a in task.EnemyCar)
            {
                // Spacing is checked while the cars are still held, so these are true start
                // positions: over 45 from the player and over 15 between any two opponents.
                Assert.True(Vector3.Distance(a.transform.position, player) > 45f, $"{a.name} starts {Vector3.Distance(a.transform.position, player):F0} m from the player");
                foreach (var b in task.EnemyCar)
                    if (a != b) Assert.True(Vector3.Distance(a.transform.position, b.transform.position) > 15f, $"{a.name} and {b.name} start together");
            }
        });
        // The extra 0.1 s steps past the end of the countdown, when bodies and drivers must both
        // be released.
        t.RunSeconds(LevelPreview.Countdown + 0.1f);
        t.Do(() => Assert.All(task.EnemyCar, c => Assert.True(!Body(c).isKinematic && c.GetComponent<AiDriver>()!.enabled)));
    }

    [Fact]
    public void AClearedWaveShowsTheGarageForTenSecondsThenBringsTheNextWave()
    {
        using var t = new TestGame();
        var preview = LevelContentHarness.Open(t, Constant.GameplayScreen, 6);
        var task = t.Do(() => preview.task!);
        var hud = t.Do(() => new GameObject("HUD") { tag = "Menu" });
        // The test supplies its own HUD object, so hiding and showing it can be followed through
        // the cut-scene.
        t.Do(() => task.canvas = hud);
        t.RunSeconds(LevelPreview.Countdown + 0.1f);
        var mainCamera = t.Do(() => task.MainCamera!);
        LevelContentHarness.Kill(t, task.EnemyCar);
        // The cut-scene must open about 4 s after the kill: at 3.9 s it is still off, and the 0.2
        // s run below brings the time to 4.1 s.
        t.RunSeconds(3.9f);
        t.Do(() =>
        {
            // WaveTask[1] is the second wave's count. It is already loaded here, although that
            // wave's cars stay hidden until the garage closes.
            Assert.Equal(task.WaveTask[1], Constant.EnemyTaskLevelBase); // the new count is in force at once
            Assert.False(task.GarageCamera!.activeSelf);
            Assert.True(hud.activeSelf);
        });
        t.RunSeconds(0.2f);
        t.Do(() =>
        {
            Assert.True(task.GarageCamera!.activeSelf);
            Assert.True(task.GarageCameraAnimation!.isPlaying);
            Assert.True(task.CarAnimation[0].activeSelf);
            Assert.False(mainCamera.activeSelf);
            Assert.False(hud.activeSelf);
            Assert.False(preview.player!.GetComponent<RadarSystem>()!.enabled); // the radar goes with the HUD
            // The player is frozen while the garage camera is on, and the check after the scene
            // makes sure the freeze is lifted.
            Assert.True(Body(preview.player!).isKinematic);
            Assert.All(task.carsWave2, c => Assert.False(c.activeSelf));
        });
        // This reaches 14.1 s after the kill, just past a ten-second scene that began at about 4
        // s.
        t.RunSeconds(10f);
        t.Do(() =>
        {
            Assert.False(task.GarageCamera!.activeSelf);
            Assert.False(task.CarAnimation[0].activeSelf);
            Assert.True(mainCamera.activeSelf);
            Assert.True(hud.activeSelf);
            Assert.True(preview.player!.GetComponent<RadarSystem>()!.enabled);
            Assert.False(Body(preview.player!).isKinematic);
            Assert.All(task.carsWave2, c => Assert.True(c.activeSelf && c.GetComponent<AiDriver>()!.enabled));
            Assert.All(task.carsWave3, c => Assert.False(c.activeSelf));
            // EnemyWaves counts the waves left including the current one, so a level on its last
            // wave reads 1.
            Assert.Equal(2, task.EnemyWaves);
        });
        Assert.Empty(t.LogErrors);
    }

    [Fact]
    public void TheLastWaveCompletesTheLevelOnceAndPlaysNoCutScene()
    {
        using var t = new TestGame();
        var preview = LevelContentHarness.Open(t, Constant.GameplayScreen, 1);
        var task = t.Do(() => preview.task!);
        t.RunSeconds(LevelPreview.Countdown + 0.1f);
        // One opponent is killed first to show that completion waits for the whole count and not
        // for any single kill.
        LevelContentHarness.Kill(t, task.EnemyCar.Take(1));
        t.Frames(2);
        Assert.False(t.Do(() => task.isLevelComplete));
        LevelContentHarness.Kill(t, task.EnemyCar.Skip(1));
        t.Frames(1);
        Assert.True(t.Do(() => task.isLevelComplete));
        // A kill past the count changes nothing.
        LevelContentHarness.Kill(t, Array.Empty<GameObject>());
        // Lowers the count once more after completion. The 5 s that follow outlast the 4 s wait
        // before a garage scene, so one started by mistake would be showing.
        t.Do(() => Constant.EnemyTaskLevelBase -= 1);
        t.RunSeconds(5f);
        t.Do(() =>
        {
            Assert.True(task.isLevelComplete);
            Assert.Equal(1, task.EnemyWaves);
            // A missing garage camera counts as one that is off.
            Assert.False(task.GarageCamera?.activeSelf ?? false);
        });
    }

    /// <summary>
    /// Each row gives the level, the number of waves and the list expected at each change. There is
    /// one change fewer than waves: level 6 with 3 waves brings list 2, then list 3, and the third
    /// cleared count completes the level.
    /// </summary>
    [Theory]
    [InlineData(3, 3, new[] { 2, 2 })]   // levels 1 to 5: every change brings the second list
    [InlineData(6, 3, new[] { 2, 3 })]
    [InlineData(9, 2, new[] { 3 })]      // from level 6, the last wave is always the third list
    public void TheWaveRulePicksTheListByLevelAndWavesLeft(int level, int waves, int[] lists)
    {
        using var t = new TestGame();
        t.LoadScene("Loading");
        LevelBaseTask task = null!;
        GameObject two = null!, three = null!;
        t.Do(() =>
        {
            Constant.Selected_Level = level;
            two = new GameObject("wave two");
            three = new GameObject("wave three");
            two.SetActive(false);
            three.SetActive(false);
            task = new GameObject("Root").AddComponent<LevelBaseTask>(b =>
            {
                b.EnemyWaves = waves;
                b.WaveTask = Enumerable.Repeat(1, waves).ToArray();
                // One marker object per list is enough, since whichever becomes active tells which
                // list the controller chose.
                b.carsWave2 = new[] { two };
                b.carsWave3 = new[] { three };
            });
        });
        t.Frames(1);
        foreach (int list in lists)
        {
            t.Do(() => Constant.EnemyTaskLevelBase = 0);
            var expected = list == 2 ? two : three;
            // The limit of 15 s covers the wait of about 4 s and the garage scene of about 10 s.
            Assert.True(LevelContentHarness.RunCoarse(t, () => expected.activeSelf, 15f), $"level {level}: list {list} came in");
            // Both markers are hidden again so the next wait sees a fresh activation. At level 3,
            // where list 2 comes twice, the second wait would otherwise pass at once.
            t.Do(() => { two.SetActive(false); three.SetActive(false); });
        }
        // No waves remain, so completion is due within 1 s, with no room for a cut-scene.
        t.Do(() => Constant.EnemyTaskLevelBase = 0);
        Assert.True(LevelContentHarness.RunCoarse(t, () => task.isLevelComplete, 1f));
    }

    [Fact]
    public void StopBothCarsShowsTheOpponentAndFreezesOnlyThePlayer()
    {
        using var t = new TestGame();
        var preview = LevelContentHarness.Open(t, Constant.TugOffWarScreen, 1);
        var task = t.Do(() => preview.task!);
        t.RunSeconds(LevelPreview.Countdown + 0.1f);
        t.Do(() =>
        {
            var opponent = task.EnemyCar[0];
            // The opponent is hidden first, so finding it active afterwards proves that
            // stopBothCars showed it.
            opponent.SetActive(false);
            task.stopBothCars();
            Assert.True(opponent.activeSelf);
            Assert.False(Body(opponent).isKinematic);
            Assert.True(Body(task.PlayerCar!).isKinematic);
        });
    }

    [Fact]
    public void FreeModeHealsAndBringsTwoNewTrucksPerWaveFromItsTemplatesInTurn()
    {
        using var t = new TestGame();
        var preview = LevelContentHarness.Open(t, Constant.FreeModeScreen, 4);
        var free = t.Do(() => EngineObject.FindObjectOfType<FreeModeScript>()!);
        // The scene was opened with 4, yet the selected level must read 1 in free mode.
        Assert.Equal(1, t.Do(() => Constant.Selected_Level));
        t.RunSeconds(LevelPreview.Countdown + 0.1f);
        t.Do(() => Assert.All(free.EnemyCar, c => Assert.True(c.GetComponent<AiDriver>()!.enabled)));
        var seen = new List<string>();
        var indices = new List<int>();
        for (int change = 0; change < 5; change++)
        {
            // The active enemies are looked up afresh each round, because from the second round on
            // they are trucks brought in by the change before.
            var before = LevelContentHarness.ActiveEnemies(t);
            LevelContentHarness.Kill(t, before);
            Assert.True(LevelContentHarness.RunCoarse(t, () => free.GarageCamera!.activeSelf, 5f));
            // The index has already moved on when the garage opens, so the car on show is at index
            // - 1.
            t.Do(() => Assert.True(free.CarAnimation[free.index - 1].activeSelf));
            indices.Add(t.Do(() => free.index));
            Assert.True(LevelContentHarness.RunCoarse(t, () => LevelContentHarness.ActiveEnemies(t).Length == 2, 12f), $"wave change {change + 1}");
            Assert.False(t.Do(() => free.GarageCamera!.activeSelf));
            // Names are sorted within each wave, as the order in which the two trucks are found
            // does not matter here. The expected list is sorted in the same pairs.
            seen.AddRange(LevelContentHarness.ActiveEnemies(t).Select(e => e.name).OrderBy(n => n));
            Assert.Equal(free.WaveTask[indices[^1]], t.Do(() => Constant.EnemyTaskLevelBase));
        }
        // Index 0 belongs only to the opening wave; after 4 the round restarts at 1.
        Assert.Equal(new[] { 1, 2, 3, 4, 1 }, indices);
        var templates = LevelTables.FreeModeTemplates.Select(n => $"Free mode opponent truck {n}").ToArray();
        var expected = new List<string>();
        // Five waves of two take templates 0-1, 2-3, 4-5, 6-7 and then 0-1 again, the remainder by
        // 8 giving the wrap.
        for (int k = 0; k < 10; k += 2) expected.AddRange(new[] { templates[k % 8], templates[(k + 1) % 8] }.OrderBy(n => n));
        Assert.Equal(expected, seen);
        Assert.False(t.Do(() => free.isLevelComplete));
    }

    [Fact]
    public void TheOtherFreeModeControllerShowsOneRandomTruckAndBringsItIn()
    {
        using var t = new TestGame();
        t.LoadScene("Loading");
        LevelBaseFreeMode free = null!;
        t.Do(() =>
        {
            new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<ChaseCamera>();
            // Seven templates are needed for the seven places; the remainder repeats truck types
            // if there are fewer than seven.
            var templates = Enumerable.Range(0, 7).Select(i => t.Context.Templates.Find(ArenaScenes.EnemyTemplateName(i % LevelTables.TruckCount))!).ToArray();
            var shows = Enumerable.Range(0, 7).Select(i => { var g = new GameObject("show " + i); g.SetActive(false); return g; }).ToArray();
            var table = new GameObject("table");
            table.SetActive(false);
            free = new GameObject("Root").AddComponent<LevelBaseFreeMode>(f =>
            {
                f.WaveTask = new[] { 1, 1, 1 };
                f.GarageCars = shows;
                f.CarAnimation = new[] { table };
                f.EnemyArray = templates;
                f.VehiclePosition = Enumerable.Range(0, 7).Select(i => new Vector3(i * 10f, 0.3f, 0)).ToArray();
                f.GarageCamera = new GameObject("garage camera");
                f.GarageCamera.SetActive(false);
            });
        });
        t.Frames(1);
        for (int change = 1; change <= 4; change++)
        {
            t.Do(() => Constant.EnemyTaskLevelBase = 0);
            Assert.True(LevelContentHarness.RunCoarse(t, () => free.GarageCamera!.activeSelf, 5f));
            t.Do(() =>
            {
                // The truck is chosen at random, so the test reads CarNo to learn which of the
                // seven show objects should be visible.
                Assert.True(free.GarageCars[free.CarNo].activeSelf);
                Assert.True(free.CarAnimation[0].activeSelf);
            });
            // Nothing is killed between changes, as only the count is zeroed. Trucks therefore
            // pile up, and after change 3 three are active.
            Assert.True(LevelContentHarness.RunCoarse(t, () => LevelContentHarness.ActiveEnemies(t).Length == change, 12f));
            // Past its last count it goes round from the second.
            Assert.Equal(new[] { 1, 2, 1, 2 }[change - 1], t.Do(() => free.index));
        }
    }
}
