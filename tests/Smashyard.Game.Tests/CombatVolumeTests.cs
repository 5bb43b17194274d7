/*
 * Checks the trigger volumes and helper objects of an arena: respawn and checkpoints, finish,
 * lethal and tug-of-war zones, map markers, a decorative wheel, the guide arrow, the finish camera
 * and the rear view. Most volume tests follow one path: spawn a truck at Away, build the volume
 * near the origin, run a couple of frames, move the truck inside and read the outcome from object
 * states or the log. Scene access goes through Game.Do, and time passes only through Frames and
 * RunSeconds. The rig has no gravity, so a truck stays where it was put unless a test gives it a
 * velocity or a volume moves it.
 */
using System.Numerics;
using Smashyard.Engine.Physics;
using Smashyard.Engine.Vehicles;

namespace Smashyard.Game.Tests;

public sealed class CombatVolumeTests
{
    /// <summary>
    /// Far enough from the volumes around the origin that a truck waiting here touches none of them
    /// before its test moves it.
    /// </summary>
    private static readonly Vector3 Away = new(0, 0, 200);

    private static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);

    [Fact]
    public void RespawnPutsTheTruckOnStartBeforeAnyCheckpointAndOnTheLastOnePassedAfter()
    {
        using var rig = new CombatRig();
        var t = rig.Game;
        var player = rig.Player(Away);
        // The four places lie 60 m from the origin on different sides, so a truck placed at one
        // touches only that one. Start and gates have different directions (90, 0 and 180
        // degrees), so a respawn at the wrong point shows in the facing as well as in the
        // position.
        t.Do(() =>
        {
            CombatVolumes.StartPoint(null, new Vector3(60, 0, 0), Yaw(90));
            CombatVolumes.RespawnVolume(null, new Vector3(0, 0, -60), Quaternion.Identity, new Vector3(8, 4, 8));
            CombatVolumes.CheckpointGate(null, new Vector3(-60, 0, 0), Yaw(0), 8f).name = "A";
            CombatVolumes.CheckpointGate(null, new Vector3(0, 0, 60), Yaw(180), 8f).name = "B";
        });
        t.Frames(2);
        var rb = t.Do(() => player.GetComponent<Rigidbody>()!);

        // Puts the truck into the respawn volume and looks twice: after 0.05 s it must be at the
        // expected point and kinematic, and after 0.15 s it must be free again. The first wait has
        // to stay shorter than the hold, or the kinematic check would come too late.
        void Respawn(Vector3 expectedAt, float expectedYaw)
        {
            rig.Place(player, new Vector3(0, 0, -60));
            t.RunSeconds(0.05f);
            t.Do(() =>
            {
                Assert.True(Vector3.Distance(expectedAt, player.transform.position) < 0.01f, $"put at {player.transform.position}, expected {expectedAt}");
                // A quaternion and its negative are the same rotation, hence the absolute value. A
                // dot product above 0.9999 allows an error of about 1.6 degrees.
                Assert.True(MathF.Abs(Quaternion.Dot(Yaw(expectedYaw), player.transform.rotation)) > 0.9999f, "facing the point's direction");
                Assert.True(rb.isKinematic, "held still at first");
            });
            t.RunSeconds(0.1f);
            Assert.False(t.Do(() => rb.isKinematic), "the physics has it again 0.1 s later");
        }

        Respawn(new Vector3(60, 0, 0), 90);
        // Gate A is passed first and B second, with a trip to Away after each so that the truck
        // really leaves the gate. The next respawn must therefore use B, at 180 degrees.
        foreach (var gate in new[] { new Vector3(-60, 0, 0), new Vector3(0, 0, 60) })
        {
            rig.Place(player, gate);
            t.RunSeconds(0.1f);
            rig.Place(player, Away);
            t.RunSeconds(0.1f);
        }
        Respawn(new Vector3(0, 0, 60), 180);
        // Passing an earlier checkpoint again makes it the last one.
        rig.Place(player, new Vector3(-60, 0, 0));
        t.RunSeconds(0.1f);
        Respawn(new Vector3(-60, 0, 0), 0);
    }

    /// <summary>The HUD stand-in of these tests: its in-play root is the object a completion hides.</summary>
    private static GameObject Hud(CombatRig rig) => rig.Game.Do(() =>
    {
        // The returned object is GameplayUI and not the Hud object that carries the component, so
        // callers watch just the part that gets hidden.
        var ui = new GameObject("GameplayUI");
        var hud = new GameObject("Hud") { tag = "Menu" };
        hud.AddComponent<GamePlayHud>(h => h.GameplayUI = ui);
        return ui;
    });

    /// <summary>
    /// The volume's tag is looked at together with the entering one: a Fall volume fails both
    /// player tags, but a Stunt volume starts the replay only for Player and completes the level
    /// for PlayerCheck. An opponent sets off nothing.
    /// </summary>
    public static TheoryData<string, string, string> FinishEntries() => new()
    {
        // volume tag, entering tag, outcome
        { CombatTags.Untagged, CombatTags.Player, "complete" },
        { CombatTags.Untagged, CombatTags.PlayerCheck, "complete" },
        { CombatTags.Fall, CombatTags.Player, "fail" },
        { CombatTags.Fall, CombatTags.PlayerCheck, "fail" },
        { CombatTags.Stunt, CombatTags.Player, "stunt" },
        { CombatTags.Stunt, CombatTags.PlayerCheck, "complete" },
        { CombatTags.Untagged, CombatTags.Enemy, "nothing" },
        { CombatTags.Fall, CombatTags.Enemy, "nothing" },
    };

    [Theory]
    [MemberData(nameof(FinishEntries))]
    public void FinishVolumeDecidesByItsOwnTagAndTheEnteringOne(string volumeTag, string enteringTag, string outcome)
    {
        using var rig = new CombatRig();
        var t = rig.Game;
        var ui = Hud(rig);
        // Player and Enemy enter as real trucks. PlayerCheck has no truck template here, so a box
        // of side 1 with a Rigidbody and that tag takes its place.
        GameObject entering = enteringTag switch
        {
            CombatTags.Player => rig.Player(Away),
            CombatTags.Enemy => rig.Enemy(Away),
            _ => t.Do(() =>
            {
                var probe = new GameObject("Probe") { tag = enteringTag };
                probe.transform.position = Away;
                probe.AddComponent<BoxCollider>(b => b.size = Vector3.One);
                probe.AddComponent<Rigidbody>();
                return probe;
            }),
        };
        // The tag is set before any frame runs, so the arch already has it when something enters.
        // The fireworks start inactive, and their activeSelf later tells whether the level was
        // completed.
        var fireworks = t.Do(() =>
        {
            var arch = CombatVolumes.FinishArch(null, Vector3.Zero, Quaternion.Identity, 10f);
            arch.tag = volumeTag;
            return arch.transform.Find("Fireworks")!.gameObject;
        });
        t.Frames(2);
        // Only the position changes, and with no gravity the body then stays inside the arch for
        // the 0.2 s that follow.
        t.Do(() => entering.GetComponent<Rigidbody>()!.position = new Vector3(0, 1, 0));
        t.RunSeconds(0.2f);

        bool completed = outcome == "complete";
        // The replay's letterboxed shot puts the HUD aside for its 2.5 s; only a completion keeps it hidden.
        if (outcome == "stunt") t.RunSeconds(GamePlayHud.StuntReplaySeconds);
        // Completion must show the fireworks, hide the in-play root and log exactly once; counting
        // the lines also catches a completion reported twice. In the other outcomes the fireworks
        // stay off and the root is visible, after a failure too.
        Assert.Equal(completed, t.Do(() => fireworks.activeSelf));
        Assert.Equal(!completed, t.Do(() => ui.activeSelf));
        Assert.Equal(completed ? 1 : 0, t.Context.Log.Lines.Count(l => l.Text.Contains("Level Completed", StringComparison.Ordinal)));
        Assert.Equal(outcome == "fail", t.LogContains("Level Failed: fell"));
        Assert.Equal(outcome == "stunt", t.LogContains("Stunt replay started"));
    }

    [Theory]
    [InlineData(true, 1000f, true)]
    [InlineData(true, 800f, true)]
    [InlineData(false, 1000f, true)]
    [InlineData(true, 1001f, false)]
    public void LethalVolumeKillsATruckOfUpToAThousandHealthEvenAtFullHealth(bool player, float startingHealth, bool dies)
    {
        using var rig = new CombatRig();
        var t = rig.Game;
        var truck = player ? rig.Player(Away, startingHealth) : rig.Enemy(Away, startingHealth);
        // EnemyKilled is static and outlives a single test, so it is set to 0 before the truck can
        // die.
        t.Do(() => { Constant.EnemyKilled = 0; CombatVolumes.LethalVolume(null, Vector3.Zero, Quaternion.Identity, new Vector3(8, 4, 8)); });
        t.Frames(2);
        rig.Place(truck, Vector3.Zero);
        t.RunSeconds(0.1f);
        // A truck starting at 1000 ends at exactly 0, and one starting at 1001 survives with 1.
        // That remaining 1 also shows that the damage falls once and does not repeat while the
        // truck stays inside.
        Assert.Equal(dies ? 0f : startingHealth - Failtrigger.LethalDamage, rig.HealthOf(truck));
        // Only an opponent's death counts as a kill; a player dying in the same volume must leave
        // the counter at 0.
        Assert.Equal(!player && dies ? 1 : 0, t.Do(() => Constant.EnemyKilled));
        t.RunSeconds(0.4f);
        // Brought to exactly 0 the truck is dead but keeps its intact look; below 0 it shows the wreck.
        Assert.Equal(startingHealth < Failtrigger.LethalDamage, t.Do(() => truck.GetComponent<TruckWreckLook>()!.isWrecked));
        Assert.Equal(1, t.Context.Log.Lines.Count(l => l.Text.Contains("fail trigger enterted", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(true, true, "Tug of war won")]
    [InlineData(true, false, null)]
    [InlineData(false, false, "Tug of war lost")]
    [InlineData(false, true, null)]
    public void TugOfWarZonesReportTheOpponentInTheWinZoneAndThePlayerInTheLossZone(bool winZone, bool enemy, string? report)
    {
        using var rig = new CombatRig();
        var t = rig.Game;
        var truck = enemy ? rig.Enemy(Away) : rig.Player(Away);
        t.Do(() =>
        {
            var loader = new GameObject("LevelLoader").AddComponent<LevelLoader>();
            loader.CurrentLevel = new GameObject("Level").AddComponent<LevelBaseTask>();
            if (winZone) CombatVolumes.TugOfWarWinZone(null, Vector3.Zero, Quaternion.Identity, new Vector2(10, 6));
            else CombatVolumes.TugOfWarLossZone(null, Vector3.Zero, Quaternion.Identity, new Vector2(10, 6));
        });
        t.Frames(2);
        rig.Place(truck, Vector3.Zero);
        t.RunSeconds(0.1f);
        // The filter takes the words both reports share, so for the truck that should be ignored
        // neither a win nor a loss may be logged.
        var lines = t.Context.Log.Lines.Where(l => l.Text.Contains("Tug of war", StringComparison.Ordinal)).ToList();
        if (report is null) Assert.Empty(lines);
        else Assert.Single(lines, l => l.Text.Contains(report, StringComparison.Ordinal));
    }

    [Fact]
    public void TugOfWarMarkersFollowTheTwoTrucksPositionsOnly()
    {
        using var rig = new CombatRig();
        var t = rig.Game;
        var player = rig.Player(new Vector3(-5, 0, 0));
        var enemy = rig.Enemy(new Vector3(5, 0, 0));
        var map = t.Do(() =>
        {
            var loader = new GameObject("LevelLoader").AddComponent<LevelLoader>();
            loader.CurrentLevel = new GameObject("Level").AddComponent<LevelBaseTask>(l => { l.PlayerCar = player; l.EnemyCar = new[] { enemy }; });
            return CombatVolumes.TugOfWarMarkers(null);
        });
        t.Frames(1);
        // The markers must already stand at the trucks' starting places here, before enabled is
        // set to true.
        t.Do(() =>
        {
            Assert.Equal(new Vector3(-5, 0, 0), map.MPlayer!.position);
            Assert.Equal(new Vector3(5, 0, 0), map.MEnemy!.position);
            map.enabled = true;
        });
        rig.Launch(player, new Vector3(-5, 0, 0), new Vector3(0, 0, -4));
        rig.Launch(enemy, new Vector3(5, 0, 0), new Vector3(0, 0, 4));
        // Launch sets the angular velocity to zero, so the spin has to be given after it. The spin
        // makes the later rotation check meaningful: the truck turns, its marker must not.
        t.Do(() => player.GetComponent<Rigidbody>()!.angularVelocity = new Vector3(0, 2, 0));
        t.RunSeconds(1f);
        t.Do(() =>
        {
            // At 4 m/s the trucks travel about 4 m in the second. The tolerance of 0.2 m is worth
            // 0.05 s of that travel, and the check for Z below -3 rules out a truck and marker
            // that both stood still.
            Assert.True(Vector3.Distance(player.transform.position, map.MPlayer!.position) < 0.2f);
            Assert.True(Vector3.Distance(enemy.transform.position, map.MEnemy!.position) < 0.2f);
            Assert.True(map.MPlayer.position.Z < -3f);
            Assert.Equal(Quaternion.Identity, map.MPlayer.rotation);
        });
    }

    [Fact]
    public void ADecorativeWheelTurnsWithThePhysicsWheelModel()
    {
        using var rig = new CombatRig();
        var t = rig.Game;
        var player = rig.Player(new Vector3(0, 0, 0));
        var deco = t.Do(() =>
        {
            var go = new GameObject("DecoWheel");
            go.AddComponent<Wheel>(w => w.wheelObj = player.transform.Find("Wheels/WheelFL")!.gameObject);
            return go;
        });
        t.Frames(1);
        t.Do(() => player.GetComponent<Rigidbody>()!.rotation = Yaw(35));
        t.Frames(3);
        t.Do(() =>
        {
            var model = player.transform.Find("Wheels/WheelFL/Model")!;
            // An unturned model would give about 0.95 here (the cosine of half of 35 degrees) and
            // fail. Without this check the next one would also pass if neither wheel had moved.
            Assert.True(MathF.Abs(Quaternion.Dot(Yaw(35), model.rotation)) > 0.99f, "the model turned with the truck");
            Assert.True(MathF.Abs(Quaternion.Dot(model.rotation, deco.transform.rotation)) > 0.99999f);
        });
    }

    [Fact]
    public void GuideArrowPointsAtItsTargetAndTheFinishTriggerPlaysTheSlowMotionCamera()
    {
        using var rig = new CombatRig();
        var t = rig.Game;
        var player = rig.Player(Away);
        var (arrow, finishCamera) = t.Do(() =>
        {
            var target = new GameObject("Target");
            // The target lies straight along +x from the waiting player, so the arrow's forward
            // direction can be compared with UnitX; 0.99 allows about 8 degrees.
            target.transform.position = Away + new Vector3(50, 0, 0);
            var pc = player.GetComponent<playerController>()!;
            pc.target = target.transform;
            var trigger = CombatVolumes.FinalSlowMotion(null, Vector3.Zero, Quaternion.Identity, new Vector3(10, 4, 4), new Vector3(8, 3, -6), new Vector3(-8, 3, -6));
            return (pc.arrow!, trigger.transform.Find("FinishCamera")!.gameObject);
        });
        t.Frames(2);
        t.Do(() =>
        {
            Assert.True(arrow.activeSelf);
            Assert.True(Vector3.Dot(arrow.transform.forward, Vector3.UnitX) > 0.99f, $"arrow looks along {arrow.transform.forward}");
            // The camera must be off while the player is still away, so that finding it on later
            // proves the trigger switched it.
            Assert.False(finishCamera.activeSelf);
        });
        rig.Place(player, Vector3.Zero);
        t.Frames(3);
        t.Do(() =>
        {
            Assert.True(finishCamera.activeSelf);
            Assert.True(finishCamera.GetComponent<Animation>()!.IsPlaying(playerController.FinishAnimation));
            Assert.Equal(playerController.FinishTimeScale, Time.timeScale, 5);
        });
    }

    [Fact]
    public void RearViewAndRadarAreNeverOnTogether()
    {
        using var rig = new CombatRig();
        var t = rig.Game;
        var player = rig.Player(Away);
        // Uses the player's own radar if it has one and adds one otherwise, so the test does not
        // depend on what the template carries.
        var radar = t.Do(() => player.GetComponent<RadarSystem>() ?? player.AddComponent<RadarSystem>());
        t.Frames(1);
        var rear = t.Do(() => player.transform.Find("BackCamera")!.gameObject);
        // OnBackCamera is a toggle: the first call shows the rear view and turns the radar off,
        // the second does the reverse. The second round shows that the pair returns to a state
        // from which it works again.
        for (int i = 0; i < 2; i++)
        {
            t.Do(() => rig.Health(player).OnBackCamera());
            Assert.True(t.Do(() => rear.activeSelf && !radar.enabled && rig.Health(player).isBackCameraOn));
            t.Do(() => rig.Health(player).OnBackCamera());
            Assert.True(t.Do(() => !rear.activeSelf && radar.enabled && !rig.Health(player).isBackCameraOn));
        }
    }
}
