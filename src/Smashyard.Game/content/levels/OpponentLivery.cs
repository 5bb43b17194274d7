using System.Numerics;
using Color = Smashyard.Engine.Rendering.Color;

namespace Smashyard.Game.Content;

/// <summary>
/// Opponents wear colours no garage truck wears, so the player's own truck never has a twin in the arena.
/// The body's paint is swapped in its vertex colours; rust, grime, glass and chrome stay as they are.
/// </summary>
public static class OpponentLivery
{
    /// <summary>Opponent paints, each far from every garage truck's paint.</summary>
    public static readonly Color[] Paints =
    {
        new(0.48f, 0.16f, 0.62f), new(0.05f, 0.55f, 0.55f), new(0.9f, 0.9f, 0.87f), new(0.86f, 0.3f, 0.56f),
        new(0.5f, 0.82f, 0.16f), new(0.12f, 0.12f, 0.14f),
    };

    /// <summary>The garage paint of each truck number.</summary>
    public static Color GaragePaint(int truck) => Model(truck).PaintColor;

    /// <summary>Truck <paramref name="truck"/>'s model, built once per game: copy its meshes before changing them.</summary>
    public static TruckModel Model(int truck) => GameContext.Current.Slot<ModelCache>().Get(truck);

    /// <summary>Repaints the truck's body: every vertex whose colour is a shade of the old paint takes the same shade of the new one.</summary>
    public static void Repaint(GameObject truck, Color oldPaint, Color newPaint)
    {
        var mesh = truck.transform.Find("Body")?.gameObject.GetComponent<MeshFilter>()?.mesh;
        if (mesh is not null) RepaintWithStandIns(mesh, oldPaint, newPaint);
    }

    public static void RepaintMesh(Mesh mesh, Color oldPaint, Color newPaint)
    {
        var colors = mesh.colors;
        var p = new Vector3(oldPaint.r, oldPaint.g, oldPaint.b);
        float pp = Vector3.Dot(p, p);
        if (pp < 1e-4f) return;
        for (int i = 0; i < colors.Length; i++)
        {
            var c = new Vector3(colors[i].r, colors[i].g, colors[i].b);
            float shade = Vector3.Dot(c, p) / pp;
            if (shade <= 0.05f) continue;
            // A shade of the paint lies along it; rust and grime lean away from it.
            if ((c - p * shade).Length() > 0.06f * MathF.Max(0.3f, shade)) continue;
            colors[i] = new Color(newPaint.r * shade, newPaint.g * shade, newPaint.b * shade, colors[i].a);
        }
        mesh.MarkChanged(MeshChannels.Colors);
    }

    /// <summary>Repaints a body and gives it repainted copies of its stand-ins for distance (shared ones are left as they are).</summary>
    public static void RepaintWithStandIns(Mesh mesh, Color oldPaint, Color newPaint)
    {
        bool standIns = mesh.lodCurrent;
        RepaintMesh(mesh, oldPaint, newPaint);
        if (!standIns) return;
        var far = new Mesh[mesh.lodMeshes.Length];
        for (int i = 0; i < far.Length; i++)
        {
            far[i] = MeshPrimitives.Clone(mesh.lodMeshes[i]);
            RepaintMesh(far[i], oldPaint, newPaint);
        }
        mesh.lodMeshes = far;
    }

    private sealed class ModelCache
    {
        private readonly Dictionary<int, TruckModel> models = new();
        public TruckModel Get(int truck)
        {
            if (!models.TryGetValue(truck, out var m)) models[truck] = m = TruckModels.Build(truck);
            return m;
        }
    }
}
