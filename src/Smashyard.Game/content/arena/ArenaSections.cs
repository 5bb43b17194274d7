using System.Numerics;
using Color = Smashyard.Engine.Rendering.Color;

namespace Smashyard.Game.Content;

/// <summary>
/// One drawn part of the arena built in sections of ground, each with a near mesh and a coarse stand-in for
/// distance: a section behind the camera or beyond the draw distance is culled, a far one is drawn coarse.
/// Sections are made on first use and come out in the order of their keys.
/// </summary>
internal sealed class ArenaSections
{
    private readonly string name;
    private readonly SortedDictionary<int, (MeshBuilder Near, MeshBuilder Far)> sections = new();

    public ArenaSections(string name) { this.name = name; }

    /// <summary>The builders of section <paramref name="key"/>: the near look and its coarse stand-in (left empty for none).</summary>
    public (MeshBuilder Near, MeshBuilder Far) this[int key]
    {
        get
        {
            if (!sections.TryGetValue(key, out var s)) sections[key] = s = (new MeshBuilder(2048), new MeshBuilder(512));
            return s;
        }
    }

    /// <summary>
    /// Adds one part per section that has triangles, named after the part and numbered from 1; a section's
    /// stand-in takes over beyond <paramref name="farMetres"/> when it is lighter than the near mesh.
    /// </summary>
    public void AddTo(List<ArenaVisualPart> visuals, Material material, float farMetres)
    {
        int number = 0;
        foreach (var (near, far) in sections.Values)
        {
            if (near.TriangleCount == 0) continue;
            string part = $"{name} {++number}";
            var mesh = near.ToMesh(part);
            if (far.TriangleCount > 0 && far.TriangleCount < near.TriangleCount)
            {
                mesh.lodMeshes = new[] { far.ToMesh(part + " (far)") };
                mesh.lodDistances = new[] { farMetres };
            }
            visuals.Add(new ArenaVisualPart(part, mesh, material, Vector3.Zero, Quaternion.Identity));
        }
    }

    /// <summary>The key of the sector round the arena's centre and the ring (between the given radii) that hold <paramref name="p"/>.</summary>
    public static int Polar(Vector3 p, int sectors, ReadOnlySpan<float> rings)
    {
        float ang = MathF.Atan2(p.Z, p.X) / MathF.Tau + 0.5f;
        int sector = Math.Clamp((int)(ang * sectors), 0, sectors - 1);
        float r = MathF.Sqrt(p.X * p.X + p.Z * p.Z);
        int ring = 0;
        while (ring < rings.Length && r > rings[ring]) ring++;
        return ring * sectors + sector;
    }

    /// <summary>
    /// A flat grid of quads over <paramref name="us"/> × <paramref name="vs"/> (as <see cref="MeshBuilder.Panel"/> lays
    /// it) cut into <paramref name="cellsU"/> × <paramref name="cellsV"/> sections along its own grid lines, so
    /// each section's near mesh holds exactly the quads the whole panel has there; each far mesh covers the same
    /// cell with <paramref name="farSteps"/> × <paramref name="farSteps"/> quads (none for 0). Sections are keyed
    /// <paramref name="firstKey"/> + u-cell × <paramref name="cellsV"/> + v-cell.
    /// </summary>
    public void Grid(Vector3 origin, Vector3 uEdge, Vector3 vEdge, Vector3 normal, float metresPerUv, float[] us, float[] vs,
        int cellsU, int cellsV, int farSteps, Func<Vector3, Vector3, Color> paint, int firstKey = 0)
    {
        float lu = uEdge.Length() / metresPerUv, lv = vEdge.Length() / metresPerUv;
        Vector3 At(float u, float v) => origin + uEdge * u + vEdge * v;
        Vector2 Uv(float u, float v) => new(u * lu, v * lv);
        Vector3 Up(float u, float v) => normal;
        for (int i = 0; i < cellsU; i++)
        {
            var cu = Cell(us, i, cellsU);
            for (int j = 0; j < cellsV; j++)
            {
                var cv = Cell(vs, j, cellsV);
                var (near, far) = this[firstKey + i * cellsV + j];
                near.Surface(cu, cv, At, paint, Up, uv: Uv);
                if (farSteps > 0) far.Surface(Even(cu[0], cu[^1], farSteps), Even(cv[0], cv[^1], farSteps), At, paint, Up, uv: Uv);
            }
        }
    }

    /// <summary>The grid lines of cell <paramref name="i"/> of <paramref name="n"/>: cut at the lines nearest to even shares.</summary>
    public static float[] Cell(float[] lines, int i, int n)
    {
        int steps = lines.Length - 1;
        int a = (int)MathF.Round(i * steps / (float)n), b = (int)MathF.Round((i + 1) * steps / (float)n);
        return lines[a..(b + 1)];
    }

    private static float[] Even(float from, float to, int steps)
    {
        var r = MeshBuilder.Uniform(steps);
        for (int i = 0; i < r.Length; i++) r[i] = from + (to - from) * r[i];
        return r;
    }
}
