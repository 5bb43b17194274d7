using System.Numerics;
using System.Runtime.CompilerServices;
using Color = Smashyard.Engine.Rendering.Color;

namespace Smashyard.Game.Content;

/// <summary>
/// Builds vertex-coloured meshes from subdivided panels. Every panel gets its own vertices, so edges
/// between panels stay hard (crisp normals) while the vertices inside a panel are shared (smooth dents).
/// Everything added goes through <see cref="Placement"/>; paint functions see the placed position and normal.
/// </summary>
public sealed class MeshBuilder
{
    /// <summary>The most vertices one mesh may have (16-bit indices on the GPU).</summary>
    public const int MaxVertices = 65535;

    private readonly List<Vector3> positions;
    private readonly List<Vector3> normals;
    private readonly List<Color> colors;
    private readonly List<Vector2> uvs;
    private readonly List<int> triangles;

    public MeshBuilder(int capacity = 4096)
    {
        positions = new List<Vector3>(capacity);
        normals = new List<Vector3>(capacity);
        colors = new List<Color>(capacity);
        uvs = new List<Vector2>(capacity);
        triangles = new List<int>(capacity * 6);
    }

    /// <summary>Applied to every position and normal added from now on.</summary>
    public Matrix4x4 Placement { get; set; } = Matrix4x4.Identity;

    /// <summary>Metres of surface per texture repeat, for planar panels.</summary>
    public float MetresPerUv { get; set; } = 4f;

    public int VertexCount => positions.Count;
    public int TriangleCount => triangles.Count / 3;

    /// <summary>
    /// A grid of (us.Length) × (vs.Length) vertices over a parametric surface; <paramref name="us"/> and
    /// <paramref name="vs"/> are ascending parameters in 0..1. Without a normal function the normal is
    /// d/du × d/dv (negated when <paramref name="flip"/>). Triangles wind to face their vertex normals.
    /// </summary>
    // the builders run once at load, mostly before tiered compilation would optimise them
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Surface(ReadOnlySpan<float> us, ReadOnlySpan<float> vs, Func<float, float, Vector3> position,
        Func<Vector3, Vector3, Color> paint, Func<float, float, Vector3>? normal = null, bool flip = false,
        Func<float, float, Vector2>? uv = null)
    {
        int nu = us.Length, nv = vs.Length;
        if (nu < 2 || nv < 2) return;
        int start = positions.Count;
        var m = Placement;
        for (int j = 0; j < nv; j++)
        {
            for (int i = 0; i < nu; i++)
            {
                float u = us[i], v = vs[j];
                var p = position(u, v);
                var n = normal?.Invoke(u, v) ?? NumericNormal(position, u, v, flip);
                var wp = Vector3.Transform(p, m);
                var wn = SafeNormalize(Vector3.TransformNormal(n, m));
                positions.Add(wp);
                normals.Add(wn);
                var c = paint(wp, wn);
                colors.Add(new Color(Math.Clamp(c.r, 0f, 1f), Math.Clamp(c.g, 0f, 1f), Math.Clamp(c.b, 0f, 1f), Math.Clamp(c.a, 0f, 1f)));
                uvs.Add(uv?.Invoke(u, v) ?? new Vector2(u, v));
            }
        }
        for (int j = 0; j + 1 < nv; j++)
        {
            for (int i = 0; i + 1 < nu; i++)
            {
                int a = start + j * nu + i, b = a + 1, c = a + nu, d = c + 1;
                AddTriangle(a, b, c);
                AddTriangle(b, d, c);
            }
        }
    }

    /// <summary>
    /// A flat panel from <paramref name="origin"/> spanning <paramref name="uEdge"/> and <paramref name="vEdge"/>,
    /// facing <paramref name="normal"/>, with cells about <paramref name="spacing"/> apart. Breaks (metres
    /// along each edge) add a pair of grid lines a centimetre apart so a colour change there stays sharp.
    /// </summary>
    public void Panel(Vector3 origin, Vector3 uEdge, Vector3 vEdge, Vector3 normal, float spacing,
        Func<Vector3, Vector3, Color> paint, ReadOnlySpan<float> uBreaks = default, ReadOnlySpan<float> vBreaks = default)
    {
        float lu = uEdge.Length(), lv = vEdge.Length();
        if (lu < 1e-5f || lv < 1e-5f) return;
        var us = Steps(lu, spacing, uBreaks);
        var vs = Steps(lv, spacing, vBreaks);
        var n = SafeNormalize(normal);
        float k = 1f / MetresPerUv;
        Surface(us, vs, (u, v) => origin + uEdge * u + vEdge * v, paint, (_, _) => n, uv: (u, v) => new Vector2(u * lu * k, v * lv * k));
    }

