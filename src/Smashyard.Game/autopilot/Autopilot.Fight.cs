using System.Numerics;
using Smashyard.Engine.Physics;
using Smashyard.Engine.Vehicles;

namespace Smashyard.Game;

/// <summary>
/// The autopilot's fight in the wave modes, played as a good player plays the ramming rule: a hit costs the
/// rammer half of what it deals, but a truck hit while it stands (under 5 km/h) takes five times its rammer's
/// speed. So it picks the opponent it can wreck soonest (near, ahead, weak, in the open, away from the others),
/// rams it no faster than the hit that wrecks it needs, swings out after every hit to the side away from the
/// other opponents and comes round again, never slows through a standstill while an opponent bears down on it,
/// goes round what blocks the way, and fetches a health pickup when it is hurt.
/// </summary>
public sealed partial class Autopilot
{
    private enum Tactic { Attack, Swing, Detour, Route }

    private const float RetargetSeconds = 0.5f, PickupsSeconds = 1f, HazardsSeconds = 3f;
    /// <summary>Drums and spike strips count as circles this wide (drums go off, so the list is looked at again every few seconds).</summary>
    private const float HazardRadius = 3.5f;
    /// <summary>Another opponent takes over as the target only when it would be wrecked in this share of the current one's time.</summary>
    private const float SwitchSooner = 0.7f;
    /// <summary>
    /// What an opponent costs to reach and wreck, in seconds: the pace it is closed in at, each radian to turn, a
    /// sight line blocked by the arena, each other opponent within the crowd range of it, and a full hit's health.
    /// </summary>
    private const float ClosingPace = 12f, TurnSeconds = 0.7f, BlockedSeconds = 2.5f, CrowdSeconds = 1.5f, CrowdRange = 14f, HitSeconds = 3f;
    /// <summary>
    /// Ramming speed (m/s): what wrecks the target with a little to spare, within these bounds. A faster hit wrecks
    /// no better and costs more, since the rammer pays its own speed.
    /// </summary>
    private const float RamSpare = 1.15f, RamExtra = 1.5f, MinRamSpeed = 8f, MaxRamSpeed = 22f;
    /// <summary>Within this distance (m) of its target for this long (s) without a dent, it is circling it.</summary>
    private const float CircleRange = 12f, CircleSeconds = 9f;
    /// <summary>After a hit it swings out this far from the truck it hit, for at most this long.</summary>
    private const float SwingDistance = 18f, SwingSeconds = 2.2f, SwingReached = 5f;
    /// <summary>
    /// An opponent bears down on the truck when it would close the gap to a touch (centres this far apart) within
    /// the threat time; then a truck backing keeps backing rather than stop to change direction, for at most the
    /// longest hold.
    /// </summary>
    private const float ThreatSeconds = 1.1f, ThreatRange = 25f, TouchGap = 5f, LongestHold = 2.5f;
    /// <summary>Room (m) behind the truck's centre it needs before backing on, besides what it covers in the threat time.</summary>
    private const float RearRoom = 4f;
    /// <summary>A point or an opponent this near the arena's outer walls (m) is a worse place to fight: there it is pinned.</summary>
    private const float WallMargin = 12f, NearWallSeconds = 1f;
    /// <summary>It fetches a pickup below this share of its health, or between waves once it misses this much.</summary>
    private const float PickupBelow = 0.5f, PickupMissing = 30f;
    /// <summary>
    /// Round what blocks the way: the spacing (m) of the grid of points it may go by, how near the outer walls one
    /// may lie, how often the way is looked at again, and the longest it drives for one point.
    /// </summary>
    private const float RouteGrid = 8f, RouteWallMargin = 6f, RouteSeconds = 0.5f, RouteLongest = 6f;
    /// <summary>Slower than this (m/s) it keeps off ramps: driven off a lip slowly, a truck hangs on the edge.</summary>
    private const float RampSpeed = 11f;
    /// <summary>Not this far (m) from one spot for this long (s), it counts as stuck for good.</summary>
    private const float StuckDistance = 2f, StuckSeconds = 5f;
    /// <summary>Height of the sight lines that tell whether the arena stands in the way.</summary>
    private const float SightHeight = 0.8f;

