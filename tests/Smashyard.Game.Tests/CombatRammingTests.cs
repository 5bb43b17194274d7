/*
 * Checks what a contact between two trucks costs each of them in health, and what else it sets
 * off: one vibration, a crash time and a camera shake. Each test builds a CombatRig, whose world
 * has no gravity, spawns the trucks well apart and lets two frames pass. Launch then puts them 4
 * cm from each other with chosen velocities, so they touch at very nearly the speeds the test set.
 * The launch has to come after the spawning and the frames, because it overwrites pose and
 * velocity.
 */
using System.Numerics;
using Smashyard.Engine.Vehicles;

namespace Smashyard.Game.Tests;

public sealed class CombatRammingTests
{
    /// <summary>The smallest speed (m/s) that the truck controller reports as 5 km/h.</summary>
    private static float FiveKmh()
    {
        // The division is rounded, so multiplying back by 3.6 may land on either side of 5. The
        // first loop climbs one float at a time until the product reaches 5; the second steps down
        // for as long as the next lower float still reaches it.
        float v = 5f / 3.6f;
        while (v * 3.6f < 5f) v = MathF.BitIncrement(v);
        while (MathF.BitDecrement(v) * 3.6f >= 5f) v = MathF.BitDecrement(v);
        return v;
    }

    public static TheoryData<string, float, float, float, float, bool> Contacts()
    {
        float five = FiveKmh();
        float under = MathF.BitDecrement(five);
        // From 5 km/h up the player is the rammer, and its own speed sets both losses: 2 × for the
        // opponent, 1 × for itself (10 m/s gives 20 and 10). Below that the opponent's speed
        // counts, 2.5 × for itself and 5 × for the player (6 m/s gives 15 and 30). The fourth row
        // closes at about 5.4 m/s and is a hit; the last closes at 4 m/s and is not.
        return new()
        {
            // case, player speed towards the opponent, opponent speed towards the player, opponent loss, player loss, a hit
            { "standing player rammed at 6", 0f, 6f, 15f, 30f, true },
            { "player at 36 km/h rams a standing opponent", 10f, 0f, 20f, 10f, true },
            { "player at exactly 5 km/h rams", five, 4f, 2f * five, five, true },
            { "player just under 5 km/h is rammed", under, 4f, 10f, 20f, true },
            { "touch under the minimum force", 0f, 4f, 0f, 0f, false },
        };
    }

    [Theory]
    [MemberData(nameof(Contacts))]
    public void RammingRuleTakesHealthByWhoRams(string name, float playerSpeed, float enemySpeed, float enemyLoss, float playerLoss, bool hit)
    {
        using var rig = new CombatRig();
        var player = rig.Player(new Vector3(0, 10, 0));
        var enemy = rig.Enemy(new Vector3(30, 10, 0));
        rig.Game.Frames(2);
        // The opponent on the player's right: the player drives +x into it, it drives -x into the player.
        rig.Launch(player, new Vector3(0, 10, 0), new Vector3(playerSpeed, 0, 0));
        // The 0.04 gap closes in 0.01 s even at 4 m/s, the slowest closing speed of the table, so
        // half a second covers every contact.
        rig.Launch(enemy, new Vector3(rig.SideBySide(), 10, 0), new Vector3(-enemySpeed, 0, 0));
        rig.Game.RunSeconds(0.5f);

        Assert.True(Math.Abs(100f - rig.HealthOf(enemy) - enemyLoss) < 1e-4f, $"{name}: opponent lost {100f - rig.HealthOf(enemy)}, expected {enemyLoss}");
        Assert.True(Math.Abs(100f - rig.HealthOf(player) - playerLoss) < 1e-4f, $"{name}: player lost {100f - rig.HealthOf(player)}, expected {playerLoss}");
        Assert.Equal(hit ? 1 : 0, rig.Vibrations);
        // Without a hit the crash time must still be negative infinity, so a touch that is too
        // weak may not be recorded as a crash either.
        var crashes = rig.Game.Do(() => player.GetComponent<TruckController>()!.lastCrashTime);
        Assert.Equal(hit, crashes > float.NegativeInfinity);
    }

