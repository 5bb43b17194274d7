using System.Numerics;
using Jitter2.Dynamics;

namespace Smashyard.Engine.Physics;

/// <summary>
/// One physics body and the transform it follows: a <see cref="Rigidbody"/> with the colliders below it, or one
/// static collider. The physics body sits at the centre of mass; <see cref="com"/> is that point in the frame of
/// <see cref="root"/> (position and rotation, no scale).
/// </summary>
internal sealed class PhysicsBody
{
    public PhysicsBody(PhysicsWorld world, RigidBody body, Transform root, Rigidbody? rigidbody)
    {
        this.world = world;
        this.body = body;
        this.root = root;
        this.rigidbody = rigidbody;
        body.Tag = this;
        body.BeginCollide += arb => world.OnBeginCollide(this, arb);
        body.EndCollide += arb => world.OnEndCollide(this, arb);
    }

    public readonly PhysicsWorld world;
    public readonly RigidBody body;
    public readonly Transform root;
    public readonly Rigidbody? rigidbody;
    public readonly List<Collider> colliders = new(4);
    public Vector3 com;
    public bool dirty;
    public bool removed;
    public int syncedVersion = int.MinValue;
    public Vector3 prevPosition, writtenPosition;
    public Quaternion prevRotation = Quaternion.Identity, writtenRotation = Quaternion.Identity;
    public Vector3 preVelocity, preAngularVelocity;
    public bool hasMovePosition, hasMoveRotation;
    public Vector3 movePosition;
    public Quaternion moveRotation;

    public bool IsStatic => rigidbody is null;
    public bool IsKinematic => rigidbody is not null && rigidbody.isKinematic;

    /// <summary>Velocity of a world point of this body as it was before the running step.</summary>
    public Vector3 PreStepPointVelocity(Vector3 point) =>
        preVelocity + Vector3.Cross(preAngularVelocity, point - (Vector3)body.Position);

    /// <summary>Puts the physics body where the transform says.</summary>
    public void PlaceFromTransform()
    {
        var rot = root.rotation;
        body.Orientation = rot;
        body.Position = root.position + Vector3.Transform(com, rot);
        prevPosition = body.Position;
        prevRotation = rot;
        syncedVersion = root.version;
    }

    /// <summary>Pose of the transform origin for the body's current (or interpolated) pose.</summary>
    public void OriginPose(float alpha, bool interpolate, out Vector3 position, out Quaternion rotation)
    {
        Vector3 p = body.Position;
        Quaternion q = body.Orientation;
        if (interpolate && alpha > 0f && alpha < 1f)
        {
            p = Vector3.Lerp(prevPosition, p, alpha);
            q = Quaternion.Slerp(prevRotation, q, alpha);
        }
        else if (interpolate && alpha <= 0f)
        {
            p = prevPosition;
            q = prevRotation;
        }
        rotation = Quaternion.Normalize(q);
        position = p - Vector3.Transform(com, rotation);
    }
}
