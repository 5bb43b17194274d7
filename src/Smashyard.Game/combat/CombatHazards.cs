using System.Numerics;
using Smashyard.Engine.Physics;

namespace Smashyard.Game;

/// <summary>
/// The hazards and pickups a level places, as templates registered by name: an exploding drum, a spike strip, a
/// hazard volume, a destructible target and its blast, a health pickup.
/// </summary>
public static class CombatHazards
{
    /// <summary>
    /// Lookup keys shared by registration and placement. CombatShowcase skips a template that comes
    /// back null, so a name that doesn't match leaves the prop out without an error.
    /// </summary>
    public const string DrumTemplate = "HazardDrum";
    public const string SpikeStripTemplate = "HazardSpikeStrip";
    public const string HazardVolumeTemplate = "HazardVolume";
    public const string DamageTargetTemplate = "DamageTarget";
    public const string BlastTemplate = "DamageBlast";
    public const string HealthPickupTemplate = "HealthPickUp";

    /// <summary>
    /// For scale, an unarmoured player truck starts with 200 health and an unarmoured opponent with
    /// 100.
    /// </summary>
    public const float DrumDamage = 15f;
    public const float SpikeDamage = 8f;
    /// <summary>
    /// The drum's meshes, colliders and explosion point are derived from the radius and height, so
    /// changing these keeps them aligned.
    /// </summary>
    public const float DrumRadius = 0.45f, DrumHeight = 1.2f, DrumMass = 90f;
    /// <summary>
    /// Also sets the number of spikes, one pair per 0.4 of length.
    /// </summary>
    public const float SpikeStripLength = 4f;

    /// <summary>
    /// Call once the registry exists and before any scene code looks these names up.
    /// </summary>
    public static void RegisterTemplates(TemplateRegistry templates)
    {
        templates.Register(DrumTemplate, BuildDrum);
        templates.Register(SpikeStripTemplate, BuildSpikeStrip);
        // The registered builder takes no arguments, so the size is fixed here. A volume of
        // another size has to come from BuildHazardVolume directly.
        templates.Register(HazardVolumeTemplate, () => BuildHazardVolume(new Vector3(6f, 3f, 6f)));
        // The crate's builder needs the blast's template, so the blast is registered first and its
        // result captured below.
        var blast = templates.Register(BlastTemplate, BuildBlast);
        templates.Register(DamageTargetTemplate, () => BuildDamageTarget(blast));
        templates.Register(HealthPickupTemplate, BuildHealthPickup);
    }

    /// <summary>
    /// A loose red oil drum standing on its base: solid (a truck hitting it is hurt, once per 2 s) and wrapped in a trigger
    /// that an opponent driving through sets off, after which the drum is gone.
    /// </summary>
    public static GameObject BuildDrum()
    {
        var drum = new GameObject("Drum") { tag = CombatTags.Drum };
        var look = CombatTruckKit.Child(drum, "Barrel", new Vector3(0, DrumHeight * 0.5f, 0));
        look.AddComponent<MeshFilter>().mesh = MeshPrimitives.Disc(DrumRadius, DrumHeight, 24, "drum");
        look.AddComponent<MeshRenderer>(r => r.material = new Material("drum paint", new Color(0.78f, 0.12f, 0.08f)) { glossiness = 0.5f });
        // the hoops and the lid share one finish: one mesh, their colours in its vertices, one draw
        var hoop = MeshPrimitives.Disc(DrumRadius + 0.02f, 0.06f, 24, "drum hoop", new Color(0.95f, 0.78f, 0.15f));
        var lid = MeshPrimitives.Disc(DrumRadius * 0.8f, 0.02f, 24, "drum lid", new Color(0.25f, 0.24f, 0.22f));
        var trim = CombatTruckKit.Child(drum, "Trim", Vector3.Zero);
        trim.AddComponent<MeshFilter>().mesh = MeshBatch.Combine("drum trim", new[]
        {
            MeshBatch.Repeat("drum hoops", hoop, new[] { Matrix4x4.CreateTranslation(0, DrumHeight * 0.33f, 0), Matrix4x4.CreateTranslation(0, DrumHeight * 0.67f, 0) }),
            MeshBatch.Repeat("drum lid", lid, new[] { Matrix4x4.CreateTranslation(0, DrumHeight + 0.005f, 0) }),
        });
        trim.AddComponent<MeshRenderer>(r => r.material = new Material("drum trim", Color.white));

        // Upright capsule: its round foot slides over the arena's floor mesh where a box would catch on the edges.
        drum.AddComponent<CapsuleCollider>(c => { c.center = new Vector3(0, DrumHeight * 0.5f, 0); c.radius = DrumRadius; c.height = DrumHeight; c.direction = 1; });
        drum.AddComponent<BoxCollider>(b =>
        {
            b.center = new Vector3(0, DrumHeight * 0.5f + 0.2f, 0);
            b.size = new Vector3(DrumRadius * 3.2f, DrumHeight + 0.8f, DrumRadius * 3.2f);
            b.isTrigger = true;
        });
        // Loose, so a truck knocks it flying rather than stopping dead against it.
        drum.AddComponent<Rigidbody>(r => { r.mass = DrumMass; r.angularDrag = 0.8f; });
        var explosion = Explosion(drum, new Vector3(0, DrumHeight * 0.6f, 0));
        drum.AddComponent<ProbesDamage>(p =>
        {
            p.damage = DrumDamage;
            p.Explosion = explosion;
            p.isTrigger = true;
        });
        return drum;
    }

