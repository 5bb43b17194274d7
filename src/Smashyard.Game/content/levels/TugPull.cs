using System.Numerics;
using Smashyard.Engine.Physics;
using Smashyard.Engine.Vehicles;
using Color = Smashyard.Engine.Rendering.Color;

namespace Smashyard.Game.Content;

/// <summary>What the tug's rival is about to do, as the player is shown it.</summary>
public enum TugCue { None, Pull, Hold }

/// <summary>
/// The tug-of-war opponent's pull, measured against the player's truck, in a rhythm a player can learn: it rests
/// (pulling lightly: the player's time to gain ground), warns, then surges. A truck floored into a surge spins its
/// wheels and is dragged; one that eases off or brakes holds its ground. The cue (<see cref="cue"/>: "PULL!" while
/// it rests, "HOLD!" from the warning to the surge's end) is what the HUD and the chain show.
/// </summary>
public sealed class TugPull : Behaviour
{
    /// <summary>The opponent's surge as a fraction of the player's full engine pull.</summary>
    public float pull = 0.6f;
    /// <summary>Share of the player's engine lost to wheelspin when floored into a surge.</summary>
    public float spin = 0.9f;
    public GameObject? player;
    /// <summary>The rhythm, seconds: a rest, the warning before a surge, the surge.</summary>
    public float restSeconds = 2.4f, warnSeconds = 0.7f, surgeSeconds = 2.4f;
    /// <summary>While it rests it pulls this share of its surge.</summary>
    public float restShare = 0.45f;
    /// <summary>The opponent's own throttle: just enough to keep its wheels rolling free.</summary>
    public const float OwnThrottle = 0.05f;
    /// <summary>The pedal at or past this is floored; under it (or with the brake or handbrake on) the truck braces.</summary>
    public const float FlooredPedal = 0.9f;
    /// <summary>A truck braced without the handbrake still gives this share of its engine to a surge.</summary>
    public const float RollingGive = 0.25f;

    private Rigidbody? body;
    private TruckController? truck;
    private AiDriver? ai;
    private TruckController? playerTruck;
    private float t;

    /// <summary>The force applied in the last physics step, newtons.</summary>
    public float currentPull { get; private set; }
    public TugCue cue { get; private set; }
    /// <summary>The player's wheels spun in the last physics step (floored into a surge).</summary>
    public bool playerSpinning { get; private set; }

    protected override void Awake()
    {
        body = GetComponent<Rigidbody>();
        truck = GetComponent<TruckController>();
        ai = GetComponent<AiDriver>();
        if (ai != null) ai.aggression = OwnThrottle;
    }

    /// <summary>Where in its rhythm the rival is after <paramref name="seconds"/> of pulling: resting, warning, or surging.</summary>
    public TugCue CueAt(float seconds, out bool surging)
    {
        float cycle = restSeconds + warnSeconds + surgeSeconds;
        float at = cycle > 0f ? seconds % cycle : 0f;
        surging = at >= restSeconds + warnSeconds;
        return at < restSeconds ? TugCue.Pull : TugCue.Hold;
    }

    private static readonly Color PullColor = new(0.45f, 0.95f, 0.4f), HoldColor = new(1f, 0.42f, 0.35f);
    private TugCue shown = TugCue.None;

    protected override void Update()
    {
        if (GamePlayHud.instance is not { TugCue: { } label } hud) return;
        // A decided tug calls for nothing more.
        var now = hud.result == LevelResult.None ? cue : TugCue.None;
        if (now == shown) return;
        shown = now;
        label.gameObject.SetActive(now != TugCue.None);
        label.text = now == TugCue.Hold ? "HOLD!" : "PULL!";
        label.color = now == TugCue.Hold ? HoldColor : PullColor;
    }

    protected override void OnDisable()
    {
        if (GamePlayHud.instance?.TugCue is { } label) label.gameObject.SetActive(false);
        shown = TugCue.None;
        if (playerTruck is not null) playerTruck.gripShare = 1f;
    }

    protected override void FixedUpdate()
    {
        currentPull = 0f;
        playerSpinning = false;
        if (playerTruck is not null) playerTruck.gripShare = 1f;
        if (body is null || truck is null || ai is null || !ai.enabled || body.isKinematic || truck.groundedWheels == 0) { cue = TugCue.None; return; }
        playerTruck ??= player?.GetComponent<TruckController>();
        if (playerTruck is null) { cue = TugCue.None; return; }
        t += Time.fixedDeltaTime;
        cue = CueAt(t, out bool surging);
        float engine = playerTruck.maxDriveForce;
        float wanted = pull * engine * (surging ? 1f : restShare);
        if (surging)
        {
            float pedal = playerTruck.pedal;
            bool braced = pedal < FlooredPedal || playerTruck.handbrakeOn;
            if (braced)
            {
                // A braced truck gives the surge only what it pulls itself (and a little more if it merely rolls).
                wanted = MathF.Min(wanted, engine * (MathF.Max(0f, pedal) + (playerTruck.handbrakeOn ? 0f : RollingGive)));
            }
            else
            {
                // Floored against the rope's full load, the tyres let go: the wheels spin and the rival drags the truck.
                playerTruck.gripShare = 1f - Math.Clamp(spin, 0f, 1f);
                playerSpinning = true;
            }
        }
        float extra = wanted - truck.maxDriveForce * OwnThrottle;
        if (extra <= 0f) return;
        var fwd = transform.forward;
        fwd.Y = 0;
        if (fwd.LengthSquared() < 1e-4f) return;
        currentPull = extra;
        body.AddForce(Vector3.Normalize(fwd) * extra);
    }
}
