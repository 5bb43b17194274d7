/*
 * Checks what DesktopPreferences.Load does when its path holds a file with a repeated key, a named
 * pipe or a directory. In each case the defaults come back and exactly one line is logged. Each
 * test works in its own temporary directory, made by the constructor and deleted by Dispose with
 * whatever was set aside in it. The log callback only collects the texts, so a test can count and
 * search them.
 */
using System.Diagnostics;

namespace Smashyard.Engine.Raylib.Tests;

/// <summary>The desktop preferences file against what other programs and odd hands leave in the profile.</summary>
public sealed class PreferencesSafetyTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "smashyard-prefs-safety-" + Guid.NewGuid().ToString("N"));

    public PreferencesSafetyTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Lists entries, not just files, because a directory found in the file's place can be set
    /// aside too.
    /// </summary>
    private string[] Aside(string name) => Directory.GetFileSystemEntries(dir, name + ".corrupt-*");

    [Fact]
    public void APreferencesFileWithADuplicateKeyIsABadFile()
    {
        string prefs = Path.Combine(dir, "preferences.json");
        File.WriteAllText(prefs, "{\"windowWidth\":1600,\"windowWidth\":800,\"fullscreen\":true}");
        var lines = new List<string>();
        var p = DesktopPreferences.Load(prefs, (_, t) => lines.Add(t), new SystemWallClock());
        // Taking either duplicate would give 1600 or 800, and keeping the rest would leave
        // fullscreen true, so these defaults show that the whole file was dropped.
        Assert.Equal((1280, false), (p.windowWidth, p.fullscreen));
        Assert.Contains("windowWidth", Assert.Single(lines));
        Assert.False(File.Exists(prefs));
        Assert.Single(Aside("preferences.json"));
    }

    [SkippableFact]
    public void SpecialFilesAndDirectoriesWhereThePreferencesBelongAreReportedAndNeverRead()
    {
        Skip.If(OperatingSystem.IsWindows(), "named pipes in the file system are a Unix thing");
        string prefs = Path.Combine(dir, "preferences.json");
        foreach (var (make, said) in new (Action, string)[] { (() => MakeFifo(prefs), "is not a regular file"), (() => Directory.CreateDirectory(prefs), "is a directory, not a file") })
        {
            make();
            var lines = new List<string>();
            // Opening a pipe for reading can block until a writer comes, so the load runs as a
            // task and a hang becomes a failed assertion after 30 seconds.
            var load = Task.Run(() => DesktopPreferences.Load(prefs, (_, t) => lines.Add(t), new SystemWallClock()));
            Assert.True(load.Wait(TimeSpan.FromSeconds(30)), "reading the preferences hangs");
            Assert.Equal(1280, load.Result.windowWidth);
            Assert.Contains(said, Assert.Single(lines));
            var p = new DesktopPreferences { windowWidth = 1000, dirty = true };
            // Saving to the same path must work right after the bad entry was met, and the next
            // load must read the saved width back.
            Assert.True(p.Save(prefs, (_, t) => lines.Add(t)));
            Assert.Equal(1000, DesktopPreferences.Load(prefs, (_, t) => lines.Add(t), new SystemWallClock()).windowWidth);
            // Both passes use the same path: a file left here would make CreateDirectory throw in
            // the second.
            File.Delete(prefs);
            foreach (var e in Aside("preferences.json")) { if (Directory.Exists(e)) Directory.Delete(e); else File.Delete(e); }
        }
    }

    private static void MakeFifo(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("mkfifo", new[] { path }) { UseShellExecute = false })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }
}
