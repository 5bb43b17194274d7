using System.Numerics;
using Color = Smashyard.Engine.Rendering.Color;

namespace Smashyard.Game.Content;

/// <summary>What stands outside the walls: light towers, a parking lot, sheds, trees, fields and hills.</summary>
internal static class ArenaScenery
{
    /// <summary>Adds the scenery parts and returns the lamp-head centres of the light towers.</summary>
    public static IReadOnlyList<Vector3> Build(List<ArenaVisualPart> visuals, Material plain)
    {
        // ground round the arena, a little below the floor so the two never fight, in sections, so those behind
        // the camera or beyond the draw distance are not drawn
        var ground = new ArenaSections("ground");
        ground.Grid(new Vector3(-700, -0.05f, 700), new Vector3(1400, 0, 0), new Vector3(0, 0, -1400), Vector3.UnitY, 16f,
            MeshBuilder.Steps(1400, 35f, default), MeshBuilder.Steps(1400, 35f, default), 4, 4, 0, (p, n) =>
        {
            var c = Color.Lerp(new Color(0.3f, 0.42f, 0.18f), new Color(0.42f, 0.45f, 0.22f), ModelNoise.Fractal(p, 60f, 808));
            float ax = MathF.Abs(p.X), az = MathF.Abs(p.Z);
            return ax < 95f && az < 80f ? new Color(0.33f, 0.32f, 0.3f) : c;   // hard standing round the stands
        });
        ground.AddTo(visuals, plain, 0f);

        // light towers at the corners, heads turned to the centre and tipped down
        // one part per tower, so those behind the camera are culled
        var towerParts = new ArenaSections("light towers");
        var lampParts = new ArenaSections("floodlights");
        var heads = new List<Vector3>();
        foreach (var (x, z) in new[] { (84f, 64f), (-84f, 64f), (84f, -64f), (-84f, -64f) })
        {
            var towers = towerParts[heads.Count].Near;
            var lamps = lampParts[heads.Count].Near;
            var foot = new Vector3(x, 0, z);
            const float height = 34f;
            towers.Revolve(foot, foot + new Vector3(0, height, 0), new[] { new Vector2(0, 1.1f), new Vector2(1, 0.45f) }, 4, (p, n) => new Color(0.5f, 0.52f, 0.55f), bandSteps: 6);
            var headCentre = foot + new Vector3(0, height + 1.5f, 0);
            heads.Add(headCentre);
            float yaw = MathF.Atan2(x, z);   // local -Z towards the centre
            var place = Matrix4x4.CreateRotationX(-0.45f) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(headCentre);
            towers.Placement = place;
            towers.Box(Vector3.Zero, new Vector3(7f, 3.6f, 0.5f), 2f, (p, n) => new Color(0.28f, 0.29f, 0.31f));
            towers.Placement = Matrix4x4.Identity;
            lamps.Placement = place;
            for (int i = 0; i < 5; i++)
                for (int j = 0; j < 3; j++)
                    lamps.Box(new Vector3(-2.8f + i * 1.4f, -1.2f + j * 1.2f, -0.3f), new Vector3(1.1f, 0.9f, 0.15f), 2f, (p, n) => new Color(1f, 0.97f, 0.88f), bottom: true);
            lamps.Placement = Matrix4x4.Identity;
        }
        towerParts.AddTo(visuals, plain, 0f);
        lampParts.AddTo(visuals, new Material("floodlights", Color.white) { unlit = true, emission = new Color(1f, 0.95f, 0.85f) }, 0f);

        // parked cars and sheds on the hard standing, trees and hills beyond, in sectors and rings round the
        // arena; far trees have fewer sides
        var outside = new ArenaSections("scenery");
        (MeshBuilder Near, MeshBuilder Far) OutsideAt(Vector3 p) => outside[ArenaSections.Polar(p, 12, SceneryRings)];
        var rng = new Random(4242);
        var carColours = new[] { new Color(0.7f, 0.1f, 0.1f), new Color(0.85f, 0.85f, 0.85f), new Color(0.15f, 0.2f, 0.45f), new Color(0.1f, 0.1f, 0.1f), new Color(0.5f, 0.5f, 0.52f), new Color(0.2f, 0.4f, 0.25f) };
        for (int row = 0; row < 4; row++)
            for (int i = 0; i < 22; i++)
            {
                if (rng.NextDouble() < 0.25) continue;
                var c = carColours[rng.Next(carColours.Length)];
                var at = new Vector3(-66 + i * 6.2f, 0, -72 - row * 6.5f);
                foreach (var b in Both(OutsideAt(at)))
                {
                    b.Box(at + new Vector3(0, 0.55f, 0), new Vector3(1.8f, 0.7f, 4.3f), 4f, (p, n) => c, bottom: false);
                    b.Box(at + new Vector3(0, 1.15f, 0.2f), new Vector3(1.6f, 0.5f, 2.2f), 4f, (p, n) => n.Y > 0.5f ? c : TruckKit.Glass, bottom: false);
                }
            }
        foreach (var (pos, size, col) in new[]
                 {
                     (new Vector3(130, 0, -40), new Vector3(40, 12, 24), new Color(0.62f, 0.58f, 0.5f)),
                     (new Vector3(140, 0, 30), new Vector3(28, 9, 40), new Color(0.5f, 0.55f, 0.6f)),
                     (new Vector3(-140, 0, 50), new Vector3(36, 14, 22), new Color(0.6f, 0.35f, 0.28f)),
                     (new Vector3(-150, 0, -30), new Vector3(24, 8, 30), new Color(0.65f, 0.65f, 0.62f)),
                     (new Vector3(20, 0, 150), new Vector3(60, 10, 20), new Color(0.55f, 0.5f, 0.45f)),
                 })
        {
            var centre = pos + new Vector3(0, size.Y * 0.5f, 0);
            Color Shed(Vector3 p, Vector3 n)
            {
                if (n.Y > 0.5f) return col * 0.6f;
                float y = p.Y;
                bool window = y > 2f && y < size.Y - 1.5f && (y % 3.5f) > 1.5f && (y % 3.5f) < 2.7f;
                return window ? new Color(0.22f, 0.26f, 0.3f) : col;
            }
            // the paint changes only with height, at the breaks: far away one quad per band is the same picture
            var (near, far) = OutsideAt(pos);
            near.Box(centre, size, 2f, Shed, bottom: false, yBreaks: Breaks(size.Y));
            far.Box(centre, size, 100f, Shed, bottom: false, yBreaks: Breaks(size.Y));
        }
        int trees = 0;
        for (int tries = 0; tries < 600 && trees < 220; tries++)
        {
            float ang = (float)(rng.NextDouble() * MathF.Tau);
            float rad = 120f + (float)rng.NextDouble() * 190f;
            var foot = new Vector3(MathF.Cos(ang) * rad, 0, MathF.Sin(ang) * rad);
            if (MathF.Abs(foot.X) < 175f && MathF.Abs(foot.Z) < 60f && MathF.Abs(foot.X) > 110f) continue;   // keep the sheds clear
            float h = 7f + (float)rng.NextDouble() * 7f;
            var green = Color.Lerp(new Color(0.12f, 0.3f, 0.12f), new Color(0.25f, 0.4f, 0.15f), (float)rng.NextDouble());
            var (near, far) = OutsideAt(foot);
            Tree(near, foot, h, green, 5, 7);
            Tree(far, foot, h, green, 3, 4);
            trees++;
        }
        outside.AddTo(visuals, plain, SceneryFarMetres);

        // a ring of low hills on the horizon
        var hills = new ArenaSections("hills");
        var round = MeshBuilder.Uniform(96);
        for (int k = 0; k < HillSectors; k++)
            hills[k].Near.Surface(ArenaSections.Cell(round, k, HillSectors), MeshBuilder.Uniform(6), Hill, HillPaint);
        hills.AddTo(visuals, plain, 0f);
        return heads;
    }

