/*
 * Generates box and cylinder meshes from code and copies existing meshes. Each builder fills a
 * vertex list and an index list, three indices to a triangle, then hands both to Finish, which
 * makes the mesh and derives its normals and bounds. Box shapes all go through AddBox, which only
 * appends, so one pair of lists can gather several boxes. No state is kept between calls.
 */
using System.Numerics;

namespace Smashyard.Engine.Vehicles;

/// <summary>Simple procedural meshes: stand-in truck bodies and wheels, arena blocks, and copies of meshes.</summary>
public static class MeshBuilder
{
    /// <summary>A box made of faces split into <paramref name="divisions"/> × <paramref name="divisions"/> quads (dents need vertices).</summary>
    public static Mesh Box(Vector3 center, Vector3 size, int divisions = 1, string name = "box")
    {
        var verts = new List<Vector3>();
        var tris = new List<int>();
        AddBox(verts, tris, center, size, divisions);
        return Finish(name, verts, tris);
    }

    /// <summary>Several boxes in one mesh.</summary>
    public static Mesh Boxes(IEnumerable<(Vector3 Center, Vector3 Size)> boxes, int divisions, string name)
    {
        var verts = new List<Vector3>();
        var tris = new List<int>();
        foreach (var (c, s) in boxes) AddBox(verts, tris, c, s, divisions);
        return Finish(name, verts, tris);
    }

    /// <summary>
    /// Faces share no vertices: a box has 6 × (n + 1)² of them, 24 for one division and 54 for two.
    /// Points on an edge or corner therefore exist once per face, and code that dents the mesh must
    /// move these copies together or a gap opens.
    /// </summary>
    public static void AddBox(List<Vector3> verts, List<int> tris, Vector3 center, Vector3 size, int divisions)
    {
        // Zero or negative divisions still give one quad per face.
        int n = Math.Max(1, divisions);
        var h = size * 0.5f;
        // Each face: its normal and two in-plane axes with axisU x axisV = normal, so quads wind counter-clockwise from outside.
        Span<(Vector3 N, Vector3 U, Vector3 V)> faces = stackalloc (Vector3, Vector3, Vector3)[]
        {
            (Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY), (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ), (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
        };
        foreach (var (nrm, u, v) in faces)
        {
            // Indices count from here, so boxes already in the lists keep theirs.
            int start = verts.Count;
            for (int j = 0; j <= n; j++)
                for (int i = 0; i <= n; i++)
                {
                    // Maps grid steps to -1..1; two divisions give -1, 0 and 1. Scaling by the
                    // half size then puts the point on the box's surface.
                    float a = i / (float)n * 2 - 1, b = j / (float)n * 2 - 1;
                    var p = nrm + u * a + v * b;
                    verts.Add(center + p * h);
                }
            for (int j = 0; j < n; j++)
                for (int i = 0; i < n; i++)
                {
                    // Rows are n + 1 vertices long. With n = 2, the quad at i = 0, j = 1 starts at
                    // start + 3 and has corners 3, 4, 7 and 6.
                    int k = start + j * (n + 1) + i;
                    tris.Add(k); tris.Add(k + 1); tris.Add(k + n + 2);
                    tris.Add(k); tris.Add(k + n + 2); tris.Add(k + n + 1);
                }
        }
    }

    /// <summary>A cylinder along X (a wheel centred on its axle).</summary>
    public static Mesh Cylinder(float radius, float width, int segments = 16, string name = "wheel")
    {
        var verts = new List<Vector3>();
        var tris = new List<int>();
        float hw = width * 0.5f;
        for (int side = 0; side < 2; side++)
        {
            float x = side == 0 ? -hw : hw;
            int centerIndex = verts.Count;
            verts.Add(new Vector3(x, 0, 0));
            for (int i = 0; i < segments; i++)
            {
                float a = i * MathF.Tau / segments;
                verts.Add(new Vector3(x, MathF.Cos(a) * radius, MathF.Sin(a) * radius));
            }
            for (int i = 0; i < segments; i++)
            {
                int p = centerIndex + 1 + i, q = centerIndex + 1 + (i + 1) % segments;
                // Angles run from Y towards Z, counter-clockwise seen from +X, so the cap at -X
                // needs the reverse order to face outwards.
                if (side == 1) { tris.Add(centerIndex); tris.Add(p); tris.Add(q); }
                else { tris.Add(centerIndex); tris.Add(q); tris.Add(p); }
            }
        }
        int ring = verts.Count;
        // The wall has its own vertices, apart from the caps. Its last pair repeats the first
        // position, so the quads below need no wrap-around: 16 segments give 17 pairs.
        for (int i = 0; i <= segments; i++)
        {
            float a = i * MathF.Tau / segments;
            verts.Add(new Vector3(-hw, MathF.Cos(a) * radius, MathF.Sin(a) * radius));
            verts.Add(new Vector3(hw, MathF.Cos(a) * radius, MathF.Sin(a) * radius));
        }
        for (int i = 0; i < segments; i++)
        {
            int a0 = ring + i * 2, b0 = a0 + 1, a1 = a0 + 2, b1 = a0 + 3;
            tris.Add(a0); tris.Add(b1); tris.Add(b0);
            tris.Add(a0); tris.Add(a1); tris.Add(b1);
        }
        return Finish(name, verts, tris);
    }

    /// <summary>An independent copy, so one object can change its vertices without touching others.</summary>
    public static Mesh Clone(Mesh source)
    {
        // The arrays hold plain values, so cloning each one is enough to separate the meshes. Each
        // array must be non-null, even if empty.
        var m = new Mesh(source.name)
        {
            vertices = (Vector3[])source.vertices.Clone(),
            triangles = (int[])source.triangles.Clone(),
            normals = (Vector3[])source.normals.Clone(),
            uv = (Vector2[])source.uv.Clone(),
            colors = (Color[])source.colors.Clone(),
            isDynamic = source.isDynamic,
        };
        m.bounds = source.bounds;
        return m;
    }

    private static Mesh Finish(string name, List<Vector3> verts, List<int> tris)
    {
        var m = new Mesh(name) { vertices = verts.ToArray(), triangles = tris.ToArray() };
        // Normals and bounds come from the geometry, so the arrays must be set first.
        m.RecalculateNormals();
        m.RecalculateBounds();
        return m;
    }
}
