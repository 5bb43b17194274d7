namespace Smashyard.Engine.Physics;

/// <summary>A physics shape that knows the collider it was made from, so no lookup table is needed.</summary>
internal interface IColliderShape
{
    Collider Collider { get; }
}
