using Smashyard.Game.Content;
using Smashyard.Testing;

namespace Smashyard.Game.Tests;

/// <summary>Plays level roots through the level preview scene: the real roots and controllers, without the HUD.</summary>
internal static class LevelContentHarness
{
    /// <summary>Opens level <paramref name="level"/> of <paramref name="scene"/> with truck <paramref name="truck"/>.</summary>
    public static LevelPreview Open(TestGame t, string scene, int level, int truck = 0)
    {
        t.Do(() =>
        {
            Settings.SetInt(Constant.SelectedCarNo, truck);
            Settings.SetInt(LevelPreview.SceneKey, Array.IndexOf(LevelTables.Scenes, scene));
            Constant.Selected_Level = level;
        });
        t.LoadScene(LevelPreview.SceneName);
        return t.Do(() => EngineObject.FindObjectOfType<LevelPreview>()!);
    }

    /// <summary>Every active opponent (tag "Enemy").</summary>
    public static GameObject[] ActiveEnemies(TestGame t) => t.Do(() => GameObject.FindGameObjectsWithTag("Enemy"));

    /// <summary>Wrecks the trucks as the trucks' health does on a kill: counted, then gone.</summary>
    public static void Kill(TestGame t, IEnumerable<GameObject> trucks) => t.Do(() =>
    {
        foreach (var car in trucks)
        {
            car.SetActive(false);
            Constant.EnemyTaskLevelBase -= 1;
            Constant.EnemyKilled += 1;
        }
    });

    /// <summary>Runs long frames (a third of a second of game time each; physics is capped per frame) until the condition holds.</summary>
    public static bool RunCoarse(TestGame t, Func<bool> condition, float seconds)
    {
        for (float s = 0; s < seconds; s += 1f / 3f)
        {
            if (t.Do(condition)) return true;
            t.Loop.Frame(1f / 3f);
        }
        return t.Do(condition);
    }
}
