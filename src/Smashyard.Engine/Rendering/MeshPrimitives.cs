/*
 * Builds meshes as flat vertex and index arrays: each builder lays out vertices, joins them into
 * triangles by index arithmetic, then has the mesh compute its bounds from the finished vertices.
 * Every triangle is wound counter-clockwise as seen from the side it faces, so the order of the
 * indices matters as much as their values. Box, Plane and Disc write their normals directly, Boxes
 * gathers the output of Box, and Cylinder leaves its normals to Finish. Clone builds nothing; it
 * duplicates an existing mesh. The methods are static and keep no state between calls.
 */
using System.Numerics;

namespace Smashyard.Engine.Rendering;

/// <summary>Simple meshes built in code: subdivided boxes, ground planes, cylinders and discs, and mesh copies.</summary>
public static class MeshPrimitives
{
    /// <summary>
    /// A box centred on <paramref name="center"/>, each face a grid of segments×segments quads with its own
    /// vertices (hard edges). Vertex count is 6·(segments+1)².
    /// </summary>
    public static Mesh Box(Vector3 size, int segments = 1, Color? color = null, Vector3 center = default, string name = "box")
    {
        // Zero or negative counts become one quad per face edge, which also keeps the divisions by
        // segments below from dividing by zero.
        segments = Math.Max(1, segments);
        int side = segments + 1;
        // With segments = 2, side is 3, giving 6·9 = 54 vertices and 6·4·6 = 144 indices (two
        // triangles per quad).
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
            // Each axis is a signed unit vector, so the dot product picks one component of h, and
            // Abs drops the sign that the axis already carries.
            float hn = MathF.Abs(Vector3.Dot(h, n)), hu = MathF.Abs(Vector3.Dot(h, u)), hv = MathF.Abs(Vector3.Dot(h, v));
            // The grid indices below count from this face's first vertex, so faces never share
            // vertices.
            int start = vi;
            for (int j = 0; j < side; j++)
                for (int i = 0; i < side; i++)
                {
                    float a = i / (float)segments, b = j / (float)segments;
                    // a and b run from 0 to 1; a·2 - 1 maps them to -1..1, so the grid spans the
                    // full face on both sides of its middle.
                    verts[vi] = center + n * hn + u * ((a * 2 - 1) * hu) + v * ((b * 2 - 1) * hv);
                    normals[vi] = n;
                    uv[vi] = new Vector2(a, b);
                    vi++;
                }
            for (int j = 0; j < segments; j++)
                for (int i = 0; i < segments; i++)
                {
                    // p is the quad's corner at low u and low v; p + side is one row up. With side
                    // = 3, i = j = 1 gives p = start + 4 and the triangles 4, 5, 8 and 4, 8, 7
                    // (plus start).
                    int p = start + j * side + i;
                    tris[ti++] = p; tris[ti++] = p + 1; tris[ti++] = p + side + 1;
                    tris[ti++] = p; tris[ti++] = p + side + 1; tris[ti++] = p + side;
                }
        }
        var mesh = new Mesh(name) { vertices = verts, normals = normals, uv = uv, triangles = tris };
        // Without a colour the array is left as Mesh creates it; MeshDecimation.Cluster reads a
        // colour array whose length differs from the vertices as white.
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
                // Subtracting 0.5 centres the grid, so x runs from -width/2 to width/2 and z from
                // -depth/2 to depth/2.
                verts[j * side + i] = new Vector3((i / (float)segments - 0.5f) * width, 0, (j / (float)segments - 0.5f) * depth);
                normals[j * side + i] = Vector3.UnitY;
            }
        int t = 0;
        for (int j = 0; j < segments; j++)
            for (int i = 0; i < segments; i++)
            {
                int p = j * side + i;
                // Rows advance along +Z here, so the step to the next row comes before the step
                // along X: Z × X = +Y, which makes the triangles face up.
                tris[t++] = p; tris[t++] = p + side; tris[t++] = p + 1;
                tris[t++] = p + 1; tris[t++] = p + side; tris[t++] = p + side + 1;
            }
        var mesh = new Mesh(name) { vertices = verts, normals = normals, triangles = tris };
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>Several subdivided boxes (centre, full size) in one mesh.</summary>
    public static Mesh Boxes(IEnumerable<(Vector3 Center, Vector3 Size)> boxes, int segments, string name)
    {
        var verts = new List<Vector3>();
        var normals = new List<Vector3>();
        var tris = new List<int>();
        foreach (var (c, s) in boxes)
        {
            // Only positions, normals and triangles are carried over; the box's texture
            // coordinates are dropped.
            var box = Box(s, segments, center: c);
            // Must be read before the vertices are added: box indices start at 0 and are shifted
            // by what is already in the list. At segments = 1 the second box starts at 24.
            int start = verts.Count;
            verts.AddRange(box.vertices);
            normals.AddRange(box.normals);
            foreach (int t in box.triangles) tris.Add(start + t);
        }
        var mesh = new Mesh(name) { vertices = verts.ToArray(), normals = normals.ToArray(), triangles = tris.ToArray() };
        mesh.RecalculateBounds();
        return mesh;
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
                // The modulo closes the fan: with 16 segments the last step on the first cap joins
                // vertex 16 back to vertex 1.
                int p = centerIndex + 1 + i, q = centerIndex + 1 + (i + 1) % segments;
                // The rim turns from Y towards Z, which is counter-clockwise seen from +X, so the
                // cap at -X needs p and q swapped to face outwards.
                if (side == 1) { tris.Add(centerIndex); tris.Add(p); tris.Add(q); }
                else { tris.Add(centerIndex); tris.Add(q); tris.Add(p); }
            }
        }
        // The wall gets its own vertices, separate from the cap rims, in left/right pairs. There
        // is one pair more than segments, repeating the first position, so the wall needs no
        // modulo.
        int ring = verts.Count;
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

    /// <summary>A flat-topped cylinder (turntables, plinths).</summary>
    public static Mesh Disc(float radius, float height, int segments = 40, string name = "disc", Color? color = null)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var t = new List<int>();
        float y = height * 0.5f;
        int top = v.Count;
        v.Add(new Vector3(0, y, 0)); n.Add(Vector3.UnitY);
        // The closing rim point is repeated (<=), so the fan below can use consecutive indices
        // without wrapping.
        for (int i = 0; i <= segments; i++)
        {
            float a = MathF.Tau * i / segments;
            v.Add(new Vector3(MathF.Cos(a) * radius, y, -MathF.Sin(a) * radius)); n.Add(Vector3.UnitY);
        }
        for (int i = 0; i < segments; i++) t.AddRange(new[] { top, top + 1 + i, top + 2 + i });
        // The rim is laid out again for the wall, because these vertices need normals pointing
        // outwards instead of up. Only the top and the wall are built; there is no underside.
        for (int i = 0; i <= segments; i++)
        {
            float a = MathF.Tau * i / segments;
            var dir = new Vector3(MathF.Cos(a), 0, -MathF.Sin(a));
            v.Add(dir * radius + new Vector3(0, y, 0)); n.Add(dir);
            v.Add(dir * radius - new Vector3(0, y, 0)); n.Add(dir);
        }
        // Skips the centre and the segments + 1 rim points; with 40 segments the wall starts at
        // index 42. From there even offsets are upper vertices and odd ones lower.
        int side = top + segments + 2;
        for (int i = 0; i < segments; i++)
        {
            int a = side + i * 2, b = a + 2;
            t.AddRange(new[] { a + 1, b + 1, b, a + 1, b, a });
        }
        var mesh = new Mesh(name) { vertices = v.ToArray(), normals = n.ToArray(), triangles = t.ToArray() };
        if (color is { } c) mesh.colors = Enumerable.Repeat(c, mesh.vertices.Length).ToArray();
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>An independent copy, so one object can change its vertices without touching others.</summary>
    public static Mesh Clone(Mesh source)
    {
        var m = new Mesh(source.name)
        {
            vertices = (Vector3[])source.vertices.Clone(),
            triangles = (int[])source.triangles.Clone(),
            normals = (Vector3[])source.normals.Clone(),
            uv = (Vector2[])source.uv.Clone(),
            colors = (Color[])source.colors.Clone(),
            isDynamic = source.isDynamic,
        };
        // The bounds are taken over as they stand, not computed again from the copied vertices.
        m.bounds = source.bounds;
        // the stand-ins are never edited, so the copy shares them (until the copy itself is edited)
        if (source.lodCurrent)
        {
            m.lodMeshes = source.lodMeshes;
            m.lodDistances = source.lodDistances;
        }
        return m;
    }

    /// <summary>
    /// Derives the normals from the triangles, so the winding in Cylinder decides which way its
    /// surface is lit.
    /// </summary>
    private static Mesh Finish(string name, List<Vector3> verts, List<int> tris)
    {
        var m = new Mesh(name) { vertices = verts.ToArray(), triangles = tris.ToArray() };
        m.RecalculateNormals();
        m.RecalculateBounds();
        return m;
    }
}
