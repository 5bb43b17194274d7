namespace Smashyard.Engine.Physics;

/// <summary>A physics shape that knows the collider it was made from, so no lookup table is needed.</summary>
internal interface IColliderShape
{
    Collider Collider { get; }
}

internal static class ColliderShapes
{
    /// <summary>
    /// The collider a broad-phase proxy was made from, or null. Our two sealed shape classes are tested first: that is
    /// a type compare, where the interface test walks the type's interfaces, and rays and pair filters ask per candidate.
    /// </summary>
    public static Collider? Of(object? proxy) => proxy switch
    {
        ColliderShape c => c.Collider,
        MeshTriangleShape m => m.Collider,
        IColliderShape i => i.Collider,
        _ => null,
    };
}
