using System.Text.Json;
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
        var (wrote, started, flushed, exitCode) = StressChild.RunAndKill(dir, after);
        Assert.True(wrote, "the child never reported a flush");
        Assert.NotEqual(0, exitCode);
        return (started, flushed);
    }
}
