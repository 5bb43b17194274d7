/*
 * Checks the level tables and the scenes built from them against each other, so that a changed row
 * which breaks a level shows up here. The table tests compare neighbouring rows without running a
 * game. The scene tests start a TestGame, open a level through LevelHarness.SetMode or
 * LevelContentHarness.Open, step game time and read the engine's objects inside t.Do. Filled
 * serves the check of the loader's arrays, and Volumes sorts a race level's colliders for the
 * check of the driving lines. Course geometry is tested by arithmetic and by sampled points, with
 * no truck driven.
 */
using System.Numerics;
using Smashyard.Engine.Physics;
using Smashyard.Game.Content;
using Smashyard.Testing;

namespace Smashyard.Game.Tests;

/// <summary>
/// A lint of the level content: every level the menus can open has a root and every array the loader and the
/// controllers index has its entry; the wave tables agree with what the wave rule brings in; every timed level
/// has a limit; every volume level can be finished.
/// </summary>
public sealed class LevelContentTests
{
    /// <summary>The loader of the scene as the game opens it, through the real rig (level 1 built).</summary>
    private static LevelLoader Filled(TestGame t, string scene)
    {
        // The mode flags and the level are static state that the scene's loader works from, so
        // they are set before the scene is loaded.
        t.Do(() => LevelHarness.SetMode(scene, 1));
        t.LoadScene(scene);
        var loader = t.Do(() => LevelLoader.instance);
        Assert.True(loader is not null, scene);
        return loader!;
    }

    /// <summary>
    /// The expected count is written out in each row, then held against the mode's own count, the
    /// loader's level array and the time table, so a level added in one place alone fails here.
    /// Truck arrays are measured against LevelTables.TruckCount instead.
    /// </summary>
    [Theory]
    [InlineData(Constant.GameplayScreen, 3 * GameModes.LevelBlockSize)]
    [InlineData(Constant.DeadlyScreen, 10)]
    [InlineData(Constant.FreeModeScreen, 1)]
    [InlineData(Constant.StuntModeScreen, 10)]
    [InlineData(Constant.TugOffWarScreen, 10)]
    [InlineData(Constant.RaceModeScreen, 10)]
    public void EverySelectableLevelAndTruckHasItsEntries(string scene, int menuLevels)
    {
        using var t = new TestGame();
        t.LoadScene("Loading");
        var loader = Filled(t, scene);
        int trucks = LevelTables.TruckCount;
        Assert.Equal(menuLevels, GameModes.OfScene(scene)!.LevelCount);
        Assert.Equal(menuLevels, loader.levelsArray.Length);
        Assert.All(loader.levelsArray, Assert.NotNull);
        Assert.Equal(trucks, loader.PlayerCars.Length);
        Assert.All(loader.PlayerCars, Assert.NotNull);
        Assert.True(loader.PlayerPOs.Length >= menuLevels);
        // The stunt scene starts by truck number; race by level.
        Assert.True(loader._spawnPos.Length >= (loader.StuntMode ? trucks : menuLevels));
        Assert.Equal(scene == Constant.StuntModeScreen, loader.StuntMode);
        Assert.Equal(menuLevels, GameModes.OfScene(scene)!.LevelTimes().Length);

        // Levels count from 1 and the array from 0, so level 1 is levelsArray[0]. Each root is
        // instantiated by itself and asked for the component its mode needs: FreeModeScript in
        // free mode, no LevelBaseTask in the stunts, a LevelBaseTask in the rest.
        for (int level = 1; level <= menuLevels; level++)
        {
            var root = t.Do(() => EngineObject.Instantiate(loader.levelsArray[level - 1]));
            var task = t.Do(() => root.GetComponent<LevelBaseTask>());
            if (scene == Constant.FreeModeScreen) Assert.NotNull(t.Do(() => root.GetComponent<FreeModeScript>()));
            else if (scene == Constant.StuntModeScreen) Assert.Null(task);
            else
            {
                Assert.NotNull(task);
                Assert.True(task!.WaveTask.Length >= task.EnemyWaves && task.EnemyCar.Length > 0, $"{scene} {level}");
                // Cut-scenes fall between waves, so the first wave needs none: a level of 3 waves
                // must have at least 2 entries.
                Assert.True(task.CarAnimation.Length >= task.EnemyWaves - 1, $"{scene} {level}: a truck for every cut-scene");
            }
            if (scene == Constant.TugOffWarScreen)
            {
                // A tug level carries its own player truck with one body per truck number. They
                // must all start switched off, or more than the chosen body could show at once.
                Assert.Equal(trucks, task!.PlayerCarBodies.Length);
                Assert.All(task.PlayerCarBodies, b => Assert.False(b.activeSelf));
                Assert.Equal("Player", task.PlayerCar!.tag);
                Assert.Equal(0, task.TotalEnemies);
            }
            if (scene == Constant.RaceModeScreen) Assert.Equal(0, task!.TotalEnemies);
            // The frame after Destroy gives the old root time to go before the next level is
            // instantiated.
            t.Do(() => EngineObject.Destroy(root));
            t.Frames(1);
        }
    }

