/*
 * Tests the autopilot that a script command switches on for the player's truck: chasing an
 * opponent, following race waypoints, fetching health, and getting out of tight spots.
 * LevelHarness opens a level, the test arranges walls, gates or health values, and Run feeds
 * script lines to a ScriptRunner while stepping frames. RunUntil then waits for the outcome with a
 * time limit, so a pilot that never gets there fails the test instead of hanging it. Play is
 * started with StartPlay before the truck is expected to move.
 */
using System.Numerics;
using Smashyard.Engine.Automation;
using Smashyard.Engine.Vehicles;
using Smashyard.Testing;

namespace Smashyard.Game.Tests;

public class AutopilotTests
{
    /// <summary>
    /// Parses the lines against this game's command table and runs them to their end, returning
    /// only after a zero exit code. The game stays open afterwards because quitAtEnd is false, so
    /// the caller can go on stepping it.
    /// </summary>
    private static ScriptRunner Run(TestGame g, params string[] lines)
    {
        var cmds = ScriptParser.Parse(lines, out var error, ScriptCommandTable.Of(g.Context));
        Assert.Null(error);
        var runner = new ScriptRunner(g.Context, cmds, new StringWriter(), quitAtEnd: false);
        // The runner acts before each frame, so a command takes effect in the frame that follows
        // it. The 600 frame limit is 10 s at 60 frames a second, which leaves room for the longest
        // wait used here, 4 s.
        for (int i = 0; i < 600 && !runner.Finished; i++) { runner.BeforeFrame(TestGame.FrameTime); g.Frames(1); }
        Assert.True(runner.ExitCode == 0, runner.Failure);
        return runner;
    }

    [Fact]
    public void AutopilotDrivesAtTheNearestOpponentAndGivesTheTruckBackWhenOff()
    {
        using var g = LevelHarness.Open(Constant.GameplayScreen, 1);
        g.StartPlay();
        var player = g.Hud().Player!;
        var enemy = g.Loader().CurrentLevel!.EnemyCar[0];
        float before = g.Do(() => Vector3.Distance(player.transform.position, enemy.transform.position));
        Run(g, "autopilot on", "wait 4");
        var truck = g.Do(() => player.GetComponent<TruckController>()!);
        Assert.False(truck.canControl);
        // The player's truck is driven by the same AiDriver component that opponents use, aimed at
        // the enemy.
        Assert.Same(enemy.transform, g.Do(() => player.GetComponent<AiDriver>()!.target));
        Assert.True(g.Do(() => Vector3.Distance(player.transform.position, enemy.transform.position)) < before - 10f);

        Run(g, "autopilot off");
        Assert.True(truck.canControl);
        Assert.False(g.Do(() => player.GetComponent<AiDriver>()!.enabled));
    }

    [Fact]
    public void AutopilotCarriesOverToTheNextLevelAndPullsFlatOutInTugOfWar()
    {
        using var g = LevelHarness.Open(Constant.TugOffWarScreen, 1);
        Run(g, "autopilot on");
        g.Do(() => g.Hud().OnRestartPressed());
        // Taken straight after the restart is pressed, while the old HUD is still the current one.
        // The wait below needs it to tell the new level's HUD from the one going away.
        var old = g.Hud();
        // The instance can be null while the level changes. The pattern rejects null and the
        // reference check rejects the old HUD, so only a new one ends the wait.
        Assert.True(g.RunUntil(() => g.Do(() => GamePlayHud.instance) is { } h && !ReferenceEquals(h, old), 10f));
        g.StartPlay();
        g.Frames(3);
        var truck = g.Do(() => g.Hud().Player!.GetComponent<TruckController>()!);
        Assert.False(truck.canControl);
        // Full throttle with the AiDriver off shows that in this mode the autopilot sets the input
        // itself.
        Assert.Equal(1f, truck.throttleInput);
        Assert.False(g.Do(() => truck.GetComponent<AiDriver>()!.enabled));
    }

