using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Smashyard.Engine.Physics;

/// <summary>
/// The rigid-body world of one game. The loop calls <see cref="Step"/> and <see cref="DispatchCallbacks"/> on each
/// fixed step and <see cref="SyncTransforms"/> once per frame. Everything runs on the game thread
/// (single-threaded steps: at our body counts the worker threads cost far more CPU than they save).
/// </summary>
public sealed class PhysicsWorld
{
    /// <summary>Steps a lost contact may stay lost and still count as the same contact (bouncing, settling).</summary>
    internal const int ContactGraceSteps = 3;
    internal static readonly PhysicMaterial DefaultMaterial = new("default", 0.5f, 0f);

    private readonly GameContext ctx;
    private readonly World world;
    private readonly List<PhysicsBody> bodies = new(64);
    private readonly List<PhysicsBody> moving = new(64);
    private readonly List<PhysicsBody> dirty = new(16);
    private readonly Dictionary<ulong, Collider> shapeColliders = new();
    private readonly Dictionary<ulong, ContactPair> pairs = new();
    private readonly List<ContactPair> pairList = new(64);
    private readonly Stack<ContactPair> pairPool = new();
    private HashSet<TriggerPair> triggersNow = new(), triggersBefore = new();
    private readonly List<TriggerPair> triggerScratch = new();
    private readonly List<IDynamicTreeProxy> queryScratch = new();
    private readonly List<RigidBodyShape> shapeScratch = new();
    private readonly uint[] layerCollides = new uint[32];
    private bool anyLayerIgnored;
    private float lastDt = -1f;

    // Ray state read by the cached filters, so a ray costs no allocation.
    private int rayMask;
    private PhysicsBody? rayIgnore;
    private Func<Collider, bool>? rayFilter;
    private readonly DynamicTree.RayCastFilterPre rayPre;
    private readonly DynamicTree.RayCastFilterPost rayPost;

    internal PhysicsWorld(GameContext ctx)
    {
        this.ctx = ctx;
        world = new World
        {
            Gravity = new JVector(0, -9.81f, 0),
            // Two substeps keep stacked and rammed trucks stiff at a 1/60 s step for little cost.
            SubstepCount = 2,
            SolverIterations = (6, 4),
        };
        world.NarrowPhaseFilter = new TriggerFilter(this, world.NarrowPhaseFilter);
        world.BroadPhaseFilter = new LayerFilter(this);
        Array.Fill(layerCollides, uint.MaxValue);
        rayPre = RayPre;
        rayPost = RayPost;
    }

    /// <summary>The underlying world (benchmarks and diagnostics).</summary>
    internal World JitterWorld => world;
    internal IReadOnlyList<PhysicsBody> Bodies => bodies;

    public Vector3 gravity
    {
        get => world.Gravity;
        set => world.Gravity = value;
    }

    /// <summary>Number of bodies, static ones included.</summary>
    public int bodyCount => bodies.Count;

    // ---------------------------------------------------------------- registration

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
            if (col.link is not null) DetachCollider(col);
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

    internal void MarkDirty(PhysicsBody link)
    {
        if (link.dirty || link.removed) return;
        link.dirty = true;
        dirty.Add(link);
    }

    private void RebuildDirty()
    {
        for (int i = 0; i < dirty.Count; i++)
        {
            var link = dirty[i];
            link.dirty = false;
            if (!link.removed) Rebuild(link);
        }
        dirty.Clear();
    }

