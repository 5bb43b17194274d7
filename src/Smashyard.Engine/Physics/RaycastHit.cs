/*
 * Carries a ray's result; rigidbody and transform are looked up from the collider at each read,
 * null without one.
 */
using System.Numerics;

namespace Smashyard.Engine.Physics;

/// <summary>What a ray hit.</summary>
public struct RaycastHit
{
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    public Collider? collider;
    public Rigidbody? rigidbody => collider?.attachedRigidbody;
    public Transform? transform => collider is null ? null : (collider.attachedRigidbody?.transform ?? collider.transform);
}
