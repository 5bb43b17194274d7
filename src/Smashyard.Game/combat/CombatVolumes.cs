using System.Numerics;
using Smashyard.Engine.Physics;

namespace Smashyard.Game;

/// <summary>
/// Builders for the volumes a level places: the start point, checkpoint gates, respawn volumes, the finish arch,
/// stunt, fall and lethal volumes, the tug-of-war zones and markers, and the slow-motion finish trigger. Each is a
/// trigger with a light look: visible enough to read from the chase camera, never in the way. A gate or arch faces
/// along its rotation's forward (-Z), the way a truck passing it drives; sizes are full sizes, volumes stand on
/// their base at <c>position</c>.
/// </summary>
public static class CombatVolumes
{
    public const float GateHeight = 4.2f;

    private static readonly Color PostColor = new(0.18f, 0.2f, 0.24f);
    private static readonly Color CheckpointColor = new(1f, 0.6f, 0.1f);
    private static readonly Color FinishColor = new(0.95f, 0.95f, 0.95f);

    /// <summary>The object tagged "Start": where respawns put the truck before any checkpoint; a painted start line.</summary>
    public static GameObject StartPoint(GameObject? parent, Vector3 position, Quaternion rotation, float width = 8f)
    {
        var start = Root("Start", parent, position, rotation);
        start.tag = CombatTags.Start;
        Slab(start, "Line", new Vector3(0, 0.015f, 0), new Vector3(width, 0.02f, 0.6f), new Material("start line", new Color(1f, 1f, 1f, 0.8f)) { textureName = "checker" });
        return start;
    }

    /// <summary>A checkpoint gate (<see cref="GetCheckPoint"/>): two posts and an orange banner; passing it moves the respawn point here.</summary>
    public static GameObject CheckpointGate(GameObject? parent, Vector3 position, Quaternion rotation, float width)
    {
        var gate = Root("CheckpointGate", parent, position, rotation);
        Trigger(gate, new Vector3(width, GateHeight, 2f));
        gate.AddComponent<GetCheckPoint>();
        Frame(gate, width, CheckpointColor, "checkpoint banner");
        // White marks on the banner's face.
        var arrowMat = new Material("checkpoint chevron", Color.white) { unlit = true };
        for (int i = -1; i <= 1; i++)
        {
            Slab(gate, "Chevron", new Vector3(i * 0.9f, GateHeight - 0.1f, -0.12f), new Vector3(0.5f, 0.16f, 0.02f), arrowMat);
        }
        return gate;
    }

    /// <summary>A respawn volume (<see cref="CheckPoint_Respawn"/>): the truck entering it is put back on the last checkpoint; a faint blue floor.</summary>
    public static GameObject RespawnVolume(GameObject? parent, Vector3 position, Quaternion rotation, Vector3 size)
    {
        var volume = Root("RespawnVolume", parent, position, rotation);
        Trigger(volume, size);
        volume.AddComponent<CheckPoint_Respawn>();
        Slab(volume, "Tint", new Vector3(0, 0.02f, 0), new Vector3(size.X, 0.02f, size.Z), Faint("respawn floor", new Color(0.3f, 0.55f, 1f, 0.22f)));
        return volume;
    }

    /// <summary>
    /// The finish arch (<see cref="LevelCompleteCheckPoint"/>, untagged): a chequered banner on two posts, with
    /// fireworks above it that go off when the player's truck drives through.
    /// </summary>
    public static GameObject FinishArch(GameObject? parent, Vector3 position, Quaternion rotation, float width)
    {
        var arch = Root("FinishArch", parent, position, rotation);
        Trigger(arch, new Vector3(width, GateHeight, 2f));
        Frame(arch, width, FinishColor, "finish banner", checker: true);
        var fireworks = new GameObject("Fireworks");
        fireworks.transform.SetParent(arch.transform, false);
        for (int i = -1; i <= 1; i++)
        {
            // Ahead of the arch, where the camera behind the truck that drove through looks; solid colours, as
            // glowing ones vanish against a day sky.
            var burst = CombatTruckKit.Child(fireworks, "Burst" + (i + 1), new Vector3(i * width * 0.45f, GateHeight + 1.5f + MathF.Abs(i) * 1.5f, -12f));
            burst.AddComponent<ParticleSystem>(p =>
            {
                p.ApplyPreset(ParticlePreset.Fireworks);
                p.duration = 1.2f + 0.3f * (i + 1);
                p.useUnscaledTime = true;
                p.additive = false;
                p.startSize = 0.75f;
                p.endSize = 0.3f;
                p.startColor = new Color(1f, 0.85f, 0.25f, 1f);
                p.endColor = new Color(1f, 0.25f, 0.55f, 0f);
                p.colorVariation = 0.9f;
            });
        }
        fireworks.SetActive(false);
        arch.AddComponent<LevelCompleteCheckPoint>(l => l.firWorks = fireworks);
        return arch;
    }

