using System.Numerics;

namespace Smashyard.Engine.Physics;

/// <summary>One point of a contact: where it is and the direction that pushes the receiving body out.</summary>
public readonly struct ContactPoint
{
    public ContactPoint(Vector3 point, Vector3 normal, float separation, Collider? thisCollider, Collider? otherCollider)
    {
        this.point = point;
        this.normal = normal;
        this.separation = separation;
        this.thisCollider = thisCollider;
        this.otherCollider = otherCollider;
    }

    /// <summary>World position, midway between the two surfaces.</summary>
    public Vector3 point { get; }
    /// <summary>Unit normal pointing from the other body towards the body that receives the message.</summary>
    public Vector3 normal { get; }
    /// <summary>Negative while the surfaces overlap.</summary>
    public float separation { get; }
    public Collider? thisCollider { get; }
    public Collider? otherCollider { get; }
}
