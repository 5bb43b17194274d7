/*
 * Rams trucks into each other at set speeds and follows the health that results: kill counting,
 * wrecks, smoke, healing, revival and repair. Launch sets position and velocity together, so the
 * closing speed, and with it the damage, is known in advance. The kill counters are static fields
 * of Constant, so tests that read them set them first. Several checks depend on time since the
 * kill, because the wreck look and the removal follow it with a delay.
 */
using System.Numerics;
using Smashyard.Engine.Vehicles;
using Smashyard.Testing;

namespace Smashyard.Game.Tests;

public sealed class CombatHealthTests
{
    /// <summary>The player at 10 m/s rams a standing opponent once: the opponent loses 20, the player 10.</summary>
    private static void Ram(CombatRig rig, GameObject player, GameObject enemy, float z = 0f)
    {
        // Both trucks are launched at the same height and z, with the opponent SideBySide() along
        // x, so the player's sideways speed of 10 m/s carries it straight into the opponent.
        rig.Launch(player, new Vector3(0, 10, z), new Vector3(10, 0, 0));
        rig.Launch(enemy, new Vector3(rig.SideBySide(), 10, z), Vector3.Zero);
    }

    private static bool Wrecked(TestGame t, GameObject truck) => t.Do(() => truck.GetComponent<TruckWreckLook>()!.isWrecked);

    /// <summary>
    /// The hit takes 20, so 20 ends at exactly 0 and 19 at -1. Both count as kills, but only the
    /// second turns into a burning wreck.
    /// </summary>
    [Theory]
    [InlineData(20f, false)] // brought to exactly 0
    [InlineData(19f, true)]  // brought below 0
    public void AKilledOpponentIsCountedStoppedAndRemovedAndWreckedOnlyBelowZero(float startingHealth, bool belowZero)
    {
        using var rig = new CombatRig();
        var t = rig.Game;
        var player = rig.Player(new Vector3(0, 10, 0));
        var enemy = rig.Enemy(new Vector3(30, 10, 0), startingHealth);
        // These are static, so a value left by other code would spoil the counts; one kill must
        // raise the first to 1 and lower the second from 3 to 2.
        t.Do(() => { Constant.EnemyKilled = 0; Constant.EnemyTaskLevelBase = 3; });
        t.Frames(2);
        Ram(rig, player, enemy);
        // Stops as soon as the kill is seen, which makes this the zero point for the delays
        // measured below.
        Assert.True(t.RunUntil(() => Constant.EnemyKilled == 1, 0.5f), "the kill is counted");

        t.Do(() =>
        {
            Assert.Equal(2, Constant.EnemyTaskLevelBase);
            Assert.False(enemy.GetComponent<TruckController>()!.enabled);
            Assert.False(enemy.GetComponent<AiDriver>()!.enabled);
            Assert.False(enemy.GetComponent<HealthScript>()!.enabled);
            Assert.False(enemy.transform.Find("HealthBarFrame/HealthBar")!.gameObject.activeSelf);
            Assert.False(enemy.transform.Find("Wheels")!.gameObject.activeSelf);
            Assert.Equal(0f, enemy.GetComponent<HealthScript>()!.currentHealth); // below zero is clamped to zero by the wreck step
        });

        // Checked at 0.25 s and again at 0.35 s after the kill, which brackets the moment when the
        // wreck look appears.
        t.RunSeconds(0.25f);
        Assert.False(Wrecked(t, enemy));
        t.RunSeconds(0.1f);
        Assert.Equal(belowZero, Wrecked(t, enemy));
        Assert.Equal(belowZero, t.Do(() => enemy.transform.Find("WreckFire")!.gameObject.activeSelf));

        // Removed 3 s after the kill at exactly 0, 3.3 s after it below 0.
        t.RunSeconds(belowZero ? 2.85f : 2.55f);
        // The waits add up to 0.25 + 0.1 + 2.55 = 2.9 s, or 3.2 s below zero, 0.1 s short of the
        // removal. The next 0.15 s passes it, at 3.05 s or 3.35 s.
        Assert.True(enemy, "still there just before its removal");
        Assert.Equal(belowZero, Wrecked(t, enemy));
        t.RunSeconds(0.15f);
        Assert.False(enemy, "removed");
    }

