/*
 * Ends the level through LevelLoader and GamePlayHud once an "Enemy" object enters, with
 * TriggerEntries keeping a truck's several colliders from ending it repeatedly.
 */
using Smashyard.Engine.Physics;

namespace Smashyard.Game;

/// <summary>The tug-of-war win zone: the opponent dragged into it completes the level.</summary>
public sealed class completeScript : Behaviour
{
    private readonly TriggerEntries entries = new();

    protected override void OnTriggerEnter(Collider other)
    {
        var owner = CombatTags.Owner(other);
        // Enter runs before the tag test, so every owner is counted and Exit's count stays
        // matched.
        if (!entries.Enter(owner) || !owner.CompareTag(CombatTags.Enemy)) return;
        Debug.Log("Tug of war won: " + owner.name + " was dragged into the win zone");
        LevelLoader.instance?.CurrentLevel?.stopBothCars();
        GamePlayHud.instance?.ShowLevelCompleteDialog();
    }

    protected override void OnTriggerExit(Collider other) => entries.Exit(other);
}
