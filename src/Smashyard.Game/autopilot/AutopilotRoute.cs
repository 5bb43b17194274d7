using System.Numerics;
using Smashyard.Engine.Vehicles;

namespace Smashyard.Game;

/// <summary>
/// Drives a truck along a route of <see cref="AutopilotWaypoint"/>s as a driver on a racing line does: it steers
/// at a point a little way ahead on the line (further the faster it goes), lifts and brakes before a bend so it
/// reaches the bend no faster than the truck can take it, and backs out and tries again when a wall or a truck
/// holds it. A truck put back on a checkpoint (a respawn) picks the line up where it now stands.
/// <para>
/// The opponents' racers drive <see cref="AiDriver"/>'s own path follower, and both take their bends by
/// <see cref="RacingLine"/>. They stay two drivers on purpose: a racer is an opponent whose pace is its
/// <see cref="AiDriver.skill"/> (the race levels are tuned against it, and it may not know the game's pits or
/// gates, as the engine knows no game), while this one stands in for the player and drives as well as the truck
/// allows, so the level time limits and the end-to-end tests can be set against it: it aims ahead along the line
/// rather than at the next point, counts on the truck's own grip, keeps out of the pits and picks the line up after
/// a respawn.
/// </para>
/// </summary>
public sealed class AutopilotRoute
{
    /// <summary>
    /// The share of the tyres' grip counted on in a bend, and braking (m/s²) counted on before one: a margin below
    /// what the trucks manage, so a heavy truck with little grip takes the bends slower than a nimble one.
    /// </summary>
    public const float GripShare = 0.55f, Braking = 5f;
    /// <summary>Pushing for this long while moving less than <see cref="StuckMetres"/> is stuck; then it backs out this long.</summary>
    public const float StuckSeconds = 1f, StuckMetres = 1.2f, ReverseSeconds = 1.3f;
    /// <summary>Backing out stops this far short of a pit (metres past its edge, behind the truck's tail).</summary>
    private const float PitClearance = 3f;
    /// <summary>Farther than this from the line, the truck is lost (put back, shoved off) and looks for the nearest part of the line again.</summary>
    private const float LostDistance = 14f;
    /// <summary>How far ahead the speed for the bends coming up is looked at.</summary>
    private const float BrakingLookAhead = 70f;
    /// <summary>How far back along the line a lost truck looks for where it stands (a respawn puts it back at most a part of a lap).</summary>
    private const float SearchBack = 150f;
    /// <summary>The aim this many degrees off the nose turns the wheels to full lock.</summary>
    private const float FullLockDegrees = 20f;
    private const float Gravity = 9.81f;

    private readonly AutopilotWaypoint[] points;
    private readonly Vector3[] flat;
    /// <summary>Circles on the floor (x, z, radius) never to back into: the level's fall pits.</summary>
    private readonly Vector3[] pits;
    private int segment;
    private float stuckFor, reverseLeft, reverseSteer;
    private int retries;
    private Vector3 lastStuckAt, pushedFrom;
    private float tailLength;

    public AutopilotRoute(IReadOnlyList<AutopilotWaypoint> route, IReadOnlyList<Vector3> pits)
    {
        points = route.ToArray();
        flat = points.Select(p => Flat(p.transform.position)).ToArray();
        this.pits = pits.ToArray();
    }

    /// <summary>The waypoint the truck drives towards; null past the route's end.</summary>
    public AutopilotWaypoint? Heading => segment + 1 < points.Length ? points[segment + 1] : null;
    public bool IsReversing => reverseLeft > 0f;
    /// <summary>The speed (m/s) it means to go at this moment: the top speed on a straight, less before a bend.</summary>
    public float TargetSpeed { get; private set; }

