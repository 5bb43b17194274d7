/*
 * Turns each body's colliders into physics shapes and derives its centre of mass, mass, inertia,
 * friction and bounciness from them. Changes are only queued through MarkDirty; RebuildDirty later
 * works through the queue and makes each body anew, so several edits to one body cost one rebuild.
 * A rebuild runs in two passes, because shapes must be placed relative to a centre of mass that is
 * itself measured from shapes. Motion type, gravity and damping take a separate path,
 * ApplyBodySettings, which leaves the shapes alone.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Smashyard.Engine.Physics;

// Body shapes: each body's shapes, centre of mass, mass, inertia and surface, rebuilt from its colliders when they change.
public sealed partial class PhysicsWorld
{
    internal static readonly PhysicMaterial DefaultMaterial = new("default", 0.5f, 0f);
    private readonly List<PhysicsBody> dirty = new(16);
    /// <summary>
    /// Contact capture looks up colliders here by shape id, so entries must be added and removed
    /// together with each collider's own shape list.
    /// </summary>
    private readonly Dictionary<ulong, Collider> shapeColliders = new();
    /// <summary>
    /// Shared by both passes of Rebuild; CreateShapes appends to it, so it is cleared before each
    /// call.
    /// </summary>
    private readonly List<RigidBodyShape> shapeScratch = new();

    /// <summary>
    /// Detaches a shape only while it still belongs to the collider's live body. Preserve leaves
    /// the body's mass as it was until a rebuild sets it.
    /// </summary>
    private void ForgetShapes(Collider col)
    {
        var link = col.link;
        foreach (var s in col.shapes)
        {
            shapeColliders.Remove(s.ShapeId);
            if (link is not null && !link.removed && s.RigidBody == link.body) link.body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
        }
        col.shapes.Clear();
    }
    internal void MarkDirty(PhysicsBody link)
    {
        if (link.dirty || link.removed) return;
        link.dirty = true;
        dirty.Add(link);
    }

    /// <summary>Brings the shapes of changed bodies up to date; steps and queries call it first.</summary>
    internal void RebuildDirty()
    {
        for (int i = 0; i < dirty.Count; i++)
        {
            var link = dirty[i];
            // Cleared before the rebuild, so a body marked again meanwhile is appended and reached
            // by this same loop, which rereads Count.
            link.dirty = false;
            if (!link.removed) Rebuild(link);
        }
        dirty.Clear();
    }

    /// <summary>Makes the body's shapes, centre of mass, mass and surface from its colliders.</summary>
    private void Rebuild(PhysicsBody link)
    {
        var jb = link.body;
        // The old shapes are about to go, so their arbiters are forgotten; the pair gets grace
        // steps in which new shapes can resume the contact without a second enter.
        DropPairArbiters(link);
        foreach (var col in link.colliders)
        {
            foreach (var s in col.shapes) shapeColliders.Remove(s.ShapeId);
            col.shapes.Clear();
        }
        jb.ClearShapes(MassInertiaUpdateMode.Preserve);

        var root = link.root;
        var rootRot = root.rotation;
        // Vectors are rows, so the move applies before the turn. Only position and rotation are
        // undone: scale stays in the shapes.
        var toRoot = Matrix4x4.CreateTranslation(-root.position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(rootRot));
        bool isStatic = link.IsStatic;

        // The body origin is its centre of mass and rotation centre, so offset shapes are re-centred on it.
        Vector3 com = Vector3.Zero;
        var rb = link.rigidbody;
        if (!isStatic)
        {
            if (rb!.hasCustomCenterOfMass) com = rb.customCenterOfMass;
            else
            {
                // Mass-weighted mean of shape centres: masses 1 at x = 0 and 3 at x = 4 give 12 /
                // 4 = 3. Without solid mass the centre stays at the root's origin.
                float total = 0;
                Vector3 sum = Vector3.Zero;
                foreach (var col in link.colliders)
                {
                    if (col.isTrigger) continue;
                    shapeScratch.Clear();
                    col.CreateShapes(col.transform.localToWorldMatrix * toRoot, Vector3.Zero, false, shapeScratch);
                    foreach (var s in shapeScratch)
                    {
                        s.CalculateMassInertia(out _, out JVector c, out float m);
                        sum += (Vector3)c * m;
                        total += m;
                    }
                }
                if (total > 1e-9f) com = sum / total;
            }
        }
        // Must be set before placing, which adds it to the transform's position.
        link.com = com;
        link.PlaceFromTransform(); // before the shapes go in, so their boxes start in the right place

        float friction = 0f, bounce = 0f;
        bool anyMaterial = false;
        var solidInertia = new JSymmetricMatrix(0, 0, 0, 0, 0, 0);
        float solidMass = 0;
        foreach (var col in link.colliders)
        {
            shapeScratch.Clear();
            col.CreateShapes(col.transform.localToWorldMatrix * toRoot, -com, isStatic, shapeScratch);
            foreach (var s in shapeScratch)
            {
                jb.AddShape(s, MassInertiaUpdateMode.Preserve);
                col.shapes.Add(s);
                shapeColliders[s.ShapeId] = col;
                // Triggers get shapes and a lookup entry too, but add no mass, inertia or surface.
                if (!col.isTrigger && !isStatic)
                {
                    s.CalculateMassInertia(out JSymmetricMatrix inertia, out _, out float m);
                    solidInertia = Add(solidInertia, inertia);
                    solidMass += m;
                }
            }
            if (!col.isTrigger)
            {
                var mat = col.material ?? DefaultMaterial;
                friction = anyMaterial ? MathF.Max(friction, mat.friction) : mat.friction;
                bounce = anyMaterial ? MathF.Max(bounce, mat.bounciness) : mat.bounciness;
                anyMaterial = true;
            }
        }
        if (!anyMaterial) { friction = DefaultMaterial.friction; bounce = DefaultMaterial.bounciness; }
        jb.Friction = MathF.Max(0f, friction);
        jb.Restitution = Math.Clamp(bounce, 0f, 1f);

        if (!isStatic)
        {
            float mass = MathF.Max(1e-4f, rb!.mass);
            JSymmetricMatrix inertia;
            // Shape masses only set the distribution: shapes totalling 8 on a body of mass 2 have
            // their inertia scaled by 0.25.
            if (solidMass > 1e-9f) inertia = Scale(solidInertia, mass / solidMass);
            else
            {
                // Solid sphere: 0.4 * mass * 0.5² = 0.1 * mass.
                float d = 0.1f * mass; // a 0.5 m ball when the body has no solid shape
                inertia = new JSymmetricMatrix(d, 0, 0, d, 0, d);
            }
            jb.SetMassInertia(inertia, mass);
        }
        link.PlaceFromTransform();
    }

    private static JSymmetricMatrix Add(JSymmetricMatrix a, JSymmetricMatrix b) =>
        new(a.M11 + b.M11, a.M12 + b.M12, a.M13 + b.M13, a.M22 + b.M22, a.M23 + b.M23, a.M33 + b.M33);

    private static JSymmetricMatrix Scale(JSymmetricMatrix a, float k) =>
        new(a.M11 * k, a.M12 * k, a.M13 * k, a.M22 * k, a.M23 * k, a.M33 * k);

    internal void ApplyBodySettings(PhysicsBody link)
    {
        var rb = link.rigidbody;
        if (rb is null) return;
        var jb = link.body;
        var wanted = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        // Acts only on a change, so reapplying settings neither stops a kinematic body nor wakes a
        // sleeping one here.
        if (jb.MotionType != wanted)
        {
            jb.MotionType = wanted;
            if (wanted == MotionType.Kinematic)
            {
                // A kinematic body keeps still unless code moves it.
                jb.Velocity = JVector.Zero;
                jb.AngularVelocity = JVector.Zero;
            }
            jb.SetActivationState(true);
        }
        jb.AffectedByGravity = rb.useGravity;
        ApplyDamping(link, ctx.Time.fixedDeltaTime);
    }

    private static void ApplyDamping(PhysicsBody link, float dt)
    {
        var rb = link.rigidbody!;
        // Damping is a fraction taken off per step; drag is per second.
        float lin = Math.Clamp(rb.drag * dt, 0f, 1f);
        // With a 0.02 s step, drag 0.5 takes off 0.01 per step; drag 60 would give 1.2 and is
        // capped at 1.
        float ang = Math.Clamp(rb.angularDrag * dt, 0f, 1f);
        link.body.Damping = (lin, ang);
    }
}