    [Fact]
    public void AutopilotFollowsTheWaypointsOfARaceInOrder()
    {
        using var g = LevelHarness.Open(Constant.RaceModeScreen, 1);
        var start = g.Do(() => g.Hud().Player!.transform.position);
        Transform first = null!, second = null!;
        g.Do(() =>
        {
            // On the stand-in level's open floor: a leg ahead, then a turn.
            var origin = new GameObject("Gate0").AddComponent<AutopilotWaypoint>(w => w.order = 0).transform;
            origin.position = start;
            // Gate2 is made before Gate1 on purpose: a pilot that followed creation order would
            // head for it first. Only the order values 0, 1, 2 give the expected route.
            second = new GameObject("Gate2").AddComponent<AutopilotWaypoint>(w => w.order = 2).transform;
            second.position = start + new Vector3(-40, 0, 0);
            first = new GameObject("Gate1").AddComponent<AutopilotWaypoint>(w => w.order = 1).transform;
            first.position = start + new Vector3(0, 0, -30);
        });
        g.StartPlay();
        // Gate0 stands at the truck's start, so one second is enough to tick it off and have the
        // pilot heading for Gate1.
        Run(g, "autopilot on", "wait 1");
        var pilot = g.Do(() => g.Hud().Player!.GetComponent<Autopilot>()!);
        Assert.Same(first, pilot.Heading?.transform);
        Assert.True(g.RunUntil(() => pilot.Heading?.transform == second, 20f));
    }