    /// <summary>A low steel beam set with spikes, <see cref="SpikeStripLength"/> long across its local x.</summary>
    public static GameObject BuildSpikeStrip()
    {
        var strip = new GameObject("SpikeStrip");
        var steel = new Material("spike strip", new Color(0.28f, 0.29f, 0.31f)) { glossiness = 0.6f };
        var tips = new Material("spike tips", new Color(0.85f, 0.86f, 0.9f)) { glossiness = 0.8f };
        var stripe = new Material("spike warning", new Color(0.95f, 0.75f, 0.1f)) { textureName = "checker" };
        var beam = CombatTruckKit.Child(strip, "Beam", new Vector3(0, 0.25f, 0));
        beam.AddComponent<MeshFilter>().mesh = MeshPrimitives.Box(new Vector3(SpikeStripLength, 0.5f, 0.6f), name: "spike beam");
        beam.AddComponent<MeshRenderer>(r => r.material = steel);
        var band = CombatTruckKit.Child(strip, "Warning", new Vector3(0, 0.25f, 0));
        band.AddComponent<MeshFilter>().mesh = MeshPrimitives.Box(new Vector3(SpikeStripLength + 0.02f, 0.14f, 0.62f), name: "spike band");
        band.AddComponent<MeshRenderer>(r => r.material = stripe);
        // every spike in one mesh: one draw for the lot
        int spikes = (int)(SpikeStripLength / 0.4f);
        var placements = new List<Matrix4x4>(spikes * 2);
        for (int i = 0; i < spikes; i++)
        {
            float x = -SpikeStripLength * 0.5f + 0.2f + i * 0.4f;
            for (int row = -1; row <= 1; row += 2)
                placements.Add(Matrix4x4.CreateFromQuaternion(Quaternion.CreateFromYawPitchRoll(0.785f, 0.6f * row, 0.785f)) * Matrix4x4.CreateTranslation(x, 0.62f, row * 0.15f));
        }
        var tipsGo = CombatTruckKit.Child(strip, "Spikes", Vector3.Zero);
        tipsGo.AddComponent<MeshFilter>().mesh = MeshBatch.Repeat("spikes", MeshPrimitives.Box(new Vector3(0.14f, 0.14f, 0.14f), name: "spike"), placements);
        tipsGo.AddComponent<MeshRenderer>(r => { r.material = tips; r.castShadows = false; });
        strip.AddComponent<BoxCollider>(b => { b.center = new Vector3(0, 0.4f, 0); b.size = new Vector3(SpikeStripLength, 0.8f, 0.6f); });
        strip.AddComponent<BoxCollider>(b =>
        {
            b.center = new Vector3(0, 0.8f, 0);
            b.size = new Vector3(SpikeStripLength + 0.6f, 1.6f, 1.6f);
            b.isTrigger = true;
        });
        strip.AddComponent<ProbesDamage>(p => { p.damage = SpikeDamage; p.isTrigger = true; });
        return strip;
    }

    /// <summary>A hazard volume (<see cref="HealthSystem"/>) of the given size, standing on its base, its floor painted in warning stripes.</summary>
    public static GameObject BuildHazardVolume(Vector3 size)
    {
        var volume = new GameObject("HazardVolume");
        // Raised by half its height so that the volume starts at the root's level; a height of 3
        // covers 0 to 3.
        volume.AddComponent<BoxCollider>(b => { b.center = new Vector3(0, size.Y * 0.5f, 0); b.size = size; b.isTrigger = true; });
        volume.AddComponent<HealthSystem>();
        // Spans 0.01 to 0.03 above the base, clear of the ground's own surface. It has no
        // collider, so trucks don't bump on it.
        var floor = CombatTruckKit.Child(volume, "Stripes", new Vector3(0, 0.02f, 0));
        floor.AddComponent<MeshFilter>().mesh = MeshPrimitives.Box(new Vector3(size.X, 0.02f, size.Z), name: "hazard floor");
        floor.AddComponent<MeshRenderer>(r =>
        {
            r.material = new Material("hazard floor", new Color(0.95f, 0.6f, 0.1f, 0.45f)) { textureName = "checker" };
            r.castShadows = false;
        });
        return volume;
    }