    /// <summary>Makes the body's shapes, centre of mass, mass and surface from its colliders.</summary>
    private void Rebuild(PhysicsBody link)
    {
        var jb = link.body;
        DropPairArbiters(link);
        foreach (var col in link.colliders)
        {
            foreach (var s in col.shapes) shapeColliders.Remove(s.ShapeId);
            col.shapes.Clear();
        }
        jb.ClearShapes(MassInertiaUpdateMode.Preserve);

        var root = link.root;
        var rootRot = root.rotation;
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
            if (solidMass > 1e-9f) inertia = Scale(solidInertia, mass / solidMass);
            else
            {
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
        float ang = Math.Clamp(rb.angularDrag * dt, 0f, 1f);
        link.body.Damping = (lin, ang);
    }

    // ---------------------------------------------------------------- stepping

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

    // ---------------------------------------------------------------- contacts

    private static ulong PairKey(PhysicsBody a, PhysicsBody b) => a.body.RigidBodyId * 0x9E3779B97F4A7C15UL ^ b.body.RigidBodyId;

    internal void OnBeginCollide(PhysicsBody self, Arbiter arb)
    {
        if (arb.Body1 != self.body) return; // raised on both bodies: handle once
        if (arb.Body1.Tag is not PhysicsBody b1 || arb.Body2.Tag is not PhysicsBody b2) return;
        var (a, b) = b1.body.RigidBodyId < b2.body.RigidBodyId ? (b1, b2) : (b2, b1);
        ulong key = PairKey(a, b);
        if (!pairs.TryGetValue(key, out var pair))
        {
            pair = pairPool.Count > 0 ? pairPool.Pop() : new ContactPair();
            pair.a = a; pair.b = b; pair.key = key;
            pair.entered = false; pair.enterPending = false; pair.graceLeft = 0;
            pair.arbiters.Clear();
            pairs.Add(key, pair);
            pairList.Add(pair);
        }
        pair.arbiters.Add(arb);
        if (pair.entered || pair.enterPending)
        {
            pair.graceLeft = 0; // the contact came back in time: still the same one
            return;
        }
        pair.enterPending = true;
        Capture(pair, arb, preStep: true);
    }

    internal void OnEndCollide(PhysicsBody self, Arbiter arb)
    {
        if (arb.Body1 != self.body) return;
        if (arb.Body1.Tag is not PhysicsBody b1 || arb.Body2.Tag is not PhysicsBody b2) return;
        var (a, b) = b1.body.RigidBodyId < b2.body.RigidBodyId ? (b1, b2) : (b2, b1);
        if (!pairs.TryGetValue(PairKey(a, b), out var pair)) return;
        pair.arbiters.Remove(arb);
        if (pair.arbiters.Count == 0) pair.graceLeft = ContactGraceSteps;
    }

    /// <summary>Fills both sides' collision messages from one arbiter's contact points.</summary>
    private void Capture(ContactPair pair, Arbiter arb, bool preStep)
    {
        var body1 = (PhysicsBody)arb.Body1.Tag!;
        var body2 = (PhysicsBody)arb.Body2.Tag!;
        ref ContactData cd = ref arb.Handle.Data;
        shapeColliders.TryGetValue(cd.Key.Key1, out var col1);
        shapeColliders.TryGetValue(cd.Key.Key2, out var col2);
        // Key1 belongs to Body1 unless shape ids say otherwise.
        if (col1 is not null && col1.link != body1) (col1, col2) = (col2, col1);

        Collision for1 = pair.a == body1 ? pair.forA : pair.forB;
        Collision for2 = pair.a == body1 ? pair.forB : pair.forA;
        for1.Clear(); for2.Clear();
        Fill(for1, body2, col2);
        Fill(for2, body1, col1);

        Vector3 sumPoint = Vector3.Zero;
        int n = 0;
        Vector3 normal = Vector3.UnitY;
        for (int i = 0; i < 4; i++)
        {
            if ((cd.UsageMask & (1u << i)) == 0) continue;
            ContactData.Contact c = i switch { 0 => cd.Contact0, 1 => cd.Contact1, 2 => cd.Contact2, _ => cd.Contact3 };
            Vector3 p1 = arb.Body1.Position + c.RelativePosition1;
            Vector3 p2 = arb.Body2.Position + c.RelativePosition2;
            normal = c.Normal;
            float separation = -Vector3.Dot(p1 - p2, normal);
            var point = (p1 + p2) * 0.5f;
            // The normal points from body 2 towards body 1's surface: it pushes body 2 out.
            for1.AddContact(new ContactPoint(point, -normal, separation, col1, col2));
            for2.AddContact(new ContactPoint(point, normal, separation, col2, col1));
            sumPoint += point;
            n++;
        }
        if (n == 0) return;
        var at = sumPoint / n;
        Vector3 v1 = preStep ? body1.PreStepPointVelocity(at) : LivePointVelocity(body1, at);
        Vector3 v2 = preStep ? body2.PreStepPointVelocity(at) : LivePointVelocity(body2, at);
        for1.relativeVelocity = v2 - v1;
        for2.relativeVelocity = v1 - v2;
    }

    private static Vector3 LivePointVelocity(PhysicsBody link, Vector3 point) =>
        (Vector3)link.body.Velocity + Vector3.Cross(link.body.AngularVelocity, point - (Vector3)link.body.Position);

    private static void Fill(Collision c, PhysicsBody other, Collider? otherCollider)
    {
        c.collider = otherCollider ?? (other.colliders.Count > 0 ? other.colliders[0] : null);
        c.gameObject = c.collider?.gameObject ?? other.root.gameObject;
        c.rigidbody = other.rigidbody;
    }

    private void DropPairArbiters(PhysicsBody link)
    {
        for (int i = 0; i < pairList.Count; i++)
        {
            var p = pairList[i];
            if (p.a != link && p.b != link) continue;
            p.arbiters.Clear();
            if (p.graceLeft == 0) p.graceLeft = ContactGraceSteps;
        }
    }

    private void DropPairsOf(PhysicsBody link)
    {
        for (int i = pairList.Count - 1; i >= 0; i--)
        {
            var p = pairList[i];
            if (p.a != link && p.b != link) continue;
            RemovePairAt(i);
        }
    }

    private void RemovePairAt(int i)
    {
        var p = pairList[i];
        pairs.Remove(p.key);
        pairList[i] = pairList[^1];
        pairList.RemoveAt(pairList.Count - 1);
        p.arbiters.Clear();
        p.forA.collider = p.forB.collider = null;
        p.forA.gameObject = p.forB.gameObject = null;
        p.forA.rigidbody = p.forB.rigidbody = null;
        pairPool.Push(p);
    }

    /// <summary>Sends the collision and trigger messages of the last step.</summary>
    internal void DispatchCallbacks()
    {
        var objects = ctx.Objects;
        for (int i = pairList.Count - 1; i >= 0; i--)
        {
            if (i >= pairList.Count) continue; // a handler removed bodies
            var p = pairList[i];
            if (p.enterPending)
            {
                p.enterPending = false;
                p.entered = true;
                Send(objects, p, 0);
                continue;
            }
            if (p.arbiters.Count == 0)
            {
                if (p.graceLeft > 0 && --p.graceLeft > 0) continue;
                if (p.entered) Send(objects, p, 2);
                int idx = pairList.IndexOf(p);
                if (idx >= 0) RemovePairAt(idx);
                continue;
            }
            Capture(p, p.arbiters[0], preStep: false);
            Send(objects, p, 1);
        }
        DispatchTriggers(objects);
    }

    private static void Send(ObjectRegistry objects, ContactPair p, int kind)
    {
        SendSide(objects, p.a, p.forA, kind);
        SendSide(objects, p.b, p.forB, kind);
    }

    private static void SendSide(ObjectRegistry objects, PhysicsBody self, Collision c, int kind)
    {
        var owner = self.root.gameObject;
        objects.SendCollision(owner, kind, c);
        // The collider's own object hears it too when it is a child of the body.
        var own = c.contactCount > 0 ? c.contactBuffer[0].thisCollider : null;
        if (own is not null && !own.destroyed && own.gameObject != owner) objects.SendCollision(own.gameObject, kind, c);
    }

    // ---------------------------------------------------------------- triggers

    internal void RecordTrigger(Collider trigger, Collider other) => triggersNow.Add(new TriggerPair(trigger, other));

    private void DropTriggerPairs(Collider col)
    {
        triggersNow.RemoveWhere(p => ReferenceEquals(p.Trigger, col) || ReferenceEquals(p.Other, col));
        triggersBefore.RemoveWhere(p => ReferenceEquals(p.Trigger, col) || ReferenceEquals(p.Other, col));
    }

    /// <summary>
    /// Trigger pairs of kinematic bodies never reach the narrow phase (only pairs with a dynamic body do), so they
    /// are tested here against static and kinematic triggers.
    /// </summary>
    private void QueryKinematicTriggers()
    {
        for (int i = 0; i < moving.Count; i++)
        {
            var link = moving[i];
            if (link.body.MotionType != MotionType.Kinematic) continue;
            foreach (var col in link.colliders)
            {
                foreach (var shape in col.shapes)
                {
                    queryScratch.Clear();
                    world.DynamicTree.Query(queryScratch, shape.WorldBoundingBox);
                    foreach (var proxy in queryScratch)
                    {
                        if (proxy is not RigidBodyShape os || os.RigidBody == link.body || proxy is not IColliderShape ocs) continue;
                        var other = ocs.Collider;
                        if (!col.isTrigger && !other.isTrigger) continue;
                        if (os.RigidBody.MotionType == MotionType.Dynamic) continue; // the narrow phase saw it
                        if (!LayersCollide(col, other)) continue;
                        RigidBodyShape a = shape;
                        JQuaternion qa = link.body.Orientation, qb = os.RigidBody.Orientation;
                        JVector pa = link.body.Position, pb = os.RigidBody.Position;
                        if (!NarrowPhase.Overlap(a, os, qa, qb, pa, pb)) continue;
                        if (other.isTrigger) RecordTrigger(other, col);
                        else RecordTrigger(col, other);
                    }
                }
            }
        }
    }

    private void DispatchTriggers(ObjectRegistry objects)
    {
        // A sleeping (or held kinematic) body is not tested any more; it stays where it was, so it stays inside.
        foreach (var p in triggersBefore)
        {
            if (triggersNow.Contains(p)) continue;
            if (IsResting(p.Trigger) || IsResting(p.Other)) triggersNow.Add(p);
        }
        triggerScratch.Clear();
        foreach (var p in triggersNow) if (!triggersBefore.Contains(p)) triggerScratch.Add(p);
        foreach (var p in triggerScratch) SendTrigger(objects, p, 0);
        triggerScratch.Clear();
        foreach (var p in triggersNow) if (triggersBefore.Contains(p)) triggerScratch.Add(p);
        foreach (var p in triggerScratch) SendTrigger(objects, p, 1);
        triggerScratch.Clear();
        foreach (var p in triggersBefore) if (!triggersNow.Contains(p)) triggerScratch.Add(p);
        foreach (var p in triggerScratch) SendTrigger(objects, p, 2);
        triggerScratch.Clear();
        (triggersBefore, triggersNow) = (triggersNow, triggersBefore);
        triggersNow.Clear();
    }

    private static bool IsResting(Collider c)
    {
        var link = c.link;
        if (link is null || link.removed || link.IsStatic) return false;
        return !link.body.IsActive && link.body.MotionType == MotionType.Dynamic;
    }

    private static void SendTrigger(ObjectRegistry objects, in TriggerPair p, int kind)
    {
        var trigger = p.Trigger;
        var other = p.Other;
        if (trigger.destroyed || other.destroyed) return;
        objects.SendTrigger(trigger.gameObject, kind, other);
        var tOwner = trigger.link?.rigidbody?.gameObject;
        if (tOwner is not null && tOwner != trigger.gameObject) objects.SendTrigger(tOwner, kind, other);
        if (other.destroyed || trigger.destroyed) return;
        objects.SendTrigger(other.gameObject, kind, trigger);
        var oOwner = other.link?.rigidbody?.gameObject;
        if (oOwner is not null && oOwner != other.gameObject) objects.SendTrigger(oOwner, kind, trigger);
    }

    // ---------------------------------------------------------------- layers

    internal void IgnoreLayerCollision(int a, int b, bool ignore)
    {
        if ((uint)a >= 32 || (uint)b >= 32) return;
        if (ignore) { layerCollides[a] &= ~(1u << b); layerCollides[b] &= ~(1u << a); }
        else { layerCollides[a] |= 1u << b; layerCollides[b] |= 1u << a; }
        anyLayerIgnored = false;
        foreach (var m in layerCollides) if (m != uint.MaxValue) anyLayerIgnored = true;
    }

    internal bool GetIgnoreLayerCollision(int a, int b) =>
        (uint)a < 32 && (uint)b < 32 && (layerCollides[a] & (1u << b)) == 0;

    private bool LayersCollide(Collider a, Collider b)
    {
        if (!anyLayerIgnored) return true;
        int la = a.gameObject.layer & 31, lb = b.gameObject.layer & 31;
        return (layerCollides[la] & (1u << lb)) != 0;
    }

    private sealed class LayerFilter : IBroadPhaseFilter
    {
        private readonly PhysicsWorld owner;
        public LayerFilter(PhysicsWorld owner) { this.owner = owner; }

        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b)
        {
            if (!owner.anyLayerIgnored) return true;
            if (a is not IColliderShape ca || b is not IColliderShape cb) return true;
            return owner.LayersCollide(ca.Collider, cb.Collider);
        }
    }