    /// <summary>A stunt volume (<see cref="LevelCompleteCheckPoint"/> tagged "Stunt") hung in the air over a jump: a thin cyan hoop.</summary>
    public static GameObject StuntVolume(GameObject? parent, Vector3 position, Quaternion rotation, Vector3 size)
    {
        var volume = Root("StuntVolume", parent, position, rotation);
        volume.tag = CombatTags.Stunt;
        Trigger(volume, size);
        volume.AddComponent<LevelCompleteCheckPoint>();
        var mat = Faint("stunt hoop", new Color(0.3f, 0.95f, 1f, 0.55f));
        float t = 0.12f;
        Slab(volume, "Top", new Vector3(0, size.Y - t * 0.5f, 0), new Vector3(size.X, t, t), mat);
        Slab(volume, "Bottom", new Vector3(0, t * 0.5f, 0), new Vector3(size.X, t, t), mat);
        Slab(volume, "Left", new Vector3(-size.X * 0.5f, size.Y * 0.5f, 0), new Vector3(t, size.Y, t), mat);
        Slab(volume, "Right", new Vector3(size.X * 0.5f, size.Y * 0.5f, 0), new Vector3(t, size.Y, t), mat);
        return volume;
    }

    /// <summary>
    /// A fall pit (<see cref="LevelCompleteCheckPoint"/> tagged "Fall"): the volume fills the hole below
    /// <paramref name="position"/> (its top), with a dark floor at the bottom and warning stripes round the rim.
    /// </summary>
    public static GameObject FallPit(GameObject? parent, Vector3 position, Quaternion rotation, Vector3 size)
    {
        var pit = Root("FallPit", parent, position, rotation);
        pit.tag = CombatTags.Fall;
        pit.AddComponent<BoxCollider>(b => { b.center = new Vector3(0, -size.Y * 0.5f, 0); b.size = size; b.isTrigger = true; });
        pit.AddComponent<LevelCompleteCheckPoint>();
        Slab(pit, "Bottom", new Vector3(0, -size.Y + 0.05f, 0), new Vector3(size.X, 0.1f, size.Z), new Material("pit floor", new Color(0.04f, 0.04f, 0.05f)));
        var stripes = new Material("pit rim", new Color(0.95f, 0.75f, 0.1f)) { textureName = "checker" };
        float w = 0.35f;
        Slab(pit, "RimFront", new Vector3(0, 0.02f, -size.Z * 0.5f - w * 0.5f), new Vector3(size.X + 2 * w, 0.04f, w), stripes);
        Slab(pit, "RimBack", new Vector3(0, 0.02f, size.Z * 0.5f + w * 0.5f), new Vector3(size.X + 2 * w, 0.04f, w), stripes);
        Slab(pit, "RimLeft", new Vector3(-size.X * 0.5f - w * 0.5f, 0.02f, 0), new Vector3(w, 0.04f, size.Z), stripes);
        Slab(pit, "RimRight", new Vector3(size.X * 0.5f + w * 0.5f, 0.02f, 0), new Vector3(w, 0.04f, size.Z), stripes);
        return pit;
    }

    /// <summary>A lethal volume (<see cref="Failtrigger"/>): whatever truck enters it dies; a glowing red surface on its top.</summary>
    public static GameObject LethalVolume(GameObject? parent, Vector3 position, Quaternion rotation, Vector3 size)
    {
        var volume = Root("LethalVolume", parent, position, rotation);
        Trigger(volume, size);
        volume.AddComponent<Failtrigger>();
        Slab(volume, "Surface", new Vector3(0, size.Y - 0.02f, 0), new Vector3(size.X, 0.03f, size.Z),
            new Material("lethal surface", new Color(1f, 0.3f, 0.08f, 0.6f)) { emission = new Color(0.6f, 0.12f, 0.02f) });
        return volume;
    }

    /// <summary>The tug-of-war win zone (<see cref="completeScript"/>): a green pad on the player's side of the line.</summary>
    public static GameObject TugOfWarWinZone(GameObject? parent, Vector3 position, Quaternion rotation, Vector2 size) =>
        Zone<completeScript>("TugOfWarWinZone", parent, position, rotation, size, new Color(0.25f, 0.9f, 0.35f, 0.26f));

    /// <summary>The tug-of-war loss zone (<see cref="FailScript"/>): a red pad on the opponent's side of the line.</summary>
    public static GameObject TugOfWarLossZone(GameObject? parent, Vector3 position, Quaternion rotation, Vector2 size) =>
        Zone<FailScript>("TugOfWarLossZone", parent, position, rotation, size, new Color(1f, 0.25f, 0.2f, 0.26f));

    /// <summary>
    /// The tug-of-war markers (<see cref="CheckPointMap"/>, disabled until the HUD starts the pull): a blue ring
    /// that follows the player's truck and a red one that follows the opponent.
    /// </summary>
    public static CheckPointMap TugOfWarMarkers(GameObject? parent)
    {
        var root = Root("TugOfWarMarkers", parent, Vector3.Zero, Quaternion.Identity);
        var player = Ring(root, "MPlayer", new Color(0.3f, 0.6f, 1f, 0.5f));
        var enemy = Ring(root, "MEnemy", new Color(1f, 0.3f, 0.25f, 0.5f));
        var map = root.AddComponent<CheckPointMap>(m => { m.MPlayer = player.transform; m.MEnemy = enemy.transform; });
        map.enabled = false;
        return map;
    }