    [Fact]
    public void ASecondLethalHitOnAWreckCountsNoSecondKillButStillCostsHealth()
    {
        using var rig = new CombatRig();
        var t = rig.Game;
        // Enough health to outlast both rams, which cost the player 10 each and leave 480.
        var player = rig.Player(new Vector3(0, 10, 0), 500f);
        var enemy = rig.Enemy(new Vector3(30, 10, 0), 15f);
        t.Do(() => { Constant.EnemyKilled = 0; Constant.EnemyTaskLevelBase = 1; });
        t.Frames(2);
        Ram(rig, player, enemy);
        Assert.True(t.RunUntil(() => Constant.EnemyKilled == 1, 0.5f));
        // Apart long enough for the first contact to end, then the same hit again.
        rig.Place(player, new Vector3(0, 10, -30));
        rig.Place(enemy, new Vector3(30, 10, 0));
        // Also short enough that the wreck, removed about 3.3 s after the kill, is still there for
        // the second ram.
        t.RunSeconds(0.5f);
        float wreckHealth = rig.HealthOf(enemy);
        Ram(rig, player, enemy);
        t.RunSeconds(0.5f);

        Assert.Equal(1, t.Do(() => Constant.EnemyKilled));
        Assert.Equal(0, t.Do(() => Constant.EnemyTaskLevelBase));
        // The clamp to zero belongs to the first kill only: the second hit is subtracted in full,
        // even though the wreck's HealthScript is disabled.
        Assert.Equal(wreckHealth - 20f, rig.HealthOf(enemy), 3);
        Assert.Equal(500f - 20f, rig.HealthOf(player), 3);
        Assert.Equal(2, rig.Vibrations);
    }

    /// <summary>
    /// At 12 m/s the player drops from 100 to 40 and the opponent from 60 to 30, so both sit
    /// exactly on their limits and smoke. At 11.8 m/s the player keeps 41, and an opponent that
    /// began with 60 keeps 30.5, just above half.
    /// </summary>
    [Theory]
    // rammed at v while standing: the player loses 5 v, the opponent 2.5 v
    [InlineData(12f, 100f, 60f, true, true)]     // player at 40 %, opponent at 50 %
    [InlineData(11.8f, 100f, 59f, false, true)]  // player at 41 %, opponent at 50 %
    [InlineData(11.8f, 100f, 60f, false, false)] // opponent just over 50 %
    public void SmokeStartsAtFortyPercentForThePlayerAndHalfForAnOpponent(float v, float playerHealth, float enemyHealth, bool playerSmokes, bool enemySmokes)
    {
        using var rig = new CombatRig();
        var t = rig.Game;
        var player = rig.Player(new Vector3(0, 10, 0), playerHealth);
        var enemy = rig.Enemy(new Vector3(30, 10, 0), enemyHealth);
        t.Frames(2);
        rig.Launch(player, new Vector3(0, 10, 0), Vector3.Zero);
        rig.Launch(enemy, new Vector3(rig.SideBySide(), 10, 0), new Vector3(-v, 0, 0));
        t.RunSeconds(0.3f);
        // A single vibration shows that the trucks made one counted contact; a second would double
        // the losses and shift the percentages.
        Assert.Equal(1, rig.Vibrations);
        Assert.Equal(playerSmokes, t.Do(() => player.transform.Find("Smoke")!.gameObject.activeSelf));
        Assert.Equal(enemySmokes, t.Do(() => enemy.transform.Find("Smoke")!.gameObject.activeSelf));
        // The bar shrinks along its local z and shows health as a share of the starting health, so
        // 60 brought to 30 gives 0.5.
        float fraction = t.Do(() => enemy.transform.Find("HealthBarFrame/HealthBar")!.localScale.Z);
        Assert.Equal((enemyHealth - 2.5f * v) / enemyHealth, fraction, 4);
    }

    /// <summary>
    /// UpdateHealth does not add a fixed amount: 50 gains 15, while 80 goes straight to 100.
    /// IncreaseHealth adds 70 in both cases, and 30 lands exactly on full.
    /// </summary>
    [Theory]
    [InlineData("UpdateHealth", 80f, 100f)]
    [InlineData("UpdateHealth", 50f, 65f)]
    [InlineData("IncreaseHealth", 20f, 90f)]
    [InlineData("IncreaseHealth", 30f, 100f)]
    public void HealingFollowsItsRulesAndStopsAtFull(string operation, float current, float expected)
    {
        using var rig = new CombatRig();
        var player = rig.Player(new Vector3(0, 10, 0));
        rig.Game.Frames(1);
        float after = rig.Game.Do(() =>
        {
            var h = rig.Health(player);
            h.currentHealth = current;
            if (operation == "UpdateHealth") h.UpdateHealth(); else h.IncreaseHealth();
            return h.currentHealth;
        });
        Assert.Equal(expected, after, 4);
    }

