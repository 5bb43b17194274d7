using System.Text.Json;
using Smashyard.Engine.Automation;
using Smashyard.Testing;

namespace Smashyard.Game.Tests;

public class FirstLevelScriptTests
{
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
        File.WriteAllText(script, File.ReadAllText(ScriptPath()).Replace("dump-settings first-level-settings.json", "dump-settings " + dumpPath, StringComparison.Ordinal));
        var runner = ScriptRunner.Load(g.Context, script, output, quitAtEnd: true, out string? error);
        Assert.True(runner is not null, error);
        g.Do(() => g.Context.Scenes.LoadScene(0));
        for (int i = 0; i < 90 * 60 && !runner!.Finished; i++)
        {
            runner.BeforeFrame(TestGame.FrameTime);
            g.Frames(1);
        }
        Assert.True(runner!.ExitCode == 0, runner.Failure ?? output.ToString());
        Assert.Empty(g.LogErrors);
        using var dump = JsonDocument.Parse(File.ReadAllText(dumpPath));
        var ints = dump.RootElement.GetProperty("ints");
        Assert.Equal(2, ints.GetProperty("Level").GetInt32());
        Assert.Equal(2000, ints.GetProperty("Coins").GetInt32());
        Assert.Equal(2, g.Do(() => Constant.Selected_Level));
    }
}
