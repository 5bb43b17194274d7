using System.Numerics;
using Smashyard.Engine.Physics;

namespace Smashyard.Engine.Vehicles;

/// <summary>
/// Drives a <see cref="TruckController"/> at a target to ram it: by default the object tagged "Player". It leads
/// a moving target, backs out when stuck against a wall or a truck, and turns away from ledges it would drive off.
/// Switching it off (enabled = false) lets the truck coast to a stop.
/// </summary>
public sealed class AiDriver : Behaviour
{
    public Transform? target;
    /// <summary>Tag of the object chased when no target is set.</summary>
    public string targetTag = "Player";
    /// <summary>Throttle while chasing, 0..1.</summary>
    public float aggression = 1f;
    public bool avoidLedges = true;
    /// <summary>A drop deeper than this ahead counts as a ledge.</summary>
    public float ledgeDepth = 2.5f;
    /// <summary>Seconds of pushing without moving before backing out, and seconds spent backing out.</summary>
    public float stuckTime = 1.2f;
    public float reverseTime = 1.4f;

    private TruckController? truck;
    private Rigidbody? targetBody;
    private float searchTimer, stuckTimer, reverseTimer, reverseSteer;
    private readonly Func<Collider, bool> groundOnly;

    public AiDriver()
    {
        groundOnly = c => c.attachedRigidbody is null;
    }

    public bool isReversing => reverseTimer > 0f;

    protected override void Awake() => truck = GetComponent<TruckController>();

    protected override void OnDisable()
    {
        if (truck is null) return;
        truck.throttleInput = 0f;
        truck.steerInput = 0f;
        truck.handbrakeInput = false;
    }

    protected override void FixedUpdate()
    {
        if (truck is null || truck.canControl) return;
        float dt = Time.fixedDeltaTime;
        if (target == null || !target.gameObject.activeInHierarchy) FindTarget(dt);
        if (target == null)
        {
            truck.throttleInput = 0f;
            truck.steerInput = 0f;
            return;
        }

        var self = truck.body;
        Vector3 pos = self?.position ?? transform.position;
        Quaternion rot = self?.rotation ?? transform.rotation;
        Vector3 targetPos = targetBody is not null ? targetBody.position : target.position;
        Vector3 targetVel = targetBody?.velocity ?? Vector3.Zero;
        float dist = Vector3.Distance(pos, targetPos);
        float speed = MathF.Max(5f, MathF.Abs(truck.forwardSpeed));
        float lead = Math.Clamp(dist / speed, 0f, 1.5f);
        Vector3 aim = targetPos + targetVel * lead;
        Vector3 local = Vector3.Transform(aim - pos, Quaternion.Inverse(rot));
        float angle = MathF.Atan2(local.X, -local.Z) * MathUtil.Rad2Deg; // positive: to the right

        float throttle = aggression;
        float steer = Math.Clamp(angle / 25f, -1f, 1f);

        // Pushing hard but not moving: a wall or another truck. Back out turning the other way.
        if (reverseTimer > 0f)
        {
            reverseTimer -= dt;
            truck.throttleInput = -1f;
            truck.steerInput = reverseSteer;
            truck.handbrakeInput = false;
            return;
        }
        if (MathF.Abs(truck.forwardSpeed) < 1f && throttle > 0.3f) stuckTimer += dt;
        else stuckTimer = 0f;
        if (stuckTimer > stuckTime)
        {
            stuckTimer = 0f;
            reverseTimer = reverseTime;
            reverseSteer = steer >= 0f ? -1f : 1f;
        }

        // Target behind and close: a tight turn goes better at lower throttle.
        if (MathF.Abs(angle) > 100f && dist < 12f) throttle *= 0.6f;

        if (avoidLedges && self is not null && LedgeAhead(pos, rot, truck.forwardSpeed))
        {
            bool leftOk = !Drop(pos, rot, -1f, truck.forwardSpeed), rightOk = !Drop(pos, rot, 1f, truck.forwardSpeed);
            steer = rightOk ? 1f : leftOk ? -1f : steer;
            throttle = truck.forwardSpeed > 6f ? -1f : 0.4f;
        }

        truck.throttleInput = throttle;
        truck.steerInput = steer;
        truck.handbrakeInput = false;
    }

    private void FindTarget(float dt)
    {
        searchTimer -= dt;
        if (searchTimer > 0f) return;
        searchTimer = 0.5f;
        var go = GameObject.FindWithTag(targetTag);
        if (go is null || go == gameObject) { target = null; targetBody = null; return; }
        SetTarget(go.transform);
    }

    public void SetTarget(Transform? t)
    {
        target = t;
        targetBody = t?.gameObject.GetComponent<Rigidbody>();
    }

    private bool LedgeAhead(Vector3 pos, Quaternion rot, float forwardSpeed) => Drop(pos, rot, 0f, forwardSpeed);

    /// <summary>True when there is no ground within the ledge depth a little ahead (and to one side).</summary>
    private bool Drop(Vector3 pos, Quaternion rot, float sideways, float forwardSpeed)
    {
        if (forwardSpeed < 2f) return false;
        var fwd = Vector3.Transform(-Vector3.UnitZ, rot);
        var right = Vector3.Transform(Vector3.UnitX, rot);
        float ahead = 4f + forwardSpeed * 0.45f;
        var probe = pos + fwd * ahead + right * (sideways * 4f) + Vector3.UnitY * 2f;
        return !Smashyard.Engine.Physics.Physics.Raycast(probe, -Vector3.UnitY, out _, 2f + ledgeDepth, Smashyard.Engine.Physics.Physics.DefaultRaycastLayers, truck!.body, groundOnly);
    }
}