    /// <summary>
    /// Plays every row of the table wave by wave: checks which trucks came in, wrecks them, and
    /// expects the next wave or the win. The expected values come from the table, the actual ones
    /// from the running task and the trucks on the field.
    /// </summary>
    [Theory]
    [InlineData(Constant.GameplayScreen)]
    [InlineData(Constant.DeadlyScreen)]
    public void WaveTablesMatchTheTrucksEachWaveBringsIn(string scene)
    {
        using var t = new TestGame();
        var table = scene == Constant.DeadlyScreen ? LevelTables.Deadly : LevelTables.Derby;
        foreach (var level in table)
        {
            var preview = LevelContentHarness.Open(t, scene, level.Number);
            var task = t.Do(() => preview.task!);
            // The extra tenth of a second steps past the end of the countdown, so the first wave
            // is in and the task's totals are filled when they are read.
            t.RunSeconds(LevelPreview.Countdown + 0.1f);
            Assert.Equal(level.TotalEnemies, task.TotalEnemies);
            // WaveTask may have more slots than the level has waves, so only the first WaveCount
            // are compared. Waves of trucks [1, 2] and [3] must give the tasks 2 and 1.
            Assert.Equal(level.Waves.Select(w => w.Length), task.WaveTask.Take(level.WaveCount));
            Assert.Equal(level.WaveCount, task.EnemyWaves);
            int killed = 0;
            for (int w = 0; w < level.WaveCount; w++)
            {
                // The first wave is there after the countdown. A later one comes only once the
                // wave before it is wrecked, so the test waits up to 20 s of game time for it.
                if (w > 0) Assert.True(LevelContentHarness.RunCoarse(t, () => LevelContentHarness.ActiveEnemies(t).Length > 0, 20f), $"{scene} {level.Number}: wave {w + 1} never came");
                var active = LevelContentHarness.ActiveEnemies(t);
                t.Do(() =>
                {
                    foreach (var e in active)
                    {
                        var p = e.transform.position;
                        // A truck must start at least 3 m inside the walls. On the pit ring its
                        // height is dropped before measuring, so that a start above the ground
                        // does not count as distance from a pit, and it must stand more than 4 m
                        // beyond the pit's edge.
                        Assert.True(ArenaScenes.Arena.IsInsideWalls(p, 3f), $"{scene} {level.Number}: {e.name} starts at the wall, {p}");
                        if (level.Arena == ArenaLayout.PitRing)
                            Assert.All(ArenaVariants.PitCentres, c => Assert.True(Vector3.Distance(c, p with { Y = 0 }) > ArenaVariants.PitRadius + 4f, $"{e.name} starts by a pit"));
                    }
                });
                // The truck number is read from the text after the last space of the enemy's name,
                // so a name ending in " 3" means truck 3; a name without a number there makes
                // int.Parse throw. Both sides are sorted because the order within a wave does not
                // matter.
                var trucks = active.Select(e => int.Parse(e.name[(e.name.LastIndexOf(' ') + 1)..])).OrderBy(n => n);
                Assert.Equal(level.Waves[w].OrderBy(n => n), trucks);
                // The task holds the number to wreck in the current wave, so it is read after the
                // wave has arrived and before its trucks are wrecked.
                Assert.Equal(task.WaveTask[w], t.Do(() => Constant.EnemyTaskLevelBase));
                // Wrecking the whole wave is what lets the loop go on: it brings in the next wave
                // or, after the last, completes the level.
                LevelContentHarness.Kill(t, active);
                killed += active.Length;
            }
            Assert.True(LevelContentHarness.RunCoarse(t, () => task.isLevelComplete, 2f), $"{scene} {level.Number} did not complete");
            Assert.Equal(task.TotalEnemies, killed);
            Assert.Empty(LevelContentHarness.ActiveEnemies(t));
        }
        Assert.Empty(t.LogErrors);
    }

