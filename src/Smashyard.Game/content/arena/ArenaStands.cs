using System.Numerics;
using Smashyard.Engine;
using Color = Smashyard.Engine.Rendering.Color;

namespace Smashyard.Game.Content;

/// <summary>The grandstands behind the walls and the crowd on them (one block per spectator).</summary>
internal static class ArenaStands
{
    private static readonly Color[] Shirts =
    {
        new(0.8f, 0.15f, 0.12f), new(0.15f, 0.3f, 0.75f), new(0.92f, 0.88f, 0.8f), new(0.2f, 0.2f, 0.22f), new(0.95f, 0.7f, 0.1f),
        new(0.2f, 0.55f, 0.3f), new(0.55f, 0.35f, 0.2f), new(0.9f, 0.45f, 0.1f), new(0.45f, 0.2f, 0.5f), new(0.35f, 0.55f, 0.8f),
    };
    private static readonly Color[] Skin = { new(0.92f, 0.75f, 0.6f), new(0.75f, 0.55f, 0.4f), new(0.5f, 0.35f, 0.25f), new(0.33f, 0.22f, 0.15f) };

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
            // the crowd comes in sections along the stand, so a section out of view is culled and a far one is
            // drawn as its coarser stand-in
            int sections = Math.Max(1, (int)MathF.Round(length / CrowdSectionMetres));
            var people = new MeshBuilder[sections];
            var far = new MeshBuilder[sections];
            for (int k = 0; k < sections; k++) { people[k] = new MeshBuilder(8000); far[k] = new MeshBuilder(4000); }
            Stand(stands[seed].Near, people, far, place, length, rows, seed++);
            for (int k = 0; k < sections; k++)
            {
                string name = $"crowd {seed - 1}.{k + 1}";
                var mesh = people[k].ToMesh(name);
                mesh.lodMeshes = new[] { far[k].ToMesh(name + " (far)") };
                mesh.lodDistances = new[] { CrowdFarMetres };
                visuals.Add(new ArenaVisualPart(name, mesh, crowd, Vector3.Zero, Quaternion.Identity));
            }
        }
        stands.AddTo(visuals, structure, 0f);
    }

    /// <summary>
    /// One stand in its own frame: the front edge along X at z = 0 and the rows climbing towards +Z, so
    /// its local -Z looks at the arena once placed.
    /// </summary>
    private const float CrowdSectionMetres = 16f, CrowdFarMetres = 40f;

    private static void Stand(MeshBuilder b, MeshBuilder[] people, MeshBuilder[] far, Matrix4x4 place, float length, int rows, int seed)
    {
        const float depth = 1.2f, rise = 0.55f, first = 3.0f;
        float hl = length * 0.5f;
        b.Placement = place;
        foreach (var p in people) p.Placement = place;
        foreach (var p in far) p.Placement = place;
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
            for (float x = -hl + 0.4f; x < hl - 0.3f; x += 0.62f)
            {
                if (rng.NextDouble() < 0.12) continue;
                float h = 0.75f + (float)rng.NextDouble() * 0.25f;
                var shirt = Shirts[rng.Next(Shirts.Length)];
                var skin = Skin[rng.Next(Skin.Length)];
                var hair = rng.NextDouble() < 0.3 ? Shirts[rng.Next(Shirts.Length)] : rng.NextDouble() < 0.5 ? skin : skin * 0.35f;
                float px = x + (float)(rng.NextDouble() - 0.5) * 0.12f;
                var foot = new Vector3(px, y, z + depth * 0.55f);
                // from the floor a spectator is a shirt with a head of hair on top; five faces are enough, and from
                // afar the two that face the arena
                int section = Math.Clamp((int)((px + hl) / length * people.Length), 0, people.Length - 1);
                people[section].Box(foot + new Vector3(0, h * 0.5f, 0), new Vector3(0.42f, h, 0.32f), 2f, (p, n) => n.Y > 0.5f ? hair : shirt, bottom: false);
                var face = foot + new Vector3(-0.21f, 0, -0.16f);
                far[section].Panel(face, new Vector3(0.42f, 0, 0), new Vector3(0, h, 0), -Vector3.UnitZ, 2f, (p, n) => shirt);
                far[section].Panel(face + new Vector3(0, h, 0), new Vector3(0.42f, 0, 0), new Vector3(0, 0, 0.32f), Vector3.UnitY, 2f, (p, n) => hair);
            }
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
        foreach (var p in people) p.Placement = Matrix4x4.Identity;
        foreach (var p in far) p.Placement = Matrix4x4.Identity;
    }
}
