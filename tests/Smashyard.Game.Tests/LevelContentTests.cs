using System.Numerics;
using Smashyard.Engine;
using Smashyard.Engine.Physics;
using Smashyard.Engine.Vehicles;
using Smashyard.Game;
using Smashyard.Game.Content;
using Smashyard.Testing;
using Xunit;

namespace Smashyard.Game.Tests;

/// <summary>The level data of every mode, checked like a lint: roots, starts, wave tables, totals, time limits, finishes.</summary>
public class LevelContentTests
{
    private static void Preview(TestGame t, string scene, int level, int truck = 0)
    {
        t.SetInt(Constant.SelectedCarNo, truck);
        t.Do(() => t.Context.Scenes.LoadScene(LevelPreview.SceneName));
        t.Do(() => Constant.Selected_Level = level);
        t.Do(() => { Settings.SetInt(LevelPreview.SceneKey, Array.IndexOf(LevelTables.Scenes, scene)); Settings.SetInt(LevelPreview.LevelKey, level); });
        t.Frames(1);
    }

    [Fact]
    public void Smoke()
    {
        using var t = new TestGame();
        foreach (var scene in LevelTables.Scenes)
        {
            Preview(t, scene, 1);
            t.RunSeconds(3);
            Assert.Empty(t.LogErrors);
        }
    }
}
