using System.Numerics;

namespace Smashyard.Engine;

/// <summary>
/// Triangle mesh data. Renderers re-upload a mesh when its <see cref="version"/> changes, so code
/// that edits the arrays in place calls <see cref="MarkChanged"/> (the setters do it themselves).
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

    public Vector3[] vertices
    {
        get => verticesField;
        set
        {
            if (value.Length != verticesField.Length) topologyVersion++;
            verticesField = value;
            MarkChanged();
        }
    }

    public Vector3[] normals { get => normalsField; set { normalsField = value; MarkChanged(); } }
    public Vector2[] uv { get => uvField; set { uvField = value; MarkChanged(); } }
    public Color[] colors { get => colorsField; set { colorsField = value; MarkChanged(); } }
    public int[] triangles { get => trianglesField; set { trianglesField = value; topologyVersion++; MarkChanged(); } }
    public int vertexCount => verticesField.Length;

    public void MarkChanged() => version++;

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
        MarkChanged();
    }
}