    /// <summary>
    /// What the fight means to do: how (the tactic), at whom (the target), by which point (a swing's, a detour's or a
    /// route's), and how long it keeps to a swing, a detour or a route before it attacks again.
    /// </summary>
    private readonly record struct Plan(Tactic Tactic, Foe? Target, Vector3 Via, float TimeLeft)
    {
        public Plan Attack(Foe? target) => new(Tactic.Attack, target, Vector3.Zero, 0f);
        public Plan GoBy(Vector3 via, Tactic how, float seconds) => this with { Tactic = how, Via = via, TimeLeft = seconds };
        public Plan Tick(float dt) => this with { TimeLeft = TimeLeft - dt };
    }

    private Plan plan;
    /// <summary>The looks round on their timers: the target, the pickups, the hazards, the way to the goal.</summary>
    private Every retarget = new(RetargetSeconds), pickupsLook = new(PickupsSeconds), hazardsLook = new(HazardsSeconds), routeLook = new(RouteSeconds);
    private Vector3 stuckFrom;
    private float stuckFor, held, lastTargetHealth, circling, side = 1f;
    private int reversals;
    private bool wasReversing;
    private HealthScript? ownHealth;
    /// <summary>The marker the driver steers at while the plan goes by a point.</summary>
    private GameObject? waypoint;
    private readonly List<GameObject> found = new();
    private readonly List<Foe> foes = new();
    private readonly List<Transform> pickups = new();
    private readonly List<Vector3> hazardList = new();
    private readonly Func<Collider, bool> arenaOnly = c => c.attachedRigidbody is null && !c.isTrigger;

    private Transform? opponent => plan.Target?.Transform;

    private readonly record struct Foe(Transform Transform, Rigidbody? Body, HealthScript? Health)
    {
        public Vector3 Velocity => Body?.velocity ?? Vector3.Zero;
        public float HealthLeft => Health?.currentHealth ?? 0f;
    }

    /// <summary>A timer that comes due once every so many seconds (at once the first time), or at once when asked.</summary>
    private struct Every(float seconds)
    {
        private float left;
        public bool Due(float dt, bool now = false)
        {
            left -= dt;
            if (left > 0f && !now) return false;
            left = seconds;
            return true;
        }
    }

    private void Fight(float dt)
    {
        ai!.enabled = true;
        ai.avoidWalls = true;
        // Off the kickers unless fast enough to clear their lips, but over the table where that is the way round.
        ai.rampSpeed = plan.Tactic == Tactic.Route ? 0f : RampSpeed;
        Look(dt);
        ownHealth ??= GetComponent<HealthScript>();
        var pickup = WantsPickup(ownHealth) ? NearestPickup() : null;
        if (pickup != null) Toward(pickup, float.PositiveInfinity, dt);
        else if (opponent == null)
        {
            ai.SetTarget(null);
            return;
        }
        else Press(dt);
        KeepMoving(dt);
        ResetWhenStuck(dt);
    }

    /// <summary>
    /// Hung on a ledge or held fast for seconds on end, whatever it steers: it presses the HUD's RESET, as a player
    /// would, which sets the truck upright a little above where it is.
    /// </summary>
    private void ResetWhenStuck(float dt)
    {
        stuckFor += dt;
        if (Flat(transform.position - stuckFrom).Length() > StuckDistance) { stuckFor = 0f; stuckFrom = transform.position; }
        if (stuckFor < StuckSeconds) return;
        stuckFor = 0f;
        GamePlayHud.instance?.Reset();
        stuckFrom = transform.position;
    }

