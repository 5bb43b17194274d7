using Smashyard.Game.Content;
using Smashyard.Testing;
using Xunit.Abstractions;

namespace Smashyard.Game.Tests;

/// <summary>
/// Levels played to their end through the real scenes, as the menus leave them, with the player's truck on
/// autopilot: each row names the game seconds the level may take at most.
/// </summary>
public sealed class LevelEndToEndTests(ITestOutputHelper output)
{
    public static TheoryData<string, int, float, int> Wins() => new()
    {
        { Constant.GameplayScreen, 1, 120f, 0 },
        { Constant.GameplayScreen, 13, 240f, 0 },
        { Constant.DeadlyScreen, 1, 150f, 0 },
        { Constant.TugOffWarScreen, 1, 60f, 0 },
        { Constant.TugOffWarScreen, 10, 90f, 0 },
        { Constant.RaceModeScreen, 1, 75f, 0 },
        { Constant.RaceModeScreen, 10, 180f, 0 },
        { Constant.RaceModeScreen, 10, 180f, LevelTables.Hauler },
        { Constant.StuntModeScreen, 1, 60f, 0 },
        { Constant.StuntModeScreen, 10, 150f, 0 },
        { Constant.GameplayScreen, 6, 240f, 0 },
        { Constant.GameplayScreen, 8, 240f, 0 },
        { Constant.DeadlyScreen, 10, 180f, 0 },
        { Constant.GameplayScreen, 30, 300f, 0 },
    };

    [Theory]
    [MemberData(nameof(Wins))]
    public void TheAutopilotPlaysTheLevelToItsWin(string scene, int level, float seconds, int truck)
    {
        using var g = Open(scene, level, truck);
        var hud = g.Hud();
        float start = g.Do(() => Time.time);
        bool ended = g.RunUntil(() => hud.result != LevelResult.None, seconds);
        output.WriteLine($"{scene} {level}: {hud.result} after {g.Do(() => Time.time) - start:F1} s of game time, {g.Do(() => Constant.EnemyKilled)} wrecked, player's health {g.Do(() => hud.Player?.GetComponent<HealthScript>()?.currentHealth):F0}");
        Assert.True(ended, $"{scene} {level}: no result within {seconds} s");
        Assert.Equal(LevelResult.Won, hud.result);
        Assert.True(g.RunUntil(() => g.Active("LevelComplete"), 6f));
    }

    [Fact]
    public void FreeModePlaysOnThroughTwoWaveChanges()
    {
        using var g = Open(Constant.FreeModeScreen, 1);
        var hud = g.Hud();
        var waves = g.Do(() => EngineObject.FindObjectOfType<FreeModeScript>()!);
        float start = g.Do(() => Time.time);
        // The third wave is in once the second garage shot has shown its truck and the two new trucks drive.
        bool third = g.RunUntil(() => waves.index >= 2 && waves.EnemycarIndex >= 4 && GameObject.FindGameObjectsWithTag("Enemy").Length == 2, 300f);
        output.WriteLine($"free mode: wave {waves.index + 1} after {g.Do(() => Time.time) - start:F1} s, {g.Do(() => Constant.EnemyKilled)} wrecked, result {hud.result}");
        Assert.True(third, "the third wave never came");
        Assert.Equal(LevelResult.None, hud.result);
        Assert.Equal(4, g.Do(() => Constant.EnemyKilled));
    }

    [Fact]
    public void ATimedLevelLeftAloneFailsByItsTimeBar()
    {
        using var g = Open(Constant.RaceModeScreen, 1, autopilot: false);
        var hud = g.Hud();
        float limit = LevelTables.Race[0].TimeLimit;
        Assert.True(g.Active("TimePanel"));
        // Parked out of the racers' way (they would ram a truck standing on the line), and the racers taken off
        // the track (the first of them over the line would end the race): only the clock can end it.
        g.Do(() =>
        {
            foreach (var racer in GameObject.FindGameObjectsWithTag("Enemy")) racer.SetActive(false);
            var body = hud.Player!.GetComponent<Smashyard.Engine.Physics.Rigidbody>()!;
            body.isKinematic = true;
            body.position = new System.Numerics.Vector3(0f, 40f, 0f);
        });
        // The bar runs from GO.
        Assert.False(g.RunUntil(() => hud.result != LevelResult.None, limit - 1f));
        Assert.True(g.RunUntil(() => hud.result != LevelResult.None, 4f + limit / 30f)); // a tick comes a frame after its second
        Assert.Equal(LevelResult.Failed, hud.result);
        // no video continues a level whose time is up, and the dialog says so instead of offering one
        Assert.True(g.RunUntil(() => g.Active("LevelFail"), 3f));
        Assert.False(g.Interactable("WatchVideoButton"));
        Assert.Equal("Time is up", g.TextOf("FailHint"));
        Assert.True(g.RunUntil(() => g.Active("LevelFail"), 3f));
        Assert.True(g.Active("WatchVideoButton"));
    }

    [Fact]
    public void ADestroyedPlayerFailsTheLevel()
    {
        using var g = Open(Constant.GameplayScreen, 1);
        var hud = g.Hud();
        g.RunSeconds(2f);
        Assert.False(g.Active("TimePanel")); // the derby has no clock
        var health = g.Do(() => hud.Player!.GetComponent<HealthScript>()!);
        g.Do(() => health.Damage(health.startingHealth + 1f, false));
        Assert.Equal(LevelResult.Failed, hud.result);
        Assert.True(g.RunUntil(() => g.Active("LevelFail"), 3f));
        Assert.False(g.Active("LevelComplete"));
    }

    /// <summary>The scene as the menus leave it (mode flags, level, "SingleMode"), its objective closed and the countdown run.</summary>
    private static TestGame Open(string scene, int level, int truck = 0, bool autopilot = true)
    {
        var g = new TestGame();
        g.Do(() =>
        {
            LevelHarness.SetMode(scene, level);
            // As the mode buttons leave it: 1 after the derby's button, 0 after free mode, tug of war or race.
            if (scene is Constant.GameplayScreen or Constant.FreeModeScreen or Constant.TugOffWarScreen or Constant.RaceModeScreen)
                g.Context.Settings.SetInt(Constant.SingleMode, scene == Constant.GameplayScreen ? 1 : 0);
            g.Context.Settings.SetInt(Constant.SelectedCarNo, truck);
            Autopilot.IsOn = autopilot;
        });
        g.LoadScene(scene);
        g.Frames(1);
        g.StartPlay();
        return g;
    }
}
