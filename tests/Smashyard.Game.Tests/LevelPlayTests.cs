/*
 * Runs levels and hand-built arenas with physics and checks how trucks, AI drivers and the chase
 * camera behave, and which paint opponents wear. Each test owns a TestGame, touches engine objects
 * mostly inside t.Do, and steps time with RunSeconds or RunUntil, whose false result means the
 * awaited event did not come in time. Tests that need a level under way open it through
 * LevelContentHarness and first run past LevelPreview.Countdown. Others build the arena themselves
 * and spawn trucks from templates, so that they control the starting positions. The paint tests
 * share Distance and Painted, which count vertices near a given colour.
 */
using System.Numerics;
using Smashyard.Engine.Physics;
using Smashyard.Engine.Vehicles;
using Smashyard.Game.Content;
using Smashyard.Testing;

namespace Smashyard.Game.Tests;

/// <summary>Levels played with physics: the tug of war's pull, fair opponents, the player found in a crowd.</summary>
public sealed class LevelPlayTests
{
    private static float X(TestGame t, GameObject go) => t.Do(() => go.transform.position.X);

    /// <summary>
    /// The first level is won flat out; later ones by the keys a player presses on the rival's call: W on "PULL!",
    /// Space (and no W) on "HOLD!".
    /// </summary>
    [Theory]
    [InlineData(1, 30f, false)]
    [InlineData(10, 90f, true)]
    public void PullingDragsTheOpponentIntoTheWinZoneWithinTheTimeLimit(int level, float seconds, bool byTheCall)
    {
        using var t = new TestGame();
        var preview = LevelContentHarness.Open(t, Constant.TugOffWarScreen, level);
        var task = t.Do(() => preview.task!);
        var opponent = task.EnemyCar[0];
        // The rival's TugPull gives the call in cue, which the test follows as a player would, and
        // the strength it pulls with, checked at the end.
        var rival = t.Do(() => opponent.GetComponent<TugPull>()!);
        t.RunSeconds(LevelPreview.Countdown + 0.1f);
        t.Context.Input.SetInjectedKey(KeyCode.W, true);
        // The win zone's own verdict: it stops both trucks as the opponent's nose crosses its edge.
        bool won = t.RunUntil(() =>
        {
            // The cue is read again at each check and the two keys are always set to opposite
            // states. Level 1 skips this and simply keeps W down. The win must be logged within
            // seconds - 2, which is 28 s for level 1 and 88 s for level 10.
            if (byTheCall)
            {
                bool hold = rival.cue == TugCue.Hold;
                t.Context.Input.SetInjectedKey(KeyCode.W, !hold);
                t.Context.Input.SetInjectedKey(KeyCode.Space, hold);
            }
            return t.LogContains("Tug of war won");
        }, seconds - 2f);
        t.Context.Input.SetInjectedKey(KeyCode.W, false);
        t.Context.Input.SetInjectedKey(KeyCode.Space, false);
        Assert.True(won, $"tug {level}: opponent at x = {X(t, opponent):F1} after {seconds} s");
        // The win zone lies on the negative X side. The position is the truck's own, not its nose,
        // hence the 4 m of leeway: a zone distance of 20 would need x below -16.
        Assert.True(X(t, opponent) < -TugOfWar.ZoneDistance + 4f);
        // Guards against a win over a rival that hardly pulls: in both rows its pull must reach at
        // least the first level's table value.
        Assert.True(t.Do(() => opponent.GetComponent<TugPull>()!.pull) >= LevelTables.Tug[0].Pull);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(10)]
    public void APlayerWhoGivesWayIsDraggedIntoTheLossZone(int level)
    {
        using var t = new TestGame();
        var preview = LevelContentHarness.Open(t, Constant.TugOffWarScreen, level);
        var player = t.Do(() => preview.player!);
        t.RunSeconds(LevelPreview.Countdown + 0.1f);
        // Backing towards the opponent: the chain goes slack and the opponent's pull takes the player over its line.
        t.Context.Input.SetInjectedKey(KeyCode.S, true);
        // Levels count from 1 and the table from 0. The loss has to come within the level's own
        // time limit.
        bool lost = t.RunUntil(() => t.LogContains("Tug of war lost"), LevelTables.Tug[level - 1].TimeLimit);
        t.Context.Input.SetInjectedKey(KeyCode.S, false);
        Assert.True(lost, $"tug {level}: player at x = {X(t, player):F1}");
        // Mirrors the win check: the loss zone lies on the positive X side, with the same 4 m of
        // leeway.
        Assert.True(X(t, player) > TugOfWar.ZoneDistance - 4f);
        // The chain held: the trucks are never further apart than its length and a truck each.
        var joint = t.Do(() => player.GetComponent<TetherJoint>()!);
        // The length is read once, after the loss: at most the starting gap plus the slack, with a
        // metre of tolerance.
        Assert.InRange(t.Do(() => joint.currentLength), 0f, TugOfWar.StartGap + TugOfWar.ChainSlack + 1f);
    }

