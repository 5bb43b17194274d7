using Smashyard.Engine.Vehicles;

namespace Smashyard.Game;

/// <summary>
/// Keeps the player's truck on its start spot, brakes on and deaf to the pedals and to the autopilot, until the
/// countdown's "GO!" shows the in-play HUD: the opponents wait for it too, so nobody gets a jump start. The truck
/// stays a body in the world meanwhile and settles on its wheels.
/// </summary>
public sealed class StartLineHold : Behaviour
{
    private TruckController? truck;

    public static void Hold(GameObject player)
    {
        if (player.GetComponent<TruckController>() is null || player.GetComponent<StartLineHold>() is not null) return;
        player.AddComponent<StartLineHold>();
    }

    /// <summary>Held until the HUD shows its in-play panel for the first time.</summary>
    public static bool BeforeGo => GamePlayHud.instance?.GameplayUI is { } ui && !ui.activeSelf;

    protected override void Awake()
    {
        truck = GetComponent<TruckController>();
        Brake();
    }

    protected override void FixedUpdate()
    {
        if (BeforeGo) { Brake(); return; }
        Release();
    }

    private void Brake()
    {
        if (truck == null) return;
        truck.canControl = false;
        truck.throttleInput = 0f;
        truck.steerInput = 0f;
        truck.handbrakeInput = true;
        // The autopilot (switched on by a script, even during the countdown) waits as well.
        if (GetComponent<Autopilot>() is { enabled: true } pilot) pilot.enabled = false;
        if (GetComponent<AiDriver>() is { enabled: true } ai) ai.enabled = false;
    }

    private void Release()
    {
        if (truck != null)
        {
            truck.handbrakeInput = false;
            truck.canControl = true;
            if (GetComponent<Autopilot>() is { } pilot) pilot.enabled = true;
            // The autopilot, when on, takes the truck over again.
            Autopilot.Follow(gameObject);
        }
        Destroy(this);
    }
}
