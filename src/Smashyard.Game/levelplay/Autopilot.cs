using System.Numerics;
using Smashyard.Engine;
using Smashyard.Engine.Automation;
using Smashyard.Engine.Vehicles;

namespace Smashyard.Game;

/// <summary>
/// Drives the player's truck by the AI, for scripts and tests: against the opponents in the wave modes, through
/// the level's <see cref="AutopilotWaypoint"/>s in race and stunt, and at full pull in tug of war. Switched on
/// for the whole game (it carries over scene loads); the HUD attaches it to each level's truck.
/// </summary>
public sealed partial class Autopilot : Behaviour
{
    public const string Command = "autopilot";
    /// <summary>
    /// Driven as a good player drives: a sure hand, and quick to back out of a pin, since a truck rammed while it
    /// stands takes five times its rammer's speed while one still moving takes only its own.
    /// </summary>
    public const float Skill = 1f, PinSeconds = 0.5f;
    /// <summary>Seconds it backs out of a pin: long enough to get well clear of what held it.</summary>
    public const float BackOutSeconds = 2.2f;

    public static bool IsOn
    {
        get => GameContext.Current.Slot<Switch>().on;
        set => GameContext.Current.Slot<Switch>().on = value;
    }

    private TruckController? truck;
    private AiDriver? ai;
    private int nextWaypoint;
    private readonly List<AutopilotWaypoint> route = new();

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
        // What follows a hit is the fight's own choice (see Fight).
        ai.backOffAfterHit = false;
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

    private void DriveRoute()
    {
        if (route.Count == 0)
        {
            route.AddRange(FindObjectsOfType<AutopilotWaypoint>());
            route.Sort((a, b) => a.order.CompareTo(b.order));
        }
        while (nextWaypoint < route.Count && (route[nextWaypoint] == null
            || Vector3.Distance(route[nextWaypoint].transform.position, transform.position) < route[nextWaypoint].radius))
            nextWaypoint++;
        if (nextWaypoint < route.Count)
        {
            ai!.enabled = true;
            if (ai.target != route[nextWaypoint].transform) ai.SetTarget(route[nextWaypoint].transform);
            return;
        }
        // No route (or past its end): straight on.
        ai!.enabled = false;
        truck!.throttleInput = 1f;
        truck.steerInput = 0f;
    }

    private sealed class Switch { public bool on; }
}
