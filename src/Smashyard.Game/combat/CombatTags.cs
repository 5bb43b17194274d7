using Smashyard.Engine.Physics;

namespace Smashyard.Game;

/// <summary>The tags and scene names the combat components decide by, and who a collider belongs to.</summary>
public static class CombatTags
{
    public const string Player = "Player";
    public const string Enemy = "Enemy";
    public const string PlayerCheck = "PlayerCheck";
    public const string EnemyHit = "EnemyHit";
    public const string Drum = "Drum";
    public const string Stunt = "Stunt";
    public const string Fall = "Fall";
    public const string Start = "Start";
    public const string FinalCol = "finalCol";
    /// <summary>A health pickup.</summary>
    public const string Health = "Health";
    public const string Untagged = "Untagged";

    /// <summary>
    /// The object a collider speaks for: its own when it carries a tag, otherwise the object of its rigid body. A
    /// truck's boxes are untagged children of the tagged truck, so a hit on any box is a hit on the truck.
    /// </summary>
    public static GameObject Owner(Collider collider)
    {
        var own = collider.gameObject;
        if (own.tag != Untagged) return own;
        var body = collider.attachedRigidbody;
        return body is not null ? body.gameObject : own;
    }

    /// <summary>The scenes in which truck health talks to the HUD (their mode says so).</summary>
    public static bool IsHudScene() => GameModes.OfScene(SceneManager.GetActiveScene().name) is { HealthTalksToHud: true };
}
