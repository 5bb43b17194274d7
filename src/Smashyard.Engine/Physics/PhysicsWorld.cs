using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Smashyard.Engine.Physics;

/// <summary>
/// The rigid-body world of one game. The loop calls <see cref="Step"/> and <see cref="DispatchCallbacks"/> on each
/// fixed step and <see cref="SyncTransforms"/> once per frame. Everything runs on the game thread
/// (single-threaded steps: at our body counts the worker threads cost far more CPU than they save).
/// This file holds registration and stepping; body shapes, contacts, triggers, layers and rays have a file each.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly GameContext ctx;
    private readonly World world;
    private readonly List<PhysicsBody> bodies = new(64);
    private readonly List<PhysicsBody> moving = new(64);
    private float lastDt = -1f;

    internal PhysicsWorld(GameContext ctx)
    {
        this.ctx = ctx;
        world = new World
        {
            Gravity = new JVector(0, -9.81f, 0),
            // Two substeps keep stacked and rammed trucks stiff at a 1/60 s step for little cost.
            SubstepCount = 2,
            SolverIterations = (6, 4),
            // Contacts are found in an order that differs from one process to the next (the engine's pair set is
            // hashed with a per-process seed); this mode solves them in a fixed order, so a run repeats exactly.
            SolveMode = SolveMode.Deterministic,
        };
        world.NarrowPhaseFilter = new TriggerFilter(this, world.NarrowPhaseFilter);
        layerFilter = new LayerFilter(this); // set on the world once a layer pair is ignored
        Array.Fill(layerCollides, uint.MaxValue);
        rayPre = RayPre;
        rayPost = RayPost;
        for (int i = 0; i < 32; i++) pairPool.Push(new ContactPair());
    }

    public Vector3 gravity
    {
        get => world.Gravity;
        set => world.Gravity = value;
    }

    /// <summary>Number of bodies, static ones included.</summary>
    public int bodyCount => bodies.Count;

    internal void AddRigidbody(Rigidbody rb)
    {
        if (rb.link is not null) return;
        var jb = world.CreateRigidBody();
        var link = new PhysicsBody(this, jb, rb.transform, rb);
        rb.link = link;
        bodies.Add(link);
        moving.Add(link);
        // Colliders already registered below this body (as static geometry or on an outer body) move over to it.
        foreach (var col in rb.GetComponentsInChildren<Collider>())
        {
            if (!col.live || FindRigidbody(col) != rb) continue;
            if (col.link is not null) RemoveCollider(col); // drops its static body, or its place in an outer one
            AttachCollider(col, link);
        }
        link.PlaceFromTransform();
        ApplyBodySettings(link);
        rb.ApplyPending();
        MarkDirty(link);
    }

    internal void RemoveRigidbody(Rigidbody rb)
    {
        var link = rb.link;
        if (link is null) return;
        rb.link = null;
        var orphans = link.colliders.ToArray();
        DestroyLink(link);
        // Colliders that stay enabled fall back to the next body up, or become static geometry.
        foreach (var col in orphans)
        {
            col.link = null;
            col.shapes.Clear();
            if (col.live && !col.destroyed) AddCollider(col);
        }
    }

    internal void AddCollider(Collider col)
    {
        if (col.link is not null) return;
        var rb = FindRigidbody(col);
        if (rb?.link is not null)
        {
            AttachCollider(col, rb.link);
            return;
        }
        var jb = world.CreateRigidBody();
        jb.MotionType = MotionType.Static;
        var link = new PhysicsBody(this, jb, col.transform, null);
        bodies.Add(link);
        AttachCollider(col, link);
        link.PlaceFromTransform();
    }

    internal void RemoveCollider(Collider col)
    {
        var link = col.link;
        if (link is null) return;
        DetachCollider(col);
        if (link.IsStatic) DestroyLink(link);
    }

    private void AttachCollider(Collider col, PhysicsBody link)
    {
        col.link = link;
        link.colliders.Add(col);
        MarkDirty(link);
    }

    private void DetachCollider(Collider col)
    {
        var link = col.link!;
        link.colliders.Remove(col);
        ForgetShapes(col);
        col.link = null;
        DropTriggerPairs(col);
        if (!link.removed) MarkDirty(link);
    }

    private void DestroyLink(PhysicsBody link)
    {
        foreach (var col in link.colliders)
        {
            foreach (var s in col.shapes) shapeColliders.Remove(s.ShapeId);
            col.shapes.Clear();
            DropTriggerPairs(col);
        }
        link.removed = true;
        DropPairsOf(link);
        world.Remove(link.body);
        bodies.Remove(link);
        moving.Remove(link);
        dirty.Remove(link);
    }

    private static Rigidbody? FindRigidbody(Collider col)
    {
        for (var t = col.transform; t is not null; t = t.parent)
        {
            var rb = t.gameObject.GetComponent<Rigidbody>();
            if (rb is not null && rb.live) return rb;
        }
        return null;
    }

    internal void Step(float dt)
    {
        if (dt <= 0f) return;
        RebuildDirty();
        bool dtChanged = dt != lastDt;
        lastDt = dt;
        for (int i = 0; i < bodies.Count; i++)
        {
            var link = bodies[i];
            if (link.IsStatic && link.root.version != link.syncedVersion) MarkDirty(link); // moved static geometry
        }
        RebuildDirty();

        for (int i = 0; i < moving.Count; i++)
        {
            var link = moving[i];
            var jb = link.body;
            if (link.root.version != link.syncedVersion) link.PlaceFromTransform(); // moved by code
            if (dtChanged) ApplyDamping(link, dt);
            if (jb.MotionType == MotionType.Kinematic)
            {
                if (link.hasMovePosition) jb.Velocity = ((Vector3)jb.Position - (link.movePosition + Vector3.Transform(link.com, jb.Orientation))) / -dt;
                if (link.hasMoveRotation) jb.AngularVelocity = AngularVelocityBetween(jb.Orientation, link.moveRotation, dt);
            }
            link.prevPosition = jb.Position;
            link.prevRotation = jb.Orientation;
            link.preVelocity = jb.Velocity;
            link.preAngularVelocity = jb.AngularVelocity;
        }

        world.Step(dt, multiThread: false);

        for (int i = 0; i < moving.Count; i++)
        {
            var link = moving[i];
            var jb = link.body;
            if (jb.MotionType != MotionType.Kinematic || !(link.hasMovePosition || link.hasMoveRotation)) continue;
            if (link.hasMoveRotation) jb.Orientation = link.moveRotation;
            if (link.hasMovePosition) jb.Position = link.movePosition + Vector3.Transform(link.com, jb.Orientation);
            jb.Velocity = JVector.Zero;
            jb.AngularVelocity = JVector.Zero;
            link.hasMovePosition = link.hasMoveRotation = false;
        }
        QueryKinematicTriggers();
    }

    private static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float dt)
    {
        var d = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (d.W < 0) d = -d;
        float sinHalf = MathF.Sqrt(d.X * d.X + d.Y * d.Y + d.Z * d.Z);
        if (sinHalf < 1e-7f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(sinHalf, d.W);
        return new Vector3(d.X, d.Y, d.Z) / sinHalf * (angle / dt);
    }

    /// <summary>Writes body poses to their transforms; interpolating bodies are drawn <paramref name="alpha"/> of a step on.</summary>
    internal void SyncTransforms(float alpha)
    {
        for (int i = 0; i < moving.Count; i++)
        {
            var link = moving[i];
            var rb = link.rigidbody!;
            link.OriginPose(alpha, rb.interpolation == RigidbodyInterpolation.Interpolate, out var p, out var q);
            if (p == link.writtenPosition && q == link.writtenRotation && link.root.version == link.syncedVersion) continue;
            link.root.SetPositionAndRotation(p, q);
            link.writtenPosition = p;
            link.writtenRotation = q;
            link.syncedVersion = link.root.version;
        }
    }
}