    /// <summary>
    /// A box with subdivided faces. Breaks are box-local coordinates (from the centre) along X, Y and Z
    /// where the paint changes sharply.
    /// </summary>
    public void Box(Vector3 center, Vector3 size, float spacing, Func<Vector3, Vector3, Color> paint,
        bool bottom = true, float[]? xBreaks = null, float[]? yBreaks = null, float[]? zBreaks = null)
    {
        var h = size * 0.5f;
        var lo = center - h;
        var bx = Shift(xBreaks, h.X); var by = Shift(yBreaks, h.Y); var bz = Shift(zBreaks, h.Z);
        var ex = new Vector3(size.X, 0, 0); var ey = new Vector3(0, size.Y, 0); var ez = new Vector3(0, 0, size.Z);
        Panel(lo, ez, ey, -Vector3.UnitX, spacing, paint, bz, by);
        Panel(lo + ex, ez, ey, Vector3.UnitX, spacing, paint, bz, by);
        Panel(lo + ey, ex, ez, Vector3.UnitY, spacing, paint, bx, bz);
        if (bottom) Panel(lo, ex, ez, -Vector3.UnitY, spacing, paint, bx, bz);
        Panel(lo, ex, ey, -Vector3.UnitZ, spacing, paint, bx, by);
        Panel(lo + ez, ex, ey, Vector3.UnitZ, spacing, paint, bx, by);
    }

    /// <summary>
    /// A body extruded across X from <paramref name="x0"/> to <paramref name="x1"/>: its side outline runs
    /// from <paramref name="yBottom"/> up to the top profile (z, y), listed from the front (most negative z)
    /// to the rear. Every profile segment becomes its own top panel, so the creases stay crisp.
    /// </summary>
    public void Extrude(float x0, float x1, ReadOnlySpan<Vector2> profile, float yBottom, float spacing,
        Func<Vector3, Vector3, Color> paint, ReadOnlySpan<float> xBreaks = default, bool bottom = true)
    {
        if (profile.Length < 2) return;
        float maxH = 0;
        foreach (var pt in profile) maxH = MathF.Max(maxH, pt.Y - yBottom);
        var ts = Steps(maxH, spacing, default);
        var pts = profile.ToArray();
        // sides share one row count so neighbouring segments meet vertex to vertex (no cracks when dented)
        foreach (var (x, nx) in new[] { (x0, -1f), (x1, 1f) })
        {
            for (int i = 0; i + 1 < pts.Length; i++)
            {
                var a = pts[i]; var b = pts[i + 1];
                float dz = b.X - a.X;
                if (MathF.Abs(dz) < 1e-4f) continue;
                var ss = Steps(MathF.Abs(dz), spacing, default);
                var n = new Vector3(nx, 0, 0);
                float xx = x;
                Surface(ss, ts, (s, t) =>
                {
                    float z = a.X + dz * s, top = a.Y + (b.Y - a.Y) * s;
                    return new Vector3(xx, yBottom + (top - yBottom) * t, z);
                }, paint, (_, _) => n, uv: (s, t) => new Vector2((a.X + dz * s) / MetresPerUv, (yBottom + maxH * t) / MetresPerUv));
            }
        }
        var across = new Vector3(x1 - x0, 0, 0);
        for (int i = 0; i + 1 < pts.Length; i++)
        {
            var a = new Vector3(x0, pts[i].Y, pts[i].X);
            var b = new Vector3(x0, pts[i + 1].Y, pts[i + 1].X);
            var along = b - a;
            if (along.LengthSquared() < 1e-8f) continue;
            // outward for a front-to-rear outline is "up and forward" of the segment direction
            var n = Vector3.Normalize(new Vector3(0, along.Z, -along.Y));
            Panel(a, across, along, n, spacing, paint, xBreaks, default);
        }
        var f = pts[0]; var r = pts[^1];
        if (f.Y - yBottom > 1e-4f)
            Panel(new Vector3(x0, yBottom, f.X), across, new Vector3(0, f.Y - yBottom, 0), -Vector3.UnitZ, spacing, paint, xBreaks, default);
        if (r.Y - yBottom > 1e-4f)
            Panel(new Vector3(x0, yBottom, r.X), across, new Vector3(0, r.Y - yBottom, 0), Vector3.UnitZ, spacing, paint, xBreaks, default);
        if (bottom)
            Panel(new Vector3(x0, yBottom, f.X), across, new Vector3(0, 0, r.X - f.X), -Vector3.UnitY, spacing * 2f, paint);
    }