    [Fact]
    public void LevelsDifferAndGrowHarderInEveryMode()
    {
        foreach (var table in new[] { LevelTables.Derby, LevelTables.Deadly })
        {
            // Each level is reduced to a text of its arena, night flag and waves, with waves [1,
            // 2] and [3] written as "1,2/3". Equal texts collapse in Distinct, so a smaller count
            // means two levels are the same.
            Assert.Equal(table.Count, table.Select(l => $"{l.Arena} {l.Night} {string.Join("/", l.Waves.Select(w => string.Join(",", w)))}").Distinct().Count());
            for (int i = 1; i < table.Count; i++)
            {
                // The rise is strict: two neighbouring levels with equal skill fail.
                Assert.True(table[i].Skill > table[i - 1].Skill, $"level {table[i].Number}: the drivers get better");
                // Heavier trucks: the mean truck number of a level never falls by more than a little.
                Assert.True(table[i].Waves.SelectMany(w => w).Average() >= table[i - 1].Waves.SelectMany(w => w).Average() - 0.7, $"level {table[i].Number}");
            }
            Assert.All(table, l => Assert.InRange(l.Skill, 0f, 1f));
        }
        // Zip with Skip(1) pairs each row with the next, so 10 rows give 9 pairs. The total of
        // enemies may fall by one from level to level, but the time limit may not fall at all.
        Assert.True(LevelTables.Deadly.Zip(LevelTables.Deadly.Skip(1)).All(p => p.Second.TotalEnemies >= p.First.TotalEnemies - 1 && p.Second.TimeLimit >= p.First.TimeLimit));
        Assert.True(LevelTables.Tug.Zip(LevelTables.Tug.Skip(1)).All(p => p.Second.Pull > p.First.Pull && p.Second.TimeLimit >= p.First.TimeLimit));
        // As the pull rises strictly, holding the last row to 1.2 caps the whole table.
        Assert.InRange(LevelTables.Tug[^1].Pull, 1f, 1.2f);
        // The racers' skill must rise with each level, while their number may stay the same.
        Assert.True(LevelTables.Race.Zip(LevelTables.Race.Skip(1)).All(p => p.Second.Skill > p.First.Skill && p.Second.Racers.Length >= p.First.Racers.Length));
        Assert.True(LevelTables.Stunt.Zip(LevelTables.Stunt.Skip(1)).All(p => p.Second.Gap > p.First.Gap && p.Second.RampHeight > p.First.RampHeight));
        // The comparison works both ways: a pit before level 4 fails, and so does a later level
        // without pits.
        Assert.All(LevelTables.Race, l => Assert.Equal(l.Number >= 4, l.Pits));
        Assert.All(LevelTables.Derby.Take(5), l => Assert.InRange(l.WaveCount, 1, 2));
    }

