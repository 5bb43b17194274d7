using System.Numerics;
using Smashyard.Engine.Physics;
using Color = Smashyard.Engine.Rendering.Color;

namespace Smashyard.Game.Content;

/// <summary>
/// The derby bowl dressed as the arena a level asks for: walls, containers, wrecks, ramps and fire pits set
/// on top of the landed bowl, each a static box that is drawn as it collides.
/// </summary>
public static class ArenaVariants
{
    /// <summary>Height of the island and chicane walls of the race tracks.</summary>
    public const float TrackWallHeight = 2.4f;
    /// <summary>The race tracks' island: half its length (X) and half its width (Z).</summary>
    public static readonly Vector2 IslandHalf = new(44f, 14f);
    /// <summary>Fire pits of the pit ring: centres on the floor and radius.</summary>
    public static readonly Vector3[] PitCentres = { new(-44, 0, 0), new(44, 0, 0) };
    public const float PitRadius = 7f;

    /// <summary>
    /// Narrowest gap (m) a layout leaves between its parts and the bowl's: a truck drives through it or a part
    /// closes it, never one a truck wedges or hangs in.
    /// </summary>
    public const float PassableGap = 5f;

    private static readonly Color Concrete = new(0.62f, 0.61f, 0.58f);
    private static readonly Color Rust = new(0.46f, 0.25f, 0.12f);
    private static readonly Color[] ContainerColors = { new(0.12f, 0.32f, 0.6f), new(0.7f, 0.2f, 0.1f), new(0.15f, 0.45f, 0.25f), new(0.8f, 0.55f, 0.1f) };

    /// <summary>Builds the bowl and the layout's extra parts under <paramref name="parent"/>; returns the layout's own root.</summary>
    public static GameObject Build(GameObject parent, ArenaLayout layout, int seed)
    {
        ArenaScenes.BuildArena().transform.SetParent(parent.transform, false);
        var root = new GameObject("Layout " + layout);
        root.transform.SetParent(parent.transform, false);
        switch (layout)
        {
            case ArenaLayout.FigureEight: FigureEight(root); break;
            case ArenaLayout.Scrapyard: Scrapyard(root, seed); break;
            case ArenaLayout.Stadium: Stadium(root); break;
            case ArenaLayout.PitRing: PitRing(root); break;
            case ArenaLayout.LoopTrack: Island(root); break;
            case ArenaLayout.ChicaneTrack: Island(root); Chicanes(root); break;
        }
        JoinLookAlikes(root);
        return root;
    }

    /// <summary>
    /// The layout's own untagged boxes that look alike drawn as one mesh each (a software rasteriser pays for every
    /// draw): each box keeps its object and its collider, only its renderer gives way to the joined one.
    /// </summary>
    private static void JoinLookAlikes(GameObject root)
    {
        var groups = new List<(Material Look, List<MeshRenderer> Renderers)>();
        foreach (var child in root.transform.Children)
        {
            var go = child.gameObject;
            if (go.tag != CombatTags.Untagged || go.GetComponent<BoxCollider>() is null || go.GetComponent<MeshRenderer>() is not { } r
                || go.GetComponent<MeshFilter>()?.mesh is not { } mesh || r.material is not { } m || m.unlit || m.emission != Color.black || m.color.a < 1f
                || mesh.lodMeshes.Length > 0 || child.localScale != Vector3.One)
                continue;
            int g = groups.FindIndex(x => x.Look.color == m.color && x.Look.glossiness == m.glossiness && x.Look.textureName == m.textureName);
            if (g < 0) groups.Add((m, new List<MeshRenderer> { r }));
            else groups[g].Renderers.Add(r);
        }
        foreach (var (look, renderers) in groups)
        {
            if (renderers.Count < 2) continue;
            var placed = renderers.Select(r => MeshBatch.Repeat(r.gameObject.name, r.GetComponent<MeshFilter>()!.mesh!,
                new[] { Matrix4x4.CreateFromQuaternion(r.transform.localRotation) * Matrix4x4.CreateTranslation(r.transform.localPosition) })).ToList();
            var joined = new GameObject($"{look.name} and {renderers.Count - 1} alike");
            joined.transform.SetParent(root.transform, false);
            joined.AddComponent<MeshFilter>().mesh = MeshBatch.Combine(joined.name, placed);
            joined.AddComponent<MeshRenderer>(r => { r.material = look; r.castShadows = false; });
            foreach (var r in renderers) r.enabled = false;
        }
    }

