using System.Runtime.CompilerServices;

namespace Smashyard.Engine.Physics;

/// <summary>A trigger collider and a collider inside it.</summary>
internal readonly struct TriggerPair : IEquatable<TriggerPair>
{
    public TriggerPair(Collider trigger, Collider other)
    {
        Trigger = trigger;
        Other = other;
    }

    public Collider Trigger { get; }
    public Collider Other { get; }

    public bool Equals(TriggerPair o) => ReferenceEquals(Trigger, o.Trigger) && ReferenceEquals(Other, o.Other);
    public override bool Equals(object? obj) => obj is TriggerPair o && Equals(o);
    public override int GetHashCode() => RuntimeHelpers.GetHashCode(Trigger) * 31 + RuntimeHelpers.GetHashCode(Other);
}
