using System.Numerics;
using Smashyard.Engine;
using Smashyard.Engine.Automation;
using Smashyard.Engine.Vehicles;
using Smashyard.Testing;

namespace Smashyard.Game.Tests;

public class AutopilotTests
{
    private static ScriptRunner Run(TestGame g, params string[] lines)
    {
        var cmds = ScriptParser.Parse(lines, out var error, ScriptCommandTable.Of(g.Context));
        Assert.Null(error);
        var runner = new ScriptRunner(g.Context, cmds, new StringWriter(), quitAtEnd: false);
        for (int i = 0; i < 600 && !runner.Finished; i++) { runner.BeforeFrame(TestGame.FrameTime); g.Frames(1); }
        Assert.True(runner.ExitCode == 0, runner.Failure);
        return runner;
    }

    [Fact]
    public void Autopilot_drives_at_the_nearest_opponent_and_gives_the_truck_back_when_off()
    {
        using var g = LevelHarness.Open(Constant.GameplayScreen, 1);
        g.StartPlay();
        var player = g.Hud().Player!;
        var enemy = g.Loader().CurrentLevel!.EnemyCar[0];
        float before = g.Do(() => Vector3.Distance(player.transform.position, enemy.transform.position));
        Run(g, "autopilot on", "wait 4");
        var truck = g.Do(() => player.GetComponent<TruckController>()!);
        Assert.False(truck.canControl);
        Assert.Same(enemy.transform, g.Do(() => player.GetComponent<AiDriver>()!.target));
        Assert.True(g.Do(() => Vector3.Distance(player.transform.position, enemy.transform.position)) < before - 10f);

        Run(g, "autopilot off");
        Assert.True(truck.canControl);
        Assert.False(g.Do(() => player.GetComponent<AiDriver>()!.enabled));
    }

    [Fact]
    public void Autopilot_carries_over_to_the_next_level_and_pulls_flat_out_in_tug_of_war()
    {
        using var g = LevelHarness.Open(Constant.TugOffWarScreen, 1);
        Run(g, "autopilot on");
        g.Do(() => g.Hud().OnRestartPressed());
        var old = g.Hud();
        Assert.True(g.RunUntil(() => g.Do(() => GamePlayHud.instance) is { } h && !ReferenceEquals(h, old), 10f));
        g.StartPlay();
        g.Frames(3);
        var truck = g.Do(() => g.Hud().Player!.GetComponent<TruckController>()!);
        Assert.False(truck.canControl);
        Assert.Equal(1f, truck.throttleInput);
        Assert.False(g.Do(() => truck.GetComponent<AiDriver>()!.enabled));
    }

    [Fact]
    public void Autopilot_follows_the_waypoints_of_a_race_in_order()
    {
        using var g = LevelHarness.Open(Constant.RaceModeScreen, 1);
        var start = g.Do(() => g.Hud().Player!.transform.position);
        Transform first = null!, second = null!;
        g.Do(() =>
        {
            // On the stand-in level's open floor: a leg ahead, then a turn.
            var origin = new GameObject("Gate0").AddComponent<AutopilotWaypoint>(w => w.order = 0).transform;
            origin.position = start;
            second = new GameObject("Gate2").AddComponent<AutopilotWaypoint>(w => w.order = 2).transform;
            second.position = start + new Vector3(-40, 0, 0);
            first = new GameObject("Gate1").AddComponent<AutopilotWaypoint>(w => w.order = 1).transform;
            first.position = start + new Vector3(0, 0, -30);
        });
        g.StartPlay();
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
    public void Autopilot_backs_out_from_a_wall_it_faces_and_drives_on_down_the_line()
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
                int order = i;
                var w = new GameObject("Gate" + i).AddComponent<AutopilotWaypoint>(p => p.order = order).transform;
                w.position = start + new Vector3(0, 0, -30f * i);
                end = w;
            }
            // A long wall along the line's right, the truck turned to face it, its nose at the wall, and a short one
            // along its left: a pocket it can only leave backwards.
            foreach (var (at, size) in new[] { (new Vector3(3.2f, 1.5f, -20f), new Vector3(1f, 3f, 60f)), (new Vector3(0.6f, 1.5f, -2.2f), new Vector3(5.2f, 3f, 1f)) })
            {
                var wall = new GameObject("Wall");
                wall.transform.position = start + at;
                wall.AddComponent<Smashyard.Engine.Physics.BoxCollider>(w => w.size = size);
            }
            truck.ResetTo(start, Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2));
        });
        Run(g, "autopilot on");
        var pilot = g.Do(() => truck.GetComponent<Autopilot>()!);
        bool backedOut = false;
        Assert.True(g.RunUntil(() => { backedOut |= pilot.IsBackingOut; return pilot.Heading == null; }, 40f), $"still heading for {g.Do(() => pilot.Heading?.name)} at {g.Do(() => truck.transform.position)}");
        Assert.True(backedOut, "it never had to back out");
        Assert.True(g.Do(() => Vector3.Distance(truck.transform.position, end.position)) < 15f);
    }

    [Theory]
    [InlineData("autopilot maybe", "'maybe' is neither on nor off")]
    [InlineData("level-result draw", "'draw' is neither win nor fail")]
    public void Bad_arguments_stop_the_script_with_their_reason(string line, string reason)
    {
        using var g = LevelHarness.Open(Constant.GameplayScreen, 1);
        var cmds = ScriptParser.Parse(new[] { line }, out var error, ScriptCommandTable.Of(g.Context));
        Assert.Null(error);
        var runner = new ScriptRunner(g.Context, cmds, new StringWriter(), quitAtEnd: false);
        runner.BeforeFrame(TestGame.FrameTime);
        Assert.Contains(reason, runner.Failure);
    }
}
