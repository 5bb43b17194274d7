using System.Numerics;
using Smashyard.Engine;
using Smashyard.Engine.Automation;
using Smashyard.Engine.Vehicles;

namespace Smashyard.Game;

/// <summary>
/// Drives the player's truck by the AI, for scripts and tests: at the nearest opponent in the wave modes, through
/// the level's <see cref="AutopilotWaypoint"/>s in race and stunt, and at full pull in tug of war. Switched on
/// for the whole game (it carries over scene loads); the HUD attaches it to each level's truck.
/// </summary>
public sealed class Autopilot : Behaviour
{
    public const string Command = "autopilot";
    private const float RetargetSeconds = 0.5f;
    /// <summary>Another opponent takes over as the target only when it is this much nearer than the current one.</summary>
    private const float SwitchCloser = 0.6f;
    /// <summary>
    /// Driven as a good player drives: a sure hand, and quick to back out of a pin, since a truck rammed while it
    /// stands takes five times its rammer's speed while one still moving takes only its own.
    /// </summary>
    public const float Skill = 1f, PinSeconds = 0.5f;
    /// <summary>Seconds it backs out of a pin: long enough for a run-up at the next hit.</summary>
    public const float BackOutSeconds = 2.2f;

    public static bool IsOn
    {
        get => GameContext.Current.Slot<Switch>().on;
        set => GameContext.Current.Slot<Switch>().on = value;
    }

    private TruckController? truck;
    private AiDriver? ai;
    private float retarget;
    private Transform? opponent;
    private GameObject? runUp;
    private float runUpLeft, slowFor, side = 1f, hazardsAge, opponentHealth;
    private int reversals;
    private bool wasReversing;
    private readonly List<Vector3> hazardList = new();
    /// <summary>Drums and spike strips count as circles this wide; the list is looked at again every few seconds (drums go off).</summary>
    private const float HazardRadius = 3.5f, HazardsSeconds = 3f;
    /// <summary>Within this range and under this speed (m/s) for this long, it takes a run-up.</summary>
    private const float CloseRange = 10f, SlowSpeed = 3f, SlowSeconds = 0.4f;
    private const float RunUpDistance = 20f, RunUpSeconds = 2.5f, RunUpReached = 5f;
    private AutopilotRoute? route;

    /// <summary>
    /// Registers `autopilot on|off` with the game's automation scripts, and `level-result win|fail`, which reports
    /// the level's end to the HUD as a wave controller or a volume does.
    /// </summary>
    public static void RegisterScriptCommand(GameContext ctx)
    {
        var table = ScriptCommandTable.Of(ctx);
        table.Register("level-result", 1, 1, args =>
        {
            var hud = GamePlayHud.instance;
            if (hud is null) return "no gameplay HUD in this scene";
            switch (args[0].ToLowerInvariant())
            {
                case "win": hud.ShowLevelCompleteDialog(); return null;
                case "fail": hud.ShowFailedDialog(); return null;
                default: return $"'{args[0]}' is neither win nor fail";
            }
        });
        table.Register(Command, 1, 1, args =>
        {
            switch (args[0].ToLowerInvariant())
            {
                case "on": IsOn = true; break;
                case "off": IsOn = false; break;
                default: return $"'{args[0]}' is neither on nor off";
            }
            var player = GameObject.FindWithTag("Player");
            if (player != null) Follow(player);
            return null;
        });
    }

    /// <summary>Puts the truck under the autopilot's switch: driven while it is on, the player's again when off.</summary>
    public static void Follow(GameObject truck)
    {
        var pilot = truck.GetComponent<Autopilot>();
        if (pilot is null)
        {
            if (!IsOn) return;
            pilot = truck.AddComponent<Autopilot>();
        }
        pilot.Apply();
    }

    protected override void Awake()
    {
        truck = GetComponent<TruckController>();
        ai = GetComponent<AiDriver>() ?? gameObject.AddComponent<AiDriver>(a => a.targetTag = "Enemy");
        ai.skill = Skill;
        ai.stuckTime = PinSeconds;
        ai.reverseTime = BackOutSeconds;
        ai.enabled = false;
    }