    /// <summary>
    /// A "finalCol" trigger before the finish with its own finish camera: the player's truck entering it plays
    /// "CameraAnim" (a slow sweep past the line, placed with <paramref name="cameraFrom"/> and <paramref name="cameraTo"/>
    /// in the trigger's space) at a tenth of the speed.
    /// </summary>
    public static GameObject FinalSlowMotion(GameObject? parent, Vector3 position, Quaternion rotation, Vector3 size, Vector3 cameraFrom, Vector3 cameraTo)
    {
        var trigger = Root("FinalCol", parent, position, rotation);
        trigger.tag = CombatTags.FinalCol;
        Trigger(trigger, size);
        var camGo = CombatTruckKit.Child(trigger, "FinishCamera", cameraFrom);
        camGo.AddComponent<Camera>(c => { c.depth = 1f; c.fieldOfView = 50f; });
        var look = MathUtil.LookRotation(Vector3.Normalize(-cameraFrom), Vector3.UnitY);
        var clip = new AnimationClip(playerController.FinishAnimation)
            .AddPosition(0f, cameraFrom).AddPosition(0.4f, cameraTo)
            .AddRotation(0f, look).AddRotation(0.4f, MathUtil.LookRotation(Vector3.Normalize(-cameraTo), Vector3.UnitY));
        camGo.AddComponent<Animation>(a => { a.AddClip(clip); a.playAutomatically = false; });
        camGo.transform.localRotation = look;
        camGo.SetActive(false);
        return trigger;
    }

    // ---------------------------------------------------------------- parts

    private static GameObject Zone<T>(string name, GameObject? parent, Vector3 position, Quaternion rotation, Vector2 size, Color color) where T : Component, new()
    {
        var zone = Root(name, parent, position, rotation);
        Trigger(zone, new Vector3(size.X, 3f, size.Y));
        zone.AddComponent<T>();
        Slab(zone, "Pad", new Vector3(0, 0.02f, 0), new Vector3(size.X, 0.02f, size.Y), Faint(name + " pad", color));
        var edge = new Color(color.r, color.g, color.b, 0.9f);
        Slab(zone, "Edge", new Vector3(0, 0.03f, -size.Y * 0.5f), new Vector3(size.X, 0.03f, 0.25f), Faint(name + " edge", edge));
        return zone;
    }

    private static GameObject Ring(GameObject parent, string name, Color color)
    {
        var marker = CombatTruckKit.Child(parent, name, Vector3.Zero);
        var ring = CombatTruckKit.Child(marker, "Ring", new Vector3(0, 0.04f, 0));
        ring.AddComponent<MeshFilter>().mesh = MeshPrimitives.Disc(2.8f, 0.03f, 40, "marker ring");
        ring.AddComponent<MeshRenderer>(r => { r.material = Faint(name + " ring", color); r.castShadows = false; });
        return marker;
    }

    private static void Frame(GameObject gate, float width, Color banner, string bannerName, bool checker = false)
    {
        var post = new Material("gate post", PostColor) { glossiness = 0.4f };
        float half = width * 0.5f;
        for (int side = -1; side <= 1; side += 2)
        {
            var p = Slab(gate, side < 0 ? "PostL" : "PostR", new Vector3(side * (half + 0.2f), GateHeight * 0.5f, 0), new Vector3(0.32f, GateHeight, 0.32f), post);
            p.AddComponent<BoxCollider>(b => b.size = new Vector3(0.32f, GateHeight, 0.32f));
            Slab(gate, side < 0 ? "FootL" : "FootR", new Vector3(side * (half + 0.2f), 0.15f, 0), new Vector3(0.7f, 0.3f, 0.7f), post);
        }
        var mat = new Material(bannerName, banner) { emission = new Color(banner.r * 0.25f, banner.g * 0.25f, banner.b * 0.25f) };
        if (checker) mat.textureName = "checker";
        Slab(gate, "Banner", new Vector3(0, GateHeight - 0.1f, 0), new Vector3(width + 0.72f, 0.8f, 0.2f), mat);
    }

    private static Material Faint(string name, Color color) => new(name, color) { unlit = true };

    private static GameObject Root(string name, GameObject? parent, Vector3 position, Quaternion rotation)
    {
        var go = new GameObject(name);
        if (parent is not null) go.transform.SetParent(parent.transform, false);
        go.transform.SetLocalPositionAndRotation(position, rotation);
        return go;
    }

    private static void Trigger(GameObject go, Vector3 size) =>
        go.AddComponent<BoxCollider>(b => { b.center = new Vector3(0, size.Y * 0.5f, 0); b.size = size; b.isTrigger = true; });

    private static GameObject Slab(GameObject parent, string name, Vector3 localPosition, Vector3 size, Material material)
    {
        var go = CombatTruckKit.Child(parent, name, localPosition);
        go.AddComponent<MeshFilter>().mesh = MeshPrimitives.Box(size, name: name.ToLowerInvariant());
        go.AddComponent<MeshRenderer>(r => { r.material = material; r.castShadows = false; });
        return go;
    }
}
