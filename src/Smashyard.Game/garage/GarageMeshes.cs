using System.Numerics;

namespace Smashyard.Game;

/// <summary>Objects for the garage and showroom sets: plain solids and trucks for show.</summary>
internal static class GarageMeshes
{
    public static GameObject Solid(string name, GameObject? parent, Mesh mesh, Color color, Vector3 localPosition, float glossiness = 0.2f)
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = localPosition;
        go.AddComponent<MeshFilter>(f => f.mesh = mesh);
        go.AddComponent<MeshRenderer>(r => r.material = new Material(name, color) { glossiness = glossiness });
        return go;
    }

    /// <summary>
    /// A truck for show, in the garage and in the levels' cut-scene sets: its body (the model's, or a repainted
    /// copy) and wheels from the truck model, standing on the origin.
    /// </summary>
    public static GameObject DisplayTruck(string name, Content.TruckModel model, GameObject? parent, Mesh? body = null)
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent.transform, false);
        go.AddComponent<MeshFilter>(f => f.mesh = body ?? model.Body);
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
