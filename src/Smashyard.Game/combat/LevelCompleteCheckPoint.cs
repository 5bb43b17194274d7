using Smashyard.Engine.Physics;

namespace Smashyard.Game;

/// <summary>
/// A finish volume, decided by its own tag: "Stunt" starts the stunt replay, "Fall" fails the level, any other tag
/// is a finish line that completes it with fireworks. Touching it solidly ends a running stunt replay.
/// </summary>
public sealed class LevelCompleteCheckPoint : Behaviour
{
    public GameObject? firWorks;

    private readonly TriggerEntries entries = new();

    protected override void OnTriggerEnter(Collider other)
    {
        var owner = CombatTags.Owner(other);
        // A child collider tagged "PlayerCheck" speaks for itself, not for the truck it sits on.
        var tagged = other.gameObject.tag != CombatTags.Untagged ? other.gameObject : owner;
        if (!entries.Enter(tagged)) return;
        bool player = tagged.CompareTag(CombatTags.Player);
        bool playerOrCheck = player || tagged.CompareTag(CombatTags.PlayerCheck);
        var hud = GamePlayHud.instance;
        if (CompareTag(CombatTags.Stunt) && player)
        {
            Debug.Log("Stunt replay started");
            hud?.StuntAction();
        }
        else if (CompareTag(CombatTags.Fall) && playerOrCheck)
        {
            Debug.Log("Level Failed: fell");
            hud?.ShowFailedDialog("You fell off the course");
        }
        else if (playerOrCheck)
        {
            firWorks?.SetActive(true);
            Debug.Log("Level Completed");
            hud?.GameplayUI?.SetActive(false);
            hud?.ShowLevelCompleteDialog();
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        var tagged = other.gameObject.tag != CombatTags.Untagged ? other.gameObject : CombatTags.Owner(other);
        entries.Exit(tagged);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.collider is null || !CombatTags.Owner(collision.collider).CompareTag(CombatTags.Player)) return;
        Debug.LogError("");
        GamePlayHud.instance?.StuntActionStop();
    }
}
