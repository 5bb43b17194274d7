using System.Numerics;
using RlMesh = Raylib_cs.Mesh;
using static Raylib_cs.Raylib;

namespace Smashyard.Engine.Raylib;

/// <summary>
/// The GPU copy of one engine mesh. Uploaded once; later only the arrays whose change counters moved are sent
/// again. A mesh larger than 16-bit indices allow is split into parts of at most 65535 vertices.
/// A dynamic mesh also carries, in the tangent slot, the positions its normals were made for: the shader turns
/// each normal by as much as its face has turned since, so a dent shades as a dent while the mesh's own
/// normals stay untouched. Those positions are re-sent only with the normals.
/// </summary>
internal sealed class GpuMesh : IDisposable
{
    public const int MaxVertices = 65535;

    private readonly Mesh source;
    private Part[] parts = Array.Empty<Part>();
    private int topologyVersion = -1, positionsVersion = -1, normalsVersion = -1, colorsVersion = -1, uvVersion = -1;
    private Vector3[]? normalStage;

    private static int made;

    public GpuMesh(Mesh source) { this.source = source; Id = Interlocked.Increment(ref made); }

    /// <summary>Tells copies apart in a stable order (meshes drawn as instances are grouped by it).</summary>
    public readonly int Id;

    public int lastUsedFrame;
    public Bounds localBounds;
    public bool hasUv;
    /// <summary>Carries the positions its normals belong to (dynamic meshes): shade it from its geometry.</summary>
    public bool hasRest;
    /// <summary>
    /// The positions moved since the normals (and the rest positions) were last sent: only then does the shader
    /// have a turn to work out; with the two the same it would turn every normal by nothing.
    /// </summary>
    public bool restStale;
    public bool valid;
    /// <summary>Times the arrays were sent whole (creation) and in part (changes), for tests of the upload rule.</summary>
    public int fullUploads, partialUploads;
    /// <summary>Buffers re-sent after creation, per channel.</summary>
    public int positionSends, normalSends, restSends, colorSends, uvSends;

    public ReadOnlySpan<Part> Parts => parts;

    internal sealed class Part
    {
        public RlMesh mesh;
        /// <summary>Source vertex of each part vertex; null when the part is the whole mesh.</summary>
        public int[]? map;
        public Vector3[]? posStage;
        public Vector3[]? nrmStage;
        public Vector2[]? uvStage;
        public Vector4[]? restStage;
        public byte[] colStage = Array.Empty<byte>();
    }

    /// <summary>Brings the GPU copy up to date; false when the mesh cannot be drawn (logged by the caller once).</summary>
    public bool Sync(Action<string> warn)
    {
        var m = source;
        if (m.topologyVersion != topologyVersion)
        {
            Release();
            topologyVersion = m.topologyVersion;
            valid = Create(warn);
            positionsVersion = m.positionsVersion; normalsVersion = m.normalsVersion;
            colorsVersion = m.colorsVersion; uvVersion = m.uvVersion;
            if (valid) fullUploads++;
            return valid;
        }
        if (!valid) return false;
        if (m.vertexCount != expectedVertexCount) { topologyVersion = -1; return Sync(warn); }
        bool pos = m.positionsVersion != positionsVersion, nrm = m.normalsVersion != normalsVersion;
        bool col = m.colorsVersion != colorsVersion, uv = m.uvVersion != uvVersion;
        if (!(pos || nrm || col || uv)) return true;
        positionsVersion = m.positionsVersion; normalsVersion = m.normalsVersion;
        colorsVersion = m.colorsVersion; uvVersion = m.uvVersion;
        if (pos) localBounds = BoundsOf(m.vertices);
        var normals = NormalsOf(m);
        // normals worked out here follow the positions, so they go along with them
        bool sendNormals = nrm || pos && normals != m.normals;
        bool sendUv = uv && hasUv && m.uv.Length == m.vertexCount;
        foreach (var p in parts)
        {
            if (pos) Send(p.mesh, RlMesh.VboIdIndexVertices, Gather(m.vertices, p.map, ref p.posStage));
            if (sendNormals) Send(p.mesh, RlMesh.VboIdIndexNormals, Gather(normals, p.map, ref p.nrmStage));
            if (sendNormals && hasRest) Send(p.mesh, RlMesh.VboIdIndexTangents, Rest(m.vertices, p.map, p.restStage!));
            if (col) { FillColors(m.colors, p.map, p.colStage); SendBytes(p.mesh, RlMesh.VboIdIndexColors, p.colStage); }
            if (sendUv) Send(p.mesh, RlMesh.VboIdIndexTexCoords, Gather(m.uv, p.map, ref p.uvStage));
        }
        if (pos) positionSends++;
        if (sendNormals) normalSends++;
        if (sendNormals && hasRest) restSends++;
        if (hasRest) restStale = sendNormals ? false : restStale || pos;
        if (col) colorSends++;
        if (sendUv) uvSends++;
        partialUploads++;
        return true;
    }

    private int expectedVertexCount;

