using System.Numerics;

namespace Smashyard.Engine.Vehicles;

/// <summary>
/// Everything needed to build a driveable truck, in its local space: origin on the ground under the centre of the
/// wheelbase, facing -Z, +X to its right. Empty meshes are replaced by boxes and cylinders of the right size.
/// </summary>
public sealed class TruckBlueprint
{
    public string name = "Truck";
    public Mesh? body;
    public Material? bodyMaterial;
    public Mesh? wheel;
    public Material? wheelMaterial;
    public float wheelRadius = 0.5f;
    public float wheelWidth = 0.4f;
    /// <summary>Wheel centres: front-left, front-right, rear-left, rear-right, then any extra rear axles.</summary>
    public Vector3[] wheelPositions = Array.Empty<Vector3>();
    /// <summary>Boxes (centre, full size) of the collision shape.</summary>
    public (Vector3 Center, Vector3 Size)[] colliderBoxes = Array.Empty<(Vector3, Vector3)>();
    /// <summary>Centre of mass in the truck's space; null puts it low between the axles.</summary>
    public Vector3? centerOfMass;
    public float massKg = 1500f;
    public float topSpeedKmh = 120f;
    public float secondsTo90Percent = 8f;
    /// <summary>0..1.</summary>
    public float handling = 0.5f;
}
