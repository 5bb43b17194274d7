using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Smashyard.Engine.Physics;

namespace Smashyard.Bench;

/// <summary>
/// Copies the bodies of a game's physics world (same shapes, mass, pose, surface) into a fresh world, so the bare
/// physics engine can be measured beside our layer on the same scene.
/// </summary>
internal static class BodyCopies
{
    /// <summary>The physics engine's world under a game's rigid body.</summary>
    public static World WorldOf(Rigidbody rb) => (rb.link ?? throw new InvalidOperationException($"'{rb.name}' is not in the physics world")).body.World;

    /// <summary>Each body of <paramref name="source"/> (the world of <paramref name="owner"/>) with its copy in <paramref name="target"/>.</summary>
    public static List<(PhysicsBody Source, RigidBody Copy)> CopyTo(PhysicsWorld owner, World source, World target)
    {
        owner.RebuildDirty();
        var copies = new List<(PhysicsBody, RigidBody)>();
        var shapes = new List<RigidBodyShape>();
        // in the order the bodies were made, as the game made them
        foreach (var src in source.RigidBodies.OrderBy(b => b.RigidBodyId))
        {
            if (src.Tag is not PhysicsBody link) continue;
            var jb = target.CreateRigidBody();
            var root = link.root;
            var toRoot = Matrix4x4.CreateTranslation(-root.position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(root.rotation));
            jb.Position = src.Position;
            jb.Orientation = src.Orientation;
            foreach (var col in link.colliders)
            {
                if (col.isTrigger) continue;
                shapes.Clear();
                col.CreateShapes(col.transform.localToWorldMatrix * toRoot, -link.com, link.IsStatic, shapes);
                foreach (var s in shapes) jb.AddShape(s, MassInertiaUpdateMode.Preserve);
            }
            if (link.IsStatic) jb.MotionType = MotionType.Static;
            else
            {
                jb.SetMassInertia(src.Mass);
                jb.MotionType = src.MotionType;
                jb.Velocity = src.Velocity;
                jb.AngularVelocity = src.AngularVelocity;
                jb.Damping = src.Damping;
            }
            jb.Friction = src.Friction;
            jb.Restitution = src.Restitution;
            copies.Add((link, jb));
        }
        return copies;
    }
}