    private bool Create(Action<string> warn)
    {
        var m = source;
        var v = m.vertices;
        var t = m.triangles;
        expectedVertexCount = v.Length;
        if (v.Length == 0 || t.Length < 3) return false;
        if (t.Length % 3 != 0)
        {
            warn($"Mesh '{m.name}' has {t.Length} triangle indices, not a multiple of 3; it is not drawn.");
            return false;
        }
        foreach (int i in t)
            if ((uint)i >= (uint)v.Length)
            {
                warn($"Mesh '{m.name}' has a triangle index {i} outside its {v.Length} vertices; it is not drawn.");
                return false;
            }
        hasUv = m.uv.Length == v.Length;
        hasRest = m.isDynamic;
        restStale = false;
        localBounds = BoundsOf(v);
        var normals = NormalsOf(m);
        if (v.Length <= MaxVertices)
        {
            parts = new[] { Build(m, normals, null, t) };
            return true;
        }
        parts = MeshSplitter.Split(t, v.Length, MaxVertices).Select(p => Build(m, normals, p.map, p.indices)).ToArray();
        warn($"Mesh '{m.name}' has {v.Length} vertices; it was split into {parts.Length} parts of at most {MaxVertices}.");
        return true;
    }

    private unsafe Part Build(Mesh m, Vector3[] normals, int[]? map, int[] tris)
    {
        int n = map?.Length ?? m.vertexCount;
        var p = new Part { map = map, colStage = new byte[n * 4] };
        var rm = new RlMesh(n, tris.Length / 3);
        rm.AllocVertices(); rm.AllocNormals(); rm.AllocColors(); rm.AllocTexCoords(); rm.AllocIndices();
        if (hasRest)
        {
            rm.AllocTangents();
            p.restStage = new Vector4[n];
            Rest(m.vertices, map, p.restStage).CopyTo(rm.TangentsAs<Vector4>());
        }
        Gather(m.vertices, map, ref p.posStage).CopyTo(rm.VerticesAs<Vector3>());
        Gather(normals, map, ref p.nrmStage).CopyTo(rm.NormalsAs<Vector3>());
        FillColors(m.colors, map, p.colStage);
        p.colStage.AsSpan().CopyTo(rm.ColorsAs<byte>());
        if (m.uv.Length == m.vertexCount) Gather(m.uv, map, ref p.uvStage).CopyTo(rm.TexCoordsAs<Vector2>());
        else rm.TexCoordsAs<Vector2>().Clear();
        var ind = rm.IndicesAs<ushort>();
        for (int i = 0; i < tris.Length; i++) ind[i] = (ushort)tris[i];
        UploadMesh(ref rm, m.isDynamic);
        p.mesh = rm;
        return p;
    }

    private static ReadOnlySpan<T> Gather<T>(T[] src, int[]? map, ref T[]? stage) where T : struct
    {
        if (map is null) return src;
        stage ??= new T[map.Length];
        for (int i = 0; i < map.Length; i++) stage[i] = src[map[i]];
        return stage;
    }

    /// <summary>Positions as the four-wide tangent attribute (w = 1 marks them as real).</summary>
    private static ReadOnlySpan<Vector4> Rest(Vector3[] positions, int[]? map, Vector4[] into)
    {
        for (int i = 0; i < into.Length; i++) into[i] = new Vector4(positions[map is null ? i : map[i]], 1f);
        return into;
    }

    private static void FillColors(Color[] colors, int[]? map, byte[] into)
    {
        int n = into.Length / 4;
        bool have = colors.Length > 0;
        for (int i = 0; i < n; i++)
        {
            int src = map is null ? i : map[i];
            var c = have && src < colors.Length ? colors[src] : Color.white;
            into[i * 4] = ToByte(c.r); into[i * 4 + 1] = ToByte(c.g); into[i * 4 + 2] = ToByte(c.b); into[i * 4 + 3] = ToByte(c.a);
        }
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    /// <summary>The mesh's normals, or flat normals worked out here when it has none (the mesh itself is left alone).</summary>
    private Vector3[] NormalsOf(Mesh m)
    {
        if (m.normals.Length == m.vertexCount) return m.normals;
        var v = m.vertices; var t = m.triangles;
        if (normalStage is null || normalStage.Length != v.Length) normalStage = new Vector3[v.Length];
        else Array.Clear(normalStage);
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            var n = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            normalStage[t[i]] += n; normalStage[t[i + 1]] += n; normalStage[t[i + 2]] += n;
        }
        for (int i = 0; i < normalStage.Length; i++)
            normalStage[i] = normalStage[i].LengthSquared() > 1e-20f ? Vector3.Normalize(normalStage[i]) : Vector3.UnitY;
        return normalStage;
    }

    private static Bounds BoundsOf(Vector3[] v)
    {
        if (v.Length == 0) return default;
        Vector3 lo = v[0], hi = v[0];
        for (int i = 1; i < v.Length; i++) { lo = Vector3.Min(lo, v[i]); hi = Vector3.Max(hi, v[i]); }
        return new Bounds((lo + hi) * 0.5f, hi - lo);
    }

    private static unsafe void Send<T>(RlMesh mesh, int buffer, ReadOnlySpan<T> data) where T : unmanaged
    {
        fixed (T* p = data) UpdateMeshBuffer(mesh, buffer, p, data.Length * sizeof(T), 0);
    }

    private static unsafe void SendBytes(RlMesh mesh, int buffer, byte[] data)
    {
        fixed (byte* p = data) UpdateMeshBuffer(mesh, buffer, p, data.Length, 0);
    }

    private void Release()
    {
        foreach (var p in parts) UnloadMesh(p.mesh);
        parts = Array.Empty<Part>();
        valid = false;
    }

    public void Dispose() => Release();
}
