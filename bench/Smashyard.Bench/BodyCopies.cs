using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Smashyard.Engine.Physics;

namespace Smashyard.Bench;

/// <summary>
/// Copies the bodies of a game's physics world (same shapes, mass, inertia, pose, velocity, surface) into a fresh
/// world, so the bare physics engine can be measured beside our layer on the same scene. Bodies are made in the
/// order of their body numbers and shapes in the order of their shape numbers, as the game made them: the engine
/// orders its contacts by those numbers, so the copy solves them in the game's order.
/// </summary>
internal static class BodyCopies
{
    /// <summary>The physics engine's world under a game's rigid body.</summary>
    public static World WorldOf(Rigidbody rb) => (rb.link ?? throw new InvalidOperationException($"'{rb.name}' is not in the physics world")).body.World;

    /// <summary>Each body of <paramref name="source"/> (the world of <paramref name="owner"/>) with its copy in <paramref name="target"/>.</summary>
    public static List<(PhysicsBody Source, RigidBody Copy)> CopyTo(PhysicsWorld owner, World source, World target)
    {
        owner.RebuildDirty();
        var copies = new List<(PhysicsBody Source, RigidBody Copy)>();
        var byBody = new Dictionary<RigidBody, RigidBody>();
        foreach (var src in source.RigidBodies.OrderBy(b => b.RigidBodyId))
        {
            if (src.Tag is not PhysicsBody link) continue;
            var jb = target.CreateRigidBody();
            jb.Position = src.Position;
            jb.Orientation = src.Orientation;
            byBody[src] = jb;
            copies.Add((link, jb));
        }

        // The game's own solid shapes (triggers push nothing), collider by collider in the order of their shape numbers.
        var solid = new List<Collider>();
        foreach (var (link, _) in copies)
            foreach (var col in link.colliders)
                if (!col.isTrigger && col.shapes.Count > 0) solid.Add(col);
        solid.Sort((x, y) => x.shapes[0].ShapeId.CompareTo(y.shapes[0].ShapeId));
        var made = new List<RigidBodyShape>();
        foreach (var col in solid)
        {
            var link = col.link!;
            var jb = byBody[link.body];
            made.Clear();
            // Moving bodies' shapes are copied as they stand (made again from the transforms now, they would round differently).
            if (!link.IsStatic && col.shapes.TrueForAll(s => s is TransformedShape { OriginalShape: BoxShape or SphereShape or CapsuleShape }))
                foreach (var s in col.shapes) made.Add(Clone((TransformedShape)s));
            else
            {
                var root = link.root;
                var toRoot = Matrix4x4.CreateTranslation(-root.position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(root.rotation));
                col.CreateShapes(col.transform.localToWorldMatrix * toRoot, -link.com, link.IsStatic, made);
            }
            foreach (var s in made) jb.AddShape(s, MassInertiaUpdateMode.Preserve);
        }

        foreach (var (link, jb) in copies)
        {
            var src = link.body;
            if (link.IsStatic) jb.MotionType = MotionType.Static;
            else
            {
                jb.SetMassInertia(src.InverseInertia, src.Data.InverseMassVector.X, setAsInverse: true);
                jb.MotionType = src.MotionType;
                jb.Velocity = src.Velocity;
                jb.AngularVelocity = src.AngularVelocity;
                jb.Damping = src.Damping;
                jb.AffectedByGravity = src.AffectedByGravity;
            }
            jb.Friction = src.Friction;
            jb.Restitution = src.Restitution;
        }
        return copies;
    }

    /// <summary>A new shape of the same kind, size and placement in its body as <paramref name="s"/>.</summary>
    private static TransformedShape Clone(TransformedShape s)
    {
        RigidBodyShape inner = s.OriginalShape switch
        {
            BoxShape b => new BoxShape(b.Size),
            SphereShape p => new SphereShape(p.Radius),
            CapsuleShape c => new CapsuleShape(c.Radius, c.Length),
            _ => throw new NotSupportedException(s.OriginalShape.GetType().Name),
        };
        return new TransformedShape(inner, s.Translation, s.Transformation);
    }
}
