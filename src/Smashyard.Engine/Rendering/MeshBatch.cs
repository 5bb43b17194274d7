using System.Numerics;

namespace Smashyard.Engine.Rendering;

/// <summary>
/// Static batching: meshes that never move and share a material, joined into one mesh so they cost one draw.
/// A software rasteriser pays for every draw call on the thread that makes it, whatever its size.
/// </summary>
public static class MeshBatch
{
    /// <summary>The most vertices one joined mesh takes: the backend draws a larger one in several parts anyway.</summary>
    public const int MaxVertices = 65535;

    /// <summary>
    /// One mesh of all <paramref name="meshes"/> (same space, drawn in their order). Where members have stand-ins
    /// for distance, the joined mesh carries them as its <see cref="Mesh.batch"/>: drawn, each member shows the
    /// look it would have shown alone.
    /// </summary>
    public static Mesh Combine(string name, IReadOnlyList<Mesh> meshes)
    {
        var members = meshes.ToArray();
        var near = Join(name, members);
        if (members.Any(m => m.lodCurrent)) near.batch = new BatchedMesh(name, members, near);
        return near;
    }

    /// <summary>
    /// One mesh of <paramref name="mesh"/> placed at each of <paramref name="placements"/> (in the space they are given
    /// in): repeated props that move together drawn as one.
    /// </summary>
    public static Mesh Repeat(string name, Mesh mesh, IReadOnlyList<Matrix4x4> placements)
    {
        var copies = new Mesh[placements.Count];
        for (int i = 0; i < copies.Length; i++)
        {
            var m = placements[i];
            var v = new Vector3[mesh.vertexCount];
            var n = new Vector3[mesh.normals.Length];
            for (int k = 0; k < v.Length; k++) v[k] = Vector3.Transform(mesh.vertices[k], m);
            for (int k = 0; k < n.Length; k++) n[k] = Vector3.Normalize(Vector3.TransformNormal(mesh.normals[k], m));
            copies[i] = new Mesh(name) { vertices = v, normals = n, uv = mesh.uv, colors = mesh.colors, triangles = mesh.triangles };
            copies[i].RecalculateBounds();
        }
        return Join(name, copies);
    }

    /// <summary>The meshes as one, in their order; a member without colours draws white, as the backend draws any such mesh.</summary>
    internal static Mesh Join(string name, IReadOnlyList<Mesh> picks)
    {
        int vertices = 0, indices = 0;
        bool uv = false, colors = false;
        for (int i = 0; i < picks.Count; i++)
        {
            var m = picks[i];
            vertices += m.vertexCount;
            indices += m.triangles.Length;
            uv |= m.uv.Length == m.vertexCount && m.vertexCount > 0;
            colors |= m.colors.Length == m.vertexCount && m.vertexCount > 0;
        }
        var pos = new Vector3[vertices];
        var nrm = new Vector3[vertices];
        var uvs = uv ? new Vector2[vertices] : Array.Empty<Vector2>();
        var col = colors ? new Color[vertices] : Array.Empty<Color>();
        var tri = new int[indices];
        int v0 = 0, t0 = 0;
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        foreach (var m in picks)
        {
            int n = m.vertexCount;
            m.vertices.CopyTo(pos, v0);
            if (m.normals.Length == n) m.normals.CopyTo(nrm, v0);
            else Array.Fill(nrm, Vector3.UnitY, v0, n);
            if (uv && m.uv.Length == n) m.uv.CopyTo(uvs, v0);
            if (colors) { if (m.colors.Length == n) m.colors.CopyTo(col, v0); else Array.Fill(col, Color.white, v0, n); }
            var t = m.triangles;
            for (int i = 0; i < t.Length; i++) tri[t0 + i] = t[i] + v0;
            if (n > 0) { lo = Vector3.Min(lo, m.bounds.min); hi = Vector3.Max(hi, m.bounds.max); }
            v0 += n;
            t0 += t.Length;
        }
        var joined = new Mesh(name) { vertices = pos, normals = nrm, uv = uvs, colors = col, triangles = tri };
        joined.bounds = vertices > 0 ? new Bounds((lo + hi) * 0.5f, hi - lo) : default;
        return joined;
    }
}