    /// <summary>Looks round again on its timers: the opponents and the target, the pickups, the hazards.</summary>
    private void Look(float dt)
    {
        if (retarget.Due(dt, now: opponent != null && !Alive(opponent.gameObject)))
        {
            FindFoes();
            ChooseOpponent();
        }
        if (pickupsLook.Due(dt))
        {
            pickups.Clear();
            GameObject.FindGameObjectsWithTag(CombatTags.Health, found);
            // The opponents' health bars carry the same tag.
            foreach (var p in found) if (p.activeInHierarchy && p.GetComponent<HealthPickUp>() is not null) pickups.Add(p.transform);
        }
        if (hazardsLook.Due(dt)) ai!.hazards = Hazards();
    }

    /// <summary>The attack on the target, the swing out after a hit, or the way round what blocks it.</summary>
    private void Press(float dt)
    {
        if (plan.Tactic is Tactic.Swing or Tactic.Detour)
        {
            plan = plan.Tick(dt);
            if (plan.TimeLeft <= 0f || Flat(plan.Via - transform.position).Length() < SwingReached) plan = plan.Attack(plan.Target);
            else
            {
                SteerAtVia();
                return;
            }
        }
        if (!Toward(opponent!, RamSpeed(plan.Target?.HealthLeft ?? 0f), dt)) return;

        // Backed out twice without denting the target: something stands between (the centre table, a container),
        // so it goes round by the side once it is clear.
        bool reversing = ai!.isReversing;
        if (reversing && !wasReversing) reversals++;
        wasReversing = reversing;
        float theirs = plan.Target?.HealthLeft ?? 0f;
        if (theirs != lastTargetHealth) { lastTargetHealth = theirs; reversals = 0; circling = 0f; }
        // Close to the target for seconds on end without a dent: the two chase each other round in a circle that
        // neither closes. Out, and in again on a straight run.
        circling = Flat(opponent!.position - transform.position).Length() < CircleRange ? circling + dt : 0f;
        if (circling > CircleSeconds)
        {
            circling = 0f;
            Swing(opponent);
            return;
        }
        if (reversals >= 2 && !reversing)
        {
            reversals = 0;
            Detour();
        }
    }

    /// <summary>
    /// Drives at <paramref name="goal"/> no faster than <paramref name="limit"/>, or, where the arena stands between
    /// (a divider, the table's side, a container), round by the way that is open; a route is left as soon as the
    /// goal is in the open. False while it is on a route.
    /// </summary>
    private bool Toward(Transform goal, float limit, float dt)
    {
        bool look = routeLook.Due(dt);
        if (plan.Tactic == Tactic.Route)
        {
            plan = plan.Tick(dt);
            bool there = Flat(plan.Via - transform.position).Length() < SwingReached || (look && !Blocked(transform.position, goal.position));
            if (plan.TimeLeft > 0f && !there)
            {
                SteerAtVia();
                return false;
            }
            plan = plan.Attack(plan.Target);
        }
        else if (look && Blocked(transform.position, goal.position) && Via(transform.position, goal.position) is { } via)
        {
            GoBy(via, Tactic.Route, RouteLongest);
            return false;
        }
        ai!.speedLimit = MathF.Min(limit, TurnSpeed(goal.position));
        if (ai.target != goal) ai.SetTarget(goal);
        return true;
    }

    /// <summary>Drives at the plan's point, no faster than it can turn in onto it.</summary>
    private void SteerAtVia()
    {
        waypoint ??= new GameObject("AutopilotWaypoint");
        waypoint.transform.position = plan.Via;
        ai!.speedLimit = TurnSpeed(plan.Via);
        if (ai.target != waypoint.transform) ai.SetTarget(waypoint.transform);
    }

    /// <summary>
    /// The fastest it can go and still turn in onto <paramref name="point"/>: the circle through it that the truck's
    /// heading touches, driven at the grip the tyres have. Faster, it would circle the point for ever.
    /// </summary>
    private float TurnSpeed(Vector3 point)
    {
        var to = Flat(point - transform.position);
        float d = to.Length();
        if (d < 0.5f) return float.PositiveInfinity;
        float sin = MathF.Abs(Vector3.Cross(Flat(transform.forward), to / d).Y);
        float cos = Vector3.Dot(Flat(transform.forward), to / d);
        if (cos > 0f && sin < TurnFreeSine) return float.PositiveInfinity;
        // Behind it, the tightest turn there is.
        float radius = cos > 0f ? d / (2f * sin) : 0f;
        return MathF.Max(SlowestTurn, MathF.Sqrt(TurnGrip * radius));
    }

