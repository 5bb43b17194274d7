/*
 * Places or drives trucks, a drum, a crate and pickups into each other and checks who loses or
 * gains health, and what is left standing. Apart from the spawner test, which uses a bare
 * TestGame, each test builds its own CombatRig. Engine objects are mostly read and changed inside
 * Do, and Frames, RunSeconds or RunUntil advance the game between steps. Hazards sit at the origin
 * while trucks start 40 units away, so contact begins and ends only when a test moves something.
 * The waits are chosen around a two-second damage window, so changing one can move a hit to the
 * other side of it.
 */
using System.Numerics;
using Smashyard.Engine.Physics;
using Smashyard.Engine.Vehicles;

namespace Smashyard.Game.Tests;

public sealed class CombatHazardTests
{
    /// <summary>Puts the drum back at the origin, drives the truck nose first at 6 m/s into it, then takes it well away.</summary>
    private static void HitOrigin(CombatRig rig, GameObject truck, GameObject drum)
    {
        var t = rig.Game;
        rig.Place(drum, Vector3.Zero);
        var controller = t.Do(() => truck.GetComponent<TruckController>()!);
        // Kept so that the wait below needs a newer crash; on a second call the time left by the
        // previous hit would otherwise satisfy it at once.
        float before = t.Do(() => controller.lastCrashTime);
        // At a steady 6 m/s the truck would cover the 3.6 units to the origin in 0.6 s, which
        // leaves room within the 1 s limit below.
        rig.Launch(truck, new Vector3(0, 0, 3.6f), new Vector3(0, 0, -6f));
        Assert.True(t.RunUntil(() => controller.lastCrashTime > before, 1f), "the truck hit the hazard");
        // Moving the truck away ends the contact, so the next launch counts as a new one.
        rig.Place(truck, new Vector3(0, 0, 40f));
        t.RunSeconds(0.1f);
    }

    [Fact]
    public void ADrumHurtsATruckOncePerTwoSecondsOfSolidContactAndGoesOffEachTime()
    {
        using var rig = new CombatRig();
        var t = rig.Game;
        var player = rig.Player(new Vector3(0, 0, 40));
        var drum = t.Do(() => EngineObject.Instantiate(t.Context.Templates.Find(CombatHazards.DrumTemplate)!, Vector3.Zero, Quaternion.Identity));
        t.Frames(2);
        var explosion = t.Do(() => drum.transform.Find("Explosion")!.gameObject);

        HitOrigin(rig, player, drum);
        Assert.Equal(100f - CombatHazards.DrumDamage, rig.HealthOf(player));
        Assert.True(t.Do(() => explosion.activeSelf), "the drum went off");
        Assert.Equal(1, rig.Vibrations);

        // HitOrigin ran 0.1 s past the first hit, so with this wait and at most 1 s of driving the
        // second hit lands 0.6 to 1.6 s after the first, inside the two seconds.
        t.RunSeconds(0.5f);
        HitOrigin(rig, player, drum); // within the cool-down
        Assert.Equal(100f - CombatHazards.DrumDamage, rig.HealthOf(player));
        Assert.Equal(1, rig.Vibrations);

        // By now at least 0.1 + 0.5 + 0.1 + 1.6 = 2.3 s have passed since the hit that counted, so
        // the next one must hurt again.
        t.RunSeconds(1.6f);
        HitOrigin(rig, player, drum); // after it
        Assert.Equal(100f - 2f * CombatHazards.DrumDamage, rig.HealthOf(player));
        Assert.Equal(2, rig.Vibrations);
        Assert.True(drum.activeSelf, "a drum set off by a solid contact stays");
    }

    /// <summary>
    /// A loss of 10 over two passes is 5 a pass. The passes start 0.2 s apart, so a two-second
    /// cool-down like that of the solid contact would leave only 5.
    /// </summary>
    public static TheoryData<string, bool, bool, bool, float> TriggerPasses() => new()
    {
        // case, isTrigger, tagged "Drum", an opponent passes (else the player), health lost over two passes
        { "spikes with the trigger off ignore opponents", false, false, true, 0f },
        { "spikes with the trigger on hurt every pass", true, false, true, 10f },
        { "the trigger path never hurts the player", true, false, false, 0f },
        { "a drum goes off for each passing opponent", true, true, true, 10f },
    };