    /// <summary>
    /// A surface of revolution about the axis from <paramref name="a"/> to <paramref name="b"/>. The profile
    /// holds (t along the axis 0..1, radius) pairs; each profile segment is a separate ring band (hard edge)
    /// whose outside lies to the left of the profile's direction (up the radius on the start cap faces back).
    /// <paramref name="radius"/> may reshape the radius by angle (0..2π) and axial t, for treads and ribs.
    /// </summary>
    public void Revolve(Vector3 a, Vector3 b, ReadOnlySpan<Vector2> profile, int segments, Func<Vector3, Vector3, Color> paint,
        Func<float, float, float, float>? radius = null, int bandSteps = 1, Vector3? side = null)
    {
        var axis = b - a;
        float len = axis.Length();
        if (len < 1e-6f || profile.Length < 2) return;
        var w = axis / len;
        var refUp = side ?? (MathF.Abs(w.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
        var e1 = Vector3.Normalize(Vector3.Cross(refUp, w));
        var e2 = Vector3.Cross(w, e1);
        var us = Uniform(segments);
        var pts = profile.ToArray();
        var centre = a;
        for (int k = 0; k + 1 < pts.Length; k++)
        {
            var p0 = pts[k]; var p1 = pts[k + 1];
            if (Vector2.DistanceSquared(p0, p1) < 1e-10f) continue;
            var vs = Uniform(bandSteps);
            Vector3 Pos(float u, float v)
            {
                float t = p0.X + (p1.X - p0.X) * v;
                float r = p0.Y + (p1.Y - p0.Y) * v;
                float ang = u * MathF.Tau;
                if (radius != null) r = radius(ang, t, r);
                return centre + w * (t * len) + (e1 * MathF.Cos(ang) + e2 * MathF.Sin(ang)) * r;
            }
            // the outside of a band lies to the left of the profile direction in (axial, radial) terms
            var d = p1 - p0;
            var profN = new Vector2(-d.Y, d.X);
            float pl = profN.Length();
            profN /= pl;
            Vector3 Norm(float u, float v)
            {
                float ang = u * MathF.Tau;
                var radial = e1 * MathF.Cos(ang) + e2 * MathF.Sin(ang);
                var want = w * profN.X + radial * profN.Y;
                // a plain band's normal is exact from the profile; a reshaped one is measured
                if (radius == null) return want;
                var nn = NumericNormal(Pos, u, v, false);
                return Vector3.Dot(nn, want) < 0 ? -nn : nn;
            }
            Surface(us, vs, Pos, paint, Norm);
        }
    }

    /// <summary>A tube from <paramref name="a"/> to <paramref name="b"/>, with end caps, rings about <paramref name="spacing"/> apart.</summary>
    public void Tube(Vector3 a, Vector3 b, float radius, int segments, Func<Vector3, Vector3, Color> paint, float spacing = 0.3f, bool caps = true)
    {
        int steps = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(a, b) / spacing));
        Revolve(a, b, new[] { new Vector2(0, radius), new Vector2(1, radius) }, segments, paint, bandSteps: steps);
        if (caps)
        {
            Revolve(a, b, new[] { new Vector2(0, 0), new Vector2(0, radius) }, segments, paint);
            Revolve(a, b, new[] { new Vector2(1, radius), new Vector2(1, 0) }, segments, paint);
        }
    }