    [Fact]
    public void OnlyAFewOpponentsChaseThePlayerAtOnceTheRestPickOnEachOther()
    {
        using var t = new TestGame();
        var preview = LevelContentHarness.Open(t, Constant.GameplayScreen, 21);
        var task = t.Do(() => preview.task!);
        t.RunSeconds(LevelPreview.Countdown + 2f);
        t.Do(() =>
        {
            var drivers = task.EnemyCar.Select(c => c.GetComponent<AiDriver>()!).ToArray();
            int onPlayer = drivers.Count(d => d.target == preview.player!.transform);
            // At least one driver must be after the player and no more than the limit, which is
            // read from the first driver. The last assertion makes this meaningful: with no more
            // drivers than the limit, the upper bound could not be broken.
            Assert.InRange(onPlayer, 1, drivers[0].MaxChasingPlayer);
            Assert.All(drivers, d => Assert.NotNull(d.target));
            Assert.True(drivers.Length > drivers[0].MaxChasingPlayer);
        });
    }

    [Fact]
    public void AfterRammingThePlayerAnOpponentBacksOffBeforeComingAgain()
    {
        using var t = new TestGame();
        // No level is opened here; the arena is built by hand so that the two trucks start exactly
        // where the test puts them.
        t.LoadScene("Loading");
        AiDriver ai = null!;
        GameObject player = null!;
        t.Do(() =>
        {
            ArenaScenes.BuildArena();
            player = EngineObject.Instantiate(t.Context.Templates.Find(ArenaScenes.PlayerTemplateName(0))!, new Vector3(-40, 0.3f, -20), Quaternion.Identity);
            // Starts on the player's line, 35 m away along Z, which leaves it a run-up.
            ai = EngineObject.Instantiate(t.Context.Templates.Find(ArenaScenes.EnemyTemplateName(1))!, new Vector3(-40, 0.3f, 15), Quaternion.Identity).GetComponent<AiDriver>()!;
            ai.skill = 0.3f;
        });
        // Backing off is taken as the sign that the ram has happened, so the distance read next is
        // the one close to the hit.
        Assert.True(t.RunUntil(() => ai.isBackingOff, 12f), "never hit the player");
        float hitAt = t.Do(() => Vector3.Distance(ai.transform.position, player.transform.position));
        t.RunSeconds(1.5f);
        float later = t.Do(() => Vector3.Distance(ai.transform.position, player.transform.position));
        // The gap must grow by more than 3 m in 1.5 s: from 5 m at the hit to over 8 m.
        Assert.True(later > hitAt + 3f, $"stayed on the player: {hitAt:F1} m then {later:F1} m");
    }

