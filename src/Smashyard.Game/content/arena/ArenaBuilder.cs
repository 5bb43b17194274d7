using System.Numerics;
using Color = Smashyard.Engine.Rendering.Color;

namespace Smashyard.Game.Content;

/// <summary>Builds the derby arena: floor, walls with tyre barriers, ramps, obstacles, stands, towers and scenery.</summary>
internal static class ArenaBuilder
{
    public const float HalfX = 70f, HalfZ = 50f, Corner = 25f;
    public const float WallHeight = 2.6f, WallThickness = 1f;
    /// <summary>The tyre barrier stands this deep in front of the wall; the wall's collider covers it.</summary>
    public const float BarrierDepth = 0.85f;
    public const float ColliderHeight = 4.5f;

    public static ArenaModel Build()
    {
        var visuals = new List<ArenaVisualPart>();
        var boxes = new List<ArenaCollisionBox>();
        void Add(string name, MeshBuilder b, Material m) => visuals.Add(new ArenaVisualPart(name, b.ToMesh(name), m, Vector3.Zero, Quaternion.Identity));
        var plain = new Material("arena", Color.white) { glossiness = 0.1f };

        // floor: a fine drawn mesh in sections (each with a coarse stand-in for distance) and a coarse one for
        // the collider, all flat at y = 0
        var floor = new ArenaSections("floor");
        float fx = HalfX + 4f, fz = HalfZ + 4f;
        floor.Grid(new Vector3(-fx, 0, fz), new Vector3(2 * fx, 0, 0), new Vector3(0, 0, -2 * fz), Vector3.UnitY, 8f,
            MeshBuilder.Steps(2 * fx, 1.6f, default), MeshBuilder.Steps(2 * fz, 1.6f, default), 3, 4, 8, FloorPaint);
        floor.AddTo(visuals, new Material("dirt floor", Color.white) { textureName = "dirt", glossiness = 0.05f }, FloorFarMetres);
        var floorCollider = new MeshBuilder(512);
        floorCollider.Panel(new Vector3(-fx, 0, fz), new Vector3(2 * fx, 0, 0), new Vector3(0, 0, -2 * fz), Vector3.UnitY, 10f, (_, _) => Color.white);

        // walls, ad boards, fence and the tyre barrier, chord by chord round the outline
        // walls and boards come in runs of chords, so a run out of view is culled; far boards lose their lettering
        var walls = new ArenaSections("walls");
        var boards = new ArenaSections("ad boards");
        // the tyre barrier comes in sections along the outline, so one out of view is culled and a far one is
        // drawn as coarse stacks
        var tyreSections = new List<(MeshBuilder Near, MeshBuilder Far, MeshBuilder Distant)>();
        float sectionRun = float.MaxValue;
        int chordIndex = 0, stack = 0;
        foreach (var (a, c) in Outline())
        {
            var d = Vector3.Normalize(c - a);
            float len = Vector3.Distance(a, c);
            var inward = new Vector3(-d.Z, 0, d.X);     // the outline turns from +X towards +Z, so this side is inside
            var mid = (a + c) * 0.5f;
            var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(-d.Z, d.X));
            float colliderDepth = WallThickness + BarrierDepth;
            boxes.Add(new ArenaCollisionBox($"wall {chordIndex}", ArenaPartKind.Wall,
                mid + inward * (BarrierDepth - colliderDepth * 0.5f) + new Vector3(0, ColliderHeight * 0.5f, 0),
                new Vector3(len + 0.4f, ColliderHeight, colliderDepth), rot));
            var wall = walls[chordIndex / ChordsPerSection].Near;
            // local frame of the chord: X along it, Z towards the arena
            wall.Placement = Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(mid - inward * (WallThickness * 0.5f));
            wall.Box(new Vector3(0, WallHeight * 0.5f, 0), new Vector3(len + 0.25f, WallHeight, WallThickness), 2f, WallPaint, bottom: false);
            for (float x = -len * 0.5f; x < len * 0.5f - 0.1f; x += 4.5f)
                wall.Box(new Vector3(x, WallHeight + 1f, 0.2f), new Vector3(0.1f, 2f, 0.1f), 4f, (_, _) => new Color(0.3f, 0.31f, 0.33f), bottom: false);
            foreach (float y in new[] { WallHeight + 1.1f, WallHeight + 2f })
                wall.Box(new Vector3(0, y, 0.2f), new Vector3(len + 0.25f, 0.06f, 0.06f), 8f, (_, _) => new Color(0.45f, 0.46f, 0.48f), bottom: false);
            wall.Placement = Matrix4x4.Identity;
            // boards on the inner face, one design per chord
            var facing = inward;
            float boardLen = len - 0.3f;
            var origin = mid - d * (boardLen * 0.5f) + inward * 0.02f + new Vector3(0, 1.05f, 0);
            int design = chordIndex;
            var board = boards[chordIndex / ChordsPerSection];
            board.Near.Panel(origin, d * boardLen, new Vector3(0, 1.3f, 0), facing, 0.3f, (p, n) => BoardPaint(p, design, origin, d));
            board.Far.Panel(origin, d * boardLen, new Vector3(0, 1.3f, 0), facing, 0.65f, (p, n) => BoardPaint(p, design, origin, d));
            // tyre stacks along the chord
            int count = Math.Max(1, (int)MathF.Floor(len / 0.84f));
            for (int i = 0; i < count; i++)
            {
                var at = a + d * ((i + 0.5f) * len / count) + inward * (BarrierDepth * 0.5f + 0.02f);
                if ((sectionRun += len / count) > TyreSectionMetres)
                {
                    tyreSections.Add((new MeshBuilder(4000), new MeshBuilder(1200), new MeshBuilder(800)));
                    sectionRun = 0;
                }
                var band = stack++ % 6 == 0 ? new Color(0.85f, 0.85f, 0.82f) : (Color?)null;
                TyreStack(tyreSections[^1].Near, at, 0.4f, 3, band);
                TyreStack(tyreSections[^1].Far, at, 0.4f, 3, band, coarseSides: 6);
                TyreStack(tyreSections[^1].Distant, at, 0.4f, 3, band, coarseSides: 4);
            }
            chordIndex++;
        }
        walls.AddTo(visuals, plain, 0f);
        boards.AddTo(visuals, new Material("boards", Color.white) { glossiness = 0.3f }, BoardFarMetres);
        var tyres = new Material("tyres", Color.white) { glossiness = 0.05f };
        for (int k = 0; k < tyreSections.Count; k++)
        {
            string name = $"tyre barrier {k + 1}";
            var mesh = tyreSections[k].Near.ToMesh(name);
            mesh.lodMeshes = new[] { tyreSections[k].Far.ToMesh(name + " (far)"), tyreSections[k].Distant.ToMesh(name + " (distant)") };
            mesh.lodDistances = new[] { TyreFarMetres, TyreDistantMetres };
            visuals.Add(new ArenaVisualPart(name, mesh, tyres, Vector3.Zero, Quaternion.Identity));
        }

