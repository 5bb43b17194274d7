using System.Numerics;
using Smashyard.Engine;

namespace Smashyard.Game.Content;

/// <summary>
/// The level data of each gameplay scene for its rig: the level roots (index = level − 1), the player's
/// starts, the start poses (by truck number in the stunt scene, by level in race, one per level elsewhere), the
/// time limits and, in the stunt scene, the courses as scene objects. <see cref="Fill"/> puts the same data
/// straight into a <see cref="LevelLoader"/>.
/// </summary>
public static class LevelScenes
{
    /// <summary>What the named gameplay scene plays (nothing, with a warning, for a scene without levels).</summary>
    public static GameplaySceneContent For(string sceneName)
    {
        int levels = LevelTables.LevelCount(sceneName);
        if (levels == 0)
        {
            Debug.LogWarning($"Scene '{sceneName}' has no single-player levels.");
            return new GameplaySceneContent();
        }
        var templates = GameContext.Current.Templates;
        var content = new GameplaySceneContent
        {
            LevelRoots = Enumerable.Range(1, levels).Select(l => templates.Find(LevelRoots.TemplateName(sceneName, l))!).ToArray(),
            PlayerPositions = PlayerStarts(sceneName),
            SpawnPoints = StartPoses(sceneName),
            // Only the timed scenes carry times: the HUD shows its time bar wherever there are some.
            LevelTimes = LevelTables.IsTimed(sceneName) ? LevelTables.LevelTimes(sceneName) : Array.Empty<float>(),
            // the fixed texts speak of wrecking cars; a race says what wins it
            Objectives = sceneName == Constant.RaceModeScreen ? LevelTables.Race.Select(l => RaceStandings.ObjectiveText(l.Laps)).ToArray() : Array.Empty<string>(),
        };
        if (sceneName == Constant.StuntModeScreen) content.BuildStuntLevels = () => StuntLevels(content.LevelRoots);
        return content;
    }

    /// <summary>Fills the loader for the named gameplay scene; false for a scene without levels.</summary>
    public static bool Fill(string sceneName, LevelLoader loader)
    {
        if (LevelTables.LevelCount(sceneName) == 0) return false;
        var content = For(sceneName);
        var templates = GameContext.Current.Templates;
        loader.StuntMode = sceneName == Constant.StuntModeScreen;
        loader.levelsArray = content.LevelRoots;
        loader.PlayerPOs = content.PlayerPositions;
        loader._spawnPos = SpawnPoints(content.SpawnPoints);
        loader.PlayerCars = Enumerable.Range(0, LevelTables.TruckCount).Select(c => templates.Find(ArenaScenes.PlayerTemplateName(c))!).ToArray();
        return true;
    }

    /// <summary>The player's start per level (wave modes: no rotation).</summary>
    public static Vector3[] PlayerStarts(string sceneName) => sceneName switch
    {
        Constant.GameplayScreen => LevelTables.Derby.Select(LevelRoots.WaveStart).ToArray(),
        Constant.DeadlyScreen => LevelTables.Deadly.Select(LevelRoots.WaveStart).ToArray(),
        Constant.FreeModeScreen => new[] { LevelRoots.WaveStart(LevelTables.FreeMode) },
        // The root carries its own player truck; these only name where it stands.
        Constant.TugOffWarScreen => LevelTables.Tug.Select(l => TugOfWar.PlayerPosition + TugOfWar.Lift(TugOfWar.PlayerPosition.X, l)).ToArray(),
        Constant.RaceModeScreen => Enumerable.Repeat(RaceTrack.StartPosition, LevelTables.Race.Count).ToArray(),
        Constant.StuntModeScreen => Enumerable.Repeat(StuntCourse.StartPosition, LevelTables.Stunt.Count).ToArray(),
        _ => Array.Empty<Vector3>(),
    };

    /// <summary>Start poses: per truck in the stunt scene, per level elsewhere.</summary>
    public static (Vector3 Position, Quaternion Rotation)[] StartPoses(string sceneName)
    {
        switch (sceneName)
        {
            case Constant.StuntModeScreen:
                // Longer trucks start a little further back, so every nose has the same run-up.
                return Enumerable.Range(0, LevelTables.TruckCount).Select(c => (StuntCourse.StartPosition - StuntCourse.StartForward * (0.4f * c), StuntCourse.StartRotation)).ToArray();
            case Constant.RaceModeScreen:
                return Enumerable.Repeat((RaceTrack.StartPosition, RaceTrack.StartRotation), LevelTables.Race.Count).ToArray();
            case Constant.TugOffWarScreen:
                return PlayerStarts(sceneName).Select(p => (p, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2))).ToArray();
            default:
                return PlayerStarts(sceneName).Select(p => (p, Quaternion.Identity)).ToArray();
        }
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

    private static Transform[] SpawnPoints((Vector3 Position, Quaternion Rotation)[] poses)
    {
        var parent = new GameObject("SpawnPoints");
        var result = new Transform[poses.Length];
        for (int i = 0; i < poses.Length; i++)
        {
            var go = new GameObject("SpawnPoint" + i);
            go.transform.SetParent(parent.transform, false);
            go.transform.SetPositionAndRotation(poses[i].Position, poses[i].Rotation);
            result[i] = go.transform;
        }
        return result;
    }
}
