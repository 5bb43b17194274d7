using System.Numerics;

namespace Smashyard.Engine.Rendering;

/// <summary>
/// Triangle mesh data. Renderers re-upload a mesh when its <see cref="version"/> changes, so code
/// that edits the arrays in place calls <see cref="MarkChanged()"/> (the setters do it themselves).
/// Triangles wind counter-clockwise seen from the front.
/// </summary>
public sealed class Mesh
{
    private Vector3[] verticesField = Array.Empty<Vector3>();
    private Vector3[] normalsField = Array.Empty<Vector3>();
    private Vector2[] uvField = Array.Empty<Vector2>();
    private Color[] colorsField = Array.Empty<Color>();
    private int[] trianglesField = Array.Empty<int>();

    public Mesh(string name = "mesh") { this.name = name; }

    public string name;
    /// <summary>Bumped by every change; the renderer keeps the version it uploaded.</summary>
    public int version { get; private set; }
    /// <summary>Bumped when the topology (triangles or vertex count) changes, which needs a fresh upload.</summary>
    public int topologyVersion { get; private set; }
    public Bounds bounds { get; set; }
    /// <summary>Hint that the vertices will be rewritten often (dents).</summary>
    public bool isDynamic;

    /// <summary>
    /// Coarser stand-ins for distance: beyond <c>lodDistances[i]</c> metres (seen through a 60° view that is
    /// 720 pixels tall; narrower or smaller views reach them sooner) <c>lodMeshes[i]</c> is drawn instead of
    /// this mesh. Both arrays have the same length and the distances grow. Empty: always this mesh.
    /// Once the positions or colours are edited after the stand-ins were given (a dent, a burnt wreck), this
    /// mesh is drawn at every distance: the stand-ins only know the look it was built with.
    /// </summary>
    public Mesh[] lodMeshes
    {
        get => lodMeshesField;
        set { lodMeshesField = value; lodLookVersion = (positionsVersion, colorsVersion); }
    }
    public float[] lodDistances = Array.Empty<float>();
    /// <summary>Set on a joined mesh whose members have stand-ins: the renderer draws the join of their own picks (see <see cref="BatchedMesh"/>).</summary>
    public BatchedMesh? batch;
    private Mesh[] lodMeshesField = Array.Empty<Mesh>();
    private (int Positions, int Colors) lodLookVersion;
    /// <summary>True while the stand-ins show this mesh: there are some and its positions and colours are as they were when they were given.</summary>
    public bool lodCurrent => lodMeshesField.Length > 0 && lodLookVersion == (positionsVersion, colorsVersion);

    /// <summary>The mesh to draw at an effective distance (see <see cref="lodMeshes"/>).</summary>
    public Mesh ForDistance(float distance)
    {
        var pick = this;
        if (!lodCurrent) return pick;
        for (int i = 0; i < lodMeshes.Length && i < lodDistances.Length; i++)
            if (distance > lodDistances[i]) pick = lodMeshes[i];
        return pick;
    }

    /// <summary>Per-channel change counters, so a renderer re-sends only the buffers that changed.</summary>
    public int positionsVersion { get; private set; }
    public int normalsVersion { get; private set; }
    public int colorsVersion { get; private set; }
    public int uvVersion { get; private set; }

    public Vector3[] vertices
    {
        get => verticesField;
        set
        {
            if (value.Length != verticesField.Length) topologyVersion++;
            verticesField = value;
            MarkChanged(MeshChannels.Positions);
        }
    }

    public Vector3[] normals { get => normalsField; set { normalsField = value; MarkChanged(MeshChannels.Normals); } }
    public Vector2[] uv { get => uvField; set { uvField = value; MarkChanged(MeshChannels.Uv); } }
    public Color[] colors { get => colorsField; set { colorsField = value; MarkChanged(MeshChannels.Colors); } }
    public int[] triangles { get => trianglesField; set { trianglesField = value; topologyVersion++; MarkChanged(); } }
    public int vertexCount => verticesField.Length;

    /// <summary>Everything may have changed (arrays edited in place).</summary>
    public void MarkChanged() => MarkChanged(MeshChannels.All);

    /// <summary>Only these arrays were edited in place.</summary>
    public void MarkChanged(MeshChannels channels)
    {
        version++;
        if ((channels & MeshChannels.Positions) != 0) positionsVersion++;
        if ((channels & MeshChannels.Normals) != 0) normalsVersion++;
        if ((channels & MeshChannels.Colors) != 0) colorsVersion++;
        if ((channels & MeshChannels.Uv) != 0) uvVersion++;
    }

    public void RecalculateBounds()
    {
        if (verticesField.Length == 0) { bounds = default; return; }
        Vector3 lo = verticesField[0], hi = verticesField[0];
        foreach (var v in verticesField) { lo = Vector3.Min(lo, v); hi = Vector3.Max(hi, v); }
        bounds = new Bounds((lo + hi) * 0.5f, hi - lo);
    }

    /// <summary>Area-weighted vertex normals from the triangles.</summary>
    public void RecalculateNormals()
    {
        var v = verticesField;
        if (normalsField.Length != v.Length) normalsField = new Vector3[v.Length];
        else Array.Clear(normalsField);
        var t = trianglesField;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            int a = t[i], b = t[i + 1], c = t[i + 2];
            var n = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            normalsField[a] += n; normalsField[b] += n; normalsField[c] += n;
        }
        for (int i = 0; i < normalsField.Length; i++)
        {
            float len = normalsField[i].Length();
            normalsField[i] = len > 1e-12f ? normalsField[i] / len : Vector3.UnitY;
        }
        // normals follow from positions, which were usually just edited in place (a dent)
        MarkChanged(MeshChannels.Positions | MeshChannels.Normals);
    }
}
