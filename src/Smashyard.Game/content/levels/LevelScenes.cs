namespace Smashyard.Game.Content;

/// <summary>
/// The level data of a mode's gameplay scene for its rig: the level roots (index = level − 1), the player's
/// starts and start poses, the time limits, the objectives and, in the stunt scene, the courses as scene objects.
/// Everything is read from the mode's row (<see cref="GameMode"/>).
/// </summary>
public static class LevelScenes
{
    /// <summary>What the named gameplay scene plays (nothing, with a warning, for a scene without levels).</summary>
    public static GameplaySceneContent For(string sceneName)
    {
        var mode = GameModes.OfScene(sceneName);
        if (mode is null || mode.LevelCount == 0)
        {
            Debug.LogWarning($"Scene '{sceneName}' has no single-player levels.");
            return new GameplaySceneContent();
        }
        return For(mode);
    }

    public static GameplaySceneContent For(GameMode mode)
    {
        var templates = GameContext.Current.Templates;
        var content = new GameplaySceneContent
        {
            LevelRoots = Enumerable.Range(1, mode.LevelCount).Select(l => templates.Find(LevelRoots.TemplateName(mode.Scene, l))!).ToArray(),
            PlayerPositions = mode.PlayerStarts(),
            SpawnPoints = mode.StartPoses(),
            // Only the timed modes carry times: the HUD shows its time bar wherever there are some.
            LevelTimes = mode.IsTimed ? mode.LevelTimes() : Array.Empty<float>(),
            Objectives = Enumerable.Range(1, mode.LevelCount).Select(mode.Objective).ToArray(),
        };
        if (mode.CoursesInScene) content.BuildStuntLevels = () => StuntLevels(content.LevelRoots);
        return content;
    }

    /// <summary>The stunt courses as scene objects, each built when the loader first switches it on.</summary>
    private static GameObject[] StuntLevels(Template[] roots)
    {
        var result = new GameObject[roots.Length];
        for (int i = 0; i < roots.Length; i++)
        {
            var go = new GameObject("StuntLevel" + (i + 1));
            go.SetActive(false);
            var template = roots[i];
            go.AddComponent<LazyLevelRoot>(l => l.template = template);
            result[i] = go;
        }
        return result;
    }
}
