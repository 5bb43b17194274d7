using System.Numerics;
using Smashyard.Engine;
using Color = Smashyard.Engine.Color;

namespace Smashyard.Game.Content;

/// <summary>The six trucks of the game, built in code. Every call builds fresh meshes, so each truck dents its own copy.</summary>
public static class TruckModels
{
    public const int Count = 6;

    public static TruckModel Build(int number) => number switch
    {
        0 => PickupTruck.Build(),
        1 => StockCar.Build(),
        2 => OffRoader.Build(),
        3 => TowTruck.Build(),
        4 => DerbyBus.Build(),
        5 => ArmouredHauler.Build(),
        _ => throw new ArgumentOutOfRangeException(nameof(number), number, "truck numbers run from 0 to " + (Count - 1)),
    };

    internal static TruckModel Assemble(int number, TruckStats stats, Mesh body, Color paint, string description,
        Mesh wheel, float wheelRadius, float wheelWidth, Vector3[] wheelPositions, (Vector3 Center, Vector3 Size)[] colliders)
    {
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

    /// <summary>The material colour of a wreck: a dark, slightly warm soot that multiplies the paint.</summary>
    public static Color WreckTint => new(0.24f, 0.21f, 0.19f);
}
