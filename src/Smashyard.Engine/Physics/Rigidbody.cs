/*
 * Keeps a body's settings in its own fields and passes them to the physics engine while the object
 * is registered. OnEnable has PhysicsWorld create the body and fill in link; OnDisable has it
 * taken away again. Setters store the value first, then act on the linked body directly or mark it
 * for the rebuild in PhysicsWorld.Step, so values set before registration are not lost. Forces and
 * torques act only on a linked, non-kinematic body, while kinematic moves are stored as targets
 * for the next step.
 */
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Smashyard.Engine.Physics;

/// <summary>
/// Puts an object under physics. The colliders on it and below it (down to the next rigidbody) are its shapes.
/// A kinematic body ignores forces and gravity and moves only by code.
/// </summary>
public sealed class Rigidbody : Component
{
    /// <summary>
    /// Set by PhysicsWorld.AddRigidbody and cleared by RemoveRigidbody; null means there is no body
    /// to act on, so members fall back to fields or the transform.
    /// </summary>
    internal PhysicsBody? link;
    private float massField = 1f;
    private bool isKinematicField;
    private bool useGravityField = true;
    private float dragField;
    private float angularDragField = 0.05f;
    internal bool hasCustomCenterOfMass;
    internal Vector3 customCenterOfMass;
    /// <summary>
    /// The velocities last assigned by code, not the simulated ones; AddRigidbody hands them to a
    /// new body through ApplyPending.
    /// </summary>
    private Vector3 pendingVelocity, pendingAngularVelocity;

    /// <summary>Draw the object between its last two physics poses (smooth at any frame rate, one step behind).</summary>
    public RigidbodyInterpolation interpolation = RigidbodyInterpolation.None;

    protected override void OnEnable() => GameContext.Current.Physics.AddRigidbody(this);
    protected override void OnDisable() => GameContext.Current.PhysicsIfCreated?.RemoveRigidbody(this);

    /// <summary>
    /// Skips kinematic bodies, whose velocities PhysicsWorld.Step works out from their move
    /// targets.
    /// </summary>
    internal void ApplyPending()
    {
        if (link is null || isKinematicField) return;
        link.body.Velocity = pendingVelocity;
        link.body.AngularVelocity = pendingAngularVelocity;
    }


    public float mass
    {
        get => massField;
        set
        {
            // Zero or negative input becomes 0.0001, so the mass stays above zero for code that
            // divides by it, such as TetherJoint.
            massField = MathF.Max(1e-4f, value);
            if (link is not null) link.world.MarkDirty(link);
        }
    }

    public bool isKinematic
    {
        get => isKinematicField;
        set
        {
            if (isKinematicField == value) return;
            isKinematicField = value;
            if (link is not null) link.world.ApplyBodySettings(link);
        }
    }

    public bool useGravity
    {
        get => useGravityField;
        set
        {
            useGravityField = value;
            if (link is not null) link.body.AffectedByGravity = value;
        }
    }

    /// <summary>Linear drag per second.</summary>
    public float drag
    {
        get => dragField;
        // Negative drag counts as 0. PhysicsWorld.Step applies the damping again whenever the step
        // length changes.
        set { dragField = MathF.Max(0f, value); if (link is not null) link.world.ApplyBodySettings(link); }
    }

    /// <summary>Angular drag per second.</summary>
    public float angularDrag
    {
        get => angularDragField;
        set { angularDragField = MathF.Max(0f, value); if (link is not null) link.world.ApplyBodySettings(link); }
    }

    /// <summary>Centre of mass in the object's local frame. Setting it overrides the one made from the colliders.</summary>
    public Vector3 centerOfMass
    {
        get => link?.com ?? customCenterOfMass;
        set
        {
            customCenterOfMass = value;
            hasCustomCenterOfMass = true;
            if (link is not null) link.world.MarkDirty(link);
        }
    }

    /// <summary>Goes back to the centre of mass the colliders give.</summary>
    public void ResetCenterOfMass()
    {
        hasCustomCenterOfMass = false;
        if (link is not null) link.world.MarkDirty(link);
    }

    /// <summary>
    /// The engine's body position is the centre of mass, not the object's origin.
    /// </summary>
    public Vector3 worldCenterOfMass => link is null ? transform.TransformPoint(customCenterOfMass) : link.body.Position;

    public Vector3 velocity
    {
        get => link is null ? pendingVelocity : link.body.Velocity;
        set
        {
            pendingVelocity = value;
            if (link is null || isKinematicField) return; // a kinematic body moves only by code
            link.body.Velocity = value;
            // Only a non-zero velocity asks for a wake-up, so code that keeps assigning zero does
            // not ask to rouse a sleeping body.
            if (value != Vector3.Zero) link.body.SetActivationState(true);
        }
    }

    public Vector3 angularVelocity
    {
        get => link is null ? pendingAngularVelocity : link.body.AngularVelocity;
        set
        {
            pendingAngularVelocity = value;
            if (link is null || isKinematicField) return;
            link.body.AngularVelocity = value;
            if (value != Vector3.Zero) link.body.SetActivationState(true);
        }
    }

    /// <summary>Physics pose of the object's origin (the transform may be drawn interpolated).</summary>
    public Vector3 position
    {
        get
        {
            if (link is null) return transform.position;
            Quaternion q = link.body.Orientation;
            // Takes the rotated centre of mass off the body position: a body at (0, 2, 0),
            // unrotated, with com (0, 0.5, 0) has its origin at (0, 1.5, 0).
            return (Vector3)link.body.Position - Vector3.Transform(link.com, q);
        }
        set
        {
            transform.position = value;
            if (link is not null) { link.PlaceFromTransform(); link.body.SetActivationState(true); }
        }
    }