    [Fact]
    public void AnOpponentShovingItsTargetWithoutAHitBacksOffForAFreshRun()
    {
        using var t = new TestGame();
        t.LoadScene("Loading");
        AiDriver ai = null!;
        t.Do(() =>
        {
            ArenaScenes.BuildArena();
            // Touching at rest, the front truck pulling away on half throttle: the one behind shoves it along without
            // ever closing fast enough for a hit, as when two trucks carry each other round the wall.
            var ahead = EngineObject.Instantiate(t.Context.Templates.Find(ArenaScenes.EnemyTemplateName(1))!, new Vector3(-40, 0.3f, -20), Quaternion.Identity);
            // With its driver off, nothing steers the front truck and the throttle set here stays
            // as it is.
            ahead.GetComponent<AiDriver>()!.enabled = false;
            ahead.GetComponent<TruckController>()!.throttleInput = 0.5f;
            // Only 5.5 m behind the front truck, measured between their positions, so there is no
            // run-up to turn the first touch into a hit.
            ai = EngineObject.Instantiate(t.Context.Templates.Find(ArenaScenes.EnemyTemplateName(1))!, new Vector3(-40, 0.3f, -14.5f), Quaternion.Identity).GetComponent<AiDriver>()!;
            ai.skill = 0.3f;
            // Short, so the pair is still on open ground when it runs out.
            ai.pushTime = 2f;
            ai.SetTarget(ahead.transform);
        });
        // Brackets the 2 s pushTime from both sides: still pushing after 1.5 s, and backing off no
        // later than 2.75 s.
        t.RunSeconds(1.5f);
        Assert.False(t.Do(() => ai.isBackingOff), "backed off before pushing for long");
        Assert.True(t.RunUntil(() => ai.isBackingOff, 1.25f), "kept shoving its target");
    }

    [Fact]
    public void RacersFollowTheLineRoundTheTrack()
    {
        using var t = new TestGame();
        var preview = LevelContentHarness.Open(t, Constant.RaceModeScreen, 3);
        var racer = t.Do(() => preview.task!.EnemyCar[0].GetComponent<AiDriver>()!);
        // Race level 3 is entry 2 of the table. Reaching half the waypoints is enough: on a line
        // of 25 the racer must get to index 12 within 40 s.
        int waypoints = RaceTrack.RacingLine(LevelTables.Race[2].Track).Length;
        t.RunSeconds(LevelPreview.Countdown + 0.1f);
        Assert.True(t.RunUntil(() => racer.currentWaypoint >= waypoints / 2, 40f), $"racer at waypoint {t.Do(() => racer.currentWaypoint)} of {waypoints}");
    }

    [Fact]
    public void InAPileUpTheCameraStillSeesThePlayersTruck()
    {
        using var t = new TestGame();
        t.LoadScene("Loading");
        ChaseCamera cam = null!;
        GameObject player = null!;
        t.Do(() =>
        {
            ArenaScenes.BuildArena();
            player = EngineObject.Instantiate(t.Context.Templates.Find(ArenaScenes.PlayerTemplateName(0))!, new Vector3(0, 0.3f, -30), Quaternion.Identity);
            // Four heavy trucks hemming it in, one right behind it.
            foreach (var (at, truck) in new[] { (new Vector3(0, 0.3f, -23.5f), 4), (new Vector3(3.2f, 0.3f, -30), 5), (new Vector3(-3.2f, 0.3f, -30), 4), (new Vector3(0, 0.3f, -36.5f), 5) })
            {
                var e = EngineObject.Instantiate(t.Context.Templates.Find(ArenaScenes.EnemyTemplateName(truck))!, at, Quaternion.Identity);
                // With their drivers off the four trucks stay parked around the player, 6.5 m
                // ahead and behind and 3.2 m to each side.
                e.GetComponent<AiDriver>()!.enabled = false;
            }
            var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
            camGo.AddComponent<Camera>();
            cam = camGo.AddComponent<ChaseCamera>();
        });
        // Gives the camera time to move from where it was created to its place behind the boxed-in
        // truck.
        t.RunSeconds(3f);
        t.Do(() =>
        {
            var from = cam.transform.position;
            var roof = player.transform.position + Vector3.UnitY * 1.6f;
            var d = roof - from;
            // The ray ends at a point 1.6 m above the player's position, so nothing beyond the
            // truck can count as blocking the view.
            bool hidden = Physics.Raycast(from, Vector3.Normalize(d), out var hit, d.Length(), Physics.DefaultRaycastLayers, player.GetComponent<Rigidbody>());
            // The message is built even when the assertion holds, and then there is no collider;
            // the ?. keeps that case from throwing.
            Assert.False(hidden, $"the view is blocked by {hit.collider?.gameObject.name}");
        });
    }

