using System.Numerics;
using Smashyard.Engine.Physics;

namespace Smashyard.Engine.Vehicles;

/// <summary>
/// Drives a <see cref="TruckController"/> without a player. Two ways to drive:
/// <list type="bullet">
/// <item>Ramming (no <see cref="path"/>): it picks a target (the object tagged <see cref="targetTag"/>, or another
/// truck tagged <see cref="rivalTag"/> when enough drivers already chase the player), leads it, and after a hit
/// backs off and circles out for a fresh run instead of pinning it; so it does after a long shove without a hit.
/// Only a few drivers chase the player at once.</item>
/// <item>Racing (a <see cref="path"/> of waypoints): it follows the waypoints in order, slowing for sharp turns.</item>
/// </list>
/// In both it backs out when stuck against a wall or a truck, turns away from ledges and from the scene's hazard
/// circles, and drives as well as its <see cref="skill"/>. Switching it off (enabled = false) lets the truck coast to a stop.
/// </summary>
public sealed class AiDriver : Behaviour
{
    public Transform? target;
    /// <summary>Tag of the object chased when no target is set.</summary>
    public string targetTag = "Player";
    /// <summary>Tag of the other trucks a driver may pick on instead; empty to chase only the player.</summary>
    public string rivalTag = "";
    /// <summary>Throttle while chasing, 0..1.</summary>
    public float aggression = 1f;
    /// <summary>0..1: how well it drives: throttle, aim, how soon it comes back after a hit, how many drivers gang up on the player.</summary>
    public float skill = 0.7f;
    public bool avoidLedges = true;
    /// <summary>A drop deeper than this ahead counts as a ledge.</summary>
    public float ledgeDepth = 2.5f;
    /// <summary>Seconds of pushing without moving before backing out, and seconds spent backing out.</summary>
    public float stuckTime = 1.2f;
    public float reverseTime = 1.4f;
    /// <summary>Racing line: waypoints on the floor, driven in order; null to ram.</summary>
    public Vector3[]? path;
    public bool loopPath = true;
    /// <summary>A waypoint counts as reached within this distance.</summary>
    public float waypointRadius = 9f;
    /// <summary>Circles on the floor (x, z, radius) to keep out of: fire pits, holes.</summary>
    public Vector3[] hazards = Array.Empty<Vector3>();
    /// <summary>Forward speed (m/s) it holds to at most: it lifts off above it and brakes well above it.</summary>
    public float speedLimit = float.PositiveInfinity;
    /// <summary>Steers off a wall, block or container coming up ahead (short of what it drives at) and lifts off for it.</summary>
    public bool avoidWalls;
    /// <summary>With <see cref="avoidWalls"/>, slower than this (m/s) it keeps off ramps too; 0 takes every ramp as a way up.</summary>
    public float rampSpeed;
    /// <summary>After a hit on its target it backs off and comes round again; off, the caller decides what follows a hit.</summary>
    public bool backOffAfterHit = true;
    /// <summary>With <see cref="backOffAfterHit"/>: seconds of shoving its target with no fresh hit before it backs off for a new run.</summary>
    public float pushTime = 6f;

    private TruckController? truck;
    private Rigidbody? targetBody;
    private float searchTimer, stuckTimer, reverseTimer, reverseSteer;
    private float backOffTimer;
    /// <summary>Seconds in touch with the target since the last hit, and whether it touched it this step.</summary>
    private float pushTimer;
    private bool touchingTarget;
    private Vector3 backOffPoint;
    private int waypoint;
    /// <summary>Racing: the player's truck, looked up now and then, so a racer does not run into it from behind.</summary>
    private Rigidbody? lineLeader;
    private float leaderTimer;
    /// <summary>The target was chosen by the driver itself (not given through <see cref="SetTarget"/>), so it may change its mind.</summary>
    private bool picked;
    private readonly Func<Collider, bool> groundOnly;

    public AiDriver()
    {
        groundOnly = c => c.attachedRigidbody is null;
    }

    /// <summary>Over the speed limit by this much (m/s) it brakes rather than coasts.</summary>
    private const float BrakeAbove = 1.5f;

