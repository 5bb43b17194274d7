using System.Runtime.CompilerServices;

namespace Smashyard.Engine.Physics;

/// <summary>A trigger collider and a collider inside it.</summary>
internal readonly struct TriggerPair : IEquatable<TriggerPair>
{
    public TriggerPair(Collider trigger, Collider other)
    {
        Trigger = trigger;
        Other = other;
        TriggerOrder = OrderOf(trigger);
        OtherOrder = OrderOf(other);
    }

    public Collider Trigger { get; }
    public Collider Other { get; }
    /// <summary>Where the pair stands when messages go out: by the colliders' first shapes, which a game makes in
    /// the same order on every run (the physics engine numbers them as they are made).</summary>
    public ulong TriggerOrder { get; }
    public ulong OtherOrder { get; }

    private static ulong OrderOf(Collider c) => c.shapes.Count > 0 ? c.shapes[0].ShapeId : ulong.MaxValue;

    public static int CompareOrder(TriggerPair x, TriggerPair y)
    {
        int c = x.TriggerOrder.CompareTo(y.TriggerOrder);
        return c != 0 ? c : x.OtherOrder.CompareTo(y.OtherOrder);
    }

    public bool Equals(TriggerPair o) => ReferenceEquals(Trigger, o.Trigger) && ReferenceEquals(Other, o.Other);
    public override bool Equals(object? obj) => obj is TriggerPair o && Equals(o);
    public override int GetHashCode() => RuntimeHelpers.GetHashCode(Trigger) * 31 + RuntimeHelpers.GetHashCode(Other);
}
