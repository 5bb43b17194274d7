using System.Numerics;
using Color = Smashyard.Engine.Rendering.Color;

namespace Smashyard.Game.Content;

/// <summary>
/// The grandstands behind the walls and the crowd on them: a row of spectators is a few billboards showing a band
/// of the painted crowd, all of a stand in one mesh and every stand with the one crowd material, so the crowd costs
/// a draw a stand and its animation is a change of that material's texture.
/// </summary>
internal static class ArenaStands
{
    public static void Build(List<ArenaVisualPart> visuals, Material structure, Material crowd)
    {
        // one part per stand, so the one behind the camera is culled
        var stands = new ArenaSections("stands");
        int seed = 1;
        // two long stands behind the north and south walls, two short ones behind the ends
        foreach (var (at, yaw, length, rows) in new[]
                 {
                     (new Vector3(0, 0, ArenaBuilder.HalfZ + 1.5f), 0f, 96f, 9),
                     (new Vector3(0, 0, -ArenaBuilder.HalfZ - 1.5f), MathF.PI, 96f, 9),
                     (new Vector3(ArenaBuilder.HalfX + 1.5f, 0, 0), MathF.PI / 2, 42f, 6),
                     (new Vector3(-ArenaBuilder.HalfX - 1.5f, 0, 0), -MathF.PI / 2, 42f, 6),
                 })
        {
            var place = Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(at);
            var people = new MeshBuilder(1024);
            Stand(stands[seed].Near, people, place, length, rows, seed);
            string name = $"crowd {seed++}";
            visuals.Add(new ArenaVisualPart(name, people.ToMesh(name), crowd, Vector3.Zero, Quaternion.Identity));
        }
        stands.AddTo(visuals, structure, 0f);
    }

    private const float RowDepth = 1.2f, RowRise = 0.55f, FirstRow = 3.0f;
    /// <summary>How far into its seat a row's billboard stands, and how tall it is (the painted band's metre).</summary>
    private const float CrowdSetBack = 0.66f, CrowdHeight = 1f;

    /// <summary>
    /// One stand in its own frame: the front edge along X at z = 0 and the rows climbing towards +Z, so
    /// its local -Z looks at the arena once placed.
    /// </summary>
    private static void Stand(MeshBuilder b, MeshBuilder people, Matrix4x4 place, float length, int rows, int seed)
    {
        const float depth = RowDepth, rise = RowRise, first = FirstRow;
        float hl = length * 0.5f;
        b.Placement = place;
        people.Placement = place;
        var concrete = new Color(0.55f, 0.55f, 0.53f);
        var seatA = new Color(0.15f, 0.3f, 0.65f);
        var seatB = new Color(0.75f, 0.15f, 0.12f);
        // front face from the ground to the first row
        b.Panel(new Vector3(-hl, 0, 0), new Vector3(length, 0, 0), new Vector3(0, first, 0), -Vector3.UnitZ, 6f, (p, n) => concrete * 0.85f);
        var rng = new Random(seed * 7919);
        for (int r = 0; r < rows; r++)
        {
            float y = first + r * rise, z = r * depth;
            var seat = r % 2 == 0 ? seatA : seatB;
            b.Panel(new Vector3(-hl, y, z), new Vector3(length, 0, 0), new Vector3(0, 0, depth), Vector3.UnitY, 8f, (p, n) => seat);
            b.Panel(new Vector3(-hl, y, z + depth), new Vector3(length, 0, 0), new Vector3(0, rise, 0), -Vector3.UnitZ, 8f, (p, n) => concrete);
            CrowdRow(people, rng, -hl + 0.2f, hl - 0.2f, y, z + CrowdSetBack);
        }
        float topY = first + rows * rise, backZ = rows * depth;
        // back wall, side walls and a roof on posts
        b.Panel(new Vector3(-hl, 0, backZ), new Vector3(length, 0, 0), new Vector3(0, topY + 3f, 0), Vector3.UnitZ, 8f, (p, n) => concrete * 0.8f);
        b.Panel(new Vector3(-hl, 0, backZ), new Vector3(length, 0, 0), new Vector3(0, topY + 3f, 0), -Vector3.UnitZ, 8f, (p, n) => concrete * 0.7f);
        foreach (float s in new[] { -1f, 1f })
        {
            var side = new Vector3(s * hl, 0, 0);
            b.Panel(side, new Vector3(0, 0, backZ), new Vector3(0, topY + 1f, 0), new Vector3(s, 0, 0), 6f, (p, n) => concrete * 0.75f);
            b.Panel(side, new Vector3(0, 0, backZ), new Vector3(0, topY + 1f, 0), new Vector3(-s, 0, 0), 6f, (p, n) => concrete * 0.75f);
        }
        var roofPaint = new Color(0.75f, 0.76f, 0.78f);
        var front = new Vector3(-hl - 1f, topY + 5f, -1.5f);
        var back = new Vector3(-hl - 1f, topY + 3.4f, backZ + 0.5f);
        b.Panel(front, new Vector3(length + 2f, 0, 0), back - front, Vector3.Normalize(Vector3.Cross(new Vector3(1, 0, 0), back - front)), 8f, (p, n) => roofPaint);
        b.Panel(front, new Vector3(length + 2f, 0, 0), back - front, -Vector3.Normalize(Vector3.Cross(new Vector3(1, 0, 0), back - front)), 8f, (p, n) => roofPaint * 0.5f);
        for (float x = -hl; x <= hl + 0.1f; x += length / 6f)
            b.Box(new Vector3(x, (topY + 3.4f) * 0.5f, backZ + 0.3f), new Vector3(0.4f, topY + 3.4f, 0.4f), 8f, (p, n) => new Color(0.4f, 0.4f, 0.42f), bottom: false);
        b.Placement = Matrix4x4.Identity;
        people.Placement = Matrix4x4.Identity;
    }

    /// <summary>
    /// A row of spectators from <paramref name="x0"/> to <paramref name="x1"/>: billboards of a few metres, each
    /// showing a band of the crowd from a whole spectator on, so the repeats do not line up along the stand.
    /// </summary>
    private static void CrowdRow(MeshBuilder people, Random rng, float x0, float x1, float y, float z)
    {
        const float person = CrowdTextures.BandMetres / CrowdTextures.PeoplePerBand;
        // half a texel in from the band's edges, so a band never shows the edge of the next
        const float inset = 0.5f / CrowdTextures.Size;
        // lit as if it leant back like the people on it: a billboard facing the floor straight would get no sun
        var facing = Vector3.Normalize(new Vector3(0, 0.8f, -1f));
        for (float x = x0; x < x1 - person * 0.5f;)
        {
            float w = MathF.Min(person * rng.Next(8, 25), x1 - x);
            int band = rng.Next(CrowdTextures.Bands);
            float u0 = rng.Next(CrowdTextures.PeoplePerBand) / (float)CrowdTextures.PeoplePerBand;
            float vTop = band / (float)CrowdTextures.Bands + inset, vBottom = (band + 1) / (float)CrowdTextures.Bands - inset;
            float from = x;
            // the image's first row is the top of the band: v runs down as the billboard goes up
            people.Surface(new[] { 0f, 1f }, new[] { 0f, 1f },
                (u, v) => new Vector3(from + w * u, y + CrowdHeight * v, z),
                (_, _) => Color.white, (_, _) => facing,
                uv: (u, v) => new Vector2(u0 + w * u / CrowdTextures.BandMetres, vBottom + (vTop - vBottom) * v));
            x += w;
        }
    }
}
