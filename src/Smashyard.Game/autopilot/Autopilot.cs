using System.Numerics;
using Smashyard.Engine.Automation;
using Smashyard.Engine.Vehicles;

namespace Smashyard.Game;

/// <summary>Who the autopilot drives as: a good player (the levels' time limits and the end-to-end tests are set against it), or a newcomer.</summary>
public enum AutopilotDriver { Expert, Novice }

/// <summary>
/// Drives the player's truck by the AI, for scripts, tests and the difficulty measure: against the opponents in
/// the wave modes, through the level's <see cref="AutopilotWaypoint"/>s in race and stunt, and by the rival's call in tug
/// of war (floored on "PULL!", on the handbrake on "HOLD!"). Switched on for the whole game (it carries over scene loads); the HUD attaches it to each level's truck.
/// The expert fights as a good player does (see Fight); the novice drives with a person's limits (see Novice).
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

    /// <summary>Who drives while the autopilot is on.</summary>
    public static AutopilotDriver Driver
    {
        get => GameContext.Current.Slot<Switch>().driver;
        set => GameContext.Current.Slot<Switch>().driver = value;
    }

    private TruckController? truck;
    private AiDriver? ai;
    private AutopilotRoute? route;

    /// <summary>Registers `autopilot on|expert|novice|off` with the game's automation scripts (on is the expert).</summary>
    public static void RegisterScriptCommand(GameContext ctx) =>
        ScriptCommandTable.Of(ctx).Register(Command, 1, 1, args =>
        {
            switch (args[0].ToLowerInvariant())
            {
                case "on" or "expert": IsOn = true; Driver = AutopilotDriver.Expert; break;
                case "novice": IsOn = true; Driver = AutopilotDriver.Novice; break;
                case "off": IsOn = false; break;
                default: return $"'{args[0]}' is neither on nor off (nor expert, nor novice)";
            }
            var player = GameObject.FindWithTag(CombatTags.Player);
            if (player != null) Follow(player);
            return null;
        });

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
        ai = GetComponent<AiDriver>() ?? gameObject.AddComponent<AiDriver>(a => a.targetTag = CombatTags.Enemy);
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
        ai.enabled = IsOn && Driver == AutopilotDriver.Expert && Goal != Mode.Tug;
        if (!IsOn) { truck.throttleInput = 0; truck.steerInput = 0; }
    }

    private enum Mode { NearestOpponent, Waypoints, Tug }

    /// <summary>The mode being played: the one the level loader plays, else the one the menus chose.</summary>
    private static GameModeKind Playing => (LevelLoader.instance?.Mode ?? GameModes.OfScene(Constant.CurrentScene))?.Kind ?? GameModeKind.Derby;

    private static Mode Goal => Playing switch
    {
        GameModeKind.TugOfWar => Mode.Tug,
        GameModeKind.Race or GameModeKind.Stunt => Mode.Waypoints,
        _ => Mode.NearestOpponent,
    };

    protected override void FixedUpdate()
    {
        if (!IsOn || truck == null || ai == null) return;
        truck.canControl = false;
        float dt = Time.fixedDeltaTime;
        if (Driver == AutopilotDriver.Novice)
        {
            ai.enabled = false;
            DriveAsNovice(Goal, dt);
            return;
        }
        switch (Goal)
        {
            case Mode.Tug:
                ai.enabled = false;
                var tug = TugWish(RivalCue());
                truck.throttleInput = tug.Throttle;
                truck.steerInput = 0f;
                truck.handbrakeInput = tug.Handbrake;
                return;
            case Mode.Waypoints:
                ai.enabled = false;
                DriveRoute(dt);
                return;
            default:
                Fight(dt);
                return;
        }
    }

    private Content.TugPull? rivalPull;

    /// <summary>The tug's call as the HUD shows it, read off the rival's pull.</summary>
    private Content.TugCue RivalCue()
    {
        if (rivalPull == null)
        {
            GameObject.FindGameObjectsWithTag(CombatTags.Enemy, found);
            foreach (var e in found)
                if (e.GetComponent<Content.TugPull>() is { } p) { rivalPull = p; break; }
        }
        return rivalPull?.cue ?? Content.TugCue.None;
    }

    /// <summary>What the call asks for: the pedal down on "PULL!", off it and on the handbrake on "HOLD!".</summary>
    private static Pedals TugWish(Content.TugCue cue) =>
        cue == Content.TugCue.Hold ? new Pedals(0f, 0f, true) : new Pedals(1f, 0f, false);

    /// <summary>
    /// Races the level's route (see <see cref="AutopilotRoute"/>), held on the line until the countdown's "GO!" as
    /// the other racers are. False while it is held.
    /// </summary>
    private bool DriveRoute(float dt)
    {
        if (GamePlayHud.instance?.GameplayUI is { } ui && !ui.activeSelf)
        {
            truck!.throttleInput = 0f;
            truck.steerInput = 0f;
            truck.handbrakeInput = true;
            return false;
        }
        if (route is null)
        {
            // OrderBy is stable: ties keep the order the level placed them in.
            var ordered = FindObjectsOfType<AutopilotWaypoint>().OrderBy(w => w.order).ToList();
            route = new AutopilotRoute(ordered, RacePits());
        }
        route.Drive(truck!, dt);
        return true;
    }

    /// <summary>A race's fall pits as circles on the floor (x, z, radius); a stunt's gap has none, it is there to be jumped.</summary>
    private static List<Vector3> RacePits()
    {
        var pits = new List<Vector3>();
        if (Playing != GameModeKind.Race) return pits;
        foreach (var fall in GameObject.FindGameObjectsWithTag(CombatTags.Fall))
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

    private sealed class Switch
    {
        public bool on;
        public AutopilotDriver driver;
    }
}
