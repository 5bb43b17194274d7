/*
 * Builds child objects on a truck, then hands them to the components that drive them. Equip first
 * measures the collision boxes with Extents, because smoke, fire, bar, camera and arrow are all
 * placed relative to the roof, nose or tail. HealthScript and playerController are added only
 * after the objects they refer to exist. Smoke, wreck fire, rear camera and arrow start inactive,
 * so nothing shows until other code switches them on. Child is the shared helper that parents a
 * new object, and the hazard and volume builders use it too.
 */
using System.Numerics;
using Smashyard.Engine.Vehicles;

namespace Smashyard.Game;

/// <summary>
/// Puts the combat parts on a truck template: health with its smoke and wreck fire, the ramming rule, and by side
/// the opponent's 3D health bar or the player's rear camera, repair key and guide arrow.
/// </summary>
public static class CombatTruckKit
{
    /// <summary>Health of a truck with no armour; armour (0..1) adds up to the same again.</summary>
    public const float PlayerBaseHealth = 200f;
    public const float EnemyBaseHealth = 100f;
    /// <summary>
    /// Sizes both the fill mesh and the offset of its pivot, so the bar stays centred over the
    /// truck when this changes.
    /// </summary>
    public const float HealthBarLength = 2.4f;

    /// <param name="boxes">The truck's collision boxes (centre, size), in its own space facing -Z.</param>
    public static void Equip(GameObject truck, bool player, float armour, (Vector3 Center, Vector3 Size)[] boxes)
    {
        var (lo, hi) = Extents(boxes);
        float top = hi.Y;
        // Trucks face -Z, so the smallest z is the nose and the largest the tail. With the
        // fallback box, top is 1.7 and front is -2.3, which puts the smoke at y 1.5, z -1.4.
        float front = lo.Z;

        // Smoke from under the bonnet, wreck fire from the middle of the body.
        var smoke = Child(truck, "Smoke", new Vector3(0, top - 0.2f, front + 0.9f));
        smoke.AddComponent<ParticleSystem>(p => p.ApplyPreset(ParticlePreset.Smoke));
        smoke.SetActive(false);
        var wreck = Child(truck, "WreckFire", new Vector3(0, top - 0.3f, (lo.Z + hi.Z) * 0.5f));
        wreck.AddComponent<ParticleSystem>(p =>
        {
            // The preset is applied first so that the values set after it win.
            p.ApplyPreset(ParticlePreset.Smoke);
            p.emissionRate = 26f;
            p.minSpeed = 1.4f; p.maxSpeed = 2.6f;
            p.minLifetime = 2.4f; p.maxLifetime = 3.6f;
            p.startColor = new Color(0.08f, 0.075f, 0.07f, 0.95f);
            p.endColor = new Color(0.3f, 0.29f, 0.28f, 0f);
            p.startSize = 1.1f;
            p.endSize = 4.2f;
        });
        var flames = Child(wreck, "Flames", new Vector3(0, -0.1f, 0));
        flames.AddComponent<ParticleSystem>(p =>
        {
            p.ApplyPreset(ParticlePreset.Sparks);
            // Turns the preset into a steady flame: looping at a constant rate with its bursts
            // cleared, and negative gravity so the particles rise.
            p.loop = true;
            p.bursts.Clear();
            p.emissionRate = 45f;
            p.shapeRadius = 0.5f;
            p.minSpeed = 0.8f; p.maxSpeed = 2.2f; p.coneAngle = 20f;
            p.gravityModifier = -0.3f;
            p.startSize = 0.6f; p.endSize = 0.2f;
            p.minLifetime = 0.3f; p.maxLifetime = 0.7f;
        });
        // The flames are a child of this object, so activating it shows smoke and fire together.
        wreck.SetActive(false);

        GameObject? bar = null;
        if (!player) bar = AddHealthBar(truck, top + 0.7f);

        GameObject? rear = null;
        if (player)
        {
            rear = Child(truck, "BackCamera", new Vector3(0, top + 0.4f, hi.Z - 0.2f));
            // The right-hand rotation applies first: the camera tips down by 0.12 rad (about 7
            // degrees), then turns half round to look over the tail.
            rear.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.12f);
            rear.AddComponent<Camera>(c =>
            {
                c.fieldOfView = 55f;
                c.depth = 2f;
                // Centred across the screen: 0.36 is left free on either side of the 0.28 width.
                c.rect = new ViewportRect(0.36f, 0.78f, 0.28f, 0.2f);
                c.farClipPlane = 400f;
            });
            rear.SetActive(false);
        }

        var wheels = truck.transform.Find("Wheels")?.gameObject;
        truck.AddComponent<HealthScript>(h =>
        {
            // Armour is clamped, so health runs from the base to twice the base. Armour 0.5 gives
            // a player 300 and an opponent 150; armour 1.5 counts as 1.
            h.startingHealth = (player ? PlayerBaseHealth : EnemyBaseHealth) * (1f + Math.Clamp(armour, 0f, 1f));
            h.SmokeParticle = smoke;
            h.destroyedObjects = wreck;
            // Looked up here, so a TruckWreckLook must be on the truck before Equip is called.
            h.wreckLook = truck.GetComponent<TruckWreckLook>();
            // Null for the player's truck, just as the rear camera below is null for an opponent.
            h.HealthBar = bar;
            if (!player) h.Wheel = wheels;
            h.BackCameraObject = rear;
        });
        truck.AddComponent<RammingRule>();

