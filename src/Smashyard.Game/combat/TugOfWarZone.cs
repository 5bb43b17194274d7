using Smashyard.Engine.Physics;

namespace Smashyard.Game;

/// <summary>
/// A tug-of-war end zone: the first truck of <see cref="Tag"/> dragged into it stops both trucks and decides the
/// level (<see cref="Decide"/>). The win and the loss zone differ only in whom they wait for and what they report.
/// </summary>
public abstract class TugOfWarZone : Behaviour
{
    private readonly TriggerEntries entries = new();

    /// <summary>The tag of the truck the zone waits for.</summary>
    protected abstract string Tag { get; }
    /// <summary>The log line's words: "Tug of war {Outcome}: X was dragged into the {ZoneName} zone".</summary>
    protected abstract string Outcome { get; }
    protected abstract string ZoneName { get; }
    protected abstract void Decide(GamePlayHud hud);

    protected override void OnTriggerEnter(Collider other)
    {
        var owner = CombatTags.Owner(other);
        if (!entries.Enter(owner) || !owner.CompareTag(Tag)) return;
        Debug.Log($"Tug of war {Outcome}: {owner.name} was dragged into the {ZoneName} zone");
        LevelLoader.instance?.CurrentLevel?.stopBothCars();
        if (GamePlayHud.instance is { } hud) Decide(hud);
    }

    protected override void OnTriggerExit(Collider other) => entries.Exit(other);
}