    private const int HillSectors = 12;
    /// <summary>
    /// Where the scenery hands over to its stand-ins: beyond the far side of the hard standing seen from inside the
    /// bowl, so only a preset that shortens detail distances reaches them close by.
    /// </summary>
    private const float SceneryFarMetres = 250f;
    private static readonly float[] SceneryRings = { 100f, 190f, 260f };

    private static IEnumerable<MeshBuilder> Both((MeshBuilder Near, MeshBuilder Far) section)
    {
        yield return section.Near;
        yield return section.Far;
    }

    private static void Tree(MeshBuilder b, Vector3 foot, float h, Color green, int trunkSides, int crownSides)
    {
        b.Tube(foot, foot + new Vector3(0, h * 0.3f, 0), 0.3f, trunkSides, (p, n) => new Color(0.3f, 0.2f, 0.12f), 10f, caps: false);
        b.Revolve(foot + new Vector3(0, h * 0.22f, 0), foot + new Vector3(0, h, 0),
            new[] { new Vector2(0, 0), new Vector2(0, h * 0.26f), new Vector2(1, 0) }, crownSides, (p, n) => green * (0.8f + 0.3f * MathF.Max(0, n.Y)));
    }

    /// <summary>The ring of low hills on the horizon over u (round it) and v (outwards).</summary>
    private static Vector3 Hill(float u, float v)
    {
        float ang = u * MathF.Tau;
        float rad = 360f + v * 520f;
        var flat = new Vector3(MathF.Cos(ang) * rad, 0, MathF.Sin(ang) * rad);
        float k = MathF.Sin(v * MathF.PI);
        float h = k * (25f + 55f * ModelNoise.Fractal(new Vector3(MathF.Cos(ang), 0, MathF.Sin(ang)) * 6f, 1f, 909));
        return flat + new Vector3(0, h - 0.2f, 0);
    }

    private static Color HillPaint(Vector3 p, Vector3 n) => Color.Lerp(new Color(0.3f, 0.4f, 0.2f), new Color(0.4f, 0.45f, 0.32f), MathF.Min(1f, p.Y / 60f));

    private static float[] Breaks(float height)
    {
        var list = new List<float>();
        for (float y = 0; y < height - 1.5f; y += 3.5f)
        {
            if (y + 1.5f > 2f) list.Add(y + 1.5f - height * 0.5f);
            if (y + 2.7f > 2f && y + 2.7f < height - 1.5f) list.Add(y + 2.7f - height * 0.5f);
        }
        return list.ToArray();
    }
}
