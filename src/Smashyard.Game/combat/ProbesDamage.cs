using System.Collections;
using Smashyard.Engine.Physics;

namespace Smashyard.Game;

/// <summary>
/// A hazard that hurts the trucks touching it: an exploding drum (tagged "Drum") or spikes. A solid contact hurts
/// a "Player" or "Enemy" truck once per 2 s; with <see cref="isTrigger"/> on, each opponent passing through its
/// trigger volume is hurt as well, without a cool-down. A drum set off that way is gone 3 s later.
/// </summary>
public sealed class ProbesDamage : Behaviour
{
    public const float CoolDown = 2f, SpentDrumDelay = 3f;

    public float damage = 5f;
    public GameObject? Explosion;
    public bool isCollision;
    public bool isTrigger;

    private readonly TriggerEntries entries = new();

    protected override void OnCollisionEnter(Collision collision)
    {
        Debug.LogDebug("Collision Entered");
        if (collision.collider is null) return;
        var other = CombatTags.Owner(collision.collider);
        if (!(other.CompareTag(CombatTags.Player) || other.CompareTag(CombatTags.Enemy)) || isCollision) return;
        isCollision = true;
        Debug.LogDebug("Damage:" + damage.ToString(System.Globalization.CultureInfo.InvariantCulture));
        other.GetComponent<HealthScript>()?.Damage(damage, true);
        if (CompareTag(CombatTags.Drum))
        {
            ShowExplosion();
            RammingRule.Vibrate();
        }
        StartCoroutine(CollisionEnable());
    }

    protected override void OnTriggerEnter(Collider other)
    {
        Debug.LogDebug("Trigger Entered");
        var owner = CombatTags.Owner(other);
        if (!entries.Enter(owner)) return;
        if (!owner.CompareTag(CombatTags.Enemy) || !isTrigger) return;
        if (CompareTag(CombatTags.Drum))
        {
            ShowExplosion();
            owner.GetComponent<HealthScript>()?.Damage(damage, true);
            StartCoroutine(Hide());
        }
        else owner.GetComponent<HealthScript>()?.Damage(damage, true);
    }

    protected override void OnTriggerExit(Collider other) => entries.Exit(other);

    private IEnumerator CollisionEnable()
    {
        yield return new WaitForSeconds(CoolDown);
        isCollision = false;
    }

    private IEnumerator Hide()
    {
        yield return new WaitForSeconds(SpentDrumDelay);
        gameObject.SetActive(false);
    }

    /// <summary>Shows the explosion afresh: its bursts play again each time the drum goes off.</summary>
    private void ShowExplosion()
    {
        if (Explosion is null) return;
        Explosion.SetActive(false);
        Explosion.SetActive(true);
        foreach (var p in Explosion.GetComponentsInChildren<ParticleSystem>())
        {
            p.Stop(clear: true);
            p.Play();
        }
    }
}