    /// <summary>Within this sine of dead ahead it needs no slowing; the tyres hold this sideways pull (m/s²); it turns at no less than the slowest turn (m/s).</summary>
    private const float TurnFreeSine = 0.35f, TurnGrip = 9f, SlowestTurn = 7f;

    /// <summary>The speed that wrecks a truck of this health in one hit, with a little to spare, within the ramming bounds.</summary>
    private static float RamSpeed(float health) =>
        Math.Clamp(health / RammingRule.RamDamageToEnemy * RamSpare + RamExtra, MinRamSpeed, MaxRamSpeed);

    private void FindFoes()
    {
        foes.Clear();
        GameObject.FindGameObjectsWithTag(CombatTags.Enemy, found);
        foreach (var e in found)
            if (Alive(e)) foes.Add(new Foe(e.transform, e.GetComponent<Rigidbody>(), e.GetComponent<HealthScript>()));
    }

    /// <summary>
    /// The opponent it can wreck soonest. Flipping between two every half second would hit neither: a live target
    /// is kept unless another is clearly sooner.
    /// </summary>
    private void ChooseOpponent()
    {
        Foe? best = null, current = null;
        float bestCost = float.MaxValue, currentCost = float.MaxValue;
        foreach (var f in foes)
        {
            float c = Cost(f);
            if (c < bestCost) { bestCost = c; best = f; }
            if (f.Transform == opponent) { current = f; currentCost = c; }
        }
        if (current is not null && !(bestCost < SwitchSooner * currentCost)) best = current;
        if (best?.Transform == opponent) return;
        plan = plan.Attack(best);
        lastTargetHealth = best?.HealthLeft ?? 0f;
        reversals = 0;
    }

    /// <summary>Seconds it would take to reach and wreck <paramref name="foe"/>, with what makes that harder added on.</summary>
    private float Cost(Foe foe)
    {
        var rel = Flat(foe.Transform.position - transform.position);
        float d = MathF.Max(rel.Length(), 0.01f);
        float turn = MathF.Acos(Math.Clamp(Vector3.Dot(Flat(transform.forward), rel / d), -1f, 1f));
        float cost = d / ClosingPace + turn * TurnSeconds + foe.HealthLeft / (RammingRule.RamDamageToEnemy * MaxRamSpeed) * HitSeconds;
        if (Blocked(transform.position, foe.Transform.position)) cost += BlockedSeconds;
        if (!Content.ArenaScenes.Arena.IsInsideWalls(foe.Transform.position, WallMargin)) cost += NearWallSeconds;
        foreach (var other in foes)
            if (other.Transform != foe.Transform && Vector3.Distance(other.Transform.position, foe.Transform.position) < CrowdRange) cost += CrowdSeconds;
        return cost;
    }

    /// <summary>
    /// True when a wall, a block or a ramp's side stands on the straight line between two points on the floor. A
    /// ramp's slope, met first, is a way over only if it is a way down too: seen back from the far end, the line
    /// must meet a slope or nothing. Up the table's ramp and along its rail is no way to a truck beside the table,
    /// below it, behind the divider it meets.
    /// </summary>
    private bool Blocked(Vector3 start, Vector3 end)
    {
        var line = Flat(end - start);
        float length = line.Length();
        if (length < 0.5f) return false;
        var dir = line / length;
        return Wall(start, dir, length) switch
        {
            true => true,
            false => Wall(end, -dir, length) is true,
            null => false,
        };
    }

    /// <summary>What the sight line from <paramref name="origin"/> meets first: a wall (true), a slope (false) or nothing (null).</summary>
    private bool? Wall(Vector3 origin, Vector3 dir, float length)
    {
        var a = origin with { Y = origin.Y + SightHeight };
        if (!Smashyard.Engine.Physics.Physics.Raycast(a, dir, out var hit, length, Smashyard.Engine.Physics.Physics.DefaultRaycastLayers, truck!.body, arenaOnly))
            return null;
        return MathF.Abs(hit.normal.Y) < 0.5f;
    }

