using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Smashyard.Engine.Physics;

/// <summary>A primitive placed in its body's frame, tagged with its collider.</summary>
internal sealed class ColliderShape : TransformedShape, IColliderShape
{
    public ColliderShape(RigidBodyShape inner, JVector translation, JMatrix orientation, Collider collider)
        : base(inner, translation, orientation)
    {
        Collider = collider;
    }

    public Collider Collider { get; }
}
