using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Smashyard.Engine.Physics;

/// <summary>
/// A shape of a body, or a trigger volume. Colliders under an object with a <see cref="Rigidbody"/> become
/// shapes of that body; a collider with no rigidbody above it is static geometry.
/// </summary>
public abstract class Collider : Behaviour
{
    private bool isTriggerField;
    private PhysicMaterial? materialField;
    internal PhysicsBody? link;
    internal readonly List<RigidBodyShape> shapes = new(1);

    /// <summary>A trigger reports enter and exit but pushes nothing.</summary>
    public bool isTrigger
    {
        get => isTriggerField;
        set { if (isTriggerField != value) { isTriggerField = value; ShapeChanged(); } }
    }

    public PhysicMaterial? material
    {
        get => materialField;
        set { materialField = value; ShapeChanged(); }
    }

    public PhysicMaterial? sharedMaterial { get => material; set => material = value; }

    /// <summary>The body this collider is a shape of, null for static geometry.</summary>
    public Rigidbody? attachedRigidbody => link?.rigidbody;

    /// <summary>World-space box around the collider (as of the last physics step).</summary>
    public Bounds bounds
    {
        get
        {
            if (shapes.Count == 0) return new Bounds(transform.position, Vector3.Zero);
            JBoundingBox box = shapes[0].WorldBoundingBox;
            Vector3 lo = box.Min, hi = box.Max;
            for (int i = 1; i < shapes.Count; i++)
            {
                var b = shapes[i].WorldBoundingBox;
                lo = Vector3.Min(lo, b.Min);
                hi = Vector3.Max(hi, b.Max);
            }
            return new Bounds((lo + hi) * 0.5f, hi - lo);
        }
    }

    protected override void OnEnable() => GameContext.Current.Physics.AddCollider(this);
    protected override void OnDisable() => GameContext.Current.PhysicsIfCreated?.RemoveCollider(this);

    /// <summary>Rebuilds the body after a change of size, trigger flag or material.</summary>
    protected void ShapeChanged()
    {
        if (link is not null) link.world.MarkDirty(link);
    }

    /// <summary>
    /// Creates the physics shapes of this collider. <paramref name="toBody"/> maps the collider's local space
    /// into the body's frame (scale included); <paramref name="offset"/> is added to every shape position.
    /// </summary>
    internal abstract void CreateShapes(Matrix4x4 toBody, Vector3 offset, bool staticBody, List<RigidBodyShape> output);

    /// <summary>Splits a collider-to-body matrix into translation, rotation and per-axis scale.</summary>
    internal static void Decompose(Matrix4x4 m, out Vector3 translation, out Quaternion rotation, out Vector3 scale)
    {
        var x = new Vector3(m.M11, m.M12, m.M13);
        var y = new Vector3(m.M21, m.M22, m.M23);
        var z = new Vector3(m.M31, m.M32, m.M33);
        scale = new Vector3(x.Length(), y.Length(), z.Length());
        translation = m.Translation;
        if (scale.X < 1e-9f || scale.Y < 1e-9f || scale.Z < 1e-9f) { rotation = Quaternion.Identity; return; }
        x /= scale.X; y /= scale.Y; z /= scale.Z;
        var r = new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1);
        rotation = Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(r));
    }

    /// <summary>Wraps a primitive placed at <paramref name="localCenter"/> in collider space.</summary>
    internal RigidBodyShape Place(RigidBodyShape inner, Matrix4x4 toBody, Vector3 localCenter, Quaternion localRotation, Vector3 offset)
    {
        Decompose(toBody, out _, out var rot, out _);
        var pos = Vector3.Transform(localCenter, toBody) + offset;
        var q = Quaternion.Normalize(rot * localRotation);
        JMatrix orientation = JMatrix.CreateFromQuaternion(q);
        return new ColliderShape(inner, pos, orientation, this);
    }
}