    /// <summary>
    /// The shortest way from <paramref name="start"/> to <paramref name="end"/> through one point of a grid over
    /// the arena with both legs open; null when there is none.
    /// </summary>
    private Vector3? Via(Vector3 start, Vector3 end)
    {
        var arena = Content.ArenaScenes.Arena;
        Vector3? best = null;
        float bestLength = float.MaxValue;
        for (float x = -arena.FloorSize.X * 0.5f; x <= arena.FloorSize.X * 0.5f; x += RouteGrid)
            for (float z = -arena.FloorSize.Y * 0.5f; z <= arena.FloorSize.Y * 0.5f; z += RouteGrid)
            {
                var p = new Vector3(x, start.Y, z);
                float length = Vector3.Distance(start, p) + Vector3.Distance(p, end);
                if (length >= bestLength || !arena.IsInsideWalls(p, RouteWallMargin)) continue;
                if (Blocked(start, p) || Blocked(p, end)) continue;
                bestLength = length;
                best = p;
            }
        return best;
    }

    /// <summary>A hit on an opponent, as either truck dealt it: swing out and come round again, rather than push on and be pinned.</summary>
    protected override void OnCollisionEnter(Collision collision)
    {
        if (!IsOn || Driver != AutopilotDriver.Expert || Goal != Mode.NearestOpponent || collision.collider is null) return;
        var other = CombatTags.Owner(collision.collider);
        if (!other.CompareTag(CombatTags.Enemy) || collision.relativeVelocity.Length() < 4f) return;
        Swing(other.transform);
    }

