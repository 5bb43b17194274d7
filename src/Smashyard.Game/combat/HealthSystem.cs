using System.Collections;
using Smashyard.Engine.Physics;

namespace Smashyard.Game;

/// <summary>
/// A hazard volume that hurts the <see cref="Damage"/> target of what enters it: 10 for the player, 30 for an
/// "EnemyHit" object. It hurts at most once per 2 s window, and an opponent entering first closes the window.
/// </summary>
public sealed class HealthSystem : Behaviour
{
    public const float PlayerDamage = 10f, EnemyHitDamage = 30f, Window = 2f;

    public bool once = true;

    private readonly TriggerEntries entries = new();

    protected override void OnTriggerEnter(Collider other)
    {
        var owner = CombatTags.Owner(other);
        if (!entries.Enter(owner)) return;
        if (owner.CompareTag(CombatTags.Enemy) && once)
        {
            once = false;
        }
        else if (owner.CompareTag(CombatTags.Player) && once)
        {
            once = false;
            Debug.LogError("Health reduce 10f of :" + other.name);
            owner.GetComponent<Damage>()?.DamageObj(PlayerDamage);
        }
        else if (owner.CompareTag(CombatTags.EnemyHit) && once)
        {
            once = false;
            owner.GetComponent<Damage>()?.DamageObj(EnemyHitDamage);
            Debug.LogError("Health reduce 30f of : " + other.name);
        }
        StartCoroutine(EnableCheckLater());
    }

    protected override void OnTriggerExit(Collider other) => entries.Exit(other);

    private IEnumerator EnableCheckLater()
    {
        yield return new WaitForSeconds(Window);
        EnableCheck();
    }

    public void EnableCheck() => once = true;
}
