using System.Numerics;
using Smashyard.Engine.Physics;
using Smashyard.Engine.Vehicles;

namespace Smashyard.Game.Content;

/// <summary>
/// The tug-of-war opponent's pull, measured against the player's truck: <see cref="pull"/> times the player's
/// full engine, in heaves (it surges past its average and eases off every few seconds), so even an opponent
/// stronger than the player at its peak can be out-pulled by a player who holds steady.
/// </summary>
public sealed class TugPull : Behaviour
{
    /// <summary>The opponent's average pull as a fraction of the player's full engine pull.</summary>
    public float pull = 0.6f;
    public GameObject? player;
    /// <summary>The heave: seconds per surge, and how far the pull swings either side of its average.</summary>
    public float heavePeriod = 4f;
    public float heaveSwing = 0.35f;
    /// <summary>The opponent's own throttle: just enough to keep its wheels rolling free.</summary>
    public const float OwnThrottle = 0.05f;
    /// <summary>The heave averages this fraction of its peak.</summary>
    private const float HeaveBase = 0.75f;

    private Rigidbody? body;
    private TruckController? truck;
    private AiDriver? ai;
    private TruckController? playerTruck;
    private float t;

    /// <summary>The force applied in the last physics step, newtons.</summary>
    public float currentPull { get; private set; }

    protected override void Awake()
    {
        body = GetComponent<Rigidbody>();
        truck = GetComponent<TruckController>();
        ai = GetComponent<AiDriver>();
        if (ai != null) ai.aggression = OwnThrottle;
    }

    protected override void FixedUpdate()
    {
        currentPull = 0f;
        if (body is null || truck is null || ai is null || !ai.enabled || body.isKinematic || truck.groundedWheels == 0) return;
        playerTruck ??= player?.GetComponent<TruckController>();
        if (playerTruck is null) return;
        t += Time.fixedDeltaTime;
        // It starts on an ease, so the player's pull gets going before the first surge.
        float heave = HeaveBase - heaveSwing * MathF.Sin(t * MathF.Tau / MathF.Max(0.5f, heavePeriod));
        float wanted = pull * playerTruck.maxDriveForce * heave;
        float extra = wanted - truck.maxDriveForce * OwnThrottle;
        if (extra <= 0f) return;
        var fwd = transform.forward;
        fwd.Y = 0;
        if (fwd.LengthSquared() < 1e-4f) return;
        currentPull = extra;
        body.AddForce(Vector3.Normalize(fwd) * extra);
    }
}
