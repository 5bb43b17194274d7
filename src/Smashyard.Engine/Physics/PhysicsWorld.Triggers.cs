/*
 * Detects overlaps with trigger colliders and reports them as Enter, Stay and Exit messages.
 * During the world step TriggerFilter records pairs into triggersNow; QueryKinematicTriggers, run
 * at the end of PhysicsWorld.Step, adds those the narrow phase skips. DispatchTriggers then
 * compares triggersNow with triggersBefore, sends the messages and swaps the two sets, so it has
 * to run after the step whose overlaps it reports.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Smashyard.Engine.Physics;

// Triggers: overlaps recorded by the narrow-phase filter (and by a query for kinematic bodies) and turned into messages.
public sealed partial class PhysicsWorld
{
    private TriggerPairSet triggersNow = new(), triggersBefore = new();
    private readonly List<TriggerPair> triggerScratch = new();
    private readonly List<IDynamicTreeProxy> queryScratch = new();

    internal void RecordTrigger(Collider trigger, Collider other) => triggersNow.Add(new TriggerPair(trigger, other));

    /// <summary>
    /// Clearing the collider from both sets means neither Stay nor Exit follows for it; if it is
    /// attached again and still overlaps, the pair counts as new and gets Enter.
    /// </summary>
    private void DropTriggerPairs(Collider col)
    {
        triggersNow.RemoveWith(col);
        triggersBefore.RemoveWith(col);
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
                    // One list serves all shapes, so it is emptied first; leftovers from the
                    // previous shape would be tested against this one.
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
                        // The tree query compares only bounding boxes, so the real shapes are
                        // tested here before a pair counts.
                        if (!NarrowPhase.Overlap(a, os, qa, qb, pa, pb)) continue;
                        // The trigger goes first, so a lone trigger gives the same pair whichever
                        // body's pass finds it.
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
        for (int i = 0; i < triggersBefore.Count; i++)
        {
            var p = triggersBefore[i];
            if (triggersNow.Contains(p)) continue;
            if (IsResting(p.Trigger) || IsResting(p.Other)) triggersNow.Add(p);
        }
        triggersNow.Sort(); // the physics engine's order differs from one process to the next
        triggerScratch.Clear();
        // Before {A, B} and now {B, C} give Enter for C, Stay for B and Exit for A. Each group is
        // copied to the scratch list before sending, because a handler may remove a collider and
        // so change the sets mid-loop.
        for (int i = 0; i < triggersNow.Count; i++) if (!triggersBefore.Contains(triggersNow[i])) triggerScratch.Add(triggersNow[i]);
        foreach (var p in triggerScratch) SendTrigger(objects, p, ContactPhase.Enter);
        triggerScratch.Clear();
        for (int i = 0; i < triggersNow.Count; i++) if (triggersBefore.Contains(triggersNow[i])) triggerScratch.Add(triggersNow[i]);
        foreach (var p in triggerScratch) SendTrigger(objects, p, ContactPhase.Stay);
        triggerScratch.Clear();
        for (int i = 0; i < triggersBefore.Count; i++) if (!triggersNow.Contains(triggersBefore[i])) triggerScratch.Add(triggersBefore[i]);
        foreach (var p in triggerScratch) SendTrigger(objects, p, ContactPhase.Exit);
        triggerScratch.Clear();
        (triggersBefore, triggersNow) = (triggersNow, triggersBefore);
        // After the swap this is the older set; pairs left in it would pass for current overlaps
        // and hold back their Exit.
        triggersNow.Clear();
    }

    /// <summary>
    /// Keeps a pair alive only for an inactive dynamic body. Kinematic bodies are queried again in
    /// each step, and a removed or static body gives no reason to carry a pair over.
    /// </summary>
    private static bool IsResting(Collider c)
    {
        var link = c.link;
        if (link is null || link.removed || link.IsStatic) return false;
        return !link.body.IsActive && link.body.MotionType == MotionType.Dynamic;
    }

    private static void SendTrigger(ObjectRegistry objects, in TriggerPair p, ContactPhase phase)
    {
        var trigger = p.Trigger;
        var other = p.Other;
        if (trigger.destroyed || other.destroyed) return;
        objects.SendTrigger(trigger.gameObject, phase, other);
        var tOwner = trigger.link?.rigidbody?.gameObject;
        // The rigidbody's object hears of it too, unless it holds the collider itself and has just
        // been told.
        if (tOwner is not null && tOwner != trigger.gameObject) objects.SendTrigger(tOwner, phase, other);
        // The handlers just called may have destroyed either collider, so both are checked again
        // before the other side is told.
        if (other.destroyed || trigger.destroyed) return;
        objects.SendTrigger(other.gameObject, phase, trigger);
        var oOwner = other.link?.rigidbody?.gameObject;
        if (oOwner is not null && oOwner != other.gameObject) objects.SendTrigger(oOwner, phase, trigger);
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

        /// <summary>
        /// Returning false discards the contact. Pairs without a trigger go to the inner filter, or
        /// keep their contact when there is none.
        /// </summary>
        public bool Filter(RigidBodyShape a, RigidBodyShape b, ref JVector pA, ref JVector pB, ref JVector normal, ref float penetration)
        {
            var ca = ColliderShapes.Of(a);
            var cb = ColliderShapes.Of(b);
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
}
