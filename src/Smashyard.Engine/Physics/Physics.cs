using System.Numerics;

namespace Smashyard.Engine.Physics;

/// <summary>World queries and settings of the running game's physics.</summary>
public static class Physics
{
    public const int IgnoreRaycastLayer = 2;
    public const int AllLayers = -1;
    /// <summary>Every layer but "Ignore Raycast" (2).</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    private static PhysicsWorld W => GameContext.Current.Physics;

    public static Vector3 gravity
    {
        get => W.gravity;
        set => W.gravity = value;
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        W.Raycast(origin, direction, out _, maxDistance, layerMask, null, null);

    /// <summary>The nearest solid collider (triggers are skipped) along the ray within the distance.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        W.Raycast(origin, direction, out hit, maxDistance, layerMask, null, null);

    /// <summary>
    /// As above, skipping the shapes of <paramref name="ignore"/> (a ray from inside a body would hit it) and
    /// colliders the filter rejects. Pass a cached delegate: a new lambda per ray allocates.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, Rigidbody? ignore, Func<Collider, bool>? filter = null) =>
        W.Raycast(origin, direction, out hit, maxDistance, layerMask, ignore, filter);

    /// <summary>Makes colliders on the two layers pass through each other (or collide again).</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => W.IgnoreLayerCollision(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => W.GetIgnoreLayerCollision(layer1, layer2);
}
