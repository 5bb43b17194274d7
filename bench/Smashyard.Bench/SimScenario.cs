using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Smashyard.Engine;
using Smashyard.Engine.Physics;
using Smashyard.Engine.Vehicles;
using Smashyard.Game.Content;
using Smashyard.Testing;

namespace Smashyard.Bench;

/// <summary>
/// Headless derby on the test arena: N AI trucks, each chasing the next, for a span of game time at 1/60 s
/// frames. Measures whole game frames, and beside them the bare physics world stepping copies of the same
/// bodies with a minimal hand-written raycast vehicle (the baseline: what the frame costs without our layer).
/// </summary>
public sealed class SimScenario : IScenario
{
    private const float Frame = 1f / 60f;

    public string Name => "sim";
    public string Description => "headless derby, 8/16/32 AI trucks for 60 s (options: seconds=N trucks=8,16)";

    public void Run(BenchArgs args)
    {
        float seconds = args.Int("seconds", 60);
        var counts = args.IntList("trucks", new[] { 8, 16, 32 });
        var rows = new List<string>();
        Console.WriteLine($"sim: {seconds:F0} s of game time per run, 1/60 s frames, one thread");
        Console.WriteLine($"{"trucks",6} {"run",10} {"mean ms",8} {"p99 ms",8} {"max ms",8} {"B/frame",9} {"in step",9} {"alloc fr",8} {"ratio",6}");
        // One short untimed pass first, so tiered JIT and first-use growth land outside the measured runs.
        RunBare(RunGameTimed(counts[0], 5f, out _, warmupFrames: 60), counts[0], 2f);
        foreach (int n in counts)
        {
            var ours = RunGameTimed(n, seconds, out var bodyCopySource);
            var bare = RunBare(bodyCopySource, n, seconds);
            float ratio = (float)(ours.Mean / bare.Mean);
            Print(n, "game", ours, ratio);
            Print(n, "bare", bare, 1f);
            rows.Add(Json(n, "game", ours, ratio));
            rows.Add(Json(n, "bare", bare, 1f));
            string label = $"{n} trucks";
            args.Report.Add(Name, $"{label}: ms per frame (mean)", ours.Mean, "ms", bare.Mean, n == 16 ? "<= 2 ms" : null, n == 16 ? ours.Mean <= 2 : null);
            args.Report.Add(Name, $"{label}: ms per frame (p99)", ours.P99, "ms", bare.P99);
            args.Report.Add(Name, $"{label}: ratio to the bare world", ratio, "x", 1, "<= 1.5", ratio <= 1.5f);
            args.Report.Add(Name, $"{label}: bytes allocated per frame", ours.BytesPerFrame, "B", bare.BytesPerFrame, "0", ours.BytesPerFrame == 0);
            // The engine's step grows its own contact pools now and then (the bare world does too); the rest is ours.
            double layer = ours.BytesPerFrame - ours.StepBytesPerFrame;
            args.Report.Add(Name, $"{label}: bytes per frame outside the engine step", layer, "B", null, "0", layer == 0);
        }
        foreach (var r in rows) Console.WriteLine(r);
    }

    /// <param name="StepBytesPerFrame">Of <see cref="BytesPerFrame"/>, what was allocated inside the physics engine's own step.</param>
    private readonly record struct Result(double Mean, double P99, double Max, double BytesPerFrame, int Frames, int Contacts, int AllocatingFrames,
        double StepBytesPerFrame = 0);

    private static void Print(int n, string run, Result r, float ratio) =>
        Console.WriteLine($"{n,6} {run,10} {r.Mean,8:F3} {r.P99,8:F3} {r.Max,8:F3} {r.BytesPerFrame,9:F1} {r.StepBytesPerFrame,9:F1} {r.AllocatingFrames,8} {ratio,6:F2}");

