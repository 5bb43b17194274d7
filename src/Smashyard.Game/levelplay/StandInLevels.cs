/*
 * Turns a scene name into that scene's content: start positions, time limits and level roots. For
 * gives each level a template whose delegate calls BuildRoot, which makes the arena, places frozen
 * opponents and hands them to a LevelBaseTask that runs the single wave. The stunt scene takes
 * another path: it returns early with a delegate that builds its roots together.
 */
using System.Numerics;
using Smashyard.Engine;
using Smashyard.Engine.Physics;
using Smashyard.Engine.Vehicles;
using Smashyard.Game.Content;

namespace Smashyard.Game;

/// <summary>
/// Plain level roots on the landed arena for every level the menus can pick, so each single-player scene plays
/// from the objective to its result until the designed levels replace them: a wave of opponents that grows with
/// the level number, the time limits of the timed scenes, and start points for every truck and level.
/// </summary>
public static class StandInLevels
{
    public const int DerbyLevels = 30, ModeLevels = 10;

    public static int LevelCount(string scene) => scene switch
    {
        Constant.GameplayScreen => DerbyLevels,
        Constant.FreeModeScreen => 1,
        _ => ModeLevels,
    };

    public static GameplaySceneContent For(string scene)
    {
        var arena = ArenaScenes.Arena;
        int levels = LevelCount(scene);
        var start = arena.PlayerSpawn.Position + new Vector3(0, ArenaScenes.SpawnLift, 0);
        var content = new GameplaySceneContent
        {
            PlayerPositions = Enumerable.Repeat(start, levels).ToArray(),
            LevelTimes = scene switch
            {
                Constant.DeadlyScreen => Ramp(levels, 150f, 180f),
                Constant.TugOffWarScreen => Ramp(levels, 60f, 90f),
                Constant.RaceModeScreen => Ramp(levels, 90f, 120f),
                _ => Array.Empty<float>(),
            },
        };
        var pose = (start, arena.PlayerSpawn.Rotation);
        if (scene == Constant.StuntModeScreen)
        {
            // Stunt start points number one per truck, while the race's below number one per
            // level, so the two arrays differ in length and index.
            content.SpawnPoints = Enumerable.Repeat(pose, TruckModels.Count).ToArray();
            content.BuildStuntLevels = () => BuildStuntRoots(levels);
            return content;
        }
        if (scene == Constant.RaceModeScreen) content.SpawnPoints = Enumerable.Repeat(pose, levels).ToArray();
        bool tug = scene == Constant.TugOffWarScreen;
        content.LevelRoots = new Template[levels];
        for (int i = 0; i < levels; i++)
        {
            int level = i + 1;
            // Integer division adds an opponent every fourth level: levels 1 to 3 get 2, levels 4
            // to 7 get 3, up to the arena's limit.
            int opponents = tug || scene == Constant.RaceModeScreen ? 1 : Math.Min(2 + level / 4, ArenaScenes.OpponentCount);
            content.LevelRoots[i] = new Template($"{scene} level {level}", () => BuildRoot(level, opponents, tug));
        }
        return content;
    }

    /// <summary>
    /// Spaces n whole-number values evenly, both ends included: 10 levels from 150 to 180 give 150,
    /// 153, 157 and so on to 180. The Math.Max keeps a single level from dividing by zero.
    /// </summary>
    private static float[] Ramp(int n, float from, float to)
    {
        var t = new float[n];
        for (int i = 0; i < n; i++) t[i] = MathF.Round(from + (to - from) * i / Math.Max(1, n - 1));
        return t;
    }

    private static GameObject BuildRoot(int level, int opponents, bool tug)
    {
        var arena = ArenaScenes.Arena;
        var root = new GameObject("Level" + level);
        ArenaScenes.BuildArena().transform.SetParent(root.transform, false);
        var templates = GameContext.Current.Templates;
        var enemies = new GameObject[opponents];
        for (int i = 0; i < opponents; i++)
        {
            // Spawn spots repeat when opponents outnumber them. The truck choice below shifts with
            // both i and level, so neighbours in a wave differ and the line-up changes from level
            // to level.
            var at = arena.OpponentSpawns[i % arena.OpponentSpawns.Count];
            // Opponents wait, held still, until the countdown ends.
            var enemy = EngineObject.Instantiate(templates.Find(ArenaScenes.EnemyTemplateName((i + 1 + level) % TruckModels.Count))!, at.Position + new Vector3(0, ArenaScenes.SpawnLift, 0), at.Rotation);
            enemy.name = "Enemy" + i;
            enemy.GetComponent<Rigidbody>()!.isKinematic = true;
            enemy.GetComponent<AiDriver>()!.enabled = false;
            enemies[i] = enemy;
        }
        root.AddComponent<LevelBaseTask>(t =>
        {
            t.EnemyWaves = 1;
            // Must equal the number of trucks placed: the task completes the level when this
            // count, lowered on each kill, reaches zero.
            t.WaveTask = new[] { opponents };
            t.TotalEnemies = opponents;
            t.EnemyCar = enemies;
            if (!tug) return;
            var s = arena.PlayerSpawn;
            var own = EngineObject.Instantiate(templates.Find(ArenaScenes.PlayerTemplateName(0))!, s.Position + new Vector3(0, ArenaScenes.SpawnLift, 0), s.Rotation);
            t.PlayerCar = own;
            var body = own.transform.Find("Body")!.gameObject;
            // Every garage truck maps to the same body, so any truck index finds an entry.
            t.PlayerCarBodies = Enumerable.Repeat(body, TruckModels.Count).ToArray();
        });
        return root;
    }

    /// <summary>
    /// The arena is built once, outside the roots, so all stunt levels share it and the roots
    /// themselves stay empty.
    /// </summary>
    private static GameObject[] BuildStuntRoots(int levels)
    {
        ArenaScenes.BuildArena();
        var roots = new GameObject[levels];
        for (int i = 0; i < levels; i++) roots[i] = new GameObject("StuntLevel" + (i + 1));
        return roots;
    }
}