    public Quaternion rotation
    {
        get => link is null ? transform.rotation : Quaternion.Normalize(link.body.Orientation);
        set
        {
            // Read from physics before the transform is written; an interpolated transform lags
            // behind, and turning the object would otherwise also pull it back to where it was
            // drawn.
            var p = position;
            transform.SetPositionAndRotation(p, value);
            if (link is not null) { link.PlaceFromTransform(); link.body.SetActivationState(true); }
        }
    }

    /// <summary>Moves a kinematic body to the pose over the next step, pushing what is in the way; teleports a dynamic one.</summary>
    public void MovePosition(Vector3 target)
    {
        if (link is not null && isKinematicField)
        {
            // PhysicsWorld.Step turns the target into a velocity for one step, then sets the exact
            // pose and clears the flag. A second call before that step replaces the first.
            link.movePosition = target;
            link.hasMovePosition = true;
            link.body.SetActivationState(true);
        }
        else position = target;
    }

    public void MoveRotation(Quaternion target)
    {
        target = Quaternion.Normalize(target);
        if (link is not null && isKinematicField)
        {
            link.moveRotation = target;
            link.hasMoveRotation = true;
            link.body.SetActivationState(true);
        }
        else rotation = target;
    }

    /// <summary>
    /// When this is false, force and torque calls are dropped, not kept for later as assigned
    /// velocities are.
    /// </summary>
    private bool Simulated => link is not null && !isKinematicField && !link.removed;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!Simulated) return;
        var jb = link!.body;
        JVector f = force;
        switch (mode)
        {
            case ForceMode.Force: jb.AddForce(f); break;
            // Multiplying by mass cancels the engine's division by it: 3 m/s² on 1200 kg is
            // applied as 3600 N.
            case ForceMode.Acceleration: f = force * massField; jb.AddForce(f); break;
            case ForceMode.Impulse: jb.ApplyImpulse(f); break;
            case ForceMode.VelocityChange: jb.Velocity += f; jb.SetActivationState(true); break;
        }
    }

    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, rotation), mode);

    public void AddForceAtPosition(Vector3 force, Vector3 worldPosition, ForceMode mode = ForceMode.Force)
    {
        if (!Simulated) return;
        var jb = link!.body;
        JVector p = worldPosition;
        // Both mass-independent modes are scaled by mass: a VelocityChange of 2 on 1000 kg becomes
        // an impulse of 2000, which adds 2 m/s plus the spin due to the offset from the centre of
        // mass.
        JVector f = mode is ForceMode.Acceleration or ForceMode.VelocityChange ? force * massField : force;
        if (mode is ForceMode.Force or ForceMode.Acceleration) jb.AddForce(f, p);
        else jb.ApplyImpulse(f, p);
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!Simulated) return;
        var jb = link!.body;
        switch (mode)
        {
            case ForceMode.Force:
                jb.Torque += (JVector)torque;
                jb.SetActivationState(true);
                break;
            case ForceMode.Acceleration:
                // Applied at once as one fixed step's worth: 6 rad/s² at a 1/60 s step adds 0.1
                // rad/s. Inertia plays no part.
                jb.AngularVelocity += (JVector)(torque * GameContext.Current.Time.fixedDeltaTime);
                jb.SetActivationState(true);
                break;
            case ForceMode.Impulse:
                // An angular impulse changes spin by the inverse inertia times the torque, so the
                // same impulse turns a bulky body less.
                jb.AngularVelocity += (JVector)MulInverseInertiaWorld(jb, torque);
                jb.SetActivationState(true);
                break;
            case ForceMode.VelocityChange:
                jb.AngularVelocity += (JVector)torque;
                jb.SetActivationState(true);
                break;
        }
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Vector3.Transform(torque, rotation), mode);

    /// <summary>
    /// The inverse inertia matrix is symmetric, so M12, M13 and M23 also stand in for their
    /// mirrored entries.
    /// </summary>
    private static Vector3 MulInverseInertiaWorld(RigidBody jb, Vector3 t)
    {
        ref RigidBodyData d = ref jb.Data;
        var m = d.InverseInertiaWorld;
        return new Vector3(
            m.M11 * t.X + m.M12 * t.Y + m.M13 * t.Z,
            m.M12 * t.X + m.M22 * t.Y + m.M23 * t.Z,
            m.M13 * t.X + m.M23 * t.Y + m.M33 * t.Z);
    }

    /// <summary>Velocity of a world point moving with the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (link is null) return pendingVelocity;
        // Adds the spin's share, ω × r, with r measured from the centre of mass: at ω (0, 2, 0)
        // and r (3, 0, 0) it is (0, 0, -6).
        return (Vector3)link.body.Velocity + Vector3.Cross(link.body.AngularVelocity, worldPoint - (Vector3)link.body.Position);
    }

    /// <summary>
    /// A kinematic body never reports itself asleep, and Sleep leaves it alone.
    /// </summary>
    public bool IsSleeping() => link is not null && !isKinematicField && !link.body.IsActive;
    public void Sleep() { if (link is not null && !isKinematicField) link.body.SetActivationState(false); }
    public void WakeUp() { link?.body.SetActivationState(true); }
}