    /// <summary>
    /// Shoved nose first against a wall beside the line (as a rammed or respawned truck may be), it backs out,
    /// comes round and drives on down the line: no pushing against the wall for good.
    /// </summary>
    [Fact]
    public void AutopilotBacksOutFromAWallItFacesAndDrivesOnDownTheLine()
    {
        using var g = LevelHarness.Open(Constant.RaceModeScreen, 1);
        g.StartPlay();
        var truck = g.Do(() => g.Hud().Player!.GetComponent<TruckController>()!);
        var start = g.Do(() => truck.transform.position);
        Transform end = null!;
        g.Do(() =>
        {
            for (int i = 0; i < 3; i++)
            {
                // A for loop shares its variable between the lambdas made in it, so a lambda run
                // after the loop would read 3. The copy gives each gate its own number.
                int order = i;
                var w = new GameObject("Gate" + i).AddComponent<AutopilotWaypoint>(p => p.order = order).transform;
                // Gates lie at 0, 30 and 60 along -Z, and the last one made remains in end for the
                // final distance check.
                w.position = start + new Vector3(0, 0, -30f * i);
                end = w;
            }
            // A long wall along the line's right, the truck turned to face it, its nose at the wall, and a short one
            // along its left: a pocket it can only leave backwards.
            foreach (var (at, size) in new[] { (new Vector3(3.2f, 1.5f, -20f), new Vector3(1f, 3f, 60f)), (new Vector3(0.6f, 1.5f, -2.2f), new Vector3(5.2f, 3f, 1f)) })
            {
                var wall = new GameObject("Wall");
                // Relative to the start, the long wall's near face is at x = 3.2 - 0.5 = 2.7 and
                // it runs from z = -50 to 10. The short one covers x from -2 to 3.2 and z from
                // -2.7 to -1.7, which closes the side towards the gates.
                wall.transform.position = start + at;
                wall.AddComponent<Smashyard.Engine.Physics.BoxCollider>(w => w.size = size);
            }
            // A turn of -90 degrees about Y takes the nose from -Z to +X, towards the long wall.
            truck.ResetTo(start, Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2));
        });
        Run(g, "autopilot on");
        var pilot = g.Do(() => truck.GetComponent<Autopilot>()!);
        bool backedOut = false;
        // A null heading means that no gate is left. Backing out is a passing state that is over
        // by then, so |= remembers whether it was seen in any frame.
        Assert.True(g.RunUntil(() => { backedOut |= pilot.IsBackingOut; return pilot.Heading == null; }, 40f), $"still heading for {g.Do(() => pilot.Heading?.name)} at {g.Do(() => truck.transform.position)}");
        Assert.True(backedOut, "it never had to back out");
        Assert.True(g.Do(() => Vector3.Distance(truck.transform.position, end.position)) < 15f);
    }

    [Fact]
    public void TheNoviceActsAReactionTimeLateAndHeadsForTheNearestRival()
    {
        using var g = LevelHarness.Open(Constant.GameplayScreen, 1);
        g.StartPlay();
        var player = g.Hud().Player!;
        var enemy = g.Loader().CurrentLevel!.EnemyCar[0];
        float before = g.Do(() => Vector3.Distance(player.transform.position, enemy.transform.position));
        var truck = g.Do(() => player.GetComponent<TruckController>()!);
        Run(g, "autopilot novice");
        Assert.False(truck.canControl);
        // Stops 0.1 s short of the reaction time, where the throttle must still be 0. The next 0.2
        // s end about 0.1 s past it, so the two checks close in on the delay from both sides.
        g.RunSeconds(Autopilot.ReactionSeconds - 0.1f);
        Assert.Equal(0f, truck.throttleInput);
        g.RunSeconds(0.2f);
        Assert.True(truck.throttleInput > 0.3f, $"throttle {truck.throttleInput} after the reaction time");
        // Its own driving, not the expert's fight through the opponents' driver.
        Assert.False(g.Do(() => player.GetComponent<AiDriver>()!.enabled));
        g.RunSeconds(4f);
        Assert.True(g.Do(() => Vector3.Distance(player.transform.position, enemy.transform.position)) < before - 10f);
    }

    [Theory]
    [InlineData("autopilot maybe", "'maybe' is neither on nor off")]
    [InlineData("level-result draw", "'draw' is neither win nor fail")]
    public void BadArgumentsStopTheScriptWithTheirReason(string line, string reason)
    {
        using var g = LevelHarness.Open(Constant.GameplayScreen, 1);
        var cmds = ScriptParser.Parse(new[] { line }, out var error, ScriptCommandTable.Of(g.Context));
        // A bad argument is not a parse error: the parser accepts the line and the command reports
        // the reason when it runs. Run cannot be used here because it asserts success.
        Assert.Null(error);
        var runner = new ScriptRunner(g.Context, cmds, new StringWriter(), quitAtEnd: false);
        runner.BeforeFrame(TestGame.FrameTime);
        Assert.Contains(reason, runner.Failure);
    }

    /// <summary>Derby level 1 of the fixture in play: the player's truck, its one opponent held still, and the autopilot on.</summary>
    private static (TestGame G, GameObject Player, GameObject Enemy) StillOpponent(float enemyHealth = 0f)
    {
        var g = LevelHarness.Open(Constant.GameplayScreen, 1);
        g.StartPlay();
        var player = g.Hud().Player!;
        var enemy = g.Loader().CurrentLevel!.EnemyCar[0];
        g.Do(() =>
        {
            enemy.GetComponent<AiDriver>()!.enabled = false;
            if (enemyHealth > 0f) enemy.GetComponent<HealthScript>()!.currentHealth = enemyHealth;
        });
        Run(g, "autopilot on");
        return (g, player, enemy);
    }

    [Theory]
    [InlineData(10f)]
    [InlineData(30f)]
    public void AutopilotRamsNoFasterThanTheHitThatWrecksTheTargetNeeds(float health)
    {
        var (g, player, enemy) = StillOpponent(health);
        using var _ = g;
        var enemyHealth = g.Do(() => enemy.GetComponent<HealthScript>()!);
        var rule = g.Do(() => player.GetComponent<RammingRule>()!);
        float fastest = 0f;
        Assert.True(g.RunUntil(() =>
        {
            // Keeps the highest contact speed seen up to the frame in which the opponent first
            // loses health, then stops.
            fastest = MathF.Max(fastest, rule.contactVelocity.Length());
            return enemyHealth.currentHealth < health;
        }, 30f));
        // A one-hit wreck with a little to spare, from a run-up long enough for twice that speed.
        float needed = health / RammingRule.RamDamageToEnemy;
        // The upper limit is 30 percent plus 3 over the needed speed, but at least 11. A needed
        // speed of 5 gives 9.5, so 11 applies; one of 10 gives 16.
        Assert.InRange(fastest, needed, MathF.Max(needed * 1.3f + 3f, 11f));
        // The wait ended at the first loss of health, so health at or below zero here means that
        // one hit did it all.
        Assert.True(enemyHealth.currentHealth <= 0f, $"{health - enemyHealth.currentHealth:F1} of {health} dealt");
    }

    [Fact]
    public void AutopilotFetchesAHealthPickupWhenHurtAndLeavesTheOpponentsHealthBarsAlone()
    {
        var (g, player, enemy) = StillOpponent();
        using var _ = g;
        var health = g.Do(() => player.GetComponent<HealthScript>()!);
        // The assignment's value is returned, so hurt holds 30 percent of the starting health, and
        // a later rise above it shows that the pickup was taken.
        float hurt = g.Do(() => health.currentHealth = health.startingHealth * 0.3f);
        g.Do(() =>
        {
            // Off to the side, away from the opponent: only wanting it takes the truck there.
            var at = player.transform.position + new Vector3(30f, 0f, 25f);
            EngineObject.Instantiate(g.Context.Templates.Find(CombatHazards.HealthPickupTemplate)!, at with { Y = 0f }, Quaternion.Identity);
        });
        Assert.True(g.RunUntil(() => health.currentHealth > hurt, 20f));
        // Full health shows both that the pickup did not change the opponent and that the truck
        // did not ram it on the way.
        Assert.True(g.Do(() => enemy.GetComponent<HealthScript>()!.currentHealth == enemy.GetComponent<HealthScript>()!.startingHealth));
    }

    [Fact]
    public void AutopilotGoesRoundAWallThatStandsBetweenItAndTheOpponent()
    {
        var (g, player, enemy) = StillOpponent();
        using var _ = g;
        g.Do(() =>
        {
            // Square across the line from the truck to the opponent, its ends 20 m out to either side.
            var from = player.transform.position;
            var to = enemy.transform.position;
            var mid = (from + to) * 0.5f;
            var wall = new GameObject("TestWall");
            // The wall is turned so that its 40 long side lies across the line and its 1 thick
            // side along it. Centred at 1.5 and 3 high, it stands on y = 0.
            wall.transform.SetPositionAndRotation(mid with { Y = 1.5f }, MathUtil.LookRotation(Vector3.Normalize(to - from) with { Y = 0f }, Vector3.UnitY));
            wall.AddComponent<Smashyard.Engine.Physics.BoxCollider>(b => b.size = new Vector3(40f, 3f, 1f));
        });
        var enemyHealth = g.Do(() => enemy.GetComponent<HealthScript>()!);
        float full = enemyHealth.currentHealth;
        // The opponent stands still behind the wall, so its first loss of health is the sign that
        // the truck found a way round.
        Assert.True(g.RunUntil(() => enemyHealth.currentHealth < full, 40f));
    }

    [Fact]
    public void AutopilotStuckForGoodPressesReset()
    {
        var (g, player, _) = StillOpponent();
        using var __ = g;
        g.Do(() =>
        {
            // A pen that fits the truck with no room to turn: it can neither reach its target nor drive out.
            var at = player.transform.position;
            foreach (var (offset, size) in new[] { (new Vector3(0, 1, -3.6f), new Vector3(4, 2, 0.5f)), (new Vector3(0, 1, 3.6f), new Vector3(4, 2, 0.5f)),
                         (new Vector3(-1.7f, 1, 0), new Vector3(0.5f, 2, 7)), (new Vector3(1.7f, 1, 0), new Vector3(0.5f, 2, 7)) })
            {
                var wall = new GameObject("Pen");
                // Offsets are turned with the truck so that the pen fits whichever way it faces.
                // Inside it measures 2 * (3.6 - 0.25) = 6.7 long and 2 * (1.7 - 0.25) = 2.9 wide.
                wall.transform.SetPositionAndRotation(at with { Y = 0f } + Vector3.Transform(offset, player.transform.rotation), player.transform.rotation);
                wall.AddComponent<Smashyard.Engine.Physics.BoxCollider>(b => b.size = size);
            }
        });
        float floor = g.Do(() => player.transform.position.Y);
        float highest = floor;
        // The reset is recognised by its lift. The assignment inside the condition keeps the
        // highest point, which the failure message also prints.
        Assert.True(g.RunUntil(() => (highest = MathF.Max(highest, player.transform.position.Y)) > floor + 2f, 12f), $"highest {highest - floor:F2} m up");
    }
}