    /// <summary>One physics step: sets the truck's throttle, steering and handbrake.</summary>
    public void Drive(TruckController truck, float dt)
    {
        var pos = truck.body?.position ?? truck.transform.position;
        var rot = truck.body?.rotation ?? truck.transform.rotation;
        var here = Flat(pos);
        var forward = Flat(Vector3.Transform(-Vector3.UnitZ, rot));
        if (forward.LengthSquared() < 1e-4f) forward = -Vector3.UnitZ;
        forward = Vector3.Normalize(forward);
        float speed = truck.forwardSpeed;
        truck.handbrakeInput = false;

        if (points.Length == 0) { truck.throttleInput = 1f; truck.steerInput = 0f; return; }
        Follow(here);

        float top = truck.topSpeedKmh / 3.6f;
        // Well off the line (run wide, shoved, behind a wall's end) it aims closer along it, so it heads back to the
        // line across the track rather than cutting across to a point far ahead.
        float off = Distance(here, segment);
        float lookAhead = MathF.Max(3f, Math.Clamp(5f + 0.55f * MathF.Abs(speed), 6f, 18f) - MathF.Max(0f, off - 2f));
        var aim = PointAhead(here, lookAhead);
        var local = Vector3.Transform(aim - here, Quaternion.Inverse(YawOf(forward)));
        float angle = MathF.Atan2(local.X, -local.Z) * MathUtil.Rad2Deg; // positive: to the right
        float steer = Math.Clamp(angle / FullLockDegrees, -1f, 1f);

        if (reverseLeft > 0f)
        {
            reverseLeft -= dt;
            // Backing into something else, or towards a pit: give up backing and try forwards again.
            if ((reverseLeft < ReverseSeconds - 0.5f && MathF.Abs(speed) < 0.3f) || PitBehind(here, forward, truck)) reverseLeft = 0f;
            truck.throttleInput = -1f;
            truck.steerInput = reverseSteer;
            if (reverseLeft <= 0f) { stuckFor = 0f; pushedFrom = here; }
            return;
        }

        // A truck with little grip takes a bend slower; the bends ahead set the speed it may go at now.
        float grip = GripShare * Gravity * truck.tyreFriction;
        TargetSpeed = MathF.Min(top, SpeedForBendsAhead(here, speed, grip));
        // Steering at full lock and still not round (running wide): no more throttle until it comes round.
        if (MathF.Abs(angle) > FullLockDegrees) TargetSpeed = MathF.Min(TargetSpeed, MathF.Max(4f, speed - 0.5f));
        // Facing well away from the line (after a spin or a push), it turns at walking pace.
        if (MathF.Abs(angle) > 75f) TargetSpeed = MathF.Min(TargetSpeed, 6f);
        // Shoved towards a pit: steer clear of it first, and slow down.
        if (PitAhead(here, forward, speed) is { } side)
        {
            // Away from the pit's side; with the pit dead ahead, towards the line.
            steer = MathF.Abs(side) < 1.5f ? (angle >= 0f ? 1f : -1f) : side > 0f ? -1f : 1f;
            TargetSpeed = MathF.Min(TargetSpeed, 8f);
        }
        float over = speed - TargetSpeed;
        float throttle = over < -0.5f ? Math.Clamp(0.4f - 0.3f * over, 0.4f, 1f) : over < 0.8f ? 0.1f : -Math.Clamp(0.3f + 0.25f * over, 0.3f, 1f);
        // At full lock the tyres' grip goes on turning: only a light brake, or the truck slides on wide.
        if (throttle < 0f && MathF.Abs(steer) >= 1f) throttle = MathF.Max(throttle, -0.35f);

        // Pushing without getting anywhere (a wall, a truck, a heap): back out turning away from the line, then try again.
        if (throttle > 0.3f && MathF.Abs(speed) < 1.5f)
        {
            if (stuckFor == 0f) pushedFrom = here;
            stuckFor += dt;
            if (Vector3.Distance(here, pushedFrom) > StuckMetres) stuckFor = 0f;
        }
        else stuckFor = 0f;
        if (stuckFor > StuckSeconds)
        {
            stuckFor = 0f;
            // Stuck again in the same spot: the last way out did not work, so back out the other way and longer.
            retries = Vector3.Distance(here, lastStuckAt) < 4f ? retries + 1 : 0;
            lastStuckAt = here;
            float away = steer >= 0f ? -1f : 1f;
            reverseSteer = retries % 2 == 0 ? away : -away;
            reverseLeft = ReverseSeconds * (1f + 0.5f * MathF.Min(retries, 3));
        }
        truck.throttleInput = throttle;
        truck.steerInput = steer;
    }

    /// <summary>How far to the right (negative: left) a pit lies that is across the way ahead; null when none is.</summary>
    private float? PitAhead(Vector3 here, Vector3 forward, float speed)
    {
        var right = new Vector3(-forward.Z, 0f, forward.X);
        float look = 6f + 0.8f * MathF.Max(0f, speed);
        foreach (var p in pits)
        {
            var rel = new Vector3(p.X, 0f, p.Y) - here;
            float ahead = Vector3.Dot(rel, forward), side = Vector3.Dot(rel, right);
            if (ahead > 0f && ahead < look + p.Z && MathF.Abs(side) < p.Z + PitClearance) return side;
        }
        return null;
    }

