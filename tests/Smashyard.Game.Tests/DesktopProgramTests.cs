using System.Diagnostics;
using System.Text.Json;
using Smashyard.Game.Tests.Support;

namespace Smashyard.Game.Tests;

/// <summary>The program people run, started the way they start it.</summary>
public class DesktopProgramTests
{
    private static string NewDir()
    {
        var d = Path.Combine(Path.GetTempPath(), "smashyard-desktop-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }

    private static string? OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(p => Path.Combine(p, tool)).FirstOrDefault(File.Exists);

    [Fact]
    public void HeadlessRunOnAnEmptyProfileSeedsTheLevelCountersAndOpensTheMenu()
    {
        var dir = NewDir();
        var script = Path.Combine(dir, "check.txt");
        File.WriteAllText(script, "wait 0.9\nexpect-scene MainMenu\n");
        int rc = Smashyard.Desktop.Program.Main(new[] { "--headless", "--profile", dir, "--seconds", "1", "--script", script });
        Assert.Equal(0, rc);
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "settings.json")));
        var ints = doc.RootElement.GetProperty("ints");
        foreach (var key in new[] { "Level", "deadlyUnlockedLevels", "LevelStunt", "LevelTugOfWar", "LevelRaceMode" })
            Assert.Equal(1, ints.GetProperty(key).GetInt32());

        // a stored derby counter is kept
        File.WriteAllText(Path.Combine(dir, "settings.json"), "{\"ints\":{\"Level\":20},\"floats\":{}}");
        Assert.Equal(0, Smashyard.Desktop.Program.Main(new[] { "--headless", "--profile", dir, "--seconds", "1" }));
        using var doc2 = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "settings.json")));
        Assert.Equal(20, doc2.RootElement.GetProperty("ints").GetProperty("Level").GetInt32());
    }

    [Fact]
    public void BadOptionsAndScriptsEndWithAClearMessage()
    {
        var dir = NewDir();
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
}