    private void Apply()
    {
        if (truck == null || ai == null) return;
        truck.canControl = !IsOn;
        ai.enabled = IsOn && Goal != Mode.FullPull;
        if (!IsOn) { truck.throttleInput = 0; truck.steerInput = 0; }
    }

    private enum Mode { NearestOpponent, Waypoints, FullPull }

    private static Mode Goal => Constant.CurrentScene switch
    {
        Constant.TugOffWarScreen => Mode.FullPull,
        Constant.RaceModeScreen or Constant.StuntModeScreen => Mode.Waypoints,
        _ => Mode.NearestOpponent,
    };

    protected override void FixedUpdate()
    {
        if (!IsOn || truck == null || ai == null) return;
        truck.canControl = false;
        switch (Goal)
        {
            case Mode.FullPull:
                ai.enabled = false;
                truck.throttleInput = 1f;
                truck.steerInput = 0f;
                truck.handbrakeInput = false;
                return;
            case Mode.Waypoints:
                DriveRoute();
                return;
            default:
                Fight(Time.fixedDeltaTime);
                return;
        }
    }

    /// <summary>
    /// Rams the nearest opponent. Close and slow (a pile-up, a truck pinned against a wall) it pulls away to a
    /// point past its own side for a run-up first: a hit under walking pace does no damage, and standing still
    /// invites the five-fold rammed damage.
    /// </summary>
    private void Fight(float dt)
    {
        ai!.enabled = true;
        if (opponent != null && !Alive(opponent.gameObject)) opponent = null;
        retarget -= dt;
        if (retarget <= 0f || opponent == null)
        {
            retarget = RetargetSeconds;
            var nearest = NearestOpponent();
            // Flipping between two opponents every half second would hit neither: stay on a live target
            // unless another is clearly nearer.
            if (opponent == null || (nearest != null && nearest != opponent
                && Vector3.Distance(nearest.position, transform.position) < SwitchCloser * Vector3.Distance(opponent.position, transform.position)))
                opponent = nearest;
        }
        hazardsAge -= dt;
        if (hazardsAge <= 0f)
        {
            hazardsAge = HazardsSeconds;
            ai.hazards = Hazards();
        }
        if (opponent == null)
        {
            runUpLeft = 0f;
            ai.SetTarget(null);
            return;
        }

        float distance = Vector3.Distance(opponent.position, transform.position);
        if (runUpLeft > 0f)
        {
            runUpLeft -= dt;
            if (runUpLeft > 0f && Vector3.Distance(runUp!.transform.position, transform.position) > RunUpReached) return;
            runUpLeft = 0f;
        }
        else if (MathF.Abs(truck!.forwardSpeed) < SlowSpeed)
        {
            slowFor += dt;
            if (distance < CloseRange && slowFor > SlowSeconds)
            {
                slowFor = 0f;
                StartRunUp(away: true);
                return;
            }
        }
        else slowFor = 0f;
        // Backed out twice without denting the target: something stands between (the stadium's centre table, a
        // container), so it goes round by the side once it is clear.
        bool reversing = ai.isReversing;
        if (reversing && !wasReversing) reversals++;
        wasReversing = reversing;
        float theirHealth = opponent.GetComponent<HealthScript>()?.currentHealth ?? 0f;
        if (theirHealth != opponentHealth) { opponentHealth = theirHealth; reversals = 0; }
        if (reversals >= 2 && !reversing)
        {
            reversals = 0;
            StartRunUp(away: false);
            return;
        }
        if (ai.target != opponent) ai.SetTarget(opponent);
    }

    /// <summary>
    /// What a player steers clear of: the level's pits (as its opponents know them), and every drum and spike
    /// strip still standing.
    /// </summary>
    private Vector3[] Hazards()
    {
        hazardList.Clear();
        foreach (var enemy in GameObject.FindGameObjectsWithTag("Enemy"))
            if (enemy.GetComponent<AiDriver>() is { } theirs) { hazardList.AddRange(theirs.hazards); break; }
        foreach (var probe in FindObjectsOfType<ProbesDamage>())
            if (probe.gameObject.activeInHierarchy)
                hazardList.Add(new Vector3(probe.transform.position.X, probe.transform.position.Z, HazardRadius));
        return hazardList.ToArray();
    }

