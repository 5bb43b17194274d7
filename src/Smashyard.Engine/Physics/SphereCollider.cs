/*
 * Builds one sphere from radius, centre and scale when CreateShapes is called; both setters report
 * a change through ShapeChanged.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Smashyard.Engine.Physics;

/// <summary>A sphere; a non-uniform scale uses its largest axis.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 centerField;
    private float radiusField = 0.5f;

    public Vector3 center { get => centerField; set { centerField = value; ShapeChanged(); } }
    public float radius { get => radiusField; set { radiusField = value; ShapeChanged(); } }

    internal override void CreateShapes(Matrix4x4 toBody, Vector3 offset, bool staticBody, List<RigidBodyShape> output)
    {
        Decompose(toBody, out _, out _, out var scale);
        // Radius 0.5 with scale (1, 3, 2) gives 1.5; a negative radius counts as positive, and
        // 0.001 is the smallest result.
        float r = MathF.Max(1e-3f, MathF.Abs(radiusField) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)));
        output.Add(Place(new SphereShape(r), toBody, centerField, Quaternion.Identity, offset));
    }
}
