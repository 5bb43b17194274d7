using System.Numerics;
using Smashyard.Engine.Physics;

namespace Smashyard.Engine.Vehicles;

/// <summary>
/// Follows the player's truck from behind and above, looking a little ahead with speed, and keeps out of the
/// arena walls by pulling in along a ray. Without a truck it takes the object tagged "Player".
/// </summary>
public sealed class ChaseCamera : Behaviour
{
    public float distance = 9f;
    public float height = 3.6f;
    /// <summary>Point looked at above the truck's origin.</summary>
    public float lookHeight = 1.3f;
    /// <summary>Seconds of the truck's velocity the camera looks ahead.</summary>
    public float lookAhead = 0.35f;
    /// <summary>Extra distance at top speed, so speed reads on screen.</summary>
    public float speedDistance = 2.5f;
    public float positionSmoothTime = 0.12f;
    public float rotationDamping = 4f;
    /// <summary>Layers that stop the camera (static geometry only is tested).</summary>
    public int obstacleMask = Smashyard.Engine.Physics.Physics.DefaultRaycastLayers;
    public string playerTag = "Player";
    /// <summary>Most the camera rises to see over another truck that comes between it and its own.</summary>
    public float maxRise = 4f;
    /// <summary>Look-ahead never aims further than this from the truck, so a shove sideways keeps it in view.</summary>
    public float maxLookAhead = 4f;
    /// <summary>Degrees the camera stands round from straight behind the truck (90: on its left); a side view shows what the truck tows.</summary>
    public float yawOffset;

    private Transform? target;
    private TruckController? targetTruck;
    private Rigidbody? targetBody;
    private Vector3 smoothVelocity;
    private float yaw;
    private bool snapped;
    private float rise, riseVelocity;
    private float sizeScale = 1f;
    // The body the distances above are set for (a pickup).
    private const float ReferenceLength = 5.4f, ReferenceHeight = 2f;
    private const float BodyClearance = 0.5f, RoofClearance = 1f;
    private readonly Func<Collider, bool> staticOnly;
    private readonly Func<Collider, bool> otherBodies;

    public ChaseCamera()
    {
        staticOnly = c => c.attachedRigidbody is null;
        otherBodies = c => c.attachedRigidbody is not null;
    }

    /// <summary>The truck followed, if any.</summary>
    public Transform? playerCar => target == null ? null : target;
    public TruckController? playerTruck => target == null ? null : targetTruck;

    /// <summary>Follows this truck from now on.</summary>
    public void SetTarget(GameObject? truck)
    {
        if (truck is null) { target = null; targetTruck = null; targetBody = null; return; }
        target = truck.transform;
        targetTruck = truck.GetComponent<TruckController>();
        targetBody = truck.GetComponent<Rigidbody>();
        snapped = false;
        // A long or tall truck is framed from further back, so it fills the view as a pickup does.
        var size = targetTruck?.bodyMeshFilter?.mesh?.bounds.size ?? Vector3.Zero;
        sizeScale = Math.Clamp(MathF.Max(size.Z / ReferenceLength, size.Y / ReferenceHeight), 1f, 1.8f);
    }

    /// <summary>Without a truck to follow, takes the object tagged "Player".</summary>
    public void AcquireTarget()
    {
        if (target != null && target.gameObject.activeInHierarchy) return;
        var go = GameObject.FindWithTag(playerTag);
        if (go is not null) SetTarget(go);
    }

    /// <summary>True when static geometry cuts the line from the pivot to the point; the point is then moved in front of it.</summary>
    private bool WallBetween(Vector3 pivot, ref Vector3 point)
    {
        var toCam = point - pivot;
        float len = toCam.Length();
        if (len <= 0.01f || !Smashyard.Engine.Physics.Physics.Raycast(pivot, toCam / len, out var hit, len, obstacleMask, targetBody, staticOnly)) return false;
        point = pivot + toCam / len * MathF.Max(0.5f, hit.distance - 0.4f);
        return true;
    }

    /// <summary>
    /// A camera pulled in over the truck's own footprint (backed into a wall) stays above its roof, so it never
    /// sits inside the body it follows.
    /// </summary>
    private static Vector3 AboveTheBody(Vector3 point, Vector3 truck, float k)
    {
        float dx = point.X - truck.X, dz = point.Z - truck.Z;
        float reach = ReferenceLength * 0.5f * k + BodyClearance;
        if (dx * dx + dz * dz >= reach * reach) return point;
        point.Y = MathF.Max(point.Y, truck.Y + ReferenceHeight * k + RoofClearance);
        return point;
    }

    protected override void LateUpdate()
    {
        if (target == null || !target.gameObject.activeInHierarchy) AcquireTarget();
        if (target == null) return;
        float dt = Time.deltaTime;
        var pos = target.position;
        var vel = targetBody?.velocity ?? Vector3.Zero;
        var fwd = target.forward;
        // Yaw follows the truck's heading; when reversing fast it keeps looking the way the truck faces.
        float targetYaw = MathF.Atan2(-fwd.X, -fwd.Z) * MathUtil.Rad2Deg + yawOffset;
        if (!snapped) { yaw = targetYaw; }
        else yaw = MathUtil.LerpAngle(yaw, targetYaw, rotationDamping * dt);
        var yawRot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathUtil.Deg2Rad);
        var back = Vector3.Transform(Vector3.UnitZ, yawRot);
        float speedFrac = targetTruck is null ? 0f : Math.Clamp(targetTruck.speed / MathF.Max(1f, targetTruck.topSpeedKmh), 0f, 1f);
        float k = sizeScale;
        var pivot = pos + Vector3.UnitY * (lookHeight * k);
        var desired = pos + back * (distance * k + speedDistance * speedFrac) + Vector3.UnitY * (height * k);

        // Another truck between the camera and its own: rise over it rather than stare at its roof.
        var toDesired = desired - pivot;
        float toLen = toDesired.Length();
        bool blocked = toLen > 0.01f && Smashyard.Engine.Physics.Physics.Raycast(pivot, toDesired / toLen, out _, toLen, obstacleMask, targetBody, otherBodies);
        rise = MathUtil.SmoothDamp(rise, blocked ? maxRise : 0f, ref riseVelocity, blocked ? 0.25f : 0.8f, MathF.Max(dt, 1e-4f));
        desired += Vector3.UnitY * rise;

        // Keep a wall between the truck and the camera from hiding the truck: with a wall close behind, look down
        // from higher and nearer first, and only then pull in along the line to the truck.
        if (WallBetween(pivot, ref desired))
        {
            var high = pos + back * (distance * k * 0.6f) + Vector3.UnitY * (height * k * 1.6f + rise);
            if (!WallBetween(pivot, ref high)) desired = high;
        }

        desired = AboveTheBody(desired, pos, k);
        if (!snapped || dt <= 0f)
        {
            transform.position = desired;
            smoothVelocity = Vector3.Zero;
            snapped = true;
        }
        else transform.position = AboveTheBody(MathUtil.SmoothDamp(transform.position, desired, ref smoothVelocity, positionSmoothTime, dt), pos, k);
        // Look ahead along the way the truck is driving, not along a sideways shove.
        var ahead = fwd * (Vector3.Dot(vel, fwd) * lookAhead);
        if (ahead.LengthSquared() > maxLookAhead * maxLookAhead) ahead = Vector3.Normalize(ahead) * maxLookAhead;
        var look = pivot + ahead;
        transform.LookAt(look);
    }
}
