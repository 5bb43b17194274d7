using System.Diagnostics;
using System.Text.Json;
using Smashyard.SettingsStress;

namespace Smashyard.Bench;

/// <summary>
/// The settings store against SIGKILL, at a scale the unit test cannot afford: a writer child (the real loop and its
/// background writer, changing every key every frame) is killed at random moments, thousands of times, and every file it
/// leaves must parse, hold at least what the child reported on disk, and hold one frame's state, never a mix.
/// </summary>
public sealed class KillStoreScenario : IScenario
{
    public string Name => "killstore";
    public string Description => "SIGKILLs a settings writer child thousands of times and checks each file it leaves; options kills= parallel= maxdelayms=";

    private int unparseable, lost, mixed, refused, startedBelow;

    public void Run(BenchArgs args)
    {
        int kills = args.Int("kills", 5000);
        int parallel = args.Int("parallel", Math.Clamp(Environment.ProcessorCount - 1, 1, 12));
        int maxDelay = args.Int("maxdelayms", 60);
        var root = Path.Combine(Path.GetTempPath(), "smashyard-killstore-" + Guid.NewGuid().ToString("N"));
        int done = 0;
        var clock = Stopwatch.StartNew();
        var workers = Enumerable.Range(0, parallel).Select(w => new Thread(() =>
        {
            var dir = Path.Combine(root, "w" + w);
            Directory.CreateDirectory(dir);
            var random = new Random(20261223 + w);
            int previous = 0;
            while (Interlocked.Increment(ref done) <= kills)
            {
                var (wrote, started, flushed, _) = StressChild.RunAndKill(dir, TimeSpan.FromMilliseconds(random.Next(0, maxDelay + 1)));
                if (!wrote) { Interlocked.Increment(ref refused); continue; }
                if (started < previous) Interlocked.Increment(ref startedBelow);
                previous = Check(dir, flushed);
            }
        }) { IsBackground = true }).ToList();
        foreach (var t in workers) t.Start();
        foreach (var t in workers) t.Join();
        double minutes = clock.Elapsed.TotalMinutes;
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }

        var r = args.Report;
        r.Add(Name, "kills", kills, "kills");
        r.Add(Name, "run time", minutes, "min");
        r.Add(Name, "children that never reported a write", refused, "runs", goal: "0", met: refused == 0);
        r.Add(Name, "files unparseable", unparseable, "files", goal: "0", met: unparseable == 0);
        r.Add(Name, "values lost", lost + startedBelow, "kills", goal: "0", met: lost + startedBelow == 0);
        r.Add(Name, "files mixing two frames", mixed, "files", goal: "0", met: mixed == 0);
    }

    /// <summary>Reads what the kill left; returns the counter on disk (or 0 when there is none to go on from).</summary>
    private int Check(string dir, int flushed)
    {
        var path = Path.Combine(dir, "settings.json");
        int counter;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            counter = doc.RootElement.GetProperty("ints").GetProperty(StressKeys.Counter).GetInt32();
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or IOException)
        {
            Interlocked.Increment(ref unparseable);
            try { File.Delete(path); } catch (IOException) { }
            return 0;
        }
        if (counter < flushed) Interlocked.Increment(ref lost);

        using var log = new Logger(Path.Combine(dir, "check"), echoToConsole: false, new SystemWallClock());
        var store = new SettingsStore(path, log, new SystemWallClock(), backgroundWriter: false);
        bool oneFrame = log.Lines.Count == 0 && store.GetInt(StressKeys.Counter) == counter
                        && store.GetFloat(StressKeys.Half) == counter * 0.5f && store.GetInt(StressKeys.Odd) == -counter;
        for (int back = 0; oneFrame && back < StressKeys.Slots && counter - back >= 1; back++)
            oneFrame = store.GetInt(StressKeys.Slot(counter - back)) == counter - back;
        if (!oneFrame) Interlocked.Increment(ref mixed);
        return counter;
    }
}