        // ramps: two kickers and a table in the middle, all rotated boxes drawn as they collide
        var ramps = new MeshBuilder(8000);
        Ramp(ramps, boxes, "kicker west", new Vector3(-28, 0, 18), -MathF.PI / 2, 9f, 6f, 1.7f);
        Ramp(ramps, boxes, "kicker east", new Vector3(28, 0, -18), MathF.PI / 2, 9f, 6f, 1.7f);
        Ramp(ramps, boxes, "table up", new Vector3(-11, 0, 0), -MathF.PI / 2, 6f, 8f, 1.8f);
        Ramp(ramps, boxes, "table down", new Vector3(11, 0, 0), MathF.PI / 2, 6f, 8f, 1.8f);
        var top = new ArenaCollisionBox("table top", ArenaPartKind.Ramp, new Vector3(0, 0.9f, 0), new Vector3(16f, 1.8f, 8f), Quaternion.Identity);
        boxes.Add(top);
        ramps.Box(top.Center, top.Size, 1f, RampPaint, bottom: false);
        Add("ramps", ramps, new Material("ramps", Color.white) { textureName = "asphalt", glossiness = 0.1f });

        // obstacles, in sections round the centre; far ones are drawn with fewer sides
        var obstacles = new ArenaSections("obstacles");
        (MeshBuilder Near, MeshBuilder Far) ObstaclesAt(Vector3 p) => obstacles[ArenaSections.Polar(p, 8, ObstacleRings)];
        foreach (var (pos, yaw) in new[] { (new Vector3(-12, 0, -20), 0.35f), (new Vector3(-9.9f, 0, -20.8f), 0.35f), (new Vector3(-14.1f, 0, -19.2f), 0.35f),
                     (new Vector3(14, 0, 19), -0.5f), (new Vector3(15.8f, 0, 20.1f), -0.5f), (new Vector3(0, 0, 22), 0f), (new Vector3(0, 0, -24), 0f) })
        {
            var (near, far) = ObstaclesAt(pos);
            Block(near, boxes, pos, yaw);
            Block(far, null, pos, yaw, coarse: true);
        }
        int tyreStack = 0;
        // The corner stacks stand well off the curved walls: a truck drives round them, never into a slot it wedges in.
        foreach (var pos in new[] { new Vector3(-22, 0, -8), new Vector3(-21, 0, -6.9f), new Vector3(-22.2f, 0, -6.6f), new Vector3(22, 0, 8), new Vector3(21, 0, 6.9f),
                     new Vector3(55, 0, 35), new Vector3(-55, 0, -35), new Vector3(55, 0, -35), new Vector3(-55, 0, 35) })
        {
            var band = tyreStack++ % 2 == 0 ? new Color(0.9f, 0.15f, 0.1f) : (Color?)null;
            TyreStack(ObstaclesAt(pos).Near, pos, 0.45f, 5, band);
            TyreStack(ObstaclesAt(pos).Far, pos, 0.45f, 5, band, coarseSides: 6);
            boxes.Add(new ArenaCollisionBox($"tyre stack {tyreStack}", ArenaPartKind.Obstacle, pos + new Vector3(0, 0.7f, 0), new Vector3(0.9f, 1.4f, 0.9f), Quaternion.Identity));
        }
        int barrel = 0;
        foreach (var centre in new[] { new Vector3(-24, 0, 12), new Vector3(24, 0, -12) })
            foreach (var off in new[] { new Vector2(0, 0), new Vector2(0.65f, 0.1f), new Vector2(0.3f, 0.62f), new Vector2(-0.4f, 0.5f) })
            {
                var pos = centre + new Vector3(off.X, 0, off.Y);
                Barrel(ObstaclesAt(pos).Near, pos, barrel, 14);
                Barrel(ObstaclesAt(pos).Far, pos, barrel, 6);
                boxes.Add(new ArenaCollisionBox($"barrel {barrel++}", ArenaPartKind.Obstacle, pos + new Vector3(0, 0.45f, 0), new Vector3(0.6f, 0.9f, 0.6f), Quaternion.Identity));
            }
        obstacles.AddTo(visuals, plain, ObstacleFarMetres);