    /// <summary>A static box, drawn and solid.</summary>
    public static GameObject Solid(GameObject parent, string name, Vector3 centre, Vector3 size, float yaw, Color color, float glossiness = 0.1f, string? texture = null)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.transform.SetLocalPositionAndRotation(centre, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
        go.AddComponent<MeshFilter>().mesh = MeshPrimitives.Box(size, 2);
        go.AddComponent<MeshRenderer>(r => { r.material = new Material(name, color) { glossiness = glossiness, textureName = texture }; r.castShadows = false; });
        go.AddComponent<BoxCollider>(b => b.size = size);
        return go;
    }

    /// <summary>
    /// A ramp rising along +X after <paramref name="yaw"/>: <paramref name="run"/> metres on the ground up to
    /// <paramref name="height"/> at its lip, which stands over the floor point <paramref name="lip"/>.
    /// </summary>
    public static GameObject Ramp(GameObject parent, string name, Vector3 lip, float yaw, float run, float width, float height, Color color)
    {
        const float thickness = 1.2f;
        float angle = MathF.Atan2(height, run);
        float slope = MathF.Sqrt(run * run + height * height);
        var heading = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        var rot = heading * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
        // The top face's middle sits halfway up the slope; the box hangs below it.
        var topMid = lip + Vector3.Transform(new Vector3(-run * 0.5f, height * 0.5f, 0), heading);
        var centre = topMid - Vector3.Transform(new Vector3(0, thickness * 0.5f, 0), rot);
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.transform.SetLocalPositionAndRotation(centre, rot);
        var size = new Vector3(slope, thickness, width);
        go.AddComponent<MeshFilter>().mesh = MeshPrimitives.Box(size, 2);
        go.AddComponent<MeshRenderer>(r => { r.material = new Material(name, color) { glossiness = 0.1f, textureName = "asphalt" }; r.castShadows = false; });
        go.AddComponent<BoxCollider>(b => b.size = size);
        return go;
    }