    /// <summary>A wooden crate tagged "EnemyHit" with 60 health on a 3D bar; pushed into a hazard volume it breaks.</summary>
    public static GameObject BuildDamageTarget(Template blast)
    {
        var crate = new GameObject("DamageTarget") { tag = CombatTags.EnemyHit };
        var look = CombatTruckKit.Child(crate, "Crate", new Vector3(0, 0.6f, 0));
        look.AddComponent<MeshFilter>().mesh = MeshPrimitives.Box(new Vector3(1.2f, 1.2f, 1.2f), 2, name: "crate");
        look.AddComponent<MeshRenderer>(r => r.material = new Material("crate", new Color(0.62f, 0.43f, 0.22f)));
        // This pivot is the bar's left end. The quarter turn lays its z along the crate's x, and
        // the fill's mesh starts at the pivot, so scaling z shortens the bar from the right: 0.5
        // leaves x from -0.6 to 0.
        var bar = CombatTruckKit.Child(crate, "HealthBar", new Vector3(-0.6f, 1.55f, 0));
        bar.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI * 0.5f);
        var fill = CombatTruckKit.Child(bar, "Fill", Vector3.Zero);
        fill.AddComponent<MeshFilter>().mesh = MeshPrimitives.Box(new Vector3(0.06f, 0.14f, 1.2f), center: new Vector3(0, 0, 0.6f), name: "crate bar");
        fill.AddComponent<MeshRenderer>(r => { r.material = new Material("crate bar", new Color(0.3f, 0.9f, 0.35f)) { unlit = true }; r.castShadows = false; });
        crate.AddComponent<BoxCollider>(b => { b.center = new Vector3(0, 0.6f, 0); b.size = new Vector3(1.2f, 1.2f, 1.2f); });
        // Needs a body so that a truck can push it, for instance into a hazard volume.
        crate.AddComponent<Rigidbody>(r => r.mass = 150f);
        crate.AddComponent<Damage>(d =>
        {
            d.startingHealth = 60f;
            d.healthBar = bar.transform;
            d.Blast = blast;
        });
        return crate;
    }

    /// <summary>An explosion that plays once and removes itself.</summary>
    public static GameObject BuildBlast()
    {
        var blast = new GameObject("Blast");
        blast.AddComponent<ParticleSystem>(p => p.ApplyPreset(ParticlePreset.Explosion));
        CombatTruckKit.Child(blast, "Sparks", Vector3.Zero).AddComponent<ParticleSystem>(p => p.ApplyPreset(ParticlePreset.Sparks));
        // Removing the root takes the sparks child with it, so the delay has to cover both
        // particle systems.
        EngineObject.Destroy(blast, 2.5f);
        return blast;
    }

    /// <summary>A green health box with a white cross, floating and turning, collected by the player's truck.</summary>
    public static GameObject BuildHealthPickup()
    {
        var pickup = new GameObject("HealthPickUp") { tag = CombatTags.Health };
        var spin = CombatTruckKit.Child(pickup, "Spin", new Vector3(0, 1.1f, 0));
        var box = CombatTruckKit.Child(spin, "Box", Vector3.Zero);
        box.AddComponent<MeshFilter>().mesh = MeshPrimitives.Box(new Vector3(0.9f, 0.9f, 0.9f), name: "health box");
        box.AddComponent<MeshRenderer>(r => r.material = new Material("health box", new Color(0.2f, 0.75f, 0.3f)) { emission = new Color(0.05f, 0.2f, 0.08f) });
        var white = new Material("health cross", Color.white) { unlit = true };
        // the four bars of the crosses in one mesh: one draw
        var bars = CombatTruckKit.Child(spin, "Cross", Vector3.Zero);
        bars.AddComponent<MeshFilter>().mesh = MeshPrimitives.Boxes(
            new[] { new Vector3(0.6f, 0.2f, 0.94f), new Vector3(0.2f, 0.6f, 0.94f), new Vector3(0.94f, 0.2f, 0.6f), new Vector3(0.94f, 0.6f, 0.2f) }
                .Select(size => (Vector3.Zero, size)), 1, "health cross");
        bars.AddComponent<MeshRenderer>(r => { r.material = white; r.castShadows = false; });
        pickup.AddComponent<BoxCollider>(b => { b.center = new Vector3(0, 1.1f, 0); b.size = new Vector3(1.6f, 2.2f, 1.6f); b.isTrigger = true; });
        pickup.AddComponent<HealthPickUp>(h => h.spinner = spin.transform);
        return pickup;
    }

    /// <summary>
    /// Unlike BuildBlast, this effect belongs to its parent and doesn't remove itself.
    /// </summary>
    internal static GameObject Explosion(GameObject parent, Vector3 localPosition)
    {
        var explosion = CombatTruckKit.Child(parent, "Explosion", localPosition);
        explosion.AddComponent<ParticleSystem>(p => p.ApplyPreset(ParticlePreset.Explosion));
        CombatTruckKit.Child(explosion, "Sparks", Vector3.Zero).AddComponent<ParticleSystem>(p => p.ApplyPreset(ParticlePreset.Sparks));
        // Inactive so that it doesn't play when the parent is placed; activating this object
        // brings the sparks child along.
        explosion.SetActive(false);
        return explosion;
    }
}
