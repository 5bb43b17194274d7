/*
 * Plays scripts/first-level.txt through a ScriptRunner against an in-process TestGame with a fresh
 * profile. The test steps the runner and the game itself, one frame at a time, so that it can read
 * the purse between frames. It then checks the coins and level in the settings that the script
 * dumps.
 */
using System.Text.Json;
using Smashyard.Engine.Automation;
using Smashyard.Testing;

namespace Smashyard.Game.Tests;

public class FirstLevelScriptTests
{
    /// <summary>
    /// Climbs from the directory of the test binaries towards the root until a parent holds the
    /// script, so the build output may sit at any depth below it.
    /// </summary>
    private static string ScriptPath()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var p = Path.Combine(dir.FullName, "scripts", "first-level.txt");
            if (File.Exists(p)) return p;
        }
        throw new FileNotFoundException("scripts/first-level.txt not found above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void FirstLevelScriptPlaysFromAFreshProfileToTheResultAndOnToLevel2()
    {
        using var g = new TestGame(asyncLoadSeconds: 0.6f);
        var output = new StringWriter();
        string dumpPath = Path.Combine(g.ProfileDir, "first-level-settings.json");
        string script = Path.Combine(g.ProfileDir, "first-level.txt");
        // The dump gets an absolute path inside the profile, where the test reads it back. The
        // replacement matches the command's exact text: if the script words it differently,
        // nothing is replaced and the dump is not found there.
        File.WriteAllText(script, File.ReadAllText(ScriptPath()).Replace("dump-settings first-level-settings.json", "dump-settings " + dumpPath, StringComparison.Ordinal));
        var runner = ScriptRunner.Load(g.Context, script, output, quitAtEnd: true, out string? error);
        Assert.True(runner is not null, error);
        g.Do(() => g.Context.Scenes.LoadScene(0));
        int? coinsAtResult = null;
        int coinsBefore = 0;
        // The limit of 14400 frames ends the loop if the script never finishes.
        for (int i = 0; i < 240 * 60 && !runner!.Finished; i++)
        {
            runner.BeforeFrame(TestGame.FrameTime);
            g.Frames(1);
            // The purse in the frame before the result opens: the fight's hit bonuses, before the level's reward.
            if (coinsAtResult is not null) continue;
            if (g.Do(() => GamePlayHud.instance?.LevelComplete?.activeSelf == true)) coinsAtResult = coinsBefore;
            else coinsBefore = g.Do(() => Smashyard.Engine.Storage.Settings.GetInt(Constant.PlayerCoins, Constant.defaultPlayerCoins));
        }
        Assert.True(runner!.ExitCode == 0, runner.Failure ?? output.ToString());
        Assert.Empty(g.LogErrors);
        using var dump = JsonDocument.Parse(File.ReadAllText(dumpPath));
        var ints = dump.RootElement.GetProperty("ints");
        Assert.Equal(2, ints.GetProperty("Level").GetInt32());
        // Null here means the result panel was never seen open, so there is no purse to compare.
        Assert.NotNull(coinsAtResult);
        Assert.True(coinsAtResult % GamePlayHud.HitReward == 0, $"{coinsAtResult} coins before the reward are not whole hit bonuses");
        Assert.Equal(coinsAtResult + GamePlayHud.LevelReward, ints.GetProperty("Coins").GetInt32());
        Assert.Equal(2, g.Do(() => Constant.Selected_Level));
    }
}
