/*
 * Turns a local centre and size into one Jitter box in the body's frame; setters call ShapeChanged
 * so a linked body is marked for rebuilding.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Smashyard.Engine.Physics;

/// <summary>A box, <see cref="size"/> being its full extents in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 centerField;
    private Vector3 sizeField = Vector3.One;

    public Vector3 center { get => centerField; set { centerField = value; ShapeChanged(); } }
    public Vector3 size { get => sizeField; set { sizeField = value; ShapeChanged(); } }

    internal override void CreateShapes(Matrix4x4 toBody, Vector3 offset, bool staticBody, List<RigidBodyShape> output)
    {
        Decompose(toBody, out _, out _, out var scale);
        // Negative sizes are mirrored and thin sides raised to 0.001: size (2, -1, 0) at scale (1,
        // 3, 1) gives (2, 3, 0.001).
        var s = Vector3.Max(Vector3.Abs(sizeField * scale), new Vector3(1e-3f));
        output.Add(Place(new BoxShape(s.X, s.Y, s.Z), toBody, centerField, Quaternion.Identity, offset));
    }
}