    /// <summary>True when a pit lies just behind the truck's tail.</summary>
    private bool PitBehind(Vector3 here, Vector3 forward, TruckController truck)
    {
        if (pits.Length == 0) return false;
        if (tailLength == 0f)
        {
            // The rear axle's distance from the truck's middle, and the overhang past it.
            tailLength = 2.5f;
            foreach (var w in truck.Wheels) tailLength = MathF.Max(tailLength, MathF.Abs(w.transform.localPosition.Z) + 1.2f);
        }
        var tail = here - forward * tailLength;
        foreach (var p in pits)
            if (Vector2.Distance(new Vector2(tail.X, tail.Z), new Vector2(p.X, p.Y)) < p.Z + PitClearance) return true;
        return false;
    }

    /// <summary>Moves on along the line as the truck passes each waypoint (or comes within its radius); a lost truck looks for the nearest part of the line behind or just ahead.</summary>
    private void Follow(Vector3 here)
    {
        while (segment + 1 < flat.Length)
        {
            var (_, t) = Project(here, segment);
            bool nextCloser = segment + 2 < flat.Length && Distance(here, segment + 1) < Distance(here, segment);
            bool reached = Vector3.Distance(here, flat[segment + 1]) < points[segment + 1].radius;
            if (t < 1f && !nextCloser && !reached) break;
            segment++;
        }
        if (segment + 1 >= flat.Length || Distance(here, segment) < LostDistance) return;
        // Put back on a checkpoint, or shoved off the line: the nearest part of the line a little way back or just
        // ahead (on a lapped route the same spot comes round again; the latest lap's is the one).
        int best = segment;
        float bestD = float.MaxValue, back = 0f;
        for (int i = Math.Min(flat.Length - 2, segment + 3); i >= 0 && back < SearchBack; i--)
        {
            float d = Distance(here, i);
            if (d < bestD - 0.01f) { bestD = d; best = i; }
            if (i < segment) back += Vector3.Distance(flat[i], flat[i + 1]);
        }
        segment = best;
    }

    private float Distance(Vector3 here, int i) => Vector3.Distance(here, Project(here, i).Point);

    /// <summary>The nearest point to <paramref name="here"/> on segment <paramref name="i"/>, and how far along it (0..1, unclamped past the end).</summary>
    private (Vector3 Point, float T) Project(Vector3 here, int i)
    {
        var a = flat[i];
        var ab = flat[Math.Min(i + 1, flat.Length - 1)] - a;
        float len2 = ab.LengthSquared();
        float t = len2 < 1e-6f ? 1f : Vector3.Dot(here - a, ab) / len2;
        return (a + ab * Math.Clamp(t, 0f, 1f), t);
    }

    /// <summary>The point <paramref name="distance"/> metres on along the line from where the truck stands beside it.</summary>
    private Vector3 PointAhead(Vector3 here, float distance)
    {
        var (p, _) = Project(here, segment);
        int i = segment + 1;
        while (i < flat.Length)
        {
            float d = Vector3.Distance(p, flat[i]);
            if (d >= distance) return p + (flat[i] - p) * (distance / d);
            distance -= d;
            p = flat[i++];
        }
        // Past the last waypoint: straight on through it.
        var end = flat[^1];
        var dir = flat.Length > 1 ? Vector3.Normalize(end - flat[^2] + new Vector3(1e-4f, 0, 0)) : Vector3.Normalize(end - here + new Vector3(1e-4f, 0, 0));
        return end + dir * distance;
    }

    /// <summary>
    /// The fastest it may go now and still brake down to every bend's speed in time: a bend at a waypoint is taken
    /// as an arc that starts halfway along the shorter of its two legs.
    /// </summary>
    private float SpeedForBendsAhead(Vector3 here, float speed, float grip)
    {
        float allowed = float.MaxValue;
        // Metres along the line from the truck to waypoint i: the one the segment starts at lies behind, and its
        // bend still counts while the truck is in its arc.
        var (at, _) = Project(here, segment);
        float along = -Vector3.Distance(at, flat[segment]);
        for (int i = segment; i + 1 < flat.Length && along < BrakingLookAhead + speed; i++)
        {
            var inLeg = i > 0 ? flat[i] - flat[i - 1] : Vector3.Zero;
            var outLeg = flat[i + 1] - flat[i];
            float turn = RacingLine.Turn(inLeg, outLeg);
            float half = 0.5f * MathF.Min(inLeg.Length(), outLeg.Length());
            if (turn > 0.05f && along > -half)
                allowed = MathF.Min(allowed, RacingLine.ApproachSpeed(grip, RacingLine.BendRadius(turn, half), Braking, along - half));
            along += outLeg.Length();
        }
        return allowed;
    }

    private static Quaternion YawOf(Vector3 forward) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(-forward.X, -forward.Z));

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
