using System.Numerics;
using Smashyard.Engine;

namespace Smashyard.Game.Content;

/// <summary>
/// Fills a gameplay scene's <see cref="LevelLoader"/> with its level data: the level roots
/// (<c>levelsArray</c>, index = level − 1), the player's starts (<c>PlayerPOs</c>), the player truck
/// templates (<c>PlayerCars</c>, index = truck number), the start poses (<c>_spawnPos</c>: by truck number in
/// the stunt scene, by level in race, otherwise one per level as well) and <c>StuntMode</c>. The start poses
/// are new scene objects under a "SpawnPoints" object.
/// </summary>
public static class LevelScenes
{
    /// <summary>Fills the loader for the named gameplay scene; false for a scene without levels.</summary>
    public static bool Fill(string sceneName, LevelLoader loader)
    {
        switch (sceneName)
        {
            case Constant.GameplayScreen: FillDerby(loader); return true;
            case Constant.DeadlyScreen: FillDeadly(loader); return true;
            case Constant.FreeModeScreen: FillFreeMode(loader); return true;
            case Constant.StuntModeScreen: FillStunt(loader); return true;
            case Constant.TugOffWarScreen: FillTugOfWar(loader); return true;
            case Constant.RaceModeScreen: FillRace(loader); return true;
            default: return false;
        }
    }

    public static void FillDerby(LevelLoader loader) => FillWaves(loader, Constant.GameplayScreen, LevelTables.Derby);
    public static void FillDeadly(LevelLoader loader) => FillWaves(loader, Constant.DeadlyScreen, LevelTables.Deadly);
    public static void FillFreeMode(LevelLoader loader) => FillWaves(loader, Constant.FreeModeScreen, new[] { LevelTables.FreeMode });

    public static void FillTugOfWar(LevelLoader loader)
    {
        int n = LevelTables.Tug.Count;
        Common(loader, Constant.TugOffWarScreen, n);
        // The root carries its own player truck; these only name where it stands.
        loader.PlayerPOs = LevelTables.Tug.Select(l => TugOfWar.PlayerPosition + TugOfWar.Lift(TugOfWar.PlayerPosition.X, l)).ToArray();
        loader._spawnPos = SpawnPoints(loader.PlayerPOs.Select(p => (p, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2))).ToArray());
    }

    public static void FillRace(LevelLoader loader)
    {
        int n = LevelTables.Race.Count;
        Common(loader, Constant.RaceModeScreen, n);
        loader.PlayerPOs = Enumerable.Repeat(RaceTrack.StartPosition, n).ToArray();
        loader._spawnPos = SpawnPoints(Enumerable.Repeat((RaceTrack.StartPosition, RaceTrack.StartRotation), n).ToArray());
    }

    public static void FillStunt(LevelLoader loader)
    {
        Common(loader, Constant.StuntModeScreen, LevelTables.Stunt.Count);
        loader.StuntMode = true;
        loader.PlayerPOs = Enumerable.Repeat(StuntCourse.StartPosition, LevelTables.Stunt.Count).ToArray();
        // One start per truck: the longer trucks start a little further back so every truck has the same run-up to its nose.
        loader._spawnPos = SpawnPoints(Enumerable.Range(0, LevelTables.TruckCount)
            .Select(c => (StuntCourse.StartPosition + new Vector3(-0.4f * c, 0, 0), StuntCourse.StartRotation)).ToArray());
    }

    private static void FillWaves(LevelLoader loader, string scene, IReadOnlyList<WaveLevel> levels)
    {
        Common(loader, scene, levels.Count);
        loader.PlayerPOs = levels.Select(LevelRoots.WaveStart).ToArray();
        loader._spawnPos = SpawnPoints(loader.PlayerPOs.Select(p => (p, Quaternion.Identity)).ToArray());
    }

    private static void Common(LevelLoader loader, string scene, int levels)
    {
        var templates = GameContext.Current.Templates;
        loader.StuntMode = false;
        loader.levelsArray = Enumerable.Range(1, levels).Select(l => templates.Find(LevelRoots.TemplateName(scene, l))!).ToArray();
        loader.PlayerCars = Enumerable.Range(0, LevelTables.TruckCount).Select(c => templates.Find(ArenaScenes.PlayerTemplateName(c))!).ToArray();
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
