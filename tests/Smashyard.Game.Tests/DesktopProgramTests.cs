/*
 * Calls the program's Main inside the test process with fresh profile directories, then checks the
 * exit code, the printed text and the files left behind. Where the printed text matters,
 * Console.Out is swapped for a writer and put back in a finally block. That writer is shared by
 * the whole process, so the class belongs to the console collection. One test starts a real
 * process under a virtual screen instead, because drawing needs a window.
 */
using System.Diagnostics;
using System.Text.Json;
using Smashyard.Game.Tests.Support;

namespace Smashyard.Game.Tests;

/// <summary>The program people run, started the way they start it.</summary>
[Collection(ConsoleCollection.Name)]
public class DesktopProgramTests
{
    private static string NewDir()
    {
        // The random name gives each call an empty directory, so no run finds settings from
        // another.
        var d = Path.Combine(Path.GetTempPath(), "smashyard-desktop-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }

    /// <summary>
    /// Gives the full path of the first match, or null when no directory on the path holds the
    /// tool. The colon is the Unix separator.
    /// </summary>
    private static string? OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(p => Path.Combine(p, tool)).FirstOrDefault(File.Exists);

    [Fact]
    public void HeadlessRunOnAnEmptyProfileSeedsTheLevelCountersAndOpensTheMenu()
    {
        var dir = NewDir();
        var script = Path.Combine(dir, "check.txt");
        // The check comes at 0.9 seconds, just inside the limit of 1 second; a script still
        // waiting at the limit would make the exit code 1.
        File.WriteAllText(script, "wait 0.9\nexpect-scene MainMenu\n");
        int rc = Smashyard.Desktop.Program.Main(new[] { "--headless", "--profile", dir, "--seconds", "1", "--script", script });
        Assert.Equal(0, rc);
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "settings.json")));
        var ints = doc.RootElement.GetProperty("ints");
        foreach (var key in new[] { "Level", "deadlyUnlockedLevels", "LevelStunt", "LevelTugOfWar", "LevelRaceMode" })
            Assert.Equal(1, ints.GetProperty(key).GetInt32());

        // a stored derby counter is kept
        File.WriteAllText(Path.Combine(dir, "settings.json"), "{\"ints\":{\"Level\":20},\"floats\":{}}");
        // The file now holds nothing but Level 20, so a run that seeded its counters without
        // looking would put it back to 1.
        Assert.Equal(0, Smashyard.Desktop.Program.Main(new[] { "--headless", "--profile", dir, "--seconds", "1" }));
        using var doc2 = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "settings.json")));
        Assert.Equal(20, doc2.RootElement.GetProperty("ints").GetProperty("Level").GetInt32());
    }

    [Fact]
    public void BadOptionsAndScriptsEndWithAClearMessage()
    {
        var dir = NewDir();
        // An unknown option gives 2, which keeps it apart from the 1 of a failing script below.
        Assert.Equal(2, Smashyard.Desktop.Program.Main(new[] { "--headless", "--bogus" }));
        var script = Path.Combine(dir, "bad.txt");
        File.WriteAllText(script, "wait 0.1\nscreenshot shot.png\n");
        var err = new StringWriter();
        var old = Console.Out;
        Console.SetOut(err);
        int rc;
        try { rc = Smashyard.Desktop.Program.Main(new[] { "--headless", "--profile", dir, "--script", script }); }
        finally { Console.SetOut(old); }
        Assert.Equal(1, rc);
        Assert.Contains("script line 2: screenshot shot.png: screenshot failed: screenshots need a window", err.ToString());
    }

    [Fact]
    public void VersionPrintsTheVersionOfTheBuildAndTouchesNoProfile()
    {
        // The profile path lies inside a new directory but is not created, so its absence at the
        // end shows that the program left it alone.
        var dir = Path.Combine(NewDir(), "profile");
        var output = new StringWriter();
        var old = Console.Out;
        Console.SetOut(output);
        int rc;
        try { rc = Smashyard.Desktop.Program.Main(new[] { "--version", "--profile", dir }); }
        finally { Console.SetOut(old); }
        Assert.Equal(0, rc);
        Assert.Equal($"Smashyard {GameVersion.Current}{Environment.NewLine}", output.ToString());
        Assert.Matches(@"^\d+\.\d+\.\d+", GameVersion.Current); // the props file's, not the fallback of a build without one
        // This value would pass the pattern above, so it has to be ruled out separately.
        Assert.NotEqual("0.0.0", GameVersion.Current);
        Assert.False(Directory.Exists(dir));
    }

    /// <summary>Starts the real program in a window under a virtual screen, takes a screenshot and quits.</summary>
    [SkippableFact]
    public void WindowedSmokeRunDrawsAndLogsNoError()
    {
        string? xvfb = OnPath("xvfb-run");
        Skip.If(xvfb is null, "xvfb-run is not installed (.ci/run installs it)");
        var dir = NewDir();
        var shot = Path.Combine(dir, "smoke.png");
        var script = Path.Combine(dir, "smoke.txt");
        File.WriteAllText(script, $"wait 3\nscreenshot {shot}\nquit\n");
        var exe = Path.Combine(AppContext.BaseDirectory, "Smashyard.dll");
        var psi = new ProcessStartInfo(xvfb!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // With -a xvfb-run picks a free display number, so parallel runs do not collide, and -s
        // hands the screen size to the virtual server.
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet", exe, "--profile", dir, "--script", script })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both streams are read while the program runs; a full pipe would otherwise block it and
        // the wait would run out.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        bool exited = p.WaitForExit(120_000);
        // The wrapper has the virtual screen and the game as children, and killing it alone would
        // leave them running.
        if (!exited) p.Kill(entireProcessTree: true);
        Assert.True(exited, "the program did not quit within 120 s");
        Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}\n{stdout.Result}\n{stderr.Result}");
        Assert.True(File.Exists(shot), "no screenshot was written");
        var img = PngImage.Read(shot);
        // A frame that was merely cleared has a single colour, so more than eight means that
        // something was drawn.
        Assert.True(img.DistinctColours() > 8, "the screenshot is (nearly) one colour");
        var log = File.ReadAllText(Path.Combine(dir, "smashyard.log"));
        Assert.DoesNotContain("[error]", log);
        Assert.Contains("windowed", log);
    }
}
