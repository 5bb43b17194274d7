using System.Numerics;

namespace Smashyard.Engine.Physics;

/// <summary>A contact between two bodies, as reported to the behaviours of each.</summary>
public sealed class Collision
{
    public Collider? collider { get; internal set; }
    public GameObject? gameObject { get; internal set; }
    public Vector3 relativeVelocity { get; internal set; }
}
