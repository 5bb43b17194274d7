using System.Numerics;

namespace Smashyard.Game;

/// <summary>
/// The novice: a driver with a person's limits, to measure what a newcomer can win. It acts on what it saw a
/// reaction time ago, its hand wanders on the wheel and misjudges how hard to brake (seeded, so a run repeats),
/// and it drives straight at the nearest rival: no route round what stands between, no pickup runs, no swing out
/// after a hit. In race and stunt it follows the line as a person follows the gates; in tug of war it follows the
/// rival's call a reaction time late, and now and then later still, or eases off where it should brake.
/// </summary>
public sealed partial class Autopilot
{
    /// <summary>How long ago what the novice acts on was seen.</summary>
    public const float ReactionSeconds = 0.3f;
    /// <summary>
    /// The aim this many degrees off the nose turns the wheel to full lock; the hand wanders by up to this share of
    /// the lock, drifting to a new offset every wander time; and the hand's gain is off by up to this share.
    /// </summary>
    private const float NoviceFullLockDegrees = 25f, WanderShare = 0.3f, WanderSeconds = 0.7f, GainError = 0.3f;
    /// <summary>A brake is put on at between this share and all of what it should be.</summary>
    private const float WeakestBrake = 0.4f;
    /// <summary>With the rival behind it and nearer than this (m), it turns on less throttle.</summary>
    private const float TurnInRange = 12f, TurnInThrottle = 0.5f;
    /// <summary>Pushing under this speed (m/s) for this long is a pin; it backs out for a time in this range.</summary>
    private const float PinnedSpeed = 1f, PinnedSeconds = 1.2f, BackMin = 1f, BackMax = 1.8f;
    /// <summary>
    /// Out of a pin it tries another way as a person does, with no plan: off to one side (either, by chance) with
    /// the wheel well over, for a time in this range, before it heads at the rival again.
    /// </summary>
    private const float SwerveMin = 1.2f, SwerveMax = 2.4f, SwerveLock = 0.8f;

    private readonly record struct Pedals(float Throttle, float Steer, bool Handbrake);

    private Pedals[]? seen;
    private int seenAt;
    private GameRandom? hand;
    private float wanderFrom, wanderTo, wanderLeft, gain = 1f, brakeShare = 1f;
    private float pinnedFor, backLeft, backSteer, swerveLeft, swerveSteer;
    private Transform? nearest;

    private void DriveAsNovice(Mode goal, float dt)
    {
        hand ??= new GameRandom(Rand.Range(1, int.MaxValue));
        Pedals want;
        switch (goal)
        {
            case Mode.Tug:
                want = TugAsNovice(dt);
                break;
            case Mode.Waypoints:
                bool go = DriveRoute(dt);
                want = new Pedals(truck!.throttleInput, truck.steerInput, truck.handbrakeInput);
                if (go) want = Unsteady(want, dt);
                break;
            default:
                want = Unsteady(Charge(dt), dt);
                ResetWhenStuck(dt);
                break;
        }
        var act = Later(want, dt);
        truck!.throttleInput = act.Throttle;
        truck.steerInput = act.Steer;
        truck.handbrakeInput = act.Handbrake;
    }

    /// <summary>A call is now and then taken up this much later than the reaction time (s), and a hold is on the handbrake this often (else only off the pedal).</summary>
    private const float TugLapseMax = 0.5f, TugHandbrakeShare = 0.6f;
    private Content.TugCue tugHeard = Content.TugCue.None, tugSeen = Content.TugCue.None;
    private float tugLapse;
    private bool tugBrakes;

    /// <summary>The rival's call as a person takes it up: a wandering lapse before each change is noticed, and a hold not always braked.</summary>
    private Pedals TugAsNovice(float dt)
    {
        var cue = RivalCue();
        if (cue != tugSeen)
        {
            tugSeen = cue;
            tugLapse = hand!.Range(0f, TugLapseMax);
            tugBrakes = hand.NextFloat() < TugHandbrakeShare;
        }
        if (tugHeard != tugSeen)
        {
            tugLapse -= dt;
            if (tugLapse <= 0f) tugHeard = tugSeen;
        }
        var wish = TugWish(tugHeard);
        return wish.Handbrake && !tugBrakes ? new Pedals(0f, 0f, false) : wish;
    }

