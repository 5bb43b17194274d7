/*
 * Puts obstacles in a profile directory and checks that SettingsStore and Logger still start up,
 * spare what is not theirs and go on working. A typical test plants files, directories or pipes,
 * calls Open, changes and saves a value, then calls Open again to read it back from disk. Each
 * test works in its own temporary directory, which Dispose removes after closing the loggers that
 * Open collected.
 */
using System.Diagnostics;

namespace Smashyard.Engine.Tests;

/// <summary>The profile's files against what other programs, crashes and odd hands leave in the directory.</summary>
public sealed class SettingsStoreSafetyTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "smashyard-safety-" + Guid.NewGuid().ToString("N"));
    private readonly List<Logger> logs = new();

    public SettingsStoreSafetyTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // A directory with an open file in it cannot be deleted on Windows, so the loggers close
        // first.
        foreach (var l in logs) l.Dispose();
        Directory.Delete(dir, recursive: true);
    }

    private string FilePath => Path.Combine(dir, "settings.json");

    /// <summary>
    /// Without a background writer, Save has to finish the write before it returns, so a second
    /// Open on the same path can check the result at once.
    /// </summary>
    private (SettingsStore Store, Logger Log) Open()
    {
        var log = new Logger(dir, echoToConsole: false, new SystemWallClock());
        logs.Add(log);
        return (new SettingsStore(FilePath, log, new SystemWallClock(), backgroundWriter: false), log);
    }

    /// <summary>
    /// Lists directories as well as files, because a directory found in the file's place is moved
    /// aside too.
    /// </summary>
    private string[] Aside(string name = "settings.json") => Directory.GetFileSystemEntries(dir, name + ".corrupt-*");

    [Fact]
    public void ALeftoverTempDirectoryOfAnotherRunNeitherBlocksSavesNorIsRemoved()
    {
        Directory.CreateDirectory(FilePath + ".tmp");
        File.WriteAllText(Path.Combine(FilePath + ".tmp", "keep"), "someone else's");
        var (s, log) = Open();
        s.SetInt("CarLock3", 1);
        s.Save();
        Assert.Equal(s.Generation, s.DurableGeneration);
        Assert.Equal(1, Open().Store.GetInt("CarLock3"));
        Assert.True(File.Exists(Path.Combine(FilePath + ".tmp", "keep")));
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void StaleTempFilesOfEarlierRunsAreRemovedAtStart()
    {
        File.WriteAllText(FilePath, "{\"ints\":{\"Coins\":40},\"floats\":{}}");
        string[] stale = { FilePath + ".tmp", FilePath + ".4242.1a2b3c4d.tmp" };
        // The content is cut off, so Coins can be 40 only if it was read from the settings file.
        // The name other.tmp lacks the settings.json prefix, so that file has to stay.
        foreach (var t in stale) File.WriteAllText(t, "{\"ints\":{\"Coins\":");
        File.WriteAllText(Path.Combine(dir, "other.tmp"), "not ours");

        var (s, _) = Open();
        Assert.Equal(40, s.GetInt("Coins"));
        foreach (var t in stale) Assert.False(File.Exists(t), t);
        Assert.True(File.Exists(Path.Combine(dir, "other.tmp")));
    }

    [Fact]
    public void AFileHeldUnderALockForAMomentIsReadNotMovedAside()
    {
        File.WriteAllText(FilePath, "{\"ints\":{\"Coins\":1234},\"floats\":{}}");
        var holder = new FileStream(FilePath, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
        // Open runs while the other thread still holds the file exclusively, so it has to wait or
        // retry for about 300 ms. The join in the finally block keeps Dispose from deleting the
        // directory while the file is still held.
        var release = new Thread(() => { Thread.Sleep(300); holder.Dispose(); });
        release.Start();
        try
        {
            var (s, log) = Open();
            Assert.Equal(1234, s.GetInt("Coins"));
            Assert.Empty(Aside());
            Assert.Empty(log.Lines);
        }
        finally { release.Join(); }
    }

    /// <summary>
    /// Each content is valid JSON with one entry the store cannot carry over, such as 3000000000,
    /// which is above the int limit of 2147483647. The second argument is how the warning must name
    /// that entry; for the duplicated key it is the first value, 5.
    /// </summary>
    [Theory]
    [InlineData("{\"ints\":{\"Coins\":\"500\",\"Level\":3},\"floats\":{}}", "ints.Coins (\"500\")")]
    [InlineData("{\"ints\":{\"Coins\":500.0,\"Level\":3},\"floats\":{}}", "ints.Coins (500.0)")]
    [InlineData("{\"ints\":{\"Coins\":3000000000,\"Level\":3},\"floats\":{}}", "ints.Coins (3000000000)")]
    [InlineData("{\"ints\":{\"Level\":3},\"floats\":{},\"strings\":{\"name\":\"x\"}}", "the section \"strings\"")]
    [InlineData("{\"ints\":{\"Coins\":5,\"Coins\":6,\"Level\":3},\"floats\":{}}", "ints.Coins (5)")]
    public void AFileThatParsesButHoldsEntriesThatWouldBeDroppedIsKeptAside(string content, string named)
    {
        File.WriteAllText(FilePath, content);
        var (s, log) = Open();
        Assert.Equal(3, s.GetInt("Level"));
        var warning = Assert.Single(log.Lines, l => l.Level == LogLevel.Warning);
        Assert.True(warning.Text.Contains(named, StringComparison.Ordinal), warning.Text);

        // The save replaces the settings file, so from here the dropped entry survives only in the
        // copy, under the name the earlier warning gave.
        s.SetInt("Level", 4);
        s.Save();
        var copy = Assert.Single(Aside());
        Assert.Equal(content, File.ReadAllText(copy));
        Assert.Contains(Path.GetFileName(copy), warning.Text);
        Assert.Equal(4, Open().Store.GetInt("Level"));
    }

    [Fact]
    public void OnlyTheNewestFewCopiesKeptAsideRemain()
    {
        var old = new List<string>();
        for (int i = 0; i < 8; i++)
        {
            string p = $"{FilePath}.corrupt-2020010{i + 1}T000000Z";
            File.WriteAllText(p, "old " + i);
            old.Add(p);
        }
        File.WriteAllText($"{FilePath}.corrupt-20200108T000000Z-2", "same second");
        Directory.CreateDirectory($"{FilePath}.corrupt-20190101T000000Z"); // not a copy of ours: left alone
        File.WriteAllText(FilePath, "{ broken");
        Open();
        var left = Aside().Select(Path.GetFileName).ToHashSet();
        // the directory is not a copy of ours and stays; of the copies, the new one and the four newest old ones
        Assert.Equal(6, left.Count);
        Assert.Contains("settings.json.corrupt-20190101T000000Z", left);
        Assert.Contains("settings.json.corrupt-20200108T000000Z-2", left);
        // Indexes 5 to 7 are days 6 to 8; with the -2 copy of day 8 they are the four newest old
        // ones.
        foreach (int i in new[] { 5, 6, 7 }) Assert.Contains(Path.GetFileName(old[i]), left);
        // The new copy is stamped by the real clock, so only its name sorts after 2021; the
        // planted names carry 2019 or 2020.
        Assert.Single(left, n => string.CompareOrdinal(n, "settings.json.corrupt-2021") > 0);
    }

    [Fact]
    public void ADirectoryWhereTheFileBelongsIsReportedAsADirectory()
    {
        Directory.CreateDirectory(FilePath);
        var (s, log) = Open();
        var error = Assert.Single(log.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains("is a directory, not a file", error.Text);
        Assert.DoesNotContain("denied", error.Text, StringComparison.OrdinalIgnoreCase);
        s.SetInt("Coins", 3);
        s.Save();
        Assert.Equal(3, Open().Store.GetInt("Coins"));
        Assert.True(Directory.Exists(Assert.Single(Aside())));
    }

    [SkippableFact]
    public void AFifoWhereTheFileBelongsIsNotReadAndStartUpGoesOn()
    {
        Skip.If(OperatingSystem.IsWindows(), "named pipes in the file system are a Unix thing");
        MakeFifo(FilePath);
        // Opening a FIFO for reading blocks until a writer appears, so the store opens on another
        // thread, where the wait can time out.
        var open = Task.Run(Open);
        // a guard against hanging the whole run, not a speed goal
        Assert.True(open.Wait(TimeSpan.FromSeconds(30)), "opening the store hangs on a FIFO");
        var (s, log) = open.Result;
        Assert.Contains("is not a regular file", Assert.Single(log.Lines, l => l.Level == LogLevel.Error).Text);
        s.SetInt("Coins", 3);
        s.Save();
        Assert.Equal(3, Open().Store.GetInt("Coins"));
    }

    [SkippableFact]
    public void APipeOrADirectoryWhereTheLogBelongsNeitherHangsNorStopsTheGame()
    {
        Skip.If(OperatingSystem.IsWindows(), "named pipes in the file system are a Unix thing");
        foreach (var make in new Action<string>[] { MakeFifo, p => Directory.CreateDirectory(p) })
        {
            var profile = Path.Combine(dir, Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(profile);
            make(Path.Combine(profile, "smashyard.log"));
            var open = Task.Run(() => new Logger(profile, echoToConsole: false, new SystemWallClock()));
            Assert.True(open.Wait(TimeSpan.FromSeconds(30)), "opening the log hangs");
            using var log = open.Result;
            log.Write(LogLevel.Info, "still going");
            Assert.True(log.Contains("still going"));
        }
    }

    private static void MakeFifo(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("mkfifo", new[] { path }) { UseShellExecute = false })!;
        p.WaitForExit();
        // A failed mkfifo has to stop the test here, or the log test would pass with no pipe in
        // the way.
        Assert.Equal(0, p.ExitCode);
    }
}