    /// <summary>
    /// Out to a point round the truck it hit: away from it, as straight on as the truck already heads, clear of
    /// the arena's walls and blocks and of the other opponents.
    /// </summary>
    private void Swing(Transform hit)
    {
        var away = Flat(transform.position - hit.position);
        away = away.LengthSquared() < 0.01f ? -Flat(transform.forward) : Vector3.Normalize(away);
        var heading = Flat(transform.forward);
        Vector3 best = Vector3.Zero;
        float bestScore = float.MaxValue;
        foreach (float degrees in SwingAngles)
        {
            var dir = Vector3.Transform(away, Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathUtil.Deg2Rad));
            var p = hit.position + dir * SwingDistance;
            p.Y = transform.position.Y;
            var to = Flat(p - transform.position);
            float score = to.LengthSquared() < 0.01f ? 0f : MathF.Acos(Math.Clamp(Vector3.Dot(heading, Vector3.Normalize(to)), -1f, 1f));
            if (Blocked(transform.position, p)) score += 3f;
            if (!Content.ArenaScenes.Arena.IsInsideWalls(p, WallMargin)) score += 2f;
            foreach (var f in foes)
                if (f.Transform != hit) score += MathF.Max(0f, CrowdRange - Vector3.Distance(f.Transform.position, p)) * 0.2f;
            if (score < bestScore) { bestScore = score; best = p; }
        }
        GoBy(best, Tactic.Swing, SwingSeconds);
    }

    private static readonly float[] SwingAngles = { 0f, 35f, -35f, 70f, -70f, 110f, -110f };

    /// <summary>Off to one side of the line to the target, to go round what blocks the way; turning alternately, so not into the same wall twice.</summary>
    private void Detour()
    {
        var back = Flat(transform.position - opponent!.position);
        back = back.LengthSquared() < 0.01f ? Flat(transform.forward) : Vector3.Normalize(back);
        side = -side;
        var across = new Vector3(-back.Z, 0f, back.X) * side;
        GoBy(transform.position + across * SwingDistance - back * 6f, Tactic.Detour, SwingSeconds);
    }

    private void GoBy(Vector3 point, Tactic how, float seconds)
    {
        plan = plan.GoBy(point, how, seconds);
        waypoint ??= new GameObject("AutopilotWaypoint");
        waypoint.transform.position = point;
        ai!.speedLimit = float.PositiveInfinity;
        ai.SetTarget(waypoint.transform);
    }

    /// <summary>
    /// Nearly standing with an opponent bearing down: it keeps going the way it rolls. Backing, it backs on rather
    /// than brake through a standstill into forward; rolling forward, the driver already pulls on.
    /// </summary>
    private void KeepMoving(float dt)
    {
        bool backing = ai!.isReversing || truck!.forwardSpeed < -0.3f;
        if (!backing) { held = 0f; return; }
        // Not into a wall, though: standing against it is worse than pulling away now.
        if (held >= LongestHold || !Threatened() || ai.RoomBehind() < RearRoom - truck!.forwardSpeed * ThreatSeconds) return;
        held += dt;
        ai.BackOut(0.2f);
    }

    /// <summary>True when an opponent would reach the truck within the threat time.</summary>
    private bool Threatened()
    {
        var pos = transform.position;
        var vel = truck!.body?.velocity ?? Vector3.Zero;
        foreach (var f in foes)
        {
            if (!Alive(f.Transform.gameObject)) continue;
            var rel = Flat(pos - f.Transform.position);
            float d = rel.Length();
            if (d > ThreatRange) continue;
            if (d < TouchGap + 1f) return true;
            float closing = Vector3.Dot(f.Velocity - vel, rel / d);
            if (d - TouchGap < closing * ThreatSeconds) return true;
        }
        return false;
    }

    private bool WantsPickup(HealthScript? health)
    {
        if (health is null || pickups.Count == 0 || health.currentHealth <= 0f) return false;
        if (health.healthFraction < PickupBelow) return !FinishFirst(health);
        return opponent == null && health.startingHealth - health.currentHealth >= PickupMissing;
    }

    /// <summary>
    /// A target one slow hit wrecks, close by, is finished before the pickup is fetched: the hit costs a few seconds,
    /// the pickup a drive across the arena and back. Not when the truck is nearly wrecked itself.
    /// </summary>
    private bool FinishFirst(HealthScript health) =>
        opponent != null && plan.Target?.Health is { } theirs && health.healthFraction >= FinishAbove
        && theirs.currentHealth <= RammingRule.RamDamageToEnemy * MinRamSpeed
        && Flat(opponent.position - transform.position).Length() < FinishRange;

    /// <summary>The share of its health below which it fetches a pickup whatever the target, and how near (m) a target is finished first.</summary>
    private const float FinishAbove = 0.2f, FinishRange = 30f;

    private Transform? NearestPickup()
    {
        Transform? best = null;
        float bestD = float.MaxValue;
        foreach (var p in pickups)
        {
            if (p == null || !p.gameObject.activeInHierarchy) continue;
            float d = Vector3.DistanceSquared(p.position, transform.position);
            if (d < bestD) { bestD = d; best = p; }
        }
        return best;
    }

    /// <summary>
    /// What a player steers clear of: the level's pits (as its opponents know them), and every drum and spike
    /// strip still standing.
    /// </summary>
    private Vector3[] Hazards()
    {
        hazardList.Clear();
        foreach (var f in foes)
            if (f.Transform.GetComponent<AiDriver>() is { } theirs) { hazardList.AddRange(theirs.hazards); break; }
        foreach (var probe in FindObjectsOfType<ProbesDamage>())
            if (probe.gameObject.activeInHierarchy)
                hazardList.Add(new Vector3(probe.transform.position.X, probe.transform.position.Z, HazardRadius));
        return hazardList.ToArray();
    }

    protected override void OnDestroy()
    {
        if (waypoint != null) Destroy(waypoint);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private static bool Alive(GameObject enemy)
    {
        if (!enemy.activeInHierarchy || !enemy.CompareTag(CombatTags.Enemy)) return false;
        var health = enemy.GetComponent<HealthScript>();
        return health == null || (health.enabled && health.currentHealth > 0f);
    }
}
