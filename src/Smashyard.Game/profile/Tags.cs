namespace Smashyard.Game;

/// <summary>
/// The tags the game's objects carry: the scene-wide ones here, the combat ones in <see cref="CombatTags"/>.
/// <see cref="All"/> is the whole table; the content lint checks that every built scene uses only these.
/// </summary>
public static class Tags
{
    /// <summary>The chase camera's object (the gameplay rig) or the menu's camera.</summary>
    public const string MainCamera = "MainCamera";
    /// <summary>The gameplay HUD's canvas.</summary>
    public const string Menu = "Menu";
    /// <summary>The sound manager's object, and the stand-in a gameplay scene brings for when it is missing.</summary>
    public const string Sound = "Sound", SoundTemp = "SoundTemp";

    public static readonly IReadOnlyList<string> All = new[]
    {
        CombatTags.Untagged, MainCamera, Menu, Sound, SoundTemp,
        CombatTags.Player, CombatTags.Enemy, CombatTags.PlayerCheck, CombatTags.EnemyHit, CombatTags.Drum,
        CombatTags.Stunt, CombatTags.Fall, CombatTags.Start, CombatTags.FinalCol, CombatTags.Health,
    };
}
