using System.Numerics;
using Smashyard.Engine.Physics;

namespace Smashyard.Engine.Vehicles;

/// <summary>
/// One raycast wheel of a truck, placed at the wheel centre at its resting ride height. Its
/// <see cref="TruckController"/> runs the suspension and tyre; this holds the wheel's settings and state and
/// moves the visual <see cref="wheelModel"/>.
/// </summary>
public sealed class TruckWheel : Component
{
    public float radius = 0.5f;
    public float width = 0.4f;
    /// <summary>Suspension travel in metres; at rest the spring sits half way.</summary>
    public float suspensionDistance = 0.4f;
    public bool steer;
    public bool drive = true;
    /// <summary>Locked by the handbrake (the rear wheels).</summary>
    public bool handbrake;
    /// <summary>The visual wheel, a child of this object; it spins, steers and travels with the suspension.</summary>
    public Transform? wheelModel;

    public bool isGrounded { get; internal set; }
    /// <summary>0 fully extended, 1 fully compressed.</summary>
    public float compression { get; internal set; }
    public Vector3 contactPoint { get; internal set; }
    public Vector3 contactNormal { get; internal set; }
    public Collider? groundCollider { get; internal set; }
    /// <summary>Load on the tyre in newtons.</summary>
    public float load { get; internal set; }
    /// <summary>Steering angle in degrees, positive to the right.</summary>
    public float steerAngle { get; internal set; }
    /// <summary>Rolling angle in degrees.</summary>
    public float spinAngle { get; internal set; }
    /// <summary>Sideways slip speed at the contact in m/s (tyre squeal, skid marks).</summary>
    public float sideSlip { get; internal set; }

    internal Vector3 anchor;           // wheel centre at rest, in the truck's frame
    internal float travel;             // compression in metres, last step
    internal float centerOffset;       // wheel centre along the truck's up from rest, metres
    internal float spinSpeed;          // rad/s

    /// <summary>Moves the visual wheel to the physics wheel: travel, steering and spin.</summary>
    internal void UpdateModel()
    {
        if (wheelModel is null) return;
        wheelModel.localPosition = new Vector3(0, centerOffset, 0);
        wheelModel.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -steerAngle * MathUtil.Deg2Rad)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, spinAngle * MathUtil.Deg2Rad);
    }
}