    [Theory]
    [MemberData(nameof(TriggerPasses))]
    public void TriggerPathHurtsPassingOpponentsWithoutACoolDown(string name, bool isTrigger, bool drum, bool enemy, float loss)
    {
        using var rig = new CombatRig();
        var t = rig.Game;
        var truck = enemy ? rig.Enemy(new Vector3(0, 0, 40)) : rig.Player(new Vector3(0, 0, 40));
        // Built by hand rather than from a template, so that the tag and the component's own
        // isTrigger can vary independently.
        var hazard = t.Do(() =>
        {
            var go = new GameObject("Hazard") { tag = drum ? CombatTags.Drum : CombatTags.Untagged };
            // The collider is a trigger in every case; the case's isTrigger goes only to
            // ProbesDamage. "Trigger off" therefore means that the component ignores the pass, not
            // that the truck bumps into something solid.
            go.AddComponent<BoxCollider>(b => { b.size = new Vector3(6, 4, 2); b.isTrigger = true; });
            var boom = new GameObject("Boom");
            boom.transform.SetParent(go.transform, false);
            // Starts inactive, so finding it active later shows that the hazard went off.
            boom.SetActive(false);
            go.AddComponent<ProbesDamage>(p => { p.isTrigger = isTrigger; p.Explosion = boom; });
            return go;
        });
        t.Frames(2);
        for (int pass = 0; pass < 2; pass++)
        {
            rig.Place(truck, Vector3.Zero);
            t.RunSeconds(0.1f);
            rig.Place(truck, new Vector3(0, 0, 40));
            t.RunSeconds(0.1f);
        }
        Assert.True(Math.Abs(100f - rig.HealthOf(truck) - loss) < 1e-4f, $"{name}: lost {100f - rig.HealthOf(truck)}");
        // Only a drum that actually hurt someone is used up; spikes cost health too, but leave
        // Boom inactive and stay in place.
        bool spent = drum && loss > 0f;
        Assert.Equal(spent, t.Do(() => hazard.transform.Find("Boom")!.gameObject.activeSelf));
        // Together with the waits in the loop, this ends 3.0 s after the second entry and 3.2 s
        // after the first.
        t.RunSeconds(2.8f);
        Assert.True(hazard.activeSelf == !spent, $"{name}: a drum set off through its trigger is gone 3 s later, anything else stays");
        Assert.Equal(0, rig.Vibrations);
    }

    public static TheoryData<string, bool, float, float> HazardVolumeEntries() => new()
    {
        // case, an opponent enters first, seconds before the player does, the player's target loss
        { "the player alone", false, 0f, HealthSystem.PlayerDamage },
        { "an opponent closed the window 1 s before", true, 1f, 0f },
        { "the window opened again after 2 s", true, 2.2f, HealthSystem.PlayerDamage },
    };

    [Theory]
    [MemberData(nameof(HazardVolumeEntries))]
    public void AHazardVolumeHurtsOncePerWindowAndAnOpponentClosesIt(string name, bool enemyFirst, float delay, float loss)
    {
        using var rig = new CombatRig();
        var t = rig.Game;
        var player = rig.Player(new Vector3(0, 0, 40));
        var enemy = rig.Enemy(new Vector3(0, 0, -40));
        // The volume takes its toll from a Damage component, so the player is given one beside its
        // truck health. The opponent gets none, yet its entry still closes the window.
        var target = t.Do(() => player.AddComponent<Damage>(d => d.startingHealth = 100f));
        t.Do(() => EngineObject.Instantiate(t.Context.Templates.Find(CombatHazards.HazardVolumeTemplate)!, Vector3.Zero, Quaternion.Identity));
        t.Frames(2);
        if (enemyFirst)
        {
            rig.Place(enemy, Vector3.Zero);
            t.RunSeconds(0.1f);
            rig.Place(enemy, new Vector3(0, 0, -40));
            // With the 0.1 s spent inside, the player enters 1.1 s or 2.3 s after the opponent,
            // one on each side of the two-second window.
            t.RunSeconds(delay);
        }
        rig.Place(player, Vector3.Zero);
        t.RunSeconds(0.2f);
        Assert.True(Math.Abs(100f - t.Do(() => target.currenthealth) - loss) < 1e-4f, $"{name}: lost {100f - t.Do(() => target.currenthealth)}");
        Assert.Equal(100f, rig.HealthOf(enemy));
        Assert.Equal(100f, rig.HealthOf(player)); // the volume hurts targets, not trucks' health
    }

