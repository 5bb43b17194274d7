using System.Numerics;
using Smashyard.Engine.Physics;
using Smashyard.Engine.Vehicles;

namespace Smashyard.Game;

/// <summary>
/// The ramming rule between the player's truck and the opponents, run from the truck controller's collision
/// event (after its own gates: a contact point, the minimum collision force, the damage switch). Every truck carries
/// one so its speed at the moment of a contact is known; only the truck tagged "Player" applies it, so opponents
/// never hurt each other.
/// </summary>
public sealed class RammingRule : Behaviour
{
    /// <summary>At this speed or more the player rams; slower, the player is the one being rammed.</summary>
    public const float RamSpeedKmh = 5f;
    public const float RamDamageToEnemy = 2f, RamDamageToPlayer = 1f;
    public const float RammedDamageToEnemy = 2.5f, RammedDamageToPlayer = 5f;
    /// <summary>The share of its starting health a rammer keeps at least after hitting a parked truck: one under the ram speed this long (s).</summary>
    public const float RammerKeeps = 0.25f, ParkedSeconds = 3f;
    /// <summary>Seconds of rumble and camera shake per hit.</summary>
    public const float VibrationSeconds = 0.3f;

    private TruckController? truck;
    private Rigidbody? body;
    private HealthScript? health;

    /// <summary>
    /// The body's velocity as the last physics step began, before the solver answered the contact: the speed the
    /// truck hit with. Read in the collision event, the live velocity is already the one after the hit.
    /// </summary>
    public Vector3 contactVelocity { get; private set; }
    /// <summary>Seconds the truck has gone slower than the ram speed, up to the last physics step.</summary>
    private float standingFor;

    protected override void Awake()
    {
        truck = GetComponent<TruckController>();
        body = GetComponent<Rigidbody>();
        health = GetComponent<HealthScript>();
    }

    protected override void OnEnable()
    {
        if (truck is not null) truck.Collided += OnCollided;
    }

    protected override void OnDisable()
    {
        if (truck is not null) truck.Collided -= OnCollided;
    }

    protected override void Start()
    {
        if (CompareTag(CombatTags.Player)) CameraShake.Attach();
    }

    protected override void FixedUpdate()
    {
        if (body is null) return;
        contactVelocity = body.velocity;
        standingFor = contactVelocity.Length() * 3.6f < RamSpeedKmh ? standingFor + Time.fixedDeltaTime : 0f;
    }

    /// <summary>The speed a truck hit with, m/s: its recorded contact velocity, else its body's live one.</summary>
    public static float SpeedOf(GameObject truck)
    {
        var rule = truck.GetComponent<RammingRule>();
        if (rule is not null && rule.isActiveAndEnabled) return rule.contactVelocity.Length();
        return truck.GetComponent<Rigidbody>()?.velocity.Length() ?? 0f;
    }

    private void OnCollided(TruckController controller, Collision collision)
    {
        if (!CompareTag(CombatTags.Player) || collision.collider is null) return;
        var other = CombatTags.Owner(collision.collider);
        if (!other.CompareTag(CombatTags.Enemy)) return;
        Vibrate();
        var enemyHealth = other.GetComponent<HealthScript>();
        float vPlayer = contactVelocity.Length();
        if (vPlayer * 3.6f >= RamSpeedKmh)
        {
            enemyHealth?.Damage(RamDamageToEnemy * vPlayer, false);
            health?.Damage(RamDamageToPlayer * vPlayer, false);
        }
        else
        {
            float vEnemy = SpeedOf(other);
            float toEnemy = RammedDamageToEnemy * vEnemy;
            // A rammer's hits on a parked truck take it no lower than a share of its health: else a parked truck
            // wins by letting the rivals wreck themselves on it (it pays only twice what they do), or by a touch
            // that finishes rivals worn down that way. A truck only held up a moment (pinned, turning) is not parked.
            if (enemyHealth is not null && standingFor >= ParkedSeconds)
                toEnemy = MathF.Min(toEnemy, MathF.Max(0f, enemyHealth.currentHealth - RammerKeeps * enemyHealth.startingHealth));
            enemyHealth?.Damage(toEnemy, false);
            health?.Damage(RammedDamageToPlayer * vEnemy, false);
        }
    }

    /// <summary>The device vibration: a gamepad rumble where there is one, and the camera shakes with it.</summary>
    public static void Vibrate() => GameContext.Current.Application.Vibrate(VibrationSeconds);
}
