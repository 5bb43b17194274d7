using Smashyard.Engine.Physics;

namespace Smashyard.Game;

/// <summary>The tug-of-war loss zone: the player dragged into it fails the level.</summary>
public sealed class FailScript : Behaviour
{
    private readonly TriggerEntries entries = new();

    protected override void OnTriggerEnter(Collider other)
    {
        var owner = CombatTags.Owner(other);
        if (!entries.Enter(owner) || !owner.CompareTag(CombatTags.Player)) return;
        Debug.Log("Tug of war lost: " + owner.name + " was dragged into the loss zone");
        LevelLoader.instance?.CurrentLevel?.stopBothCars();
        GamePlayHud.instance?.ShowFailedDialog();
    }

    protected override void OnTriggerExit(Collider other) => entries.Exit(other);
}