    [Theory]
    [InlineData(1, 0, 0, 0)]    // no hazards in the first levels
    [InlineData(3, 4, 0, 0)]
    [InlineData(18, 3, 2, 2)]   // a container of the scrapyard stands on one drum spot
    [InlineData(15, 4, 2, 2)]   // the pit ring keeps the spots by its pits clear
    [InlineData(21, 4, 2, 2)]
    public void HazardsAndPickupsComeFromTheirTemplatesByName(int level, int drums, int spikes, int pickups)
    {
        using var t = new TestGame();
        t.Do(() =>
        {
            // Registered before the level is opened, because its hazards and pickups are made from
            // these templates while it is built. The objects have names found nowhere else in the
            // level, so counting names counts placements.
            t.Context.Templates.Register(LevelRoots.DrumTemplate, () => new GameObject("TestDrum"));
            t.Context.Templates.Register(LevelRoots.SpikeStripTemplate, () => new GameObject("TestSpikes"));
            t.Context.Templates.Register(LevelRoots.HealthPickupTemplate, () => new GameObject("TestPickup"));
        });
        var preview = LevelContentHarness.Open(t, Constant.GameplayScreen, level);
        t.Do(() =>
        {
            // Passing true takes in inactive children, so an object that starts switched off is
            // counted too.
            var names = preview.root!.GetComponentsInChildren<Transform>(true).Select(x => x.gameObject.name).ToList();
            Assert.Equal(drums, names.Count(n => n == "TestDrum"));
            Assert.Equal(spikes, names.Count(n => n == "TestSpikes"));
            Assert.Equal(pickups, names.Count(n => n == "TestPickup"));
        });
    }

    [Fact]
    public void DerbyDayAndNightFollowTheObjectivesSky()
    {
        // The night flag is kept both in the level's row and in its objective, and the two must
        // agree for each derby level.
        foreach (var level in LevelTables.Derby)
            Assert.True(level.Night == GameModes.Derby.Objective(level.Number).Night, $"derby {level.Number}");
    }

    [Fact]
    public void TheStuntSceneHoldsItsCoursesAsSceneObjectsBuiltWhenSwitchedOn()
    {
        using var t = new TestGame();
        t.LoadScene("Loading");
        t.Do(() =>
        {
            var content = LevelScenes.For(Constant.StuntModeScreen);
            // Building the stunt levels gives one light root per course, and a course's content is
            // made only when its root is switched on. The checks depend on this order: all
            // contents null, then root 2 switched on, then root 3 still null.
            var roots = content.BuildStuntLevels!();
            Assert.Equal(LevelTables.Stunt.Count, roots.Length);
            Assert.Equal(LevelTables.TruckCount, content.SpawnPoints.Length);
            Assert.All(roots, r => Assert.Null(r.GetComponent<LazyLevelRoot>()!.content));
            roots[2].SetActive(true);
            var built = roots[2].GetComponent<LazyLevelRoot>()!.content!;
            Assert.Contains(built.GetComponentsInChildren<LevelCompleteCheckPoint>(true), v => v.gameObject.CompareTag("Stunt"));
            // Switching a root off and on again must bring back the same content object; a second
            // build would lose the state of the first.
            roots[2].SetActive(false);
            roots[2].SetActive(true);
            Assert.Same(built, roots[2].GetComponent<LazyLevelRoot>()!.content);
            Assert.Null(roots[3].GetComponent<LazyLevelRoot>()!.content);
            Assert.Empty(LevelScenes.For(Constant.MultiplayScreen).LevelRoots);
        });
    }

    [Theory]
    [InlineData(Constant.DeadlyScreen)]
    [InlineData(Constant.TugOffWarScreen)]
    [InlineData(Constant.RaceModeScreen)]
    public void EveryTimedLevelHasATimeLimit(string scene)
    {
        var mode = GameModes.OfScene(scene)!;
        Assert.True(mode.IsTimed);
        var times = mode.LevelTimes();
        Assert.Equal(mode.LevelCount, times.Length);
        // Limits are in seconds and both ends are allowed, so 30 and 600 pass. A zero, which the
        // untimed modes use for no limit, fails.
        Assert.All(times, s => Assert.InRange(s, 30f, 600f));
    }