    /// <summary>A flat decal on the floor (lines, pit mouths), drawn only.</summary>
    public static GameObject Decal(GameObject parent, string name, Vector3 centre, Vector2 size, Color color, float yaw = 0f, bool glow = false)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.transform.SetLocalPositionAndRotation(centre + new Vector3(0, 0.03f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
        go.AddComponent<MeshFilter>().mesh = MeshPrimitives.Box(new Vector3(size.X, 0.02f, size.Y));
        go.AddComponent<MeshRenderer>(r =>
        {
            r.material = new Material(name, color) { glossiness = 0f, emission = glow ? color * 0.8f : Color.black };
            r.castShadows = false;
        });
        return go;
    }

    /// <summary>
    /// A wall across the middle with two gaps, so the arena plays as two rooms joined twice (and over the table).
    /// The middle pieces meet the table's sides, so no slot beside it is left to wedge a truck in.
    /// </summary>
    private static void FigureEight(GameObject root)
    {
        foreach (var (from, to) in new[] { (-50f, -32f), (-18f, -TableHalfWidth), (TableHalfWidth, 18f), (32f, 50f) })
        {
            float len = to - from;
            Solid(root, $"divider {from:0}", new Vector3(0, 1.3f, (from + to) * 0.5f), new Vector3(1.2f, 2.6f, len), 0f, Concrete, texture: null);
            Decal(root, $"divider stripe {from:0}", new Vector3(0, 2.6f, (from + to) * 0.5f), new Vector2(1.25f, len), new Color(0.85f, 0.12f, 0.08f));
        }
        // The table is the bridge between the rooms: its rails keep trucks from dropping off onto the wall.
        TableRails(root);
    }

    /// <summary>
    /// Rails along the long sides of the centre table, so a truck leaves it only down a ramp: dropped off a side
    /// onto the wall below or onto a truck beside it, it hangs there or locks the two together.
    /// </summary>
    private static void TableRails(GameObject root)
    {
        foreach (float z in new[] { -1f, 1f })
            Solid(root, $"table rail {(z < 0 ? "south" : "north")}", new Vector3(0, TableHeight + RailHeight * 0.5f, z * (TableHalfWidth - RailWidth * 0.5f)),
                new Vector3(TableHalfLength * 2f, RailHeight, RailWidth), 0f, Concrete);
    }

    /// <summary>The bowl's centre table: half its length (X) and width (Z), and its height; the figure-eight's rails on it.</summary>
    private const float TableHalfLength = 8f, TableHalfWidth = 4f, TableHeight = 1.8f, RailHeight = 1.2f, RailWidth = 0.5f;

    /// <summary>
    /// Containers and heaps of wrecks scattered as cover, clear of the start ring and the centre table, and a
    /// passable gap apart from each other and from the bowl's parts.
    /// </summary>
    private static void Scrapyard(GameObject root, int seed)
    {
        var rnd = new GameRandom(seed);
        var arena = ArenaScenes.Arena;
        var pieces = new List<(Vector3 At, float Radius)>();
        int placed = 0;
        for (int tries = 0; tries < 400 && placed < 16; tries++)
        {
            var p = new Vector3((rnd.NextFloat() * 2 - 1) * 52f, 0, (rnd.NextFloat() * 2 - 1) * 32f);
            if (MathF.Abs(p.X) < 20f && MathF.Abs(p.Z) < 9f) continue;          // the table and its ramps
            float e = MathF.Sqrt(p.X * p.X / (56f * 56f) + p.Z * p.Z / (36f * 36f));
            if (e > 0.78f || !arena.IsInsideWalls(p, 8f)) continue;              // the start ring
            float radius = placed % 2 == 0 ? ContainerRadius : HeapRadius;
            if (arena.CollisionBoxes.Any(b => b.IsNear(p, radius + PassableGap))) continue;
            if (pieces.Any(q => Vector3.Distance(q.At, p) < q.Radius + radius + PassableGap)) continue;
            pieces.Add((p, radius));
            float yaw = rnd.NextFloat() * MathF.PI;
            if (placed % 2 == 0)
                Solid(root, $"container {placed}", p + new Vector3(0, 1.3f, 0), new Vector3(6f, 2.6f, 2.4f), yaw, ContainerColors[placed / 2 % ContainerColors.Length], 0.25f);
            else
            {
                Solid(root, $"wreck heap {placed}", p + new Vector3(0, 0.7f, 0), new Vector3(4.2f, 1.4f, 2.2f), yaw, Rust, 0.05f);
                Solid(root, $"wreck top {placed}", p + new Vector3(0.3f, 1.75f, 0.1f), new Vector3(3f, 0.7f, 1.8f), yaw + 0.4f, Rust * 0.8f, 0.05f);
            }
            placed++;
        }
    }

    /// <summary>How far a container and a wreck heap reach from their centres, whichever way they are turned.</summary>
    private const float ContainerRadius = 3.3f, HeapRadius = 2.4f;

    /// <summary>
    /// Two more kickers facing the centre, rails on the table, and a ring of blocks round it, but for those that
    /// would stand too close to the bowl's parts.
    /// </summary>
    private const float BlockHalfLength = 1.1f;

    private static void Stadium(GameObject root)
    {
        var ramp = new Color(0.86f, 0.82f, 0.72f);
        Ramp(root, "stadium kicker north", new Vector3(-30, 0, -20), 0f, 8f, 6f, 1.6f, ramp);
        Ramp(root, "stadium kicker south", new Vector3(30, 0, 20), MathF.PI, 8f, 6f, 1.6f, ramp);
        TableRails(root);
        for (int i = 0; i < 10; i++)
        {
            float a = i * MathF.Tau / 10f + 0.3f;
            var p = new Vector3(MathF.Cos(a) * 24f, 0.45f, MathF.Sin(a) * 15f);
            if (ArenaScenes.Arena.CollisionBoxes.Any(b => b.IsNear(p, BlockHalfLength + PassableGap))) continue;
            Solid(root, $"stadium block {i}", p, new Vector3(BlockHalfLength * 2f, 0.9f, 0.8f), -a, Concrete);
        }
    }

    /// <summary>Two fire pits at the ends of the bowl, each in a ring of blocks with two mouths: a truck shoved in is gone.</summary>
    private static void PitRing(GameObject root)
    {
        int n = 0;
        foreach (var c in PitCentres)
        {
            Decal(root, $"pit {n}", c, new Vector2(PitRadius * 2f, PitRadius * 2f), new Color(0.9f, 0.35f, 0.05f), glow: true);
            Decal(root, $"pit core {n}", c + new Vector3(0, 0.01f, 0), new Vector2(PitRadius * 1.3f, PitRadius * 1.3f), new Color(0.12f, 0.04f, 0.02f));
            for (int i = 0; i < 12; i++)
            {
                if (i % 6 == 0) continue; // two mouths, facing the long axis
                float a = i * MathF.Tau / 12f;
                var p = c + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * (PitRadius + 1.2f) + new Vector3(0, 0.45f, 0);
                Solid(root, $"pit {n} block {i}", p, new Vector3(3.4f, 0.9f, 0.8f), -a + MathF.PI / 2, Concrete);
            }
            var fall = new GameObject($"pit {n} fire");
            fall.transform.SetParent(root.transform, false);
            fall.transform.localPosition = c + new Vector3(0, 0.8f, 0);
            fall.AddComponent<BoxCollider>(b => { b.isTrigger = true; b.size = new Vector3(PitRadius * 1.6f, 1.6f, PitRadius * 1.6f); });
            fall.AddComponent<Failtrigger>();
            n++;
        }
    }

    /// <summary>The long island that makes the bowl a loop track.</summary>
    private static void Island(GameObject root)
    {
        var h = IslandHalf;
        Solid(root, "island", new Vector3(0, TrackWallHeight * 0.5f, 0), new Vector3(h.X * 2, TrackWallHeight, h.Y * 2), 0f, new Color(0.3f, 0.5f, 0.25f), 0.05f, "dirt");
        for (int s = -1; s <= 1; s += 2)
        {
            Decal(root, $"island kerb {s}", new Vector3(0, 0, s * (h.Y + 0.6f)), new Vector2(h.X * 2, 1.2f), new Color(0.9f, 0.9f, 0.9f));
            Decal(root, $"island kerb end {s}", new Vector3(s * (h.X + 0.6f), 0, 0), new Vector2(1.2f, h.Y * 2 + 2.4f), new Color(0.85f, 0.1f, 0.08f));
        }
    }

    /// <summary>Staggered walls from the outer wall and from the island: the racing line weaves.</summary>
    private static void Chicanes(GameObject root)
    {
        foreach (var x in new[] { -22f, 18f })
        {
            Solid(root, $"chicane north {x:0}", new Vector3(x, 1f, 42f), new Vector3(1.2f, 2f, 16f), 0f, Concrete);
            Solid(root, $"chicane north inner {x + 14:0}", new Vector3(x + 14, 1f, 21f), new Vector3(1.2f, 2f, 14f), 0f, Concrete);
            Solid(root, $"chicane south {-x:0}", new Vector3(-x, 1f, -42f), new Vector3(1.2f, 2f, 16f), 0f, Concrete);
            Solid(root, $"chicane south inner {-x - 14:0}", new Vector3(-x - 14, 1f, -21f), new Vector3(1.2f, 2f, 14f), 0f, Concrete);
        }
    }
}
