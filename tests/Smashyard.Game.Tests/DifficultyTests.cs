using Smashyard.Game.Content;
using Smashyard.Testing;
using Xunit.Abstractions;

namespace Smashyard.Game.Tests;

/// <summary>
/// What a player meets, played through the real scenes by simulated players: a newcomer wins the first level, a
/// parked truck wins nothing, and the last levels beat a newcomer. The bench's difficulty scenario measures the
/// whole curve; these keep its ends from slipping.
/// </summary>
public sealed class DifficultyTests(ITestOutputHelper output)
{
    private const float Cap = 360f;

    [Theory]
    [InlineData(GameModeKind.Derby)]
    [InlineData(GameModeKind.Deadly)]
    public void ANewcomerWinsTheFirstLevelInMostTries(GameModeKind mode)
    {
        int wins = Enumerable.Range(1, 3).Count(seed => Play(mode, 1, AutopilotDriver.Novice, LevelTables.Pickup, seed) == LevelResult.Won);
        Assert.True(wins >= 2, $"the novice won {wins} of 3");
    }

    /// <summary>The heaviest truck, parked: the rivals that ram it must wreck it, not themselves.</summary>
    [Theory]
    [InlineData(GameModeKind.Derby, 1)]
    [InlineData(GameModeKind.Deadly, 1)]
    [InlineData(GameModeKind.Derby, 5)]
    public void AParkedTruckWinsNothing(GameModeKind mode, int level)
    {
        var result = Play(mode, level, null, LevelTables.Hauler, 1);
        Assert.NotEqual(LevelResult.Won, result);
    }

    [Theory]
    [InlineData(GameModeKind.Derby, 28)]
    [InlineData(GameModeKind.Deadly, 9)]
    public void TheLastLevelsBeatANewcomerMostOfTheTime(GameModeKind mode, int level)
    {
        int wins = Enumerable.Range(1, 3).Count(seed => Play(mode, level, AutopilotDriver.Novice, LevelTables.Pickup, seed) == LevelResult.Won);
        Assert.True(wins <= 1, $"the novice won {wins} of 3");
    }

    /// <summary>
    /// Tug of war past its first level asks for the rival's rhythm: the call shows under the clock, a truck floored
    /// into a surge spins its wheels and is dragged back, and holding the pedal alone never wins; the expert, who
    /// pulls on "PULL!" and brakes on "HOLD!", does.
    /// </summary>
    [Fact]
    public void HoldingThePedalAloneLosesTheSecondTugOfWarAndTheCallShows()
    {
        var mode = GameModes.Of(GameModeKind.TugOfWar);
        using var g = new TestGame(seed: 7919 + 2);
        g.Do(() =>
        {
            new LevelChoice(mode, 2).Apply();
            Autopilot.IsOn = false;
        });
        g.LoadScene(mode.Scene);
        g.Frames(1);
        g.StartPlay();
        g.Context.Input.SetInjectedKey(KeyCode.W, true);
        var hud = g.Hud();
        var rival = g.Do(() => EngineObject.FindObjectOfType<Content.TugPull>()!);
        Assert.True(g.RunUntil(() => g.Active("TugCue") && g.TextOf("TugCue") == "PULL!", 5f), "no PULL! call after GO");
        Assert.True(g.RunUntil(() => g.TextOf("TugCue") == "HOLD!", 6f), "no HOLD! call");
        Assert.True(g.RunUntil(() => rival.playerSpinning, 3f), "the floored truck never spun in a surge");
        float limit = mode.LevelTimes()[1];
        g.RunUntil(() => hud.result != LevelResult.None, limit + 10f);
        output.WriteLine($"tug 2 held flat out: {hud.result} at {g.Do(() => Time.time):F0} s");
        Assert.NotEqual(LevelResult.Won, hud.result);
        Assert.False(g.Active("TugCue"));

        Assert.Equal(LevelResult.Won, Play(GameModeKind.TugOfWar, 2, AutopilotDriver.Expert, LevelTables.Pickup, 1));
    }

    /// <summary>One level from its objective to its end, by <paramref name="driver"/> (null: pedals untouched); the result, None if it never ended.</summary>
    private LevelResult Play(GameModeKind kind, int level, AutopilotDriver? driver, int truck, int seed)
    {
        var mode = GameModes.Of(kind);
        using var g = new TestGame(seed: 7919 * seed + level);
        g.Do(() =>
        {
            new LevelChoice(mode, level).Apply();
            if (kind == GameModeKind.Derby) g.Context.Settings.SetInt(Constant.SingleMode, 1);
            g.Context.Settings.SetInt(Constant.SelectedCarNo, truck);
            Autopilot.IsOn = driver is not null;
            Autopilot.Driver = driver ?? AutopilotDriver.Expert;
        });
        g.LoadScene(mode.Scene);
        g.Frames(1);
        g.StartPlay();
        var hud = g.Hud();
        float limit = mode.LevelTimes()[level - 1];
        g.RunUntil(() => hud.result != LevelResult.None, limit > 0f ? limit + 10f : Cap);
        output.WriteLine($"{mode.Name} {level}, {(driver?.ToString() ?? "parked")}, truck {truck}, seed {seed}: {hud.result} at {g.Do(() => Time.time):F0} s, {g.Do(() => Constant.EnemyKilled)} wrecked");
        return hud.result;
    }
}
