using Smashyard.Engine.Physics;


namespace Smashyard.Game;

/// <summary>A health pickup: the player's truck touching it collects it, and it heals the truck by <see cref="heal"/>.</summary>
public sealed class HealthPickUp : Behaviour
{
    /// <summary>Health given back, up to full; 0 makes the pickup a token that only disappears.</summary>
    public float heal = 40f;
    /// <summary>Turned slowly about the vertical so the pickup catches the eye.</summary>
    public Transform? spinner;
    public float spinDegreesPerSecond = 90f;

    private bool collected;

    protected override void Update()
    {
        if (spinner is not null) spinner.Rotate(0f, spinDegreesPerSecond * Time.deltaTime, 0f);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var owner = CombatTags.Owner(other);
        // A truck's boxes all enter in the same step; it is collected once.
        if (collected || !owner.CompareTag(CombatTags.Player)) return;
        collected = true;
        var health = owner.GetComponent<HealthScript>();
        if (health is not null && heal > 0f && health.currentHealth > 0f)
        {
            health.currentHealth = MathF.Min(health.startingHealth, health.currentHealth + heal);
            health.Menu?.UpdateHeealth(health.healthFraction);
            if (health.healthFraction > HealthScript.PlayerSmokeFraction) health.SmokeParticle?.SetActive(false);
        }
        Destroy(gameObject);
    }
}