    private static string Json(int n, string run, Result r, float ratio) => string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"{{\"scenario\":\"sim\",\"trucks\":{n},\"run\":\"{run}\",\"meanMs\":{r.Mean:F4},\"p99Ms\":{r.P99:F4},\"maxMs\":{r.Max:F4},\"bytesPerFrame\":{r.BytesPerFrame:F1},\"stepBytesPerFrame\":{r.StepBytesPerFrame:F1},\"frames\":{r.Frames},\"allocatingFrames\":{r.AllocatingFrames},\"crashes\":{r.Contacts},\"ratioToBare\":{ratio:F3}}}");

    private static TestGame RunGameTimed(int trucks, float seconds, out Result result, int warmupFrames = 600)
    {
        result = RunGame(trucks, seconds, warmupFrames, out var scene);
        return scene;
    }

    private static Result RunGameTimed(int trucks, float seconds, out TestGame scene) => RunGame(trucks, seconds, 600, out scene);

    private static Result RunGame(int trucks, float seconds, int warmupFrames, out TestGame scene)
    {
        var t = new TestGame(seed: 7);
        int crashes = 0;
        World jitter = null!;
        t.Do(() =>
        {
            ArenaScenes.BuildArena();
            var arena = ArenaScenes.Arena;
            var list = new List<TruckController>();
            for (int i = 0; i < trucks; i++)
            {
                // The arena's starts: the player's, then the opponents' ring.
                var at = i == 0 ? arena.PlayerSpawn : arena.OpponentSpawns[(i - 1) % arena.OpponentSpawns.Count];
                var go = EngineObject.Instantiate(t.Context.Templates.Find(ArenaScenes.EnemyTemplateName(i % TruckModels.Count))!,
                    at.Position + new Vector3(0, ArenaScenes.SpawnLift, 0), at.Rotation);
                var c = go.GetComponent<TruckController>()!;
                c.Crashed += (_, _) => crashes++;
                list.Add(c);
            }
            // Each truck rams the next one round the ring, so every truck keeps driving and hitting.
            for (int i = 0; i < list.Count; i++) list[i].GetComponent<AiDriver>()!.SetTarget(list[(i + 1) % list.Count].transform);
            jitter = BodyCopies.WorldOf(list[0].body!);
        });
        t.Frames(warmupFrames); // warm up: JIT, pools, first contacts
        int frames = (int)(seconds / Frame);
        var times = new double[frames];
        long allocated = 0;
        int allocatingFrames = 0;
        crashes = 0;
        // Bytes allocated between the step's start and end events: the physics engine's own (our contact callbacks run
        // inside it too, and allocate nothing).
        long stepBytes = 0, stepStart = 0;
        jitter.PreStep += _ => stepStart = GC.GetAllocatedBytesForCurrentThread();
        jitter.PostStep += _ => stepBytes += GC.GetAllocatedBytesForCurrentThread() - stepStart;
        for (int f = 0; f < frames; f++)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            t.Loop.Frame(Frame);
            long t1 = Stopwatch.GetTimestamp();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - a0;
            allocated += bytes;
            if (bytes > 0) allocatingFrames++;
            times[f] = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
        }
        scene = t;
        return Summarise(times, allocated, crashes, allocatingFrames) with { StepBytesPerFrame = (double)stepBytes / frames };
    }

    /// <summary>The same bodies in a fresh world, each truck on four raw wheel rays, driven at the next truck.</summary>
    private static Result RunBare(TestGame source, int trucks, float seconds)
    {
        var world = new World { Gravity = new JVector(0, -9.81f, 0), SubstepCount = 2, SolverIterations = (6, 4) };
        var cars = new List<BareTruck>();
        source.Do(() =>
        {
            var trucks = source.Context.Objects.All.Select(go => go.GetComponent<TruckController>()).OfType<TruckController>().ToList();
            var copies = BodyCopies.CopyTo(source.Context.Physics, BodyCopies.WorldOf(trucks[0].body!), world);
            foreach (var (link, copy) in copies)
            {
                var truck = link.root.gameObject.GetComponent<TruckController>();
                if (truck is null) continue;
                cars.Add(new BareTruck(copy, truck.Wheels.Select(w => (w.anchor - link.com, w.radius, w.suspensionDistance)).ToArray(),
                    truck.topSpeedKmh / 3.6f));
            }
        });
        source.Dispose();
        for (int i = 0; i < cars.Count; i++) cars[i].target = cars[(i + 1) % cars.Count].body;
        for (int f = 0; f < 600; f++) BareStep(world, cars);
        int frames = (int)(seconds / Frame);
        var times = new double[frames];
        long allocated = 0;
        int allocatingFrames = 0;
        for (int f = 0; f < frames; f++)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            BareStep(world, cars);
            long t1 = Stopwatch.GetTimestamp();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - a0;
            allocated += bytes;
            if (bytes > 0) allocatingFrames++;
            times[f] = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
        }
        return Summarise(times, allocated, 0, allocatingFrames);
    }

    private static void BareStep(World world, List<BareTruck> cars)
    {
        foreach (var c in cars) c.Drive(world, Frame);
        world.Step(Frame, multiThread: false);
    }

    private static Result Summarise(double[] times, long allocated, int crashes, int allocatingFrames)
    {
        var sorted = (double[])times.Clone();
        Array.Sort(sorted);
        double p99 = sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * 0.99))];
        return new Result(times.Average(), p99, sorted[^1], (double)allocated / times.Length, times.Length, crashes, allocatingFrames);
    }

    /// <summary>A minimal raycast vehicle written straight on the physics engine.</summary>
    private sealed class BareTruck
    {
        public readonly RigidBody body;
        public RigidBody? target;
        private readonly (Vector3 Anchor, float Radius, float Travel)[] wheels;
        private readonly float topSpeed;
        private readonly float[] lastTravel;
        private readonly DynamicTree.RayCastFilterPre notSelf;

        public BareTruck(RigidBody body, (Vector3, float, float)[] wheels, float topSpeed)
        {
            this.body = body;
            this.wheels = wheels;
            this.topSpeed = topSpeed;
            lastTravel = new float[wheels.Length];
            notSelf = proxy => proxy is RigidBodyShape s && s.RigidBody != body;
        }

        public void Drive(World world, float dt)
        {
            Quaternion rot = body.Orientation;
            Vector3 pos = body.Position;
            // Wheel anchors are relative to the centre of mass, the body's origin.
            Vector3 up = Vector3.Transform(Vector3.UnitY, rot), fwd = Vector3.Transform(-Vector3.UnitZ, rot), right = Vector3.Transform(Vector3.UnitX, rot);
            float mass = body.Mass, share = mass / wheels.Length;
            float k = share * MathF.Pow(MathF.Tau * 1.6f, 2), damper = 2f * 0.45f * MathF.Sqrt(k * share);
            Vector3 v = body.Velocity;
            float steer = 0f;
            if (target is not null)
            {
                var local = Vector3.Transform((Vector3)target.Position - pos, Quaternion.Inverse(rot));
                steer = Math.Clamp(MathF.Atan2(local.X, -local.Z) / 0.45f, -1f, 1f) * 0.5f;
            }
            float vf = Vector3.Dot(v, fwd);
            float driveForce = vf < topSpeed ? mass * 5f : 0f;
            for (int i = 0; i < wheels.Length; i++)
            {
                var (anchor, radius, travelMax) = wheels[i];
                Vector3 origin = pos + Vector3.Transform(anchor + new Vector3(0, travelMax * 0.5f, 0), rot);
                float len = travelMax + radius;
                if (!world.DynamicTree.RayCast(origin, -up, len, notSelf, null, out _, out JVector n, out float lambda)) { lastTravel[i] = 0; continue; }
                float travel = len - lambda;
                float spring = MathF.Max(0f, share * 9.81f - k * travelMax * 0.5f + k * travel + damper * (travel - lastTravel[i]) / dt);
                lastTravel[i] = travel;
                Vector3 p = origin - up * lambda;
                JVector jp = p;
                JVector fs = up * spring;
                body.AddForce(fs, jp);
                Vector3 heading = i < 2 ? Vector3.Normalize(fwd + right * steer) : fwd;
                Vector3 side = Vector3.Cross(heading, up);
                Vector3 pv = (Vector3)body.Velocity + Vector3.Cross(body.AngularVelocity, p - pos);
                float grip = spring;
                float fSide = Math.Clamp(-Vector3.Dot(pv, side) * share / dt * 0.5f, -grip, grip);
                float fLong = Math.Clamp(driveForce / wheels.Length, -grip, grip);
                JVector ft = heading * fLong + side * fSide;
                body.AddForce(ft, jp);
            }
        }
    }
}
