using System.Diagnostics;
using System.Text.Json;
using Smashyard.Engine.Storage;
using Smashyard.SettingsStress;

namespace Smashyard.Engine.Tests;

/// <summary>Kills a process that is busy writing settings and checks what it leaves behind.</summary>
public sealed class SettingsKillTests : IDisposable
{
    private const int Rounds = 6;
    private readonly string dir = Path.Combine(Path.GetTempPath(), "smashyard-kill-" + Guid.NewGuid().ToString("N"));

    public SettingsKillTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void AKilledWriterLeavesAParsableFileWithEverythingItReportedFlushed()
    {
        var random = new Random(20240102);
        int previous = 0;
        for (int round = 0; round < Rounds; round++)
        {
            var (started, flushed) = RunAndKill(TimeSpan.FromMilliseconds(random.Next(20, 400)));
            Assert.True(started >= previous, $"round {round}: the child started from {started}, below the {previous} on disk");

            var bytes = File.ReadAllBytes(Path.Combine(dir, "settings.json"));
            using var doc = JsonDocument.Parse(bytes); // throws when a kill left a torn file
            int counter = doc.RootElement.GetProperty("ints").GetProperty(StressKeys.Counter).GetInt32();
            Assert.True(counter >= flushed, $"round {round}: {flushed} was reported flushed but the file holds {counter}");
            AssertOneFrame(counter);
            previous = counter;
        }
    }

    /// <summary>Every key on disk must come from the same frame as the counter.</summary>
    private void AssertOneFrame(int counter)
    {
        using var log = new Logger(Path.Combine(dir, "check"), echoToConsole: false, new SystemWallClock());
        var store = new SettingsStore(Path.Combine(dir, "settings.json"), log, new SystemWallClock(), backgroundWriter: false);
        Assert.Empty(log.Lines);
        Assert.Equal(counter, store.GetInt(StressKeys.Counter));
        Assert.Equal(counter * 0.5f, store.GetFloat(StressKeys.Half));
        Assert.Equal(-counter, store.GetInt(StressKeys.Odd));
        for (int back = 0; back < StressKeys.Slots && counter - back >= 1; back++)
            Assert.Equal(counter - back, store.GetInt(StressKeys.Slot(counter - back)));
    }

    /// <summary>Starts the child, waits until it has reported a flush, lets it run a while more and kills it.</summary>
    private (int Started, int Flushed) RunAndKill(TimeSpan after)
    {
        var child = typeof(StressKeys).Assembly.Location;
        var info = new ProcessStartInfo(DotnetHost()) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(child);
        info.ArgumentList.Add(dir);
        int started = -1, flushed = -1;
        using var firstFlush = new ManualResetEventSlim();
        using var p = new Process { StartInfo = info };
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            var parts = e.Data.Split(' ');
            if (parts.Length != 2 || !int.TryParse(parts[1], out int n)) return;
            if (parts[0] == "start") Volatile.Write(ref started, n);
            else if (parts[0] == "flushed") { Volatile.Write(ref flushed, n); firstFlush.Set(); }
        };
        p.ErrorDataReceived += (_, _) => { };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        try
        {
            Assert.True(firstFlush.Wait(TimeSpan.FromSeconds(30)), "the child never reported a flush");
            Thread.Sleep(after);
        }
        finally
        {
            p.Kill(); // SIGKILL: no handler, no finally, no flush in the child
            p.WaitForExit();
        }
        Assert.NotEqual(0, p.ExitCode);
        return (Volatile.Read(ref started), Volatile.Read(ref flushed));
    }

    private static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        var self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }
}