        if (player)
        {
            truck.AddComponent<RepairVehcile>();
            var arrow = GuideArrow(truck, top + 1.1f);
            truck.AddComponent<playerController>(p => p.arrow = arrow);
        }
    }

    /// <summary>
    /// Returns the scaling pivot rather than the frame, since HealthScript needs the part whose
    /// length shows the health.
    /// </summary>
    private static GameObject AddHealthBar(GameObject truck, float height)
    {
        var frame = Child(truck, "HealthBarFrame", new Vector3(0, height, 0));
        frame.tag = CombatTags.Health; // the opponent's health bar: denting leaves it alone

        var backing = Child(frame, "Backing", Vector3.Zero);
        backing.AddComponent<MeshFilter>().mesh = MeshPrimitives.Box(new Vector3(HealthBarLength + 0.12f, 0.3f, 0.04f), center: new Vector3(0, 0, -0.03f), name: "health bar backing");
        var backingRenderer = backing.AddComponent<MeshRenderer>(r =>
        {
            r.material = new Material("health bar backing", new Color(0.05f, 0.05f, 0.06f, 0.75f)) { unlit = true };
            r.castShadows = false;
        });
        // The bar's own z runs along the screen's x, from the left end, so its z scale is the health fraction.
        var bar = Child(frame, "HealthBar", new Vector3(-HealthBarLength * 0.5f, 0, 0));
        bar.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI * 0.5f);
        var fill = Child(bar, "Fill", Vector3.Zero);
        // The mesh begins at the pivot instead of being centred on it, so scaling shrinks it
        // towards the left end. At z scale 0.5 it covers x -1.2 to 0 of the frame.
        fill.AddComponent<MeshFilter>().mesh = MeshPrimitives.Box(new Vector3(0.05f, 0.2f, HealthBarLength), center: new Vector3(0, 0, HealthBarLength * 0.5f), name: "health bar");
        fill.AddComponent<MeshRenderer>(r =>
        {
            r.material = new Material("health bar", new Color(0.25f, 0.9f, 0.3f)) { unlit = true };
            r.castShadows = false;
        });
        frame.AddComponent<HealthBarLook>(l => { l.bar = bar; l.backing = backingRenderer; });
        return bar;
    }

    private static GameObject GuideArrow(GameObject truck, float height)
    {
        var arrow = Child(truck, "GuideArrow", new Vector3(0, height, 0));
        var mat = new Material("guide arrow", new Color(1f, 0.78f, 0.1f)) { unlit = true };
        // A chevron along -Z (the way a transform looks): a shaft and a head of two angled bars.
        var shaft = Child(arrow, "Shaft", new Vector3(0, 0, 0.35f));
        shaft.AddComponent<MeshFilter>().mesh = MeshPrimitives.Box(new Vector3(0.34f, 0.16f, 1.3f), name: "arrow shaft");
        shaft.AddComponent<MeshRenderer>(r => { r.material = mat; r.castShadows = false; });
        for (int side = -1; side <= 1; side += 2)
        {
            var head = Child(arrow, side < 0 ? "HeadL" : "HeadR", new Vector3(side * 0.3f, 0, -0.42f));
            head.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, side * -0.7f);
            head.AddComponent<MeshFilter>().mesh = MeshPrimitives.Box(new Vector3(0.3f, 0.16f, 0.95f), name: "arrow head");
            head.AddComponent<MeshRenderer>(r => { r.material = mat; r.castShadows = false; });
        }
        arrow.SetActive(false);
        return arrow;
    }

    private static (Vector3 Lo, Vector3 Hi) Extents((Vector3 Center, Vector3 Size)[] boxes)
    {
        // Without boxes the loop would leave the float limits in place and fling the parts far
        // away, so a truck-sized default stands in.
        if (boxes.Length == 0) return (new Vector3(-1.1f, 0.5f, -2.3f), new Vector3(1.1f, 1.7f, 2.3f));
        // Starts inside out so that the first box sets both corners. One box centred at (0, 1, 0)
        // with size (2, 1, 4) gives (-1, 0.5, -2) and (1, 1.5, 2).
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        foreach (var (c, s) in boxes)
        {
            lo = Vector3.Min(lo, c - s * 0.5f);
            hi = Vector3.Max(hi, c + s * 0.5f);
        }
        return (lo, hi);
    }

    /// <summary>
    /// Parents without keeping the world pose, so position, and any rotation set later, are read in
    /// the parent's space.
    /// </summary>
    internal static GameObject Child(GameObject parent, string name, Vector3 localPosition)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = localPosition;
        return go;
    }
}
