using System.Numerics;

namespace Smashyard.Engine;

/// <summary>Simple meshes built in code: subdivided boxes and ground planes with crisp edges.</summary>
public static class MeshPrimitives
{
    /// <summary>
    /// A box centred on <paramref name="center"/>, each face a grid of segments×segments quads with its own
    /// vertices (hard edges). Vertex count is 6·(segments+1)².
    /// </summary>
    public static Mesh Box(Vector3 size, int segments = 1, Color? color = null, Vector3 center = default, string name = "box")
    {
        segments = Math.Max(1, segments);
        int side = segments + 1;
        var verts = new Vector3[6 * side * side];
        var normals = new Vector3[verts.Length];
        var uv = new Vector2[verts.Length];
        var tris = new int[6 * segments * segments * 6];
        var h = size * 0.5f;
        // each face: normal, u axis, v axis chosen so that u × v = normal (counter-clockwise from outside)
        Span<(Vector3 n, Vector3 u, Vector3 v)> faces = stackalloc (Vector3, Vector3, Vector3)[]
        {
            (Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY), (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ), (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
        };
        int vi = 0, ti = 0;
        for (int f = 0; f < 6; f++)
        {
            var (n, u, v) = faces[f];
            float hn = MathF.Abs(Vector3.Dot(h, n)), hu = MathF.Abs(Vector3.Dot(h, u)), hv = MathF.Abs(Vector3.Dot(h, v));
            int start = vi;
            for (int j = 0; j < side; j++)
                for (int i = 0; i < side; i++)
                {
                    float a = i / (float)segments, b = j / (float)segments;
                    verts[vi] = center + n * hn + u * ((a * 2 - 1) * hu) + v * ((b * 2 - 1) * hv);
                    normals[vi] = n;
                    uv[vi] = new Vector2(a, b);
                    vi++;
                }
            for (int j = 0; j < segments; j++)
                for (int i = 0; i < segments; i++)
                {
                    int p = start + j * side + i;
                    tris[ti++] = p; tris[ti++] = p + 1; tris[ti++] = p + side + 1;
                    tris[ti++] = p; tris[ti++] = p + side + 1; tris[ti++] = p + side;
                }
        }
        var mesh = new Mesh(name) { vertices = verts, normals = normals, uv = uv, triangles = tris };
        if (color is { } c) mesh.colors = Enumerable.Repeat(c, verts.Length).ToArray();
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>A flat ground plane on y = 0 facing up, centred on the origin, without texture coordinates (textures map from the world).</summary>
    public static Mesh Plane(float width, float depth, int segments = 1, string name = "plane")
    {
        segments = Math.Max(1, segments);
        int side = segments + 1;
        var verts = new Vector3[side * side];
        var normals = new Vector3[verts.Length];
        var tris = new int[segments * segments * 6];
        for (int j = 0; j < side; j++)
            for (int i = 0; i < side; i++)
            {
                verts[j * side + i] = new Vector3((i / (float)segments - 0.5f) * width, 0, (j / (float)segments - 0.5f) * depth);
                normals[j * side + i] = Vector3.UnitY;
            }
        int t = 0;
        for (int j = 0; j < segments; j++)
            for (int i = 0; i < segments; i++)
            {
                int p = j * side + i;
                tris[t++] = p; tris[t++] = p + side; tris[t++] = p + 1;
                tris[t++] = p + 1; tris[t++] = p + side; tris[t++] = p + side + 1;
            }
        var mesh = new Mesh(name) { vertices = verts, normals = normals, triangles = tris };
        mesh.RecalculateBounds();
        return mesh;
    }
}