    /// <summary>
    /// Drives to a point first: past its own side of the target for a run-up (<paramref name="away"/>), or off to
    /// one side of the line to it, to go round what blocks the way.
    /// </summary>
    private void StartRunUp(bool away)
    {
        runUp ??= new GameObject("AutopilotRunUp");
        var back = transform.position - opponent!.position;
        back.Y = 0f;
        if (back.LengthSquared() < 0.01f) back = transform.forward;
        back = Vector3.Normalize(back);
        // Turning alternately, so it does not run into the same wall twice.
        side = -side;
        var across = new Vector3(-back.Z, 0f, back.X) * side;
        runUp.transform.position = away
            ? opponent.position + Vector3.Normalize(back + across * 0.7f) * RunUpDistance
            : transform.position + across * RunUpDistance - back * 6f;
        runUpLeft = RunUpSeconds;
        ai!.SetTarget(runUp.transform);
    }

    protected override void OnDestroy()
    {
        if (runUp != null) Destroy(runUp);
    }

    /// <summary>
    /// Races the level's route (see <see cref="AutopilotRoute"/>), held on the line until the countdown's "GO!" as
    /// the other racers are.
    /// </summary>
    private void DriveRoute()
    {
        ai!.enabled = false;
        if (GamePlayHud.instance?.GameplayUI is { } ui && !ui.activeSelf)
        {
            truck!.throttleInput = 0f;
            truck.steerInput = 0f;
            truck.handbrakeInput = true;
            return;
        }
        if (route is null)
        {
            var points = new List<AutopilotWaypoint>(FindObjectsOfType<AutopilotWaypoint>());
            // Ties keep the order the level placed them in.
            var ordered = points.Select((w, i) => (w, i)).OrderBy(p => p.w.order).ThenBy(p => p.i).Select(p => p.w).ToList();
            route = new AutopilotRoute(ordered, RacePits());
        }
        route.Drive(truck!, Time.fixedDeltaTime);
    }

    /// <summary>A race's fall pits as circles on the floor (x, z, radius); a stunt's gap has none, it is there to be jumped.</summary>
    private static List<Vector3> RacePits()
    {
        var pits = new List<Vector3>();
        if (Constant.CurrentScene != Constant.RaceModeScreen) return pits;
        foreach (var fall in GameObject.FindGameObjectsWithTag("Fall"))
        {
            var at = fall.transform.position;
            var box = fall.GetComponent<Smashyard.Engine.Physics.BoxCollider>();
            pits.Add(new Vector3(at.X, at.Z, box is null ? 3f : 0.5f * MathF.Max(box.size.X, box.size.Z)));
        }
        return pits;
    }

    /// <summary>The waypoint the truck drives towards in race and stunt; null elsewhere or past the route's end.</summary>
    public AutopilotWaypoint? Heading => route?.Heading;
    /// <summary>Backing out of a wall or a truck that held it, before it tries the line again.</summary>
    public bool IsBackingOut => route?.IsReversing ?? false;

    private Transform? NearestOpponent()
    {
        Transform? best = null;
        float bestDistance = float.MaxValue;
        foreach (var enemy in GameObject.FindGameObjectsWithTag("Enemy"))
        {
            if (!Alive(enemy)) continue;
            float d = Vector3.DistanceSquared(enemy.transform.position, transform.position);
            if (d < bestDistance) { bestDistance = d; best = enemy.transform; }
        }
        return best;
    }

    private static bool Alive(GameObject enemy)
    {
        if (!enemy.activeInHierarchy || !enemy.CompareTag("Enemy")) return false;
        var health = enemy.GetComponent<HealthScript>();
        return health == null || (health.enabled && health.currentHealth > 0f);
    }

    private sealed class Switch { public bool on; }
}