    [Fact]
    public void UntimedScenesAreTheDerbyFreeModeAndStunts()
    {
        foreach (var scene in new[] { Constant.GameplayScreen, Constant.FreeModeScreen, Constant.StuntModeScreen })
        {
            Assert.False(GameModes.OfScene(scene)!.IsTimed);
            // Assert.All passes on an empty array; the test of the loader's entries is the one
            // that checks there is a time for each level.
            Assert.All(GameModes.OfScene(scene)!.LevelTimes(), s => Assert.Equal(0f, s));
        }
    }

    /// <summary>
    /// The racers' line and the autopilot's (its points closer on the turns) both keep clear of walls and pits, pass
    /// every gate and the finish; each gate, where a respawned truck is put back, faces the way the line runs.
    /// </summary>
    [Fact]
    public void RaceLinesPassEveryGateAndTheFinishAndMissWallsAndPits()
    {
        using var t = new TestGame();
        foreach (var level in LevelTables.Race)
        {
            var preview = LevelContentHarness.Open(t, Constant.RaceModeScreen, level.Number);
            var (solids, falls, gates, finish) = t.Do(() => Volumes(preview.root!));
            Assert.NotNull(finish);
            // The racers' line depends on the level's track, while the autopilot drives the same
            // line on every track, so that one line has to fit them all.
            foreach (var (whose, line) in new[] { ("racers'", RaceTrack.RacingLine(level.Track)), ("autopilot's", RaceTrack.Line) })
            {
                var points = new List<Vector3>();
                var from = RaceTrack.StartPosition with { Y = 0 };
                // The path runs from the grid through the whole line, then to its first two points
                // again. This closes the lap and carries on past the start, so a line of 10 points
                // gives 12 stretches.
                foreach (var to in line.Append(line[0]).Append(line[1]))
                {
                    // Each stretch is sampled in steps of 2 percent, 1 m above the line: a 20 m
                    // stretch gets a point every 0.4 m. The end point is left to the next stretch,
                    // which begins there.
                    for (float s = 0; s < 1f; s += 0.02f) points.Add(Vector3.Lerp(from, to, s) + new Vector3(0, 1f, 0));
                    from = to;
                }
                var arena = t.Do(() => ArenaScenes.Arena);
                string where = $"race {level.Number}, the {whose} line";
                foreach (var p in points)
                {
                    // The margins leave room around the sampled centre of the truck: 1.2 m to
                    // solid boxes, 1 m to pits and respawn volumes, 2 m to the arena's walls.
                    Assert.False(solids.Any(b => b.IsNear(p, 1.2f)), $"{where} hits {solids.FirstOrDefault(b => b.IsNear(p, 1.2f))?.Name} at {p}");
                    Assert.False(falls.Any(b => b.IsNear(p, 1f)), $"{where} runs into a pit or respawn volume at {p}");
                    Assert.True(arena.IsInsideWalls(p, 2f), $"{where} leaves the arena at {p}");
                }
                foreach (var gate in gates)
                {
                    // Takes the first sampled point inside the gate; FindIndex gives -1 if the
                    // line misses it. The step to the next point is the driving direction there.
                    int i = points.FindIndex(p => gate.IsNear(p, 0f));
                    Assert.True(i >= 0, $"{where}: no line through {gate.Name}");
                    var along = Vector3.Normalize(points[i + 1] - points[i]);
                    // A gate's forward is its local minus Z. A dot product above 0.9 between unit
                    // vectors allows about 26 degrees between the gate and the line.
                    var facing = Vector3.Transform(-Vector3.UnitZ, gate.Rotation);
                    Assert.True(Vector3.Dot(along, facing) > 0.9f, $"{where}: {gate.Name} faces {facing}, the line runs {along}");
                }
                Assert.True(points.Any(p => finish!.IsNear(p, 0f)), $"{where}: no line through the finish");
            }
            // Without this distance a truck waiting on the grid could already touch the finish
            // volume.
            Assert.False(finish!.IsNear(RaceTrack.StartPosition, 2.8f), "the grid stands clear of the finish");
        }
    }