    [Fact]
    public void ATargetPushedIntoAHazardVolumeLosesThirtyAndBreaksAtZeroWithABlast()
    {
        using var rig = new CombatRig();
        var t = rig.Game;
        var templates = t.Context.Templates;
        var crate = t.Do(() => EngineObject.Instantiate(templates.Find(CombatHazards.DamageTargetTemplate)!, new Vector3(0, 0, 30), Quaternion.Identity));
        t.Do(() => EngineObject.Instantiate(templates.Find(CombatHazards.HazardVolumeTemplate)!, Vector3.Zero, Quaternion.Identity));
        t.Frames(2);
        var target = t.Do(() => crate.GetComponent<Damage>()!);
        // One round is 0.2 s inside and 2.1 s outside, so the second entry comes 2.3 s after the
        // first and is charged again. Shortening the wait outside below 1.8 s would put both
        // entries into one window.
        for (int i = 0; i < 2; i++)
        {
            t.Do(() => crate.GetComponent<Rigidbody>()!.position = Vector3.Zero);
            t.RunSeconds(0.2f);
            t.Do(() => crate.GetComponent<Rigidbody>()!.position = new Vector3(0, 0, 30));
            t.RunSeconds(2.1f);
        }
        Assert.Equal(0f, t.Do(() => target.currenthealth));
        Assert.Equal(0f, t.Do(() => crate.transform.Find("HealthBar")!.localScale.Z));
        Assert.NotNull(t.Find("Blast"));
        // The crate broke during the second entry, up to 2.3 s ago, and its parts could still be
        // read above. Its removal has to fall within these 4 s.
        t.RunSeconds(4f);
        // An engine object converts to false once it is destroyed, so this checks for removal
        // although the variable still holds a reference.
        Assert.False(crate, "removed 4 s after it broke");
    }

    [Fact]
    public void APickupHealsThePlayerTruckThatTouchesItAndDisappears()
    {
        using var rig = new CombatRig();
        var t = rig.Game;
        var player = rig.Player(new Vector3(0, 0, 40));
        var pickup = t.Do(() => EngineObject.Instantiate(t.Context.Templates.Find(CombatHazards.HealthPickupTemplate)!, Vector3.Zero, Quaternion.Identity));
        t.Frames(2);
        // Lowered first, because a gain would not show at full health. 30 + 40 = 70 also stays
        // clear of the limit at 100, so the whole amount is visible.
        t.Do(() => rig.Health(player).currentHealth = 30f);
        rig.Place(player, Vector3.Zero);
        t.RunSeconds(0.2f);
        Assert.False(pickup, "collected");
        Assert.Equal(70f, rig.HealthOf(player));
    }

    /// <summary>
    /// An expected value of -1 means that any of the three may come. In the last case 0 is a valid
    /// index, but isRandom overrides it.
    /// </summary>
    [Theory]
    [InlineData(false, 1, 1)]   // the chosen pickup
    [InlineData(false, 7, -1)]  // an index past the list draws one at random
    [InlineData(false, -2, -1)] // and so does a negative one
    [InlineData(true, 0, -1)]
    public void PickupSpawnerCreatesTheChosenPickupOrARandomOneAtItsPose(bool isRandom, int index, int expected)
    {
        using var t = new Smashyard.Testing.TestGame();
        var (spawned, chosen) = t.Do(() =>
        {
            var names = new[] { "PickupA", "PickupB", "PickupC" };
            // Each template names its object after itself, so the name of the spawned object tells
            // which template made it.
            var templates = names.Select(n => new Template(n, () => new GameObject(n))).ToArray();
            var spawner = new GameObject("Spawner").AddComponent<PickupSpawner>(p => { p.isRandom = isRandom; p.pickupIndex = index; p.pickups = templates; });
            spawner.transform.SetPositionAndRotation(new Vector3(3, 1, -4), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f));
            var go = spawner.SpawnPickup()!;
            Assert.Equal(spawner.transform.position, go.transform.position);
            Assert.Equal(spawner.transform.rotation, go.transform.rotation);
            // The index is read after the spawn, because SpawnPickup writes the one it drew back
            // into pickupIndex. For an input of 7 or -2 the value must then lie in 0 to 2 and
            // match the spawned name.
            return (go.name, spawner.pickupIndex);
        });
        Assert.InRange(chosen, 0, 2);
        if (expected >= 0) Assert.Equal(expected, chosen);
        Assert.Equal(new[] { "PickupA", "PickupB", "PickupC" }[chosen], spawned);
        // A spawner that was given no pickups returns null instead of throwing.
        Assert.Null(t.Do(() => new GameObject("Empty").AddComponent<PickupSpawner>().SpawnPickup()));
    }
}
