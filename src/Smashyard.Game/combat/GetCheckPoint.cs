using Smashyard.Engine.Physics;

namespace Smashyard.Game;

/// <summary>A checkpoint: the player's truck passing it makes it the respawn point of every respawn volume.</summary>
public sealed class GetCheckPoint : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (!CombatTags.Owner(other).CompareTag(CombatTags.Player)) return;
        foreach (var respawn in FindObjectsOfType<CheckPoint_Respawn>()) respawn.assignRespawnPoint(transform);
    }
}
