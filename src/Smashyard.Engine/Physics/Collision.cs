using System.Numerics;

namespace Smashyard.Engine.Physics;

/// <summary>
/// A contact between two bodies, as reported to the behaviours of one of them. The world reuses these objects:
/// read what you need during the message and do not keep the instance.
/// </summary>
public sealed class Collision
{
    internal readonly ContactPoint[] contactBuffer = new ContactPoint[8];
    internal int contactCountField;

    /// <summary>The collider of the other body that was touched.</summary>
    public Collider? collider { get; internal set; }
    /// <summary>The object of <see cref="collider"/>.</summary>
    public GameObject? gameObject { get; internal set; }
    /// <summary>The other body's rigidbody, null for static geometry.</summary>
    public Rigidbody? rigidbody { get; internal set; }
    public Transform? transform => rigidbody?.transform ?? collider?.transform;
    /// <summary>Velocity of the other body relative to this one at the contact, taken before the solver acts on it.</summary>
    public Vector3 relativeVelocity { get; internal set; }
    public int contactCount => contactCountField;
    public ReadOnlySpan<ContactPoint> contacts => contactBuffer.AsSpan(0, contactCountField);
    public ContactPoint GetContact(int index) =>
        (uint)index < (uint)contactCountField ? contactBuffer[index] : throw new ArgumentOutOfRangeException(nameof(index));

    internal void Clear()
    {
        contactCountField = 0;
        relativeVelocity = default;
    }

    internal void AddContact(in ContactPoint p)
    {
        if (contactCountField < contactBuffer.Length) contactBuffer[contactCountField++] = p;
    }
}
