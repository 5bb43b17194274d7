using Smashyard.Engine.Physics;

namespace Smashyard.Game;

/// <summary>
/// A tug-of-war end zone: the first truck tagged <paramref name="wanted"/> dragged into it stops both trucks and
/// decides the level. The win and the loss zone differ only in whom they wait for and what they report.
/// </summary>
/// <param name="outcome">The log line's words: "Tug of war {outcome}: X was dragged into the {zoneName} zone".</param>
public abstract class TugOfWarZone(string wanted, string outcome, string zoneName, Action<GamePlayHud> decide) : Behaviour
{
    private readonly TriggerEntries entries = new();

    protected override void OnTriggerEnter(Collider other)
    {
        var owner = CombatTags.Owner(other);
        if (!entries.Enter(owner) || !owner.CompareTag(wanted)) return;
        Debug.Log($"Tug of war {outcome}: {owner.name} was dragged into the {zoneName} zone");
        LevelLoader.instance?.CurrentLevel?.stopBothCars();
        if (GamePlayHud.instance is { } hud) decide(hud);
    }

    protected override void OnTriggerExit(Collider other) => entries.Exit(other);
}