    public bool isReversing => reverseTimer > 0f;
    /// <summary>Driving away for a fresh run after a hit.</summary>
    public bool isBackingOff => backOffTimer > 0f;
    /// <summary>Index of the waypoint being driven to, and laps of the path completed.</summary>
    public int currentWaypoint => waypoint;
    public int lapsDone { get; private set; }

    protected override void Awake() => truck = GetComponent<TruckController>();

    protected override void OnEnable() => Pack.drivers.Add(this);

    protected override void OnDisable()
    {
        Pack.drivers.Remove(this);
        if (truck is null) return;
        truck.throttleInput = 0f;
        truck.steerInput = 0f;
        truck.handbrakeInput = false;
    }

    private static DriverPack Pack => GameContext.Current.Slot<DriverPack>();

    /// <summary>How many drivers may chase the player at one time: one for a novice, three for the best.</summary>
    public int MaxChasingPlayer => 1 + (int)MathF.Round(2f * Math.Clamp(skill, 0f, 1f));

    protected override void FixedUpdate()
    {
        if (truck is null || truck.canControl) return;
        float dt = Time.fixedDeltaTime;
        var self = truck.body;
        Vector3 pos = self?.position ?? transform.position;
        Quaternion rot = self?.rotation ?? transform.rotation;

        Vector3 aim;
        // Only the weakest drivers hold back on the throttle.
        float throttle = aggression * MathF.Min(1f, 0.8f + 0.4f * Math.Clamp(skill, 0f, 1f));
        if (path is { Length: > 0 }) aim = FollowPath(pos, rot, ref throttle);
        else
        {
            if (!TargetValid()) FindTarget(dt);
            else if (picked) RethinkTarget(dt);
            if (target == null)
            {
                truck.throttleInput = 0f;
                truck.steerInput = 0f;
                return;
            }
            // A shove deals no damage, and two drivers can carry the target round the wall with one for minutes.
            pushTimer = touchingTarget ? pushTimer + dt : 0f;
            touchingTarget = false;
            if (pushTimer > pushTime && backOffAfterHit && backOffTimer <= 0f) BackOffFromTarget();
            aim = Chase(pos, dt, ref throttle);
        }

        Vector3 local = Vector3.Transform(aim - pos, Quaternion.Inverse(rot));
        float angle = MathF.Atan2(local.X, -local.Z) * MathUtil.Rad2Deg; // positive: to the right
        float steer = Math.Clamp(angle / (34f - 12f * skill), -1f, 1f);

        // Pushing hard but not moving: a wall or another truck. Back out turning the other way.
        if (reverseTimer > 0f)
        {
            reverseTimer -= dt;
            // Backing fast at a wall: better to pull away now than to stand against it.
            if (avoidWalls && self is not null && truck.forwardSpeed < -WallBackingSpeed && RoomBehind() < WallRoom - truck.forwardSpeed * WallLookSeconds)
                reverseTimer = 0f;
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
        if (MathF.Abs(angle) > 100f && Vector3.Distance(pos, aim) < 12f) throttle *= 0.6f;

        steer = AvoidHazards(pos, rot, steer);
        if (avoidWalls && self is not null) steer = AvoidWalls(pos, rot, Vector3.Distance(pos, aim), steer, ref throttle);
        if (truck.forwardSpeed > speedLimit) throttle = truck.forwardSpeed > speedLimit + BrakeAbove ? -0.5f : MathF.Min(throttle, 0f);
        // Nose up on a ramp, the drop past the lip is the jump, not a ledge.
        bool climbing = Vector3.Transform(-Vector3.UnitZ, rot).Y > 0.08f;
        if (avoidLedges && !climbing && self is not null && LedgeAhead(pos, rot, truck.forwardSpeed))
        {
            bool leftOk = !Drop(pos, rot, -1f, truck.forwardSpeed), rightOk = !Drop(pos, rot, 1f, truck.forwardSpeed);
            steer = rightOk ? 1f : leftOk ? -1f : steer;
            throttle = truck.forwardSpeed > 6f ? -1f : 0.4f;
        }

        truck.throttleInput = throttle;
        truck.steerInput = steer;
        truck.handbrakeInput = false;
    }

    /// <summary>The point to drive at while ramming: the target's lead, or the way out after a hit.</summary>
    private Vector3 Chase(Vector3 pos, float dt, ref float throttle)
    {
        Vector3 targetPos = targetBody is not null ? targetBody.position : target!.position;
        if (backOffTimer > 0f)
        {
            backOffTimer -= dt;
            throttle *= 0.85f;
            return backOffPoint;
        }
        Vector3 targetVel = targetBody?.velocity ?? Vector3.Zero;
        float dist = Vector3.Distance(pos, targetPos);
        float speed = MathF.Max(5f, MathF.Abs(truck!.forwardSpeed));
        // A better driver leads further: it aims where the target will be.
        float lead = Math.Clamp(dist / speed, 0f, 1.5f) * (0.4f + 0.6f * skill);
        return targetPos + targetVel * lead;
    }

    /// <summary>The next waypoint; reached ones advance the index (and the lap count at the end of a loop).</summary>
    private Vector3 FollowPath(Vector3 pos, Quaternion rot, ref float throttle)
    {
        var p = path!;
        if (waypoint >= p.Length)
        {
            if (!loopPath) { throttle = 0f; return p[^1]; }
            waypoint = 0;
        }
        var to = p[waypoint] - pos;
        to.Y = 0;
        var fwd = Vector3.Transform(-Vector3.UnitZ, rot);
        // Reached, or already past it (a wide line): on to the next.
        bool passed = to.Length() < waypointRadius * 2f && Vector3.Dot(to, fwd) < 0f;
        if (to.Length() < waypointRadius || passed)
        {
            waypoint++;
            if (waypoint >= p.Length)
            {
                lapsDone++;
                if (!loopPath) { throttle = 0f; return p[^1]; }
                waypoint = 0;
            }
        }
        var next = p[waypoint];
        var after = p[(waypoint + 1) % p.Length];
        // Brake for the bend at the next waypoint, taken as an arc from halfway along the shorter leg: slow enough
        // to get round it by the time it is there. A better driver counts on more grip and so brakes later.
        var before = waypoint > 0 || loopPath ? p[(waypoint - 1 + p.Length) % p.Length] : pos;
        var inLeg = Flat(next - before);
        var outLeg = Flat(after - next);
        float lin = inLeg.Length(), lout = outLeg.Length();
        if (lin > 0.01f && lout > 0.01f)
        {
            float half = 0.5f * MathF.Min(lin, lout);
            float radius = RacingLine.BendRadius(MathF.Max(0.05f, RacingLine.Turn(inLeg, outLeg)), half);
            float grip = 4f + 2.5f * Math.Clamp(skill, 0f, 1f);
            float allowed = RacingLine.ApproachSpeed(grip, radius, RacerBraking, Vector3.Distance(Flat(pos), Flat(next)) - half);
            if (truck!.forwardSpeed > allowed + 1.5f) throttle = -1f;
            else if (truck.forwardSpeed > allowed) throttle *= 0.3f;
        }
        // Closing on a slower truck just ahead on the line (braking for the same bend): lift, rather than shove it off.
        if (ClosingOnTruckAhead(pos, rot)) throttle = MathF.Min(throttle, -0.5f);
        return next;
    }

    /// <summary>Braking (m/s²) a racer counts on before a bend.</summary>
    private const float RacerBraking = 5f;

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    /// <summary>True when another truck (a racer, or the one tagged <see cref="targetTag"/>) is close ahead in this truck's lane and slower.</summary>
    private bool ClosingOnTruckAhead(Vector3 pos, Quaternion rot)
    {
        if (truck!.forwardSpeed < 4f) return false;
        leaderTimer -= Time.fixedDeltaTime;
        if (leaderTimer <= 0f || (lineLeader != null && !lineLeader.gameObject.activeInHierarchy))
        {
            leaderTimer = 1f;
            lineLeader = GameObject.FindWithTag(targetTag)?.GetComponent<Rigidbody>();
        }
        var fwd = Vector3.Transform(-Vector3.UnitZ, rot);
        float reach = 4f + 0.4f * truck.forwardSpeed;
        bool Ahead(Rigidbody? other)
        {
            if (other is null || other == truck.body) return false;
            var rel = Flat(other.position - pos);
            float ahead = Vector3.Dot(rel, fwd);
            if (ahead < 2f || ahead > reach + 3f) return false;
            if ((rel - fwd * ahead).LengthSquared() > 2.6f * 2.6f) return false;
            return Vector3.Dot(other.velocity, fwd) < truck.forwardSpeed - 1f;
        }
        if (Ahead(lineLeader)) return true;
        foreach (var d in Pack.drivers)
            if (d != this && d.path is not null && Ahead(d.truck?.body)) return true;
        return false;
    }

    /// <summary>Steers away from a hazard circle that lies across the way ahead.</summary>
    private float AvoidHazards(Vector3 pos, Quaternion rot, float steer)
    {
        if (hazards.Length == 0) return steer;
        var fwd = Vector3.Transform(-Vector3.UnitZ, rot);
        var right = Vector3.Transform(Vector3.UnitX, rot);
        float look = 6f + MathF.Max(0f, truck!.forwardSpeed) * 0.8f;
        foreach (var h in hazards)
        {
            var c = new Vector3(h.X, pos.Y, h.Y);
            var rel = c - pos;
            float along = Vector3.Dot(rel, fwd);
            if (along < 0f || along > look + h.Z) continue;
            float side = Vector3.Dot(rel, right);
            if (MathF.Abs(side) > h.Z + 2.5f) continue;
            return side > 0f ? -1f : 1f;
        }
        return steer;
    }

    /// <summary>
    /// A wall ahead within the distance the truck covers in <see cref="WallLookSeconds"/> (and nearer than the aim):
    /// full lock to the side with more room, off the throttle once it is close.
    /// </summary>
    private float AvoidWalls(Vector3 pos, Quaternion rot, float aimDistance, float steer, ref float throttle)
    {
        float v = truck!.forwardSpeed;
        if (v < 3f) return steer;
        var fwd = Vector3.Transform(-Vector3.UnitZ, rot);
        float look = WallRoom + v * WallLookSeconds;
        float ahead = WallDistance(pos, fwd, look);
        if (ahead >= look || ahead > aimDistance - 2f) return steer;
        float left = WallDistance(pos, Vector3.Transform(fwd, Quaternion.CreateFromAxisAngle(Vector3.UnitY, WallFeelerRadians)), look);
        float right = WallDistance(pos, Vector3.Transform(fwd, Quaternion.CreateFromAxisAngle(Vector3.UnitY, -WallFeelerRadians)), look);
        if (ahead < look * 0.5f) throttle = v > 8f ? -0.5f : MathF.Min(throttle, 0.3f);
        return right >= left ? 1f : -1f;
    }

    /// <summary>
    /// Walls are looked for as far as the truck goes in this time plus the room (m) its own half-length needs;
    /// the feelers beside the straight look are this far off it; backing faster than the backing speed (m/s) it
    /// looks behind as well.
    /// </summary>
    private const float WallLookSeconds = 0.6f, WallRoom = 3f, WallFeelerRadians = 0.6f, WallSightHeight = 0.8f, WallBackingSpeed = 1.5f;

    /// <summary>Free distance behind the truck to the arena's nearest upright part, looked for over a few truck lengths.</summary>
    public float RoomBehind()
    {
        var rot = truck?.body?.rotation ?? transform.rotation;
        var pos = truck?.body?.position ?? transform.position;
        return WallDistance(pos, Vector3.Transform(Vector3.UnitZ, rot), RearLook);
    }

    private const float RearLook = 15f;

    /// <summary>Distance to the first upright part of the arena (not a ramp's slope, not a truck) along a flat direction, or <paramref name="look"/>.</summary>
    private float WallDistance(Vector3 pos, Vector3 dir, float look)
    {
        dir.Y = 0f;
        if (dir.LengthSquared() < 1e-4f) return look;
        dir = Vector3.Normalize(dir);
        var from = pos + Vector3.UnitY * WallSightHeight;
        if (!Smashyard.Engine.Physics.Physics.Raycast(from, dir, out var hit, look, Smashyard.Engine.Physics.Physics.DefaultRaycastLayers, truck!.body, groundOnly)) return look;
        // A ramp's slope is a way up, taken only fast enough to clear its lip: slower, a truck hangs on the edge.
        bool upright = MathF.Abs(hit.normal.Y) < 0.5f;
        return upright || truck.forwardSpeed < rampSpeed ? hit.distance : look;
    }

    /// <summary>A given target holds while it is active; one the driver picked also while it still carries its tag (a wreck may lose it).</summary>
    private bool TargetValid() =>
        target != null && target.gameObject.activeInHierarchy &&
        (!picked || target.gameObject.CompareTag(targetTag) || (rivalTag.Length > 0 && target.gameObject.CompareTag(rivalTag)));

    private void FindTarget(float dt)
    {
        searchTimer -= dt;
        if (searchTimer > 0f) return;
        searchTimer = 0.5f;
        PickTarget();
    }

    /// <summary>Every few seconds a driver that is not chasing the player looks again: the player may be free by now.</summary>
    private void RethinkTarget(float dt)
    {
        searchTimer -= dt;
        if (searchTimer > 0f) return;
        searchTimer = 3.5f - 1.5f * skill;
        if (target != null && target.gameObject.CompareTag(targetTag)) return;
        PickTarget();
    }

    private void PickTarget()
    {
        var player = GameObject.FindWithTag(targetTag);
        if (player == gameObject) player = null;
        if (player is not null && (rivalTag.Length == 0 || ChasingPlayer(player.transform) < MaxChasingPlayer))
        {
            Assign(player.transform, byItself: true);
            return;
        }
        // Enough drivers on the player already: the nearest rival instead.
        GameObject? best = null;
        float bestD = float.MaxValue;
        if (rivalTag.Length > 0)
            foreach (var other in GameObject.FindGameObjectsWithTag(rivalTag))
            {
                if (other == gameObject) continue;
                float d = Vector3.DistanceSquared(other.transform.position, transform.position);
                if (d < bestD) { bestD = d; best = other; }
            }
        Assign(best?.transform ?? player?.transform, byItself: true);
    }

    private int ChasingPlayer(Transform player)
    {
        int n = 0;
        foreach (var d in Pack.drivers)
            if (d != this && d.target == player && d.path is null) n++;
        return n;
    }

    /// <summary>
    /// Reverses for at least <paramref name="seconds"/> from now, as when stuck, turning the wheel the other way from
    /// where it steers (or keeping the turn of a reverse already under way).
    /// </summary>
    public void BackOut(float seconds)
    {
        if (reverseTimer <= 0f) reverseSteer = truck is not null && truck.steerInput >= 0f ? -1f : 1f;
        reverseTimer = MathF.Max(reverseTimer, seconds);
    }

    /// <summary>Chases <paramref name="t"/> until it is switched off or gone (then the driver picks its own again).</summary>
    public void SetTarget(Transform? t) => Assign(t, byItself: false);

    private void Assign(Transform? t, bool byItself)
    {
        target = t;
        targetBody = t?.gameObject.GetComponent<Rigidbody>();
        picked = byItself;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (path is not null || target == null || truck is null || !enabled || !backOffAfterHit) return;
        var other = collision.rigidbody?.gameObject;
        if (other is null || other.transform != target) return;
        if (collision.relativeVelocity.Length() < 4f) return;
        BackOffFromTarget();
    }

    protected override void OnCollisionStay(Collision collision)
    {
        if (target != null && collision.rigidbody?.gameObject.transform == target) touchingTarget = true;
    }

    /// <summary>Pulls away to a point past the target's side, then comes round again. Weaker drivers take longer.</summary>
    private void BackOffFromTarget()
    {
        pushTimer = 0f;
        var at = target!.position;
        var away = transform.position - at;
        away.Y = 0;
        if (away.LengthSquared() < 0.01f) away = -transform.forward;
        away = Vector3.Normalize(away);
        var side = new Vector3(-away.Z, 0, away.X) * (GameContext.Current.Random.NextFloat() < 0.5f ? -1f : 1f);
        backOffPoint = at + (away + side * 0.8f) * 22f;
        backOffTimer = 2.6f - 1.4f * Math.Clamp(skill, 0f, 1f);
        reverseTimer = 0.5f;
        reverseSteer = 0f;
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

    /// <summary>The drivers of one game that are switched on, for sharing out the targets.</summary>
    private sealed class DriverPack
    {
        public readonly List<AiDriver> drivers = new();
    }
}