    /// <summary>2.5 × 8 = 20 would wreck an opponent of 16; the player takes its full 5 × 8 either way.</summary>
    [Theory]
    [InlineData(RammingRule.ParkedSeconds + 0.5f, 4f)] // parked: the rammer keeps a quarter of its 16
    [InlineData(0.5f, 0f)]                              // only just stopped: the old rule, the rammer is wrecked
    public void ARivalRammingAParkedPlayerIsNeverWreckedByItsOwnHit(float standing, float rammerLeft)
    {
        using var rig = new CombatRig();
        var player = rig.Player(new Vector3(0, 10, 0));
        var enemy = rig.Enemy(new Vector3(30, 10, 0), 16f);
        rig.Game.Frames(2);
        rig.Launch(player, new Vector3(0, 10, 0), Vector3.Zero);
        // The player stands untouched for this long while the opponent waits 30 m away, which
        // makes it the parking time the rule sees at the contact.
        rig.Game.RunSeconds(standing);
        rig.Launch(enemy, new Vector3(rig.SideBySide(), 10, 0), new Vector3(-8f, 0, 0));
        rig.Game.RunSeconds(0.5f);
        // The ordinary hit takes 16 to 16 - 20 = -4, and Max turns a health below zero into the
        // expected 0. The parked case must leave 16 / 4 = 4.
        Assert.Equal(rammerLeft, MathF.Max(0f, rig.HealthOf(enemy)), 3);
        Assert.Equal(100f - 40f, rig.HealthOf(player), 3);
    }

    [Fact]
    public void OpponentsNeverHurtEachOtherAndThePlayerRuleNeedsTheDamageSwitch()
    {
        using var rig = new CombatRig();
        var a = rig.Enemy(new Vector3(0, 10, 0));
        var b = rig.Enemy(new Vector3(30, 10, 0));
        var player = rig.Player(new Vector3(0, 10, 40));
        var other = rig.Enemy(new Vector3(30, 10, 40));
        rig.Game.Frames(2);
        // Damage is switched off on the player alone and before the launch, so the second pair
        // tests the switch while the first pair tests opponent against opponent.
        rig.Game.Do(() => player.GetComponent<TruckController>()!.useDamage = false);
        rig.Launch(a, new Vector3(0, 10, 0), new Vector3(10, 0, 0));
        rig.Launch(b, new Vector3(rig.SideBySide(), 10, 0), new Vector3(-10, 0, 0));
        rig.Launch(player, new Vector3(0, 10, 40), new Vector3(10, 0, 0));
        rig.Launch(other, new Vector3(rig.SideBySide(), 10, 40), new Vector3(0, 0, 0));
        rig.Game.RunSeconds(0.5f);

        // Full health would also be the result if the trucks had missed each other, so the crash
        // times first prove that both pairs touched.
        Assert.True(rig.Game.Do(() => a.GetComponent<TruckController>()!.lastCrashTime) > 0f, "the opponents did crash");
        Assert.True(rig.Game.Do(() => player.GetComponent<TruckController>()!.lastCrashTime) > 0f, "the player did crash");
        foreach (var truck in new[] { a, b, player, other }) Assert.Equal(100f, rig.HealthOf(truck));
        Assert.Equal(0, rig.Vibrations);
    }

    [Fact]
    public void AHitShakesTheMainCameraAndTheShakeLeavesNoOffset()
    {
        using var rig = new CombatRig();
        var cam = rig.Game.Do(() =>
        {
            var go = new GameObject("Main Camera") { tag = "MainCamera" };
            go.transform.position = new Vector3(5, 20, 30);
            go.AddComponent<Camera>();
            return go;
        });
        var player = rig.Player(new Vector3(0, 10, 0));
        var enemy = rig.Enemy(new Vector3(30, 10, 0));
        rig.Game.Frames(2);
        // The test gives the camera object only a Camera, so the CameraShake found here must have
        // been added by the game.
        var shake = rig.Game.Do(() => cam.GetComponent<CameraShake>());
        Assert.NotNull(shake);
        rig.Launch(player, new Vector3(0, 10, 0), new Vector3(10, 0, 0));
        rig.Launch(enemy, new Vector3(rig.SideBySide(), 10, 0), Vector3.Zero);
        bool moved = rig.Game.RunUntil(() => cam.transform.position != new Vector3(5, 20, 30), 0.3f);
        Assert.True(moved, "the camera shook");
        rig.Game.RunSeconds(1f);
        Assert.False(rig.Game.Do(() => shake!.isShaking));
        // The comparison is exact: a shake that left even a tiny remainder would let the camera
        // drift a little with each hit.
        Assert.Equal(new Vector3(5, 20, 30), rig.Game.Do(() => cam.transform.position));
    }
}
