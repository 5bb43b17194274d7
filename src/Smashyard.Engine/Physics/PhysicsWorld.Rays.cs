using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Smashyard.Engine.Physics;

// Rays: casts against the broad-phase tree that skip triggers, masked layers and an ignored body.
public sealed partial class PhysicsWorld
{
    // Ray state read by the cached filters, so a ray costs no allocation.
    private int rayMask;
    private PhysicsBody? rayIgnore;
    private Jitter2.Dynamics.RigidBody? rayIgnoreBody;
    private Func<Collider, bool>? rayFilter;
    private readonly DynamicTree.RayCastFilterPre rayPre;
    private readonly DynamicTree.RayCastFilterPost rayPost;

    internal bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, Rigidbody? ignore, Func<Collider, bool>? filter)
    {
        hit = default;
        float len = direction.Length();
        if (len < 1e-12f || float.IsNaN(len) || maxDistance <= 0f) return false;
        if (dirty.Count > 0) RebuildDirty(); // wheels cast dozens of rays a step: the common case stays a compare
        var dir = direction / len;
        rayMask = layerMask;
        rayIgnore = ignore?.link;
        rayIgnoreBody = rayIgnore?.body;
        rayFilter = filter;
        bool found;
        IDynamicTreeProxy? proxy;
        JVector n;
        float lambda;
        if (float.IsPositiveInfinity(maxDistance)) found = world.DynamicTree.RayCast(origin, dir, rayPre, rayPost, out proxy, out n, out lambda);
        else found = world.DynamicTree.RayCast(origin, dir, maxDistance, rayPre, rayPost, out proxy, out n, out lambda);
        rayIgnore = null;
        rayIgnoreBody = null;
        rayFilter = null;
        if (!found || ColliderShapes.Of(proxy) is not { } col) return false;
        hit.point = origin + dir * lambda;
        hit.normal = n;
        hit.distance = lambda;
        hit.collider = col;
        return true;
    }

    private bool RayPre(IDynamicTreeProxy proxy)
    {
        // Rays are asked about every shape whose box they cross; the cheapest tests go first. A wheel's or a driver's
        // ray starts inside its own body, whose shapes are the most common to turn away.
        Collider col;
        switch (proxy)
        {
            case ColliderShape c:
                if (c.RigidBody == rayIgnoreBody) return false;
                col = c.Collider;
                break;
            case MeshTriangleShape m:
                if (m.RigidBody == rayIgnoreBody) return false;
                col = m.Collider;
                break;
            case IColliderShape i:
                col = i.Collider;
                if (col.link is not null && col.link == rayIgnore) return false;
                break;
            default:
                return false;
        }
        if (col.isTrigger || col.link is null) return false;
        if (rayMask != -1 && (rayMask & (1 << (col.gameObject.layer & 31))) == 0) return false;
        return rayFilter is null || rayFilter(col);
    }

    // A ray that starts inside a shape reports it at distance 0 with no normal; it does not count as a hit.
    private static bool RayPost(DynamicTree.RayCastResult r) => r.Lambda > 0f || r.Normal.LengthSquared() > 0f;
}
