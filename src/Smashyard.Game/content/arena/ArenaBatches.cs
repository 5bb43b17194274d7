using System.Numerics;

namespace Smashyard.Game.Content;

/// <summary>
/// What the arena draws: its sections joined per material and square of ground, so a square costs one draw per
/// material however many parts stand on it (walls, obstacles, stands and scenery share one material).
/// </summary>
internal static class ArenaBatches
{
    /// <summary>
    /// The side of a square of ground, and how far from the centre the squares reach: as large as the bowl with
    /// its stands, so each of its quarters is one square. Coarser squares draw more triangles out of view, finer
    /// ones more draws: on a software rasteriser the draws cost more.
    /// </summary>
    public const float CellMetres = 80f, FarMetres = 80f;

    private sealed record Group(Material Material, (int X, int Z, bool Far, bool Uv) Cell, List<Mesh> Meshes)
    {
        public int Vertices;
    }

    /// <summary>
    /// One part per material and square (a section goes to the square of its bounds' centre), named after the
    /// material and the square, in the order of the first section of each; a section placed away from the
    /// world's origin keeps its own part.
    /// </summary>
    public static List<ArenaVisualPart> Merge(IReadOnlyList<ArenaVisualPart> sections)
    {
        var groups = new List<(Group? Group, ArenaVisualPart? Alone)>();
        var open = new Dictionary<(Material, (int, int, bool, bool)), Group>();
        foreach (var part in sections)
        {
            if (part.Position != Vector3.Zero || part.Rotation != Quaternion.Identity) { groups.Add((null, part)); continue; }
            var cell = Cell(part.Mesh.bounds.center, part.Mesh.uv.Length > 0);
            int verts = part.Mesh.vertexCount;
            if (!open.TryGetValue((part.Material, cell), out var g) || g.Vertices + verts > MeshBatch.MaxVertices)
            {
                open[(part.Material, cell)] = g = new Group(part.Material, cell, new List<Mesh>());
                groups.Add((g, null));
            }
            g.Meshes.Add(part.Mesh);
            g.Vertices += verts;
        }
        var parts = new List<ArenaVisualPart>(groups.Count);
        var names = new Dictionary<string, int>();
        foreach (var (g, alone) in groups)
        {
            if (g is null) { parts.Add(alone!); continue; }
            string name = $"{g.Material.name} {(g.Cell.Far ? "far " : "")}{g.Cell.X},{g.Cell.Z}";
            int seen = names[name] = names.GetValueOrDefault(name) + 1;
            if (seen > 1) name += $" ({seen})";
            var mesh = g.Meshes.Count == 1 ? g.Meshes[0] : MeshBatch.Combine(name, g.Meshes);
            parts.Add(new ArenaVisualPart(name, mesh, g.Material, Vector3.Zero, Quaternion.Identity));
        }
        return parts;
    }

    /// <summary>
    /// The square holding <paramref name="p"/>, or beyond <see cref="FarMetres"/> the quarter round the arena (from
    /// the floor what stands out there is seen a quarter at a time); meshes with and without texture coordinates
    /// never share one.
    /// </summary>
    private static (int X, int Z, bool Far, bool Uv) Cell(Vector3 p, bool uv)
    {
        if (MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Z)) > FarMetres) return (p.X >= 0 ? 1 : 0, p.Z >= 0 ? 1 : 0, true, uv);
        return ((int)MathF.Floor(p.X / CellMetres), (int)MathF.Floor(p.Z / CellMetres), false, uv);
    }
}
