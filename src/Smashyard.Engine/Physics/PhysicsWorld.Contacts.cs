using System.Numerics;
using Jitter2.Dynamics;

namespace Smashyard.Engine.Physics;

// Contacts: shape contacts gathered per body pair and turned into enter, stay and exit messages.
public sealed partial class PhysicsWorld
{
    /// <summary>Steps a lost contact may stay lost and still count as the same contact (bouncing, settling).</summary>
    internal const int ContactGraceSteps = 3;
    // Sized up front for a pile-up of 64 trucks (the sim benchmark's largest), so contacts in play never grow them.
    private const int PairCapacity = 1024;
    private readonly Dictionary<ulong, ContactPair> pairs = new(PairCapacity);
    private readonly List<ContactPair> pairList = new(PairCapacity);
    private readonly Stack<ContactPair> pairPool = new(PairCapacity);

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
            pairList.Insert(PairSlot(a, b), pair);
        }
        int at = ArbiterSlot(pair.arbiters, arb);
        pair.arbiters.Insert(at, arb);
        if (pair.entered || pair.enterPending)
        {
            pair.graceLeft = 0; // the contact came back in time: still the same one
            // of the shape pairs that touched first in one step, the enter message tells of the first in order
            if (pair.enterPending && at == 0) Capture(pair, arb, preStep: true);
            return;
        }
        pair.enterPending = true;
        Capture(pair, arb, preStep: true);
    }

    // The physics engine raises contacts in the order of its broad-phase hash set, whose hashes are seeded afresh
    // in every process. Pairs (by body number) and each pair's shape contacts (by shape numbers) are kept sorted
    // instead, so that messages go out, and their contact points are read, in the same order on every run.

    /// <summary>Where the pair of bodies <paramref name="a"/> and <paramref name="b"/> (a numbered first) goes in the pair list.</summary>
    private int PairSlot(PhysicsBody a, PhysicsBody b)
    {
        int lo = 0, hi = pairList.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            var p = pairList[mid];
            int c = p.a.body.RigidBodyId.CompareTo(a.body.RigidBodyId);
            if (c == 0) c = p.b.body.RigidBodyId.CompareTo(b.body.RigidBodyId);
            if (c < 0) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    private static int ArbiterSlot(List<Arbiter> arbiters, Arbiter arb)
    {
        var key = arb.Handle.Data.Key;
        int i = 0;
        while (i < arbiters.Count && Before(arbiters[i].Handle.Data.Key, key)) i++;
        return i;
    }

    private static bool Before(ArbiterKey x, ArbiterKey y) => x.Key1 != y.Key1 ? x.Key1 < y.Key1 : x.Key2 < y.Key2;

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
        pairList.RemoveAt(i); // keeps the others in order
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
                Send(objects, p, ContactPhase.Enter);
                continue;
            }
            DropStaleArbiters(p);
            if (p.arbiters.Count == 0)
            {
                if (p.graceLeft > 0 && --p.graceLeft > 0) continue;
                if (p.entered) Send(objects, p, ContactPhase.Exit);
                int idx = pairList.IndexOf(p);
                if (idx >= 0) RemovePairAt(idx);
                continue;
            }
            // Nobody hears stays in most games: the contact is then read again only if an exit will tell of it.
            if (!objects.HearsCollisionStay && !objects.HearsCollisionExit) continue;
            Capture(p, p.arbiters[0], preStep: false);
            if (objects.HearsCollisionStay) Send(objects, p, ContactPhase.Stay);
        }
        DispatchTriggers(objects);
    }

    /// <summary>
    /// Forgets arbiters the physics has freed or handed to another pair without an end event (a body or shape taken
    /// out of the world mid-contact): reading their contact data would read freed memory.
    /// </summary>
    private static void DropStaleArbiters(ContactPair p)
    {
        for (int i = p.arbiters.Count - 1; i >= 0; i--)
        {
            var arb = p.arbiters[i];
            bool live = !arb.Handle.IsZero && arb.Body1.Tag is PhysicsBody t1 && arb.Body2.Tag is PhysicsBody t2
                && ((t1 == p.a && t2 == p.b) || (t1 == p.b && t2 == p.a));
            if (live) continue;
            p.arbiters.RemoveAt(i);
            if (p.arbiters.Count == 0 && p.graceLeft == 0) p.graceLeft = ContactGraceSteps;
        }
    }

    private static void Send(ObjectRegistry objects, ContactPair p, ContactPhase phase)
    {
        SendSide(objects, p.a, p.forA, phase);
        SendSide(objects, p.b, p.forB, phase);
    }

    private static void SendSide(ObjectRegistry objects, PhysicsBody self, Collision c, ContactPhase phase)
    {
        var owner = self.root.gameObject;
        objects.SendCollision(owner, phase, c);
        // The collider's own object hears it too when it is a child of the body.
        var own = c.contactCount > 0 ? c.contactBuffer[0].thisCollider : null;
        if (own is not null && !own.destroyed && own.gameObject != owner) objects.SendCollision(own.gameObject, phase, c);
    }
}