    private sealed class TriggerFilter : INarrowPhaseFilter
    {
        private readonly PhysicsWorld owner;
        private readonly INarrowPhaseFilter? inner;

        public TriggerFilter(PhysicsWorld owner, INarrowPhaseFilter? inner)
        {
            this.owner = owner;
            this.inner = inner;
        }

        public bool Filter(RigidBodyShape a, RigidBodyShape b, ref JVector pA, ref JVector pB, ref JVector normal, ref float penetration)
        {
            var ca = (a as IColliderShape)?.Collider;
            var cb = (b as IColliderShape)?.Collider;
            bool ta = ca is not null && ca.isTrigger, tb = cb is not null && cb.isTrigger;
            if (!ta && !tb) return inner?.Filter(a, b, ref pA, ref pB, ref normal, ref penetration) ?? true;
            // Speculative pairs come with a negative penetration: not inside yet.
            if (penetration >= 0 && ca is not null && cb is not null)
            {
                if (ta) owner.RecordTrigger(ca, cb);
                else owner.RecordTrigger(cb, ca);
            }
            return false; // no contact, no response
        }
    }

    // ---------------------------------------------------------------- rays

    internal bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, Rigidbody? ignore, Func<Collider, bool>? filter)
    {
        hit = default;
        float len = direction.Length();
        if (len < 1e-12f || float.IsNaN(len) || maxDistance <= 0f) return false;
        RebuildDirty();
        var dir = direction / len;
        rayMask = layerMask;
        rayIgnore = ignore?.link;
        rayFilter = filter;
        bool found;
        IDynamicTreeProxy? proxy;
        JVector n;
        float lambda;
        if (float.IsPositiveInfinity(maxDistance)) found = world.DynamicTree.RayCast(origin, dir, rayPre, rayPost, out proxy, out n, out lambda);
        else found = world.DynamicTree.RayCast(origin, dir, maxDistance, rayPre, rayPost, out proxy, out n, out lambda);
        rayIgnore = null;
        rayFilter = null;
        if (!found || proxy is not IColliderShape cs) return false;
        hit.point = origin + dir * lambda;
        hit.normal = n;
        hit.distance = lambda;
        hit.collider = cs.Collider;
        return true;
    }

    private bool RayPre(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape cs) return false;
        var col = cs.Collider;
        if (col.isTrigger || col.link is null || col.link == rayIgnore) return false;
        if ((rayMask & (1 << (col.gameObject.layer & 31))) == 0) return false;
        return rayFilter is null || rayFilter(col);
    }

    // A ray that starts inside a shape reports it at distance 0 with no normal; it does not count as a hit.
    private static bool RayPost(DynamicTree.RayCastResult r) => r.Lambda > 0f || r.Normal.LengthSquared() > 0f;
}