    [Fact]
    public void OpponentsNeverWearThePaintOfAGarageTruck()
    {
        using var t = new TestGame();
        t.Do(() =>
        {
            for (int n = 0; n < LevelTables.TruckCount; n++)
            {
                // The 0.3 required between paints is well above the 0.08 that Painted accepts, so
                // a vertex in exact opponent paint can never be counted as garage paint.
                var garage = OpponentLivery.GaragePaint(n);
                foreach (var p in OpponentLivery.Paints)
                    Assert.True(Distance(p, garage) > 0.3f, $"opponent paint {p} is close to truck {n}'s {garage}");
                // The same model as the player's, repainted: hardly a vertex keeps the garage paint.
                var model = TruckModels.Build(n);
                // Counted before the repaint because RepaintMesh changes this same mesh. Of 1000
                // painted vertices fewer than 50 may remain, and the minimum of 100 keeps the
                // comparison from passing on a model with hardly any paint.
                int before = Painted(model.Body, garage);
                OpponentLivery.RepaintMesh(model.Body, garage, OpponentLivery.Paints[n % OpponentLivery.Paints.Length]);
                int after = Painted(model.Body, garage);
                Assert.True(before > 100 && after < before / 20, $"truck {n}: {before} painted vertices, {after} after");
            }
        });
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(10, 0)]
    [InlineData(10, 4)]
    [InlineData(10, 5)]
    public void ATruckDrivenDownTheRouteClearsTheStuntJumpsOfALap(int level, int truck)
    {
        using var t = new TestGame();
        var preview = LevelContentHarness.Open(t, Constant.StuntModeScreen, level);
        var course = LevelTables.Stunt[level - 1];
        var jumps = StuntCourse.Jumps(course).ToArray();
        AiDriver ai = null!;
        AutopilotWaypoint[] route = null!;
        t.Do(() =>
        {
            // An AI truck with its everyday settings in the player's start, steered from waypoint to waypoint as a script's autopilot does.
            preview.player!.SetActive(false);
            // Spawned at the start position of the player's truck, which has just been switched
            // off so the two do not overlap.
            var car = EngineObject.Instantiate(t.Context.Templates.Find(ArenaScenes.EnemyTemplateName(truck))!, StuntCourse.StartPosition, StuntCourse.StartRotation);
            ai = car.GetComponent<AiDriver>()!;
            // Sorted by the waypoints' own order, since the order in the hierarchy need not be the
            // route's.
            route = preview.root!.GetComponentsInChildren<AutopilotWaypoint>().OrderBy(w => w.order).ToArray();
        });
        // Heading for the east end's first point: both jumps of the lap lie behind.
        int lapDone = StuntCourse.Lap(course).Length - 3;
        float top = 0f;
        string? fell = null;
        // Index of the waypoint being driven to. One check may pass several that lie close
        // together, but the index stops at the last, so it remains valid for the lookups below.
        int next = 0;
        bool done = t.RunUntil(() =>
        {
            var p = ai.transform.position;
            while (next < route.Length - 1 && Vector3.Distance(route[next].transform.position, p) < route[next].radius) next++;
            // The target is set only when it changes, not at every check.
            if (ai.target != route[next].transform) ai.SetTarget(route[next].transform);
            top = MathF.Max(top, p.Y);
            foreach (var j in jumps)
            {
                // Distance flown past the take-off lip, counted in the direction of the jump: with
                // the lip at x = 30 and Direction -1, a truck at x = 26 is 4 m into the gap.
                float into = (p.X - j.LipX) * j.Direction;
                // A truck below 0.8 m inside the gap has dropped into it. Half a metre at each end
                // is left out so that the ramps' edges do not count, and the Z limit ties the
                // check to this jump: in a gap of 10 m, 4 m counts and 9.7 m does not.
                if (into > 0.5f && into < j.Gap - 0.5f && MathF.Abs(p.Z - j.Z) < 20f && p.Y < 0.8f) fell = j.Name;
            }
            // A fall ends the run at once, and is asserted before the lap so that the failure
            // names the jump.
            return next >= lapDone || fell is not null;
        }, 60f);
        Assert.True(fell is null, $"stunt {level}, truck {truck}: fell into the gap of the {fell} (highest {top:F1} m)");
        Assert.True(done, $"stunt {level}, truck {truck}: at {t.Do(() => ai.transform.position)}, heading for waypoint {next}");
        // Rising above the ramp's height shows that the truck really flew, and did not pass the
        // waypoints on the ground.
        Assert.True(top > course.RampHeight, $"stunt {level}: highest point {top:F1} m");
    }