    /// <summary>Straight at the nearest rival, backing out of a pin; standing still while there is none.</summary>
    private Pedals Charge(float dt)
    {
        if (retarget.Due(dt, now: nearest != null && !Alive(nearest.gameObject))) nearest = NearestRival();
        if (backLeft > 0f)
        {
            backLeft -= dt;
            if (backLeft <= 0f)
            {
                swerveLeft = hand!.Range(SwerveMin, SwerveMax);
                swerveSteer = hand.NextFloat() < 0.5f ? -SwerveLock : SwerveLock;
            }
            return new Pedals(-1f, backSteer, false);
        }
        if (swerveLeft > 0f)
        {
            swerveLeft -= dt;
            return new Pedals(1f, swerveSteer, false);
        }
        if (nearest == null) return new Pedals(0f, 0f, false);
        var to = Flat(nearest.position - transform.position);
        var fwd = Flat(transform.forward);
        float angle = MathF.Atan2(Vector3.Cross(fwd, to).Y, Vector3.Dot(fwd, to)) * MathUtil.Rad2Deg;
        // Atan2 over the cross product's Y turns the other way from the truck's steering (positive: to the right).
        float steer = Math.Clamp(-angle / NoviceFullLockDegrees, -1f, 1f);
        float throttle = MathF.Abs(angle) > 100f && to.Length() < TurnInRange ? TurnInThrottle : 1f;
        if (throttle > 0.3f && MathF.Abs(truck!.forwardSpeed) < PinnedSpeed) pinnedFor += dt;
        else pinnedFor = 0f;
        if (pinnedFor > PinnedSeconds)
        {
            pinnedFor = 0f;
            backLeft = hand!.Range(BackMin, BackMax);
            backSteer = steer >= 0f ? -1f : 1f;
        }
        return new Pedals(throttle, steer, false);
    }

    private Transform? NearestRival()
    {
        GameObject.FindGameObjectsWithTag(CombatTags.Enemy, found);
        Transform? best = null;
        float bestD = float.MaxValue;
        foreach (var e in found)
        {
            if (!Alive(e)) continue;
            float d = Vector3.DistanceSquared(e.transform.position, transform.position);
            if (d < bestD) { bestD = d; best = e.transform; }
        }
        return best;
    }

    /// <summary>The hand's imprecision: a wandering offset and a gain error on the wheel, a brake too light.</summary>
    private Pedals Unsteady(Pedals p, float dt)
    {
        wanderLeft -= dt;
        if (wanderLeft <= 0f)
        {
            wanderLeft = WanderSeconds;
            wanderFrom = wanderTo;
            wanderTo = hand!.Range(-WanderShare, WanderShare);
            gain = 1f + hand.Range(-GainError, GainError);
            brakeShare = hand.Range(WeakestBrake, 1f);
        }
        float wander = wanderFrom + (wanderTo - wanderFrom) * (1f - wanderLeft / WanderSeconds);
        float steer = Math.Clamp(p.Steer * gain + wander, -1f, 1f);
        // Backing out is no brake: only a lift while rolling forward is misjudged.
        float throttle = p.Throttle < 0f && truck!.forwardSpeed > 0.5f ? p.Throttle * brakeShare : p.Throttle;
        return new Pedals(throttle, steer, p.Handbrake);
    }

    /// <summary>What was wanted a reaction time ago; this step's wish is kept for later.</summary>
    private Pedals Later(Pedals now, float dt)
    {
        seen ??= new Pedals[Math.Max(1, (int)MathF.Round(ReactionSeconds / dt))];
        var then = seen[seenAt];
        seen[seenAt] = now;
        seenAt = (seenAt + 1) % seen.Length;
        return then;
    }
}
