using System.Numerics;
using Smashyard.Engine;

namespace Smashyard.Game;

/// <summary>Simple solids for the garage and showroom sets: boxes and flat discs.</summary>
internal static class GarageMeshes
{
    /// <summary>A box of the given full size centred on the origin, with flat faces.</summary>
    public static Mesh Box(Vector3 size, string name = "box")
    {
        var h = size * 0.5f;
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var t = new List<int>();
        void Face(Vector3 normal, Vector3 u, Vector3 w)
        {
            // Corners c, c+u, c+u+w, c+w wind counter-clockwise seen from the normal side.
            var c = normal * Vector3.Dot(h, Abs(normal)) - u * 0.5f - w * 0.5f;
            int b = v.Count;
            v.Add(c); v.Add(c + u); v.Add(c + u + w); v.Add(c + w);
            for (int i = 0; i < 4; i++) n.Add(normal);
            t.AddRange(new[] { b, b + 1, b + 2, b, b + 2, b + 3 });
        }
        var sx = new Vector3(size.X, 0, 0); var sy = new Vector3(0, size.Y, 0); var sz = new Vector3(0, 0, size.Z);
        Face(Vector3.UnitX, -sz, sy);
        Face(-Vector3.UnitX, sz, sy);
        Face(Vector3.UnitY, sx, -sz);
        Face(-Vector3.UnitY, sx, sz);
        Face(Vector3.UnitZ, sx, sy);
        Face(-Vector3.UnitZ, -sx, sy);
        var mesh = new Mesh(name) { vertices = v.ToArray(), normals = n.ToArray(), triangles = t.ToArray() };
        mesh.RecalculateBounds();
        return mesh;
    }

    private static Vector3 Abs(Vector3 a) => new(MathF.Abs(a.X), MathF.Abs(a.Y), MathF.Abs(a.Z));

    /// <summary>A flat-topped cylinder (turntables, plinths).</summary>
    public static Mesh Disc(float radius, float height, int segments = 40, string name = "disc")
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var t = new List<int>();
        float y = height * 0.5f;
        int top = v.Count;
        v.Add(new Vector3(0, y, 0)); n.Add(Vector3.UnitY);
        for (int i = 0; i <= segments; i++)
        {
            float a = MathF.Tau * i / segments;
            v.Add(new Vector3(MathF.Cos(a) * radius, y, -MathF.Sin(a) * radius)); n.Add(Vector3.UnitY);
        }
        for (int i = 0; i < segments; i++) t.AddRange(new[] { top, top + 1 + i, top + 2 + i });
        for (int i = 0; i <= segments; i++)
        {
            float a = MathF.Tau * i / segments;
            var dir = new Vector3(MathF.Cos(a), 0, -MathF.Sin(a));
            v.Add(dir * radius + new Vector3(0, y, 0)); n.Add(dir);
            v.Add(dir * radius - new Vector3(0, y, 0)); n.Add(dir);
        }
        int side = top + segments + 2;
        for (int i = 0; i < segments; i++)
        {
            int a = side + i * 2, b = a + 2;
            t.AddRange(new[] { a + 1, b + 1, b, a + 1, b, a });
        }
        var mesh = new Mesh(name) { vertices = v.ToArray(), normals = n.ToArray(), triangles = t.ToArray() };
        mesh.RecalculateBounds();
        return mesh;
    }

    public static GameObject Solid(string name, GameObject? parent, Mesh mesh, Color color, Vector3 localPosition, float glossiness = 0.2f)
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = localPosition;
        go.AddComponent<MeshFilter>(f => f.mesh = mesh);
        go.AddComponent<MeshRenderer>(r => r.material = new Material(name, color) { glossiness = glossiness });
        return go;
    }

    /// <summary>A truck for show: its body and wheels from the truck model, standing on the origin.</summary>
    public static GameObject DisplayTruck(string name, Content.TruckModel model, GameObject? parent)
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent.transform, false);
        go.AddComponent<MeshFilter>(f => f.mesh = model.Body);
        go.AddComponent<MeshRenderer>(r => r.material = model.BodyMaterial);
        for (int i = 0; i < model.WheelPositions.Length; i++)
        {
            var w = new GameObject("Wheel " + i);
            w.transform.SetParent(go.transform, false);
            w.transform.localPosition = model.WheelPositions[i];
            w.AddComponent<MeshFilter>(f => f.mesh = model.Wheel);
            w.AddComponent<MeshRenderer>(r => r.material = model.WheelMaterial);
        }
        return go;
    }
}
