using System.Numerics;

namespace Smashyard.Engine.Rendering;

/// <summary>Coarser copies of meshes, for stand-ins at distance.</summary>
public static class MeshDecimation
{
    /// <summary>
    /// Merges the vertices that fall into the same cube of <paramref name="cellSize"/> metres and drops the
    /// triangles that collapse. All vertices of a cube move to one point, the one of them that lies furthest out
    /// (where the mesh was closed it stays closed, and its outline and bounds stay where they were), but they keep
    /// apart by the way they face and by colour, so hard edges and painted edges (windows, stripes) stay; colours,
    /// normals and texture coordinates are averaged within each group.
    /// </summary>
    public static Mesh Cluster(Mesh source, float cellSize, string name)
    {
        var v = source.vertices;
        var nrm = source.normals.Length == v.Length ? source.normals : null;
        var col = source.colors.Length == v.Length ? source.colors : null;
        var uvs = source.uv.Length == v.Length ? source.uv : null;
        float k = 1f / MathF.Max(cellSize, 1e-4f);
        var cells = new Dictionary<(int, int, int), int>();
        var cellPoint = new List<Vector3>();
        var cellReach = new List<float>();
        var centre = source.bounds.center;
        var inv = new Vector3(1f / MathF.Max(source.bounds.size.X, 1e-4f), 1f / MathF.Max(source.bounds.size.Y, 1e-4f), 1f / MathF.Max(source.bounds.size.Z, 1e-4f));
        var groups = new Dictionary<(int Cell, int Facing), int>();
        var groupCell = new List<int>();
        var normalSum = new List<Vector3>();
        var colorSum = new List<Vector4>();
        var uvSum = new List<Vector2>();
        var groupCount = new List<int>();
        var remap = new int[v.Length];
        for (int i = 0; i < v.Length; i++)
        {
            var key = ((int)MathF.Floor(v[i].X * k), (int)MathF.Floor(v[i].Y * k), (int)MathF.Floor(v[i].Z * k));
            float reach = ((v[i] - centre) * inv).LengthSquared();
            if (!cells.TryGetValue(key, out int cell))
            {
                cells[key] = cell = cellPoint.Count;
                cellPoint.Add(v[i]);
                cellReach.Add(reach);
            }
            else if (reach > cellReach[cell])
            {
                cellPoint[cell] = v[i];
                cellReach[cell] = reach;
            }
            var n = nrm?[i] ?? Vector3.UnitY;
            var c = col?[i] ?? Color.white;
            int look = Facing(n) * 64 + Shade(c);
            if (!groups.TryGetValue((cell, look), out int g))
            {
                groups[(cell, look)] = g = groupCell.Count;
                groupCell.Add(cell);
                normalSum.Add(Vector3.Zero);
                colorSum.Add(Vector4.Zero);
                uvSum.Add(Vector2.Zero);
                groupCount.Add(0);
            }
            normalSum[g] += n;
            colorSum[g] += new Vector4(c.r, c.g, c.b, c.a);
            uvSum[g] += uvs?[i] ?? Vector2.Zero;
            groupCount[g]++;
            remap[i] = g;
        }

        var tris = new List<int>(source.triangles.Length / 2);
        var t = source.triangles;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            int a = remap[t[i]], b = remap[t[i + 1]], c = remap[t[i + 2]];
            if (groupCell[a] == groupCell[b] || groupCell[b] == groupCell[c] || groupCell[a] == groupCell[c]) continue;
            tris.Add(a); tris.Add(b); tris.Add(c);
        }
        int count = groupCell.Count;
        var pos = new Vector3[count];
        var normals = new Vector3[count];
        var colors = new Color[count];
        var uv = new Vector2[count];
        for (int g = 0; g < count; g++)
        {
            pos[g] = cellPoint[groupCell[g]];
            float len = normalSum[g].Length();
            normals[g] = len > 1e-6f ? normalSum[g] / len : Vector3.UnitY;
            var c = colorSum[g] / groupCount[g];
            colors[g] = new Color(c.X, c.Y, c.Z, c.W);
            uv[g] = uvSum[g] / groupCount[g];
        }
        var mesh = new Mesh(name) { vertices = pos, normals = normals, colors = colors, uv = uv, triangles = tris.ToArray() };
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>One of 64 broad colours (four steps a channel).</summary>
    private static int Shade(Color c)
    {
        static int Step(float x) => Math.Clamp((int)(x * 4f), 0, 3);
        return Step(c.r) * 16 + Step(c.g) * 4 + Step(c.b);
    }

    /// <summary>One of 26 directions a normal is nearest to (the faces, edges and corners of a cube).</summary>
    private static int Facing(Vector3 n)
    {
        static int Axis(float x) => x > 0.38f ? 2 : x < -0.38f ? 0 : 1;
        return Axis(n.X) * 9 + Axis(n.Y) * 3 + Axis(n.Z);
    }
}
