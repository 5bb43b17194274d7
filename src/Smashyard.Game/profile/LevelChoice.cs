using System.Globalization;
using Smashyard.Game.Content;

namespace Smashyard.Game;

/// <summary>
/// The mode and the level being played, as one value. The menus choose it; <see cref="Apply"/> sets the names
/// the game's design reads from it (<see cref="Constant.CurrentScene"/>, <see cref="Constant.Selected_Level"/>
/// and the mode flags), and the gameplay rig resolves it once when the scene opens (<see cref="Resolve"/>).
/// </summary>
public readonly record struct LevelChoice(GameMode Mode, int Level)
{
    /// <summary>
    /// What is being played: the open gameplay scene's mode (or, in a scene without a loader such as the level
    /// preview, the mode of the chosen scene) and the level; null outside level play. Allocates nothing.
    /// </summary>
    public static LevelChoice? Current =>
        (LevelLoader.instance?.Mode ?? GameModes.OfScene(Constant.CurrentScene)) is { LevelCount: > 0 } mode
            ? new LevelChoice(mode, Constant.Selected_Level) : null;

    /// <summary>The row of the level being played; null when the mode has no such level.</summary>
    public ILevelRow? Row => Level >= 1 && Level <= Mode.LevelCount ? Mode.Levels[Level - 1] : null;

    /// <summary>The level number as the analytics events append it.</summary>
    public string LevelNo => Level.ToString(CultureInfo.InvariantCulture);

    /// <summary>Makes this the choice the game reads.</summary>
    public void Apply()
    {
        Constant.CurrentScene = Mode.Scene;
        Constant.Selected_Level = Level;
        GameModes.SetFlags(Mode.Kind);
    }

    /// <summary>
    /// The level a scene of <paramref name="levels"/> levels plays for the chosen <paramref name="level"/>: an
    /// endless mode always plays level 1, and so does a level the scene does not have (a scene opened without the
    /// menus, a stale number), with a warning.
    /// </summary>
    public static LevelChoice Resolve(GameMode mode, int level, int levels)
    {
        if (mode.Endless) level = 1;
        if (levels > 0 && (level < 1 || level > levels))
        {
            Debug.LogWarning($"LevelLoader: level {level} is not one of this scene's {levels}; playing level 1.");
            level = 1;
        }
        return new LevelChoice(mode, level);
    }
}
