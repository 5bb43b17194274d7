/*
 * Plays the repository's first-run script against a fresh profile and checks the settings it
 * leaves behind. ScriptPath finds the script, the test writes a changed copy into the temporary
 * profile and runs it, and the script's own settings dump is then read back as JSON.
 */
using System.Text.Json;
using Smashyard.Testing;

namespace Smashyard.Game.Tests;

public class MenuFirstRunScriptTests
{
    private static string ScriptPath()
    {
        // Climbs from the folder of the test binaries towards the root, so it works at any build
        // depth; the parent is null above the root, which ends the search.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var p = Path.Combine(dir.FullName, "scripts", "first-run.txt");
            if (File.Exists(p)) return p;
        }
        throw new FileNotFoundException("scripts/first-run.txt not found above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void FirstRunScriptPlaysFromAFreshProfileToTheArena()
    {
        using var g = new TestGame(asyncLoadSeconds: 0.6f);
        var output = new StringWriter();
        // The script dumps into the working directory; this copy dumps into the test's profile instead.
        string dumpPath = Path.Combine(g.ProfileDir, "first-run-settings.json");
        string script = Path.Combine(g.ProfileDir, "first-run.txt");
        // The text must match the script's dump command exactly. If that command is reworded,
        // nothing is replaced and the dump is missing from dumpPath below.
        File.WriteAllText(script, File.ReadAllText(ScriptPath()).Replace("dump-settings first-run-settings.json", "dump-settings " + dumpPath, StringComparison.Ordinal));
        int code = g.RunScript(script, output, maxSeconds: 60);
        // The script's output becomes the failure message, since the exit code alone doesn't tell
        // which step failed.
        Assert.True(code == 0, output.ToString());
        Assert.Empty(g.LogErrors);

        using var dump = JsonDocument.Parse(File.ReadAllText(dumpPath));
        var ints = dump.RootElement.GetProperty("ints");
        Assert.Equal(500, ints.GetProperty("Coins").GetInt32());
        // GetProperty throws when the key is missing, so the run must really have stored 0.
        Assert.Equal(0, ints.GetProperty("SelectedCarNo").GetInt32());
        Assert.Equal(1, ints.GetProperty("ConsentAccepted").GetInt32());
        // Here the key's absence is what is expected; a stored 0 would fail.
        Assert.False(ints.TryGetProperty("CarLock1", out _));
    }
}
