using Smashyard.Engine;
using Smashyard.Testing;
using Xunit.Abstractions;

namespace Smashyard.Game.Tests;

/// <summary>
/// Levels played to their end through the real scenes, as the menus leave them, with the player's truck on
/// autopilot: each row names the game seconds the level may take at most.
/// </summary>
public sealed class LevelEndToEndTests(ITestOutputHelper output)
{
    public static TheoryData<string, int, float> Wins() => new()
    {
        { Constant.GameplayScreen, 1, 120f },
        { Constant.DeadlyScreen, 1, 150f },
        { Constant.TugOffWarScreen, 1, 60f },
        { Constant.TugOffWarScreen, 10, 90f },
        { Constant.RaceModeScreen, 1, 120f },
        { Constant.StuntModeScreen, 1, 30f },
        { Constant.StuntModeScreen, 10, 30f },
    };

    [Theory]
    [MemberData(nameof(Wins))]
    public void The_autopilot_plays_the_level_to_its_completion(string scene, int level, float seconds)
    {
        using var g = Open(scene, level);
        var hud = g.Hud();
        float start = g.Do(() => Time.time);
        bool ended = g.RunUntil(() => hud.result != LevelResult.None, seconds);
        output.WriteLine($"{scene} {level}: {hud.result} after {g.Do(() => Time.time) - start:F1} s of game time, {g.Do(() => Constant.EnemyKilled)} wrecked, player's health {g.Do(() => hud.Player?.GetComponent<HealthScript>()?.currentHealth):F0}");
        Assert.True(ended, $"{scene} {level}: no result within {seconds} s");
        Assert.Equal(LevelResult.Won, hud.result);
        Assert.True(g.RunUntil(() => g.Active("LevelComplete"), 6f));
    }

    /// <summary>The scene as the menus leave it (mode flags, level, "SingleMode"), its objective closed and the countdown run.</summary>
    private static TestGame Open(string scene, int level, bool autopilot = true)
    {
        var g = new TestGame();
        g.Do(() =>
        {
            LevelHarness.SetMode(scene, level);
            // As the mode buttons leave it: 1 after the derby's button, 0 after free mode, tug of war or race.
            if (scene is Constant.GameplayScreen or Constant.FreeModeScreen or Constant.TugOffWarScreen or Constant.RaceModeScreen)
                g.Context.Settings.SetInt(Constant.SingleMode, scene == Constant.GameplayScreen ? 1 : 0);
            Autopilot.IsOn = autopilot;
        });
        g.LoadScene(scene);
        g.Frames(1);
        g.StartPlay();
        return g;
    }
}
