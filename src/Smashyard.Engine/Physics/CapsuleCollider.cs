/*
 * Turns a local centre, radius, height and axis into one Jitter capsule in the body's frame;
 * setters call ShapeChanged so a linked body is marked for rebuilding.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Smashyard.Engine.Physics;

/// <summary>A capsule along a local axis (0 = X, 1 = Y, 2 = Z); <see cref="height"/> includes both caps.</summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 centerField;
    private float radiusField = 0.5f;
    private float heightField = 2f;
    private int directionField = 1;

    public Vector3 center { get => centerField; set { centerField = value; ShapeChanged(); } }
    public float radius { get => radiusField; set { radiusField = value; ShapeChanged(); } }
    public float height { get => heightField; set { heightField = value; ShapeChanged(); } }
    public int direction { get => directionField; set { directionField = Math.Clamp(value, 0, 2); ShapeChanged(); } }

    internal override void CreateShapes(Matrix4x4 toBody, Vector3 offset, bool staticBody, List<RigidBodyShape> output)
    {
        Decompose(toBody, out _, out _, out var scale);
        float axisScale = directionField == 0 ? scale.X : directionField == 1 ? scale.Y : scale.Z;
        // The cross-section must stay round, so the larger of the two side scales is used.
        float sideScale = directionField == 0 ? MathF.Max(scale.Y, scale.Z) : directionField == 1 ? MathF.Max(scale.X, scale.Z) : MathF.Max(scale.X, scale.Y);
        float r = MathF.Max(1e-3f, MathF.Abs(radiusField) * sideScale);
        // Jitter's length leaves out the caps. Along Y with radius 0.5, height 2 and scale (1, 3,
        // 2), r is 1 and length is 6 - 2 = 4. A height below the diameter gives 0, raised to 0.001
        // below, which is almost a sphere.
        float length = MathF.Max(0f, MathF.Abs(heightField) * axisScale - 2f * r);
        // The physics capsule runs along local Y; turn it onto the chosen axis.
        var turn = directionField switch
        {
            0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2),
            2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2),
            _ => Quaternion.Identity,
        };
        output.Add(Place(new CapsuleShape(r, MathF.Max(1e-3f, length)), toBody, centerField, turn, offset));
    }
}
