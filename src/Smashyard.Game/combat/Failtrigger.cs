/*
 * Resolves an entering collider to its owner, stops if the entry record refuses it, then picks the
 * response by the owner's tag; exits are reported to the same record.
 */
using Smashyard.Engine.Physics;

namespace Smashyard.Game;

/// <summary>A lethal volume (deep water, a crusher): a truck entering it loses 1000 health, the player's bar reads 0.</summary>
public sealed class Failtrigger : Behaviour
{
    public const float LethalDamage = 1000f;

    public GamePlayHud? Gameplayhud;

    private readonly TriggerEntries entries = new();

    /// <summary>
    /// Overwrites any HUD assigned earlier; while the field is null, damage still lands and only
    /// the bar update is skipped.
    /// </summary>
    protected override void Start() => Gameplayhud = FindObjectOfType<GamePlayHud>();

    protected override void OnTriggerEnter(Collider other)
    {
        var owner = CombatTags.Owner(other);
        if (!entries.Enter(owner)) return;
        Debug.LogDebug("fail trigger enterted");
        if (owner.CompareTag(CombatTags.Player))
        {
            owner.GetComponent<HealthScript>()?.Damage(LethalDamage, false);
            // Runs even if the owner has no HealthScript.
            Gameplayhud?.UpdateHeealth(0f);
        }
        else if (owner.CompareTag(CombatTags.Enemy))
        {
            owner.GetComponent<HealthScript>()?.Damage(LethalDamage, false);
        }
    }

    protected override void OnTriggerExit(Collider other) => entries.Exit(other);
}
