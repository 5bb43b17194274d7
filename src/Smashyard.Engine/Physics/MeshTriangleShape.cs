using Jitter2.Collision.Shapes;

namespace Smashyard.Engine.Physics;

/// <summary>One triangle of a static mesh collider, tagged with its collider.</summary>
internal sealed class MeshTriangleShape : TriangleShape, IColliderShape
{
    public MeshTriangleShape(TriangleMesh mesh, int index, Collider collider) : base(mesh, index)
    {
        Collider = collider;
    }

    public Collider Collider { get; }
}