    [Fact]
    public void StuntJumpsClearTheirGapAtRunUpSpeedAndTheCourseIsARealLapThatGrows()
    {
        // A truck leaves the lip at 12 m/s (about 43 km/h: the slowest truck at full throttle after the run-up and the climb).
        const float lipSpeed = 12f, g = 9.81f;
        using var t = new TestGame();
        var arena = t.Do(() => ArenaScenes.Arena);
        // Ramps are left out because the route runs over them; every other box of the arena counts
        // as an obstacle.
        var solids = arena.CollisionBoxes.Where(b => b.Kind != ArenaPartKind.Ramp).ToList();
        float lastLength = 0f, firstLength = 0f;
        int lastJumps = 0;
        foreach (var level in LevelTables.Stunt)
        {
            foreach (var jump in StuntCourse.Jumps(level))
            {
                // The ramp's slope splits the lip speed into a forward and an upward part.
                float angle = MathF.Atan2(jump.RampHeight, StuntCourse.RampRun);
                float vx = lipSpeed * MathF.Cos(angle), vy = lipSpeed * MathF.Sin(angle);
                float drop = jump.RampHeight - jump.DeckHeight;
                // The positive root of the fall equation gives the time until the truck is level
                // with the deck. With vy = 4 and a drop of 1 m it is (4 + 5.97) / 9.81, about 1.02
                // s; at vx = 11.3 that reaches about 11.5 m. A deck too high to reach gives NaN,
                // which fails the comparison below.
                float flight = (vy + MathF.Sqrt(vy * vy + 2 * g * drop)) / g;
                float reach = vx * flight;
                Assert.True(reach > jump.Gap + 1f, $"stunt {level.Number}, {jump.Name}: reaches {reach:F1} m over a {jump.Gap} m gap");
                // The landing may lie past the gap, but no further than the deck, the ramp down
                // and another 25 m.
                Assert.True(reach < jump.Gap + StuntCourse.DeckLength + StuntCourse.DownRun + 25f, $"stunt {level.Number}, {jump.Name}: overshoots");
                // The ramp down ends on the straight, before the turn at its end.
                Assert.InRange(jump.EndX, -12f, 36f);
            }
            var route = StuntCourse.Route(level);
            foreach (var p in route)
            {
                Assert.True(arena.IsInsideWalls(p, 8f), $"stunt {level.Number}: the route leaves the arena at {p}");
                Assert.False(solids.Any(b => b.IsNear(p, 2f)), $"stunt {level.Number}: the route hits {solids.FirstOrDefault(b => b.IsNear(p, 2f))?.Name} at {p}");
            }
            // The arena must still have room 2 m beyond the finish line.
            Assert.True(arena.IsInsideWalls(new Vector3(StuntCourse.FinishX + 2f, 0, StuntCourse.NorthZ), 1f));
            // Never shorter than the level before, and the whole route at least a lap of the bowl per lap.
            float length = route.Zip(route.Skip(1)).Sum(s => Vector3.Distance(s.First, s.Second));
            // Jumps are counted over the whole run, so 3 jumps in a course of 2 laps count as 6.
            // Length may shrink by up to 1 m between levels, the number of jumps not at all.
            int jumps = StuntCourse.Jumps(level).Count() * level.Laps;
            Assert.True(length >= 300f * level.Laps, $"stunt {level.Number}: a route of {length:F0} m");
            Assert.True(length >= lastLength - 1f && jumps >= lastJumps, $"stunt {level.Number}: {length:F0} m and {jumps} jumps after {lastLength:F0} m and {lastJumps}");
            lastLength = length;
            lastJumps = jumps;
            if (level.Number == 1) firstLength = length;
        }
        // The growth is measured from level 1 to the last row: a first course of 400 m asks for a
        // last one of more than 1000 m.
        Assert.True(lastLength > 2.5f * firstLength, $"the last course ({lastLength:F0} m) is hardly longer than the first ({firstLength:F0} m)");
    }