        var crowd = new Material("crowd", Color.white) { glossiness = 0.05f, textureName = CrowdTextures.Frames[0] };
        ArenaStands.Build(visuals, plain, crowd);
        var floodlights = ArenaScenery.Build(visuals, plain);

        // the player starts on the north side; opponents fill a ring, the far side first
        const float ringX = 56f, ringZ = 36f;
        const int slots = 33;
        var ring = new List<ArenaSpawnPoint>(slots);
        // equal steps of arc length round the ellipse (equal angles would crowd the ends of the long axis)
        const int samples = 3600;
        var arc = new float[samples + 1];
        Vector3 At(float ang) => new(ringX * MathF.Cos(ang), 0, ringZ * MathF.Sin(ang));
        for (int i = 1; i <= samples; i++)
            arc[i] = arc[i - 1] + Vector3.Distance(At(MathF.PI / 2 + (i - 1) * MathF.Tau / samples), At(MathF.PI / 2 + i * MathF.Tau / samples));
        for (int k = 0, i = 0; k < slots; k++)
        {
            float want = arc[samples] * k / slots;
            while (arc[i] < want) i++;
            var p = At(MathF.PI / 2 + i * MathF.Tau / samples);
            ring.Add(new ArenaSpawnPoint(p, MathUtil.LookRotation(-p, Vector3.UnitY)));
        }
        var player = ring[0];
        var opponents = ring.Skip(1).OrderByDescending(s => Vector3.DistanceSquared(s.Position, player.Position)).ToList();

