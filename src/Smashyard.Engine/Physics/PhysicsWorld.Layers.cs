using Jitter2.Collision;

namespace Smashyard.Engine.Physics;

// Layers: which layer pairs collide, checked in the broad phase, by triggers and by rays.
public sealed partial class PhysicsWorld
{
    private readonly uint[] layerCollides = new uint[32];
    private bool anyLayerIgnored;
    private readonly LayerFilter layerFilter;

    internal void IgnoreLayerCollision(int a, int b, bool ignore)
    {
        if ((uint)a >= 32 || (uint)b >= 32) return;
        if (ignore) { layerCollides[a] &= ~(1u << b); layerCollides[b] &= ~(1u << a); }
        else { layerCollides[a] |= 1u << b; layerCollides[b] |= 1u << a; }
        anyLayerIgnored = false;
        foreach (var m in layerCollides) if (m != uint.MaxValue) anyLayerIgnored = true;
        // With every layer colliding the broad phase runs without a filter: it would be asked about every pair, every step.
        world.BroadPhaseFilter = anyLayerIgnored ? layerFilter : null;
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
            if (ColliderShapes.Of(a) is not { } ca || ColliderShapes.Of(b) is not { } cb) return true;
            return owner.LayersCollide(ca, cb);
        }
    }
}