    [Fact]
    public void StuntCoursesCarryAStuntVolumeOverTheGapAFallUnderItAndAFinish()
    {
        using var t = new TestGame();
        foreach (var level in LevelTables.Stunt)
        {
            var preview = LevelContentHarness.Open(t, Constant.StuntModeScreen, level.Number);
            t.Do(() =>
            {
                // The three kinds of volume share one component and differ by tag, so inactive
                // ones are searched too and each tag is looked for. The finish is the untagged
                // one, and its collider must be a trigger to be driven through.
                var volumes = preview.root!.GetComponentsInChildren<LevelCompleteCheckPoint>(includeInactive: true);
                Assert.Contains(volumes, v => v.gameObject.tag == "Stunt");
                Assert.Contains(volumes, v => v.gameObject.tag == "Fall");
                Assert.Contains(volumes, v => v.gameObject.tag == "Untagged" && v.GetComponent<BoxCollider>()!.isTrigger);
            });
        }
    }

    /// <summary>
    /// Sorts the fixed box colliders under a level root into obstacles, traps, gates and the
    /// finish, as boxes that can be tested against points. Finish stays null if the level has none,
    /// and the caller asserts on that.
    /// </summary>
    private static (List<ArenaCollisionBox> Solids, List<ArenaCollisionBox> Falls, List<ArenaCollisionBox> Gates, ArenaCollisionBox? Finish) Volumes(GameObject root)
    {
        var solids = new List<ArenaCollisionBox>();
        var falls = new List<ArenaCollisionBox>();
        var gates = new List<ArenaCollisionBox>();
        ArenaCollisionBox? finish = null;
        foreach (var box in root.GetComponentsInChildren<BoxCollider>(includeInactive: true))
        {
            // Boxes that belong to a rigid body, on the object itself or on a parent, can move and
            // are no part of the track.
            if (box.attachedRigidbody != null || box.GetComponentInParent<Rigidbody>() != null) continue;
            var b = new ArenaCollisionBox(box.gameObject.name, ArenaPartKind.Obstacle, box.transform.position, box.size, box.transform.rotation);
            // Of the solid boxes only the island and the chicanes count. The order of the trigger
            // tests matters: a "Fall" volume can carry LevelCompleteCheckPoint as well, and would
            // be taken for the finish if its tag were not tested first.
            if (!box.isTrigger) { if (box.gameObject.name != "island" && !box.gameObject.name.StartsWith("chicane", StringComparison.Ordinal)) continue; solids.Add(b); }
            // A respawn volume on the line would throw every lap back: it counts as a trap like a pit.
            else if (box.gameObject.CompareTag("Fall") || box.GetComponent<CheckPoint_Respawn>() != null) falls.Add(b);
            else if (box.GetComponent<GetCheckPoint>() != null) gates.Add(b);
            else if (box.GetComponent<LevelCompleteCheckPoint>() != null) finish = b;
        }
        // The bowl's own walls and obstacles stand in every track.
        solids.AddRange(ArenaScenes.Arena.CollisionBoxes.Where(b => b.Kind != ArenaPartKind.Ramp));
        return (solids, falls, gates, finish);
    }

    /// <summary>Each mode's objective keeps the text its number gives and adds what wins, from the level's row.</summary>
    [Theory]
    [InlineData(GameModeKind.Derby, 3, "Wreck all 5 rivals in 2 waves to win.")]
    [InlineData(GameModeKind.Deadly, 1, "within 150 seconds")]
    [InlineData(GameModeKind.FreeMode, 1, "The waves never end")]
    [InlineData(GameModeKind.TugOfWar, 1, "drag your rival into the green zone within 60 seconds")]
    [InlineData(GameModeKind.Race, 4, "2 laps of the track")]
    [InlineData(GameModeKind.Stunt, 3, "2 laps of the course")]
    public void EveryObjectiveSaysWhatWinsItsLevel(GameModeKind kind, int level, string goal)
    {
        // The text is compared whole with the one for the level's number, the goal only by a
        // fragment. The numbers in the fragments, such as 5 rivals in 2 waves for derby level 3,
        // follow the table rows, so changing a row means changing them here.
        var mode = GameModes.Of(kind);
        var objective = mode.Objective(level);
        Assert.Equal(LevelObjectives.ForNumber(level).Text, objective.Text);
        Assert.Contains(goal, objective.Goal);
    }
}
