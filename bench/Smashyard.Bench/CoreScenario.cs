/*
 * Times the engine's frame loop against a hand-written equivalent and reports both, some with pass
 * goals. Run loads a scene of Spinner components plus one Waiter whose coroutines sleep for
 * staggered periods, and builds a Baseline with as many items and deadlines. After a shared
 * warm-up, each measured iteration runs an engine frame, a baseline frame, a bare engine Update
 * pass and a bare baseline pass back to back. The samples are reduced to medians, means and p99
 * only after the loop. The comparison holds only while Spinner and SpinItem do the same arithmetic
 * and both period formulas agree.
 */
using System.Collections;
using System.Diagnostics;

namespace Smashyard.Bench;

/// <summary>
/// The frame loop under load: objects carrying many updating components and coroutines waiting on
/// scaled time, beside the same work done as plain virtual calls over an array.
/// </summary>
public sealed class CoreScenario : IScenario
{
    public string Name => "core";
    public string Description => "frame loop: objects x components with Update, coroutines on scaled time; options objects= components= coroutines= frames= warmup=";

    public void Run(BenchArgs args)
    {
        int objects = args.Int("objects", 1000);
        int perObject = args.Int("components", 10);
        int coroutines = args.Int("coroutines", 1000);
        int frames = args.Int("frames", 600);
        int warmup = args.Int("warmup", 600);
        int updates = objects * perObject;

        var dir = Path.Combine(Path.GetTempPath(), "smashyard-bench-" + Guid.NewGuid().ToString("N"));
        var ctx = new GameContext(new GameOptions { ProfileDir = dir, EchoLogToConsole = false, BackgroundSettingsWriter = false });
        using var loop = new GameLoop(ctx);
        ctx.Scenes.Register("Bench", _ =>
        {
            for (int o = 0; o < objects; o++)
            {
                var go = new GameObject("load" + o);
                // States are numbered 0 to updates - 1, the starting values Baseline gives its
                // items: with 10 components per object, component 3 of object 2 starts at 23.
                for (int c = 0; c < perObject; c++) go.AddComponent<Spinner>(s => s.state = (uint)(o * perObject + c));
            }
            var waiters = new GameObject("waiters").AddComponent<Waiter>();
            // Periods run from 0.05 s to just under 0.5 s, so resumes spread over many frames
            // instead of landing together: of 1000 coroutines, number 500 waits 0.275 s. Baseline
            // repeats this formula for its deadlines.
            for (int i = 0; i < coroutines; i++) waiters.StartCoroutine(waiters.Wait(0.05f + 0.45f * i / coroutines));
        });
        ctx.Scenes.LoadScene("Bench");
        var baseline = new Baseline(updates, coroutines);
        const float dt = 1f / 60f;
        var enter = ctx.Enter(); // for the bare Update passes; Frame enters by itself
        // Makes the same four calls in the same order as the measured loop, so the timed paths are
        // already hot at the first sample.
        void Round()
        {
            loop.Frame(dt);
            baseline.Frame(dt);
            ctx.Objects.RunUpdate();
            baseline.UpdatePass();
        }
        Settle();
        WarmUp(warmup, Round);

        // Engine and baseline alternate, so a busy neighbour on a shared machine slows both alike.
        var frameTicks = new long[frames];
        var baseTicks = new long[frames];
        var passTicks = new long[frames];
        var basePassTicks = new long[frames];
        // The allocation counter is read only around the two Frame calls, so neither the sample
        // arrays nor the bare passes enter these sums.
        long allocated = 0, baseAllocated = 0;
        // Read after warm-up, so that subtracting it leaves only the resumes of the measured
        // frames.
        int resumesBefore = Waiter.Resumes(ctx);
        int gcBefore = GC.CollectionCount(0);
        for (int i = 0; i < frames; i++)
        {
            // This counter covers the current thread alone; garbage made on another thread would
            // show only in the gen0 count.
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            loop.Frame(dt);
            long t1 = Stopwatch.GetTimestamp();
            long a1 = GC.GetAllocatedBytesForCurrentThread();
            baseline.Frame(dt);
            long t2 = Stopwatch.GetTimestamp();
            long a2 = GC.GetAllocatedBytesForCurrentThread();
            ctx.Objects.RunUpdate();
            long t3 = Stopwatch.GetTimestamp();
            baseline.UpdatePass();
            long t4 = Stopwatch.GetTimestamp();
            frameTicks[i] = t1 - t0;
            baseTicks[i] = t2 - t1;
            passTicks[i] = t3 - t2;
            basePassTicks[i] = t4 - t3;
            allocated += a1 - a0;
            baseAllocated += a2 - a1;
        }
        int collections = GC.CollectionCount(0) - gcBefore;
        double resumesPerFrame = (double)(Waiter.Resumes(ctx) - resumesBefore) / frames;
        // The frames fall into rounds; each side's cost is the median pass of its quietest round, since a busy
        // neighbour only ever makes a round slower
        int rounds = Math.Clamp(args.Int("rounds", 5), 1, frames);
        double updateNs = double.MaxValue, baseUpdateNs = double.MaxValue;
        // Integer division: 600 frames in 5 rounds give 120 each. 602 frames would also give 120,
        // leaving the last two out of the update cost, though the mean and p99 still include them.
        int perRound = frames / rounds;
        for (int k = 0; k < rounds; k++)
        {
            // Converts ticks to nanoseconds and splits them over the updates of one pass: a median
            // pass of 100,000 ns over 10,000 updates is 10 ns each.
            updateNs = Math.Min(updateNs, Median(passTicks[(k * perRound)..((k + 1) * perRound)]) * 1e9 / Stopwatch.Frequency / updates);
            baseUpdateNs = Math.Min(baseUpdateNs, Median(basePassTicks[(k * perRound)..((k + 1) * perRound)]) * 1e9 / Stopwatch.Frequency / updates);
        }
        enter.Dispose();
        // Disposed ahead of the using declaration's own call at the end of Run, so the loop is
        // finished before its profile directory is deleted. Dispose must therefore tolerate a
        // second call.
        loop.Dispose();
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }

        if (Spinner.Sink(ctx) == 42 || baseline.Sink == 42) Console.WriteLine(); // keeps the work observable

        var r = args.Report;
        r.Add(Name, "update cost", updateNs, "ns/update", baseUpdateNs, "<= 2x baseline", updateNs <= 2 * baseUpdateNs);
        r.Add(Name, "frame mean", Mean(frameTicks), "ms", Mean(baseTicks));
        r.Add(Name, "frame p99", P99(frameTicks), "ms", P99(baseTicks));
        // The goal tests the raw total, not the average shown: one 24-byte object in 600 frames
        // reads as 0.04 bytes/frame and still fails.
        r.Add(Name, "allocated", (double)allocated / frames, "bytes/frame", (double)baseAllocated / frames, "0", allocated == 0);
        r.Add(Name, "gen0 collections", collections, $"in {frames} frames");
        r.Add(Name, "coroutine resumes", resumesPerFrame, "per frame");
    }

    /// <summary>Settles the heap so neither side is measured with a half-promoted young generation.</summary>
    private static void Settle()
    {
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
    }

    /// <summary>Runs at least the given frames and at least two seconds, so the JIT has finished optimising the hot loops.</summary>
    private static void WarmUp(int frames, Action frame)
    {
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < frames || clock.Elapsed < TimeSpan.FromSeconds(2); i++) frame();
    }

    private static double Mean(long[] ticks) => ticks.Average() * 1000.0 / Stopwatch.Frequency;

    private static double Median(long[] ticks)
    {
        var sorted = (long[])ticks.Clone();
        Array.Sort(sorted);
        // For an even count this takes the upper of the two middle values without averaging: of
        // 120 samples, index 60.
        return sorted[sorted.Length / 2];
    }

    private static double P99(long[] ticks)
    {
        // Sorting a copy keeps the caller's samples in frame order.
        var sorted = (long[])ticks.Clone();
        Array.Sort(sorted);
        // Nearest rank, converted to milliseconds: 600 samples give ceil(594) - 1 = index 593, so
        // six samples lie above it.
        return sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * 0.99) - 1)] * 1000.0 / Stopwatch.Frequency;
    }

    /// <summary>A small, fixed amount of work per update that the JIT cannot drop.</summary>
    private sealed class Spinner : Behaviour
    {
        public uint state;
        /// <summary>
        /// Each step needs the previous result, so updates cannot be skipped or merged away.
        /// SpinItem.Tick must keep the same expression.
        /// </summary>
        protected override void Update() => state = state * 1664525u + 1013904223u;

        public static uint Sink(GameContext ctx)
        {
            uint s = 0;
            foreach (var go in ctx.Objects.All)
                foreach (var c in go.Components)
                    if (c is Spinner sp) s ^= sp.state;
            return s;
        }
    }

    /// <summary>
    /// A single instance hosts all the coroutines, so its one counter sums the resumes of every
    /// routine.
    /// </summary>
    private sealed class Waiter : Behaviour
    {
        private int resumes;
        public IEnumerator Wait(float seconds)
        {
            var wait = new WaitForSeconds(seconds); // one instruction per routine, reused on every pass
            while (true)
            {
                yield return wait;
                // Counted after the yield, so starting a routine does not count, only waking from
                // a wait.
                resumes++;
            }
        }

        /// <summary>
        /// Gives -1 when the object or component is missing, which sets that case apart from a
        /// count of zero.
        /// </summary>
        public static int Resumes(GameContext ctx) => ctx.Objects.FindByNameIncludingInactive("waiters")?.GetComponent<Waiter>()?.resumes ?? -1;
    }

    /// <summary>The same work without the engine: virtual calls over an array and deadline checks.</summary>
    private sealed class Baseline
    {
        private readonly Item[] items;
        /// <summary>
        /// Absolute times on this class's own clock, in seconds; periods holds the matching
        /// intervals.
        /// </summary>
        private readonly double[] deadlines;
        private readonly float[] periods;
        private double time;

        public Baseline(int updates, int waits)
        {
            items = new Item[updates];
            for (int i = 0; i < updates; i++) items[i] = new SpinItem { state = (uint)i };
            deadlines = new double[waits];
            periods = new float[waits];
            // The clock starts at zero, so the first deadline equals one period.
            for (int i = 0; i < waits; i++) { periods[i] = 0.05f + 0.45f * i / waits; deadlines[i] = periods[i]; }
        }

        public uint Sink
        {
            get
            {
                uint s = 0;
                foreach (var i in items) s ^= ((SpinItem)i).state;
                return s;
            }
        }

        public void UpdatePass()
        {
            var a = items;
            for (int i = 0; i < a.Length; i++) a[i].Tick();
        }

        public void Frame(float dt)
        {
            // Summed in double, so that rounding error stays small over a long run of float steps.
            time += dt;
            UpdatePass();
            // The next deadline counts from the current time, not from the missed deadline, so a
            // wait fires at most once a frame and never catches up. A 0.05 s period at 60 frames a
            // second fires every third frame.
            for (int i = 0; i < deadlines.Length; i++)
                if (time >= deadlines[i]) deadlines[i] = time + periods[i];
        }

        /// <summary>
        /// Items are held through this abstract type, which makes each Tick a virtual call, the
        /// cost the engine's Update is compared with.
        /// </summary>
        private abstract class Item { public abstract void Tick(); }
        private sealed class SpinItem : Item
        {
            public uint state;
            public override void Tick() => state = state * 1664525u + 1013904223u;
        }
    }
}
