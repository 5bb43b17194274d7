using System.Numerics;

namespace Smashyard.Game.Content;

/// <summary>
/// The look of one truck, in its local space: origin on the ground under the centre of the wheelbase,
/// facing -Z, +X to its right, Y up.
/// </summary>
public sealed class TruckModel
{
    public required int Number { get; init; }
    public required TruckStats Stats { get; init; }
    /// <summary>The deformable body (at least 2,000 vertices).</summary>
    public required Mesh Body { get; init; }
    public required Material BodyMaterial { get; init; }
    /// <summary>The look of a wrecked body (dark, burnt).</summary>
    public required Material WreckMaterial { get; init; }
    /// <summary>One wheel, centred on its axle, the axle along X.</summary>
    public required Mesh Wheel { get; init; }
    public required Material WheelMaterial { get; init; }
    public required float WheelRadius { get; init; }
    public required float WheelWidth { get; init; }
    /// <summary>Wheel centres: front-left, front-right, rear-left, rear-right (then any extra rear axles).</summary>
    public required Vector3[] WheelPositions { get; init; }
    /// <summary>Boxes (centre, full size) that make up the collision shape.</summary>
    public required (Vector3 Center, Vector3 Size)[] ColliderBoxes { get; init; }
    /// <summary>The main paint colour, for the garage, the radar and the online player list.</summary>
    public Color PaintColor { get; init; } = Color.white;
    /// <summary>One line for the garage under the name.</summary>
    public string Description { get; init; } = "";
    /// <summary>A suggested centre of mass, low between the axles so the truck does not tip on flat ground.</summary>
    public Vector3 CenterOfMass { get; init; }
}