        return new ArenaModel
        {
            Sections = visuals,
            VisualParts = ArenaBatches.Merge(visuals),
            CollisionBoxes = boxes,
            FloorCollisionMesh = floorCollider.ToMesh("floor collider"),
            PlayerSpawn = player,
            OpponentSpawns = opponents,
            Day = new ArenaLighting("day", new Color(0.3f, 0.5f, 0.82f), new Color(0.74f, 0.8f, 0.88f), new Color(0.36f, 0.38f, 0.44f),
                new Color(0.7f, 0.76f, 0.84f), 0.0028f, Vector3.Normalize(new Vector3(-0.4f, -0.8f, -0.35f)), new Color(1f, 0.95f, 0.85f), 1f),
            Night = new ArenaLighting("night", new Color(0.01f, 0.015f, 0.05f), new Color(0.08f, 0.1f, 0.17f), new Color(0.14f, 0.15f, 0.21f),
                new Color(0.05f, 0.06f, 0.1f), 0.006f, Vector3.Normalize(new Vector3(0.25f, -1f, 0.15f)), new Color(0.88f, 0.9f, 1f), 0.85f),
            FloorSize = new Vector2(HalfX * 2, HalfZ * 2),
            CornerRadius = Corner,
            FloodlightPositions = floodlights,
            DrumSpots = new[] { new Vector3(0, 0, 12), new Vector3(0, 0, -12), new Vector3(-42, 0, 0), new Vector3(42, 0, 0) },
            CrowdMaterial = crowd,
        };
    }

    /// <summary>The inner edge of the walls as a closed loop of chords turning from +X towards +Z: straights in about 10 m pieces, corners in 8.</summary>
    internal static IEnumerable<(Vector3 A, Vector3 B)> Outline()
    {
        float sx = HalfX - Corner, sz = HalfZ - Corner;
        var corners = new[] { new Vector2(sx, -sz), new Vector2(sx, sz), new Vector2(-sx, sz), new Vector2(-sx, -sz) };
        for (int q = 0; q < 4; q++)
        {
            var cc = corners[q];
            float a0 = -MathF.PI / 2 + q * MathF.PI / 2;   // angle of the start of the quarter, measured from +X towards +Z
            var next = corners[(q + 1) % 4];
            for (int i = 0; i < 8; i++)
                yield return (Arc(cc, a0 + i * MathF.PI / 16), Arc(cc, a0 + (i + 1) * MathF.PI / 16));
            var from = Arc(cc, a0 + MathF.PI / 2);
            var to = Arc(next, a0 + MathF.PI / 2);
            float len = Vector3.Distance(from, to);
            int n = Math.Max(1, (int)MathF.Round(len / 10f));
            for (int i = 0; i < n; i++)
                yield return (Vector3.Lerp(from, to, i / (float)n), Vector3.Lerp(from, to, (i + 1) / (float)n));
        }
    }

    private static Vector3 Arc(Vector2 c, float ang) => new(c.X + Corner * MathF.Cos(ang), 0, c.Y + Corner * MathF.Sin(ang));

    private static Color FloorPaint(Vector3 p, Vector3 n)
    {
        float v = ModelNoise.Fractal(p, 9f, 101);
        var c = Color.Lerp(new Color(0.5f, 0.4f, 0.28f), new Color(0.36f, 0.28f, 0.2f), v);
        // rings of churned, darker dirt where trucks circle
        float e = MathF.Sqrt(p.X * p.X / (56f * 56f) + p.Z * p.Z / (36f * 36f));
        float track = MathF.Abs(MathF.Sin(e * 24f)) * MathF.Max(0, 1 - MathF.Abs(e - 0.75f) * 2.5f);
        c = Color.Lerp(c, new Color(0.27f, 0.21f, 0.16f), track * 0.5f * ModelNoise.Value(p, 4f, 7));
        // puddles of damp dirt
        if (ModelNoise.Value(p, 14f, 55) > 0.78f) c *= 0.75f;
        return c;
    }

    private static Color WallPaint(Vector3 p, Vector3 n)
    {
        float v = ModelNoise.Value(p, 1.7f, 202);
        var c = new Color(0.6f, 0.6f, 0.58f) * (0.85f + 0.2f * v);
        if (p.Y > WallHeight - 0.25f && n.Y < 0.5f) c = new Color(0.85f, 0.1f, 0.08f);
        if (p.Y < 0.3f) c *= 0.6f;
        return c;
    }

    private static readonly Color[] BoardColors =
    {
        new(0.85f, 0.1f, 0.1f), new(0.1f, 0.3f, 0.75f), new(0.95f, 0.75f, 0.1f), new(0.1f, 0.55f, 0.25f), new(0.95f, 0.95f, 0.95f), new(0.1f, 0.1f, 0.12f),
    };

    /// <summary>Sponsor boards: a field colour with a band of blocky lettering in a contrasting one.</summary>
    private static Color BoardPaint(Vector3 p, int design, Vector3 origin, Vector3 along)
    {
        var field = BoardColors[design % BoardColors.Length];
        var ink = BoardColors[(design * 7 + 3) % BoardColors.Length];
        if (ink == field) ink = BoardColors[(design + 1) % BoardColors.Length];
        float u = Vector3.Dot(p - origin, along), y = p.Y - origin.Y;
        if (y < 0.3f || y > 1.0f) return field;
        int cell = (int)MathF.Floor(u / 0.45f);
        bool letter = ModelNoise.Hash(cell, design, 0, 9) > 0.3f && (cell % 6) != 5;
        return letter ? ink : field;
    }

    private static Color RampPaint(Vector3 p, Vector3 n)
    {
        float v = ModelNoise.Value(p, 2f, 303);
        if (n.Y >= 0.5f) return new Color(0.86f, 0.82f, 0.72f) * (0.85f + 0.25f * v); // light concrete: reads as a ramp, not a pit
        // sides: weathered steel sheets with dark seams
        float u = MathF.Abs(n.X) > 0.5f ? p.Z : p.X;
        float f = u / 1.2f - MathF.Floor(u / 1.2f);
        return new Color(0.72f, 0.58f, 0.3f) * (f < 0.06f ? 0.5f : 0.85f + 0.25f * v);
    }

    /// <summary>
    /// A ramp rising along its forward (-Z after <paramref name="yaw"/>): <paramref name="run"/> metres long on the ground,
    /// <paramref name="height"/> at its lip. Its collider is the same box that is drawn.
    /// </summary>
    private static void Ramp(MeshBuilder b, List<ArenaCollisionBox> boxes, string name, Vector3 centre, float yaw, float run, float width, float height)
    {
        const float thickness = 1.6f;
        float a = MathF.Atan2(height, run);
        float slope = MathF.Sqrt(run * run + height * height);
        var pitch = Quaternion.CreateFromAxisAngle(Vector3.UnitX, a);
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw) * pitch;
        var localCentre = new Vector3(0, height * 0.5f - thickness * 0.5f * MathF.Cos(a), -thickness * 0.5f * MathF.Sin(a));
        var c = centre + Vector3.Transform(localCentre, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
        var size = new Vector3(width, thickness, slope);
        boxes.Add(new ArenaCollisionBox(name, ArenaPartKind.Ramp, c, size, rot));
        b.Placement = Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(c);
        b.Box(Vector3.Zero, size, 1f, RampPaint, bottom: false);
        // chevrons on the lip so drivers can read the edge
        b.Panel(new Vector3(-width * 0.5f, thickness * 0.5f + 0.01f, -slope * 0.5f), new Vector3(width, 0, 0), new Vector3(0, 0, 0.8f), Vector3.UnitY, 0.25f,
            (p, n) => TruckKit.Hazard(p, 1f));
        b.Placement = Matrix4x4.Identity;
    }

    /// <summary>A concrete barrier block; its collider goes into <paramref name="boxes"/> when given. The coarse one has fewer, larger quads.</summary>
    private static void Block(MeshBuilder b, List<ArenaCollisionBox>? boxes, Vector3 pos, float yaw, bool coarse = false)
    {
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        var size = new Vector3(2.2f, 0.95f, 0.8f);
        boxes?.Add(new ArenaCollisionBox($"block {boxes.Count}", ArenaPartKind.Obstacle, pos + new Vector3(0, size.Y * 0.5f, 0), size, rot));
        float spacing = coarse ? 1.1f : 0.5f;
        b.Placement = Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(pos);
        b.Box(new Vector3(0, 0.2f, 0), new Vector3(2.2f, 0.4f, 0.8f), spacing, ConcretePaint, bottom: false);
        b.Box(new Vector3(0, 0.675f, 0), new Vector3(2.2f, 0.55f, 0.4f), spacing, ConcretePaint, bottom: false);
        b.Placement = Matrix4x4.Identity;
    }

    private static Color ConcretePaint(Vector3 p, Vector3 n)
    {
        var c = new Color(0.66f, 0.65f, 0.62f) * (0.8f + 0.25f * ModelNoise.Value(p, 0.4f, 404));
        return p.Y < 0.15f ? c * 0.7f : c;
    }

    private const float TyreSectionMetres = 16f, TyreFarMetres = 30f, TyreDistantMetres = 100f;
    /// <summary>
    /// Where the floor's and the boards' sections hand over to their stand-ins: beyond what the chase camera
    /// sees across the bowl at full detail, so only a preset that shortens detail distances reaches them inside it.
    /// </summary>
    private const float FloorFarMetres = 80f, BoardFarMetres = 150f;
    private const int ChordsPerSection = 5;
    private const float ObstacleFarMetres = 60f;
    private static readonly float[] ObstacleRings = { 35f };

    /// <summary>
    /// A stack of tyres: grooved sides, a rubber rim on top and a dark hole. A coarse one, for distance, has
    /// <paramref name="coarseSides"/> sides (0: the full look) and no grooves.
    /// </summary>
    internal static void TyreStack(MeshBuilder b, Vector3 foot, float radius, int tyres, Color? band, int coarseSides = 0)
    {
        float h = tyres * 0.28f;
        var top = foot + new Vector3(0, h, 0);
        Color Side(Vector3 p, Vector3 n)
        {
            int which = (int)MathF.Floor((p.Y - foot.Y) / 0.28f);
            var rubber = TruckKit.Rubber * (1.1f + 0.4f * MathF.Abs(n.Y));
            return band.HasValue && (which & 1) == 0 ? band.Value : rubber;
        }
        if (coarseSides > 0)
        {
            // one band per tyre, so the painted bands stay where they were
            b.Revolve(foot, top, new[] { new Vector2(0, radius * 0.93f), new Vector2(1f, radius * 0.93f) }, coarseSides, Side, bandSteps: tyres);
            b.Revolve(foot, top, new[] { new Vector2(1f, radius * 0.93f), new Vector2(1f, 0f) }, coarseSides, (p, n) => Side(p, n) * 0.5f);
            return;
        }
        b.Revolve(foot, top, new[] { new Vector2(0, radius * 0.85f), new Vector2(1f, radius * 0.85f) }, 8, Side,
            (ang, t, r) =>
            {
                float k = t * tyres; k -= MathF.Floor(k);
                return r / 0.85f * (0.85f + 0.15f * MathF.Sin(k * MathF.PI));
            }, bandSteps: tyres * 2);
        b.Revolve(foot, top, new[] { new Vector2(1f, radius * 0.85f), new Vector2(1f, radius * 0.45f) }, 8, Side);
        b.Revolve(foot, top, new[] { new Vector2(0.85f, radius * 0.45f), new Vector2(0.85f, 0f) }, 8, (_, _) => new Color(0.02f, 0.02f, 0.02f));
    }

    private static void Barrel(MeshBuilder b, Vector3 foot, int index, int sides)
    {
        var colours = new[] { new Color(0.75f, 0.12f, 0.08f), new Color(0.12f, 0.3f, 0.65f), new Color(0.2f, 0.45f, 0.2f) };
        var c = colours[index % colours.Length];
        Color Paint(Vector3 p, Vector3 n)
        {
            float y = p.Y - foot.Y;
            var k = (y > 0.28f && y < 0.32f) || (y > 0.58f && y < 0.62f) ? c * 0.6f : c;
            return Color.Lerp(k, new Color(0.4f, 0.22f, 0.1f), ModelNoise.Value(p, 0.2f, index) > 0.7f ? 0.7f : 0f);
        }
        var top = foot + new Vector3(0, 0.9f, 0);
        b.Revolve(foot, top, new[] { new Vector2(0, 0.3f), new Vector2(1f, 0.3f) }, sides, Paint, bandSteps: 6);
        b.Revolve(foot, top, new[] { new Vector2(1f, 0.3f), new Vector2(1f, 0f) }, sides, Paint);
    }
}