    /// <summary>Appends another builder's geometry as it is (its placement was already applied).</summary>
    public void Append(MeshBuilder other)
    {
        int baseIndex = positions.Count;
        positions.AddRange(other.positions); normals.AddRange(other.normals);
        colors.AddRange(other.colors); uvs.AddRange(other.uvs);
        foreach (var t in other.triangles) triangles.Add(t + baseIndex);
    }

    public Mesh ToMesh(string name)
    {
        if (positions.Count > MaxVertices)
            throw new InvalidOperationException($"mesh '{name}' has {positions.Count} vertices, more than {MaxVertices}");
        var mesh = new Mesh(name)
        {
            vertices = positions.ToArray(),
            normals = normals.ToArray(),
            colors = colors.ToArray(),
            uv = uvs.ToArray(),
            triangles = triangles.ToArray(),
        };
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>Parameters 0..1 in <paramref name="n"/> equal steps.</summary>
    public static float[] Uniform(int n)
    {
        n = Math.Max(1, n);
        var r = new float[n + 1];
        for (int i = 0; i <= n; i++) r[i] = i / (float)n;
        return r;
    }

    /// <summary>
    /// Grid parameters 0..1 over <paramref name="length"/>: even cells of at most <paramref name="spacing"/>,
    /// plus each break (metres from the start) as two lines 1 cm apart.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Steps(float length, float spacing, ReadOnlySpan<float> breaks)
    {
        int n = Math.Max(1, (int)MathF.Ceiling(length / MathF.Max(spacing, 1e-3f) - 1e-3f));
        var list = new List<float>(n + 1 + breaks.Length * 2);
        for (int i = 0; i <= n; i++) list.Add(i / (float)n);
        const float gap = 0.005f;
        foreach (var bm in breaks)
        {
            if (bm - gap <= 0 || bm + gap >= length) continue;
            list.Add((bm - gap) / length);
            list.Add((bm + gap) / length);
        }
        list.Sort();
        // drop lines closer than a few millimetres to a neighbour (they would make slivers)
        var outList = new List<float>(list.Count) { list[0] };
        float minStep = 0.004f / length;
        for (int i = 1; i < list.Count; i++)
        {
            if (list[i] - outList[^1] < minStep)
            {
                if (i == list.Count - 1) outList[^1] = 1f;
                continue;
            }
            outList.Add(list[i]);
        }
        return outList.ToArray();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void AddTriangle(int a, int b, int c)
    {
        var pa = positions[a];
        var n = Vector3.Cross(positions[b] - pa, positions[c] - pa);
        var want = normals[a] + normals[b] + normals[c];
        if (Vector3.Dot(n, want) < 0) (b, c) = (c, b);
        triangles.Add(a); triangles.Add(b); triangles.Add(c);
    }

    private static float[] Shift(float[]? breaks, float half)
    {
        if (breaks == null) return Array.Empty<float>();
        var r = new float[breaks.Length];
        for (int i = 0; i < r.Length; i++) r[i] = breaks[i] + half;
        return r;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Vector3 NumericNormal(Func<float, float, Vector3> f, float u, float v, bool flip)
    {
        const float h = 1e-3f;
        for (int attempt = 0; attempt < 3; attempt++)
        {
            float u0 = MathF.Max(0, u - h), u1 = MathF.Min(1, u + h);
            float v0 = MathF.Max(0, v - h), v1 = MathF.Min(1, v + h);
            var n = Vector3.Cross(f(u1, v) - f(u0, v), f(u, v1) - f(u, v0));
            if (n.LengthSquared() > 1e-20f)
            {
                n = Vector3.Normalize(n);
                return flip ? -n : n;
            }
            // a collapsed edge (the centre of a disc): look a little way into the surface instead
            v = v < 0.5f ? v + 0.02f : v - 0.02f;
        }
        return Vector3.UnitY;
    }

    private static Vector3 SafeNormalize(Vector3 v)
    {
        float l = v.Length();
        return l > 1e-12f ? v / l : Vector3.UnitY;
    }
}