    [Fact]
    public void ThePlayerDiesIntoAWreckThatStaysAndAReviveBringsItBackUprightAtHalfHealth()
    {
        using var rig = new CombatRig();
        var t = rig.Game;
        var player = rig.Player(new Vector3(0, 10, 0), 25f);
        var enemy = rig.Enemy(new Vector3(30, 10, 0), 500f);
        t.Frames(2);
        rig.Launch(player, new Vector3(0, 10, 0), Vector3.Zero);
        // Rammed at 6 m/s the player loses 5 x 6 = 30 of its 25, which is below zero and so leads
        // to a wreck; its health then reads 0.
        rig.Launch(enemy, new Vector3(rig.SideBySide(), 10, 0), new Vector3(-6f, 0, 0));
        // Longer than the 3.3 s after which an opponent's wreck is removed, so the player's wreck
        // is shown to be exempt.
        t.RunSeconds(4f);
        Assert.True(player, "the player's wreck stays");
        Assert.True(Wrecked(t, player));
        Assert.Equal(0f, rig.HealthOf(player));

        var before = t.Do(() => player.transform.position);
        t.Do(() => rig.Health(player).reSpawnPlayerCar());
        t.Frames(1);
        t.Do(() =>
        {
            // Half of this truck's starting health of 25, not half of 100.
            Assert.Equal(12.5f, rig.Health(player).currentHealth);
            Assert.False(player.GetComponent<TruckWreckLook>()!.isWrecked);
            Assert.False(player.transform.Find("Smoke")!.gameObject.activeSelf);
            Assert.InRange(player.transform.up.Y, 0.999f, 1f);
            // The revived truck is set about 3 units above the place where the wreck lay, and one
            // frame is too short for it to fall far.
            Assert.InRange(player.transform.position.Y - before.Y, 2.9f, 3.1f);
        });
    }

    [Fact]
    public void RepairKeyAsksThePlayerTruckToUndoItsDentsAndLeavesHealthAlone()
    {
        using var rig = new CombatRig();
        var t = rig.Game;
        var player = rig.Player(new Vector3(0, 10, 0));
        var enemy = rig.Enemy(new Vector3(30, 10, 0), 500f);
        t.Frames(2);
        // Nose first into the opponent's side.
        rig.Launch(player, new Vector3(0, 10, 0), new Vector3(0, 0, -14f));
        rig.Launch(enemy, new Vector3(0, 10, -6f), Vector3.Zero);
        t.RunSeconds(0.8f);
        var controller = t.Do(() => player.GetComponent<TruckController>()!);
        Assert.True(t.Do(() => controller.isDented), "the hit dented the player's body");
        // Read after the collision, so that the final comparison covers the repair alone.
        float health = rig.HealthOf(player);

        t.Key(RepairVehcile.RepairKey);
        // The repair may already be over once the key press has been processed, so either a
        // running or a finished one is accepted.
        Assert.True(t.Do(() => controller.repairNow) || !t.Do(() => controller.isDented));
        Assert.True(t.RunUntil(() => !controller.isDented, 4f), "the body is repaired");
        Assert.Equal(health, rig.HealthOf(player));
    }

    [Fact]
    public void DevelopmentCombatArenaSetsOutASmokingOpponentAndAWreckBesideItsHazards()
    {
        using var t = new TestGame();
        t.LoadScene(CombatShowcase.SceneName);
        t.RunSeconds(1f);
        t.Do(() =>
        {
            var enemies = GameObject.FindGameObjectsWithTag(CombatTags.Enemy);
            // A kill disables HealthScript, so requiring it enabled picks out an opponent that
            // smokes but is still alive, not the wreck.
            Assert.Contains(enemies, e => e.transform.Find("Smoke")!.gameObject.activeSelf && e.GetComponent<HealthScript>()!.enabled);
            Assert.Contains(enemies, e => e.GetComponent<TruckWreckLook>()!.isWrecked);
            Assert.Equal(2, GameObject.FindGameObjectsWithTag(CombatTags.Drum).Length);
            Assert.NotNull(GameObject.FindWithTag(CombatTags.Start));
            Assert.NotNull(GameObject.Find("CheckpointGate"));
            Assert.NotNull(GameObject.Find("RepairButton"));
        });
        Assert.Empty(t.LogErrors);
    }
}