    [Theory]
    [InlineData(CombatShowcase.SceneName)]
    [InlineData(ArenaScenes.TestArena)]
    public void TheDevelopmentArenasOpponentsWearOpponentPaintAndNeverThePlayers(string scene)
    {
        using var t = new TestGame();
        t.LoadScene(scene);
        t.Frames(2);
        t.Do(() =>
        {
            var player = GameObject.FindWithTag("Player")!;
            int playerTruck = Settings.GetInt(Constant.SelectedCarNo, 0);
            var enemies = GameObject.FindGameObjectsWithTag("Enemy");
            Assert.NotEmpty(enemies);
            foreach (var enemy in enemies)
            {
                var body = enemy.transform.Find("Body")!.gameObject.GetComponent<MeshFilter>()!.mesh!;
                // Opponent i drives truck i (in turn): neither its own garage paint nor the player's is left on it.
                int truck = int.Parse(enemy.name["Enemy".Length..]) % LevelTables.TruckCount;
                // Checks the opponent's own garage paint and the player's; when both are the same
                // truck the check simply runs twice.
                foreach (int n in new[] { truck, playerTruck })
                {
                    var paint = OpponentLivery.GaragePaint(n);
                    // The untouched model's count is the yardstick. It has to be at least 20,
                    // since integer division would otherwise give a limit of 0 that no count can
                    // be below.
                    int own = Painted(OpponentLivery.Model(n).Body, paint);
                    Assert.True(Painted(body, paint) < own / 20, $"{enemy.name} still wears truck {n}'s paint: {Painted(body, paint)} of {own} vertices");
                }
            }
            // The opposite check for the player, whose truck must still wear its garage paint;
            // repainting every truck would fail here.
            Assert.True(Painted(player.transform.Find("Body")!.gameObject.GetComponent<MeshFilter>()!.mesh!, OpponentLivery.GaragePaint(playerTruck)) > 100);
        });
    }

    /// <summary>
    /// Straight-line distance over red, green and blue, ignoring alpha: (1, 0, 0) and (0.7, 0, 0.4)
    /// are 0.5 apart.
    /// </summary>
    private static float Distance(Color a, Color b) => MathF.Sqrt((a.r - b.r) * (a.r - b.r) + (a.g - b.g) * (a.g - b.g) + (a.b - b.b) * (a.b - b.b));

    /// <summary>Vertices within a little wear of the paint itself.</summary>
    private static int Painted(Mesh mesh, Color paint) => mesh.colors.Count(c => Distance(c, paint) < 0.08f);
}
