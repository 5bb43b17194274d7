/*
 * Runs the game headless from a script, then judges the log file left in a throwaway profile
 * directory. PlayFirstLevel finds the script, runs the program and returns the log's lines; the
 * test checks them once with the verbose switch and once without. The directories are collected in
 * dirs and deleted by Dispose after the case, so the log must be read before then.
 */
namespace Smashyard.Game.Tests;

/// <summary>The log a player or a maintainer reads: short by default, the design's diagnostic lines with --verbose.</summary>
[Collection(ConsoleCollection.Name)]
public sealed class GameLogTests : IDisposable
{
    private readonly List<string> dirs = new();

    public void Dispose()
    {
        // DirectoryNotFoundException is an IOException too, so a run that never made its directory
        // does not fail here.
        foreach (var d in dirs)
            try { Directory.Delete(d, recursive: true); } catch (IOException) { }
    }

    // lines of the advertising controller's own log, which derby level 1 passes through
    private static readonly string[] DiagnosticLines =
    {
        "[debug] [Ads] Requesting Rewarded Ad.",
        "[debug] [Ads] Interstitial ad is not ready yet",
        "[debug] [Ads] HandleRewardBasedVideoLoaded event received",
    };

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DerbyLevel1PlayedToItsResultLogsWhatMatters(bool verbose)
    {
        string[] log = PlayFirstLevel(verbose);
        // what a player or maintainer needs: the start, the scenes, the level's start and result, the end
        foreach (var wanted in new[] { "Smashyard starting (headless)", "Scene 'GamePlay' loaded", "Analytics: User_Completed_RaceModeLevel_1", "Smashyard ending on quit.", "Game shut down." })
            Assert.Contains(log, l => l.Contains(wanted, StringComparison.Ordinal));
        Assert.DoesNotContain(log, l => l.Contains("[error]", StringComparison.Ordinal) || l.Contains("[warning]", StringComparison.Ordinal));
        // Comparing with verbose checks both directions: present when it is true, absent when it
        // is false.
        foreach (var line in DiagnosticLines)
            Assert.True(verbose == log.Any(l => l.EndsWith(line, StringComparison.Ordinal)), $"'{line}' with verbose {verbose}");
        if (!verbose) Assert.True(log.Length < 40, $"{log.Length} lines:\n{string.Join("\n", log)}");
    }

    private string[] PlayFirstLevel(bool verbose)
    {
        string dir = Path.Combine(Path.GetTempPath(), "smashyard-log-" + Guid.NewGuid().ToString("N"));
        // Registered before the run, so the directory is removed even when the run fails.
        dirs.Add(dir);
        var args = new List<string> { "--headless", "--profile", dir, "--script", ScriptPath() };
        if (verbose) args.Add("--verbose");
        var (code, output) = Support.ProgramRun.Here(args.ToArray());
        Assert.True(code == 0, output);
        return File.ReadAllLines(Path.Combine(dir, "smashyard.log"));
    }

    private static string ScriptPath()
    {
        // Climbs from the test binaries towards the root; Parent is null there, which ends the
        // search.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            var p = Path.Combine(d.FullName, "scripts", "first-level.txt");
            if (File.Exists(p)) return p;
        }
        throw new FileNotFoundException("scripts/first-level.txt not found above " + AppContext.BaseDirectory);
    }
}
