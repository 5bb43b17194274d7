using System.Numerics;
using Color = Smashyard.Engine.Rendering.Color;

namespace Smashyard.Game.Content;

/// <summary>The trucks of the game (listed in <see cref="TruckCatalog"/>), built in code. Every call builds fresh meshes, so each truck dents its own copy.</summary>
public static class TruckModels
{
    public static int Count => TruckCatalog.Count;

    /// <summary>Builds truck <paramref name="number"/>; a number without a model logs a warning and gives truck 0.</summary>
    public static TruckModel Build(int number)
    {
        if (number < 0 || number >= Count)
        {
            GameContext.CurrentOrNull?.Log.Write(LogLevel.Warning, $"truck number {number} has no model; using truck 0");
            number = 0;
        }
        return TruckCatalog.All[number].BuildModel();
    }

    /// <summary>
    /// Starts building every model on worker threads (the meshes are plain data, built from nothing shared),
    /// so the first scene that shows them finds them made. Only a finished model is taken; the game thread
    /// never waits for one.
    /// </summary>
    public static void Prepare(GameContext ctx)
    {
        var prepared = ctx.Slot<PreparedModels>();
        if (prepared.tasks is not null) return;
        prepared.tasks = new Task<TruckModel>[Count];
        for (int i = 0; i < Count; i++)
        {
            int n = i;
            prepared.tasks[i] = Task.Run(() => TruckCatalog.All[n].BuildModel());
        }
    }

    /// <summary>Truck <paramref name="number"/>: the one built ahead if it is ready and not yet taken, else built now.</summary>
    public static TruckModel Take(int number)
    {
        var tasks = GameContext.CurrentOrNull?.Slot<PreparedModels>().tasks;
        if (tasks is not null && number >= 0 && number < tasks.Length && tasks[number] is { IsCompletedSuccessfully: true } done)
        {
            tasks[number] = null;
            return done.GetAwaiter().GetResult();
        }
        return Build(number);
    }

    private sealed class PreparedModels { public Task<TruckModel>?[]? tasks; }

    private const float BodyFarCell = 0.28f, BodyFarMetres = 150f, BodyDistantCell = 0.5f, BodyDistantMetres = 180f;

    internal static TruckModel Assemble(int number, TruckStats stats, Mesh body, Color paint, string description,
        Mesh wheel, float wheelRadius, float wheelWidth, Vector3[] wheelPositions, (Vector3 Center, Vector3 Size)[] colliders)
    {
        // past a few truck lengths the body's 14 cm panels are a pixel or two: a stand-in with its vertices merged
        // into larger cubes looks the same there
        body.lodMeshes = new[]
        {
            MeshDecimation.Cluster(body, BodyFarCell, body.name + " (far)"),
            MeshDecimation.Cluster(body, BodyDistantCell, body.name + " (distant)"),
        };
        body.lodDistances = new[] { BodyFarMetres, BodyDistantMetres };
        return new TruckModel
        {
            Number = number,
            Stats = stats,
            Body = body,
            BodyMaterial = new Material(stats.Name + " paint", Color.white) { glossiness = 0.35f },
            WreckMaterial = new Material(stats.Name + " wreck", WreckTint) { glossiness = 0.05f },
            Wheel = wheel,
            WheelMaterial = new Material(stats.Name + " wheel", Color.white) { glossiness = 0.15f },
            WheelRadius = wheelRadius,
            WheelWidth = wheelWidth,
            WheelPositions = wheelPositions,
            ColliderBoxes = colliders,
            PaintColor = paint,
            Description = description,
            CenterOfMass = new Vector3(0, wheelRadius * 0.9f, (wheelPositions.Min(w => w.Z) + wheelPositions.Max(w => w.Z)) * 0.5f),
        };
    }

    /// <summary>
    /// Chars a body's vertex colours in place for a burnt-out wreck: everything goes dark and sooty, unevenly,
    /// with a rusty tint. Use it on a truck's own copy of the mesh; it cannot be undone.
    /// </summary>
    public static void BurnColors(Mesh mesh)
    {
        var colors = mesh.colors;
        var vertices = mesh.vertices;
        for (int i = 0; i < colors.Length; i++)
        {
            float k = ModelNoise.Fractal(vertices[i], 0.6f, 77);
            float f = 0.16f + 0.34f * k * k;
            var c = colors[i];
            colors[i] = new Color(c.r * f, c.g * f * 0.88f, c.b * f * 0.75f, c.a);
        }
        mesh.MarkChanged(MeshChannels.Colors);
    }

    /// <summary>The material colour of a wreck: a dark, slightly warm soot that multiplies the paint.</summary>
    public static Color WreckTint => new(0.24f, 0.21f, 0.19f);
}
