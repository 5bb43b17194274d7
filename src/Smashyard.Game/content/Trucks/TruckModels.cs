using System.Numerics;
using Smashyard.Engine;

namespace Smashyard.Game.Content;

/// <summary>The six trucks of the game, built in code.</summary>
public static class TruckModels
{
    public const int Count = 6;

    public static TruckModel Build(int number)
    {
        var body = new Mesh("body");
        var wheel = new Mesh("wheel");
        return new TruckModel
        {
            Number = number,
            Stats = new TruckStats("Truck " + number, 120, 8, 0.5f, 0.5f, 1500),
            Body = body,
            BodyMaterial = new Material("paint", Color.red),
            WreckMaterial = new Material("wreck", Color.gray),
            Wheel = wheel,
            WheelMaterial = new Material("tyre", Color.black),
            WheelRadius = 0.5f,
            WheelWidth = 0.4f,
            WheelPositions = new[] { new Vector3(-1, 0.5f, -1.5f), new Vector3(1, 0.5f, -1.5f), new Vector3(-1, 0.5f, 1.5f), new Vector3(1, 0.5f, 1.5f) },
            ColliderBoxes = new[] { (new Vector3(0, 1.1f, 0), new Vector3(2.2f, 1.2f, 4.6f)) },
        };
    }
}
