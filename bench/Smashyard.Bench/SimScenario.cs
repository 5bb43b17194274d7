using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Smashyard.Engine.Physics;
using Smashyard.Engine.Vehicles;
using Smashyard.Game.Content;
using Smashyard.Testing;

namespace Smashyard.Bench;

/// <summary>
/// Headless derby on the test arena: N AI trucks, each ramming the next, at 1/60 s frames. The game run records
/// every truck's throttle, steering and handbrake for every step; the baseline copies the same bodies in the
/// state as the measured span starts into a bare physics world and replays those inputs through a raycast vehicle written
/// straight on the physics engine (four to six rays, springs, tyre grip, anti-roll and drag, like ours). Both
/// sides print their contacts and mean speed, so a baseline that stops driving or colliding shows. Rounds of
/// the two sides are interleaved; the median round is kept. Options: seconds=N (30), trucks=16,64, rounds=N (3).
/// </summary>
public sealed class SimScenario : IScenario
{
    private const float Frame = 1f / 60f;
    private const int WarmupFrames = 300;

    public string Name => "sim";
    public string Description => "headless derby of 16/64 AI trucks vs a bare world replaying their inputs (seconds=N trucks=16,64 rounds=N)";

    public void Run(BenchArgs args)
    {
        float seconds = args.Int("seconds", 30);
        int rounds = args.Int("rounds", 3);
        var counts = args.IntList("trucks", new[] { 16, 64 });
        Console.WriteLine($"sim: {seconds:F0} s of game time per round after {WarmupFrames} warm-up frames, 1/60 s frames, one thread, {rounds} rounds");
        Console.WriteLine($"{"trucks",6} {"side",5} {"mean ms",8} {"p99 ms",8} {"step ms",8} {"layer ms",9} {"B/frame",8} {"layer B",8} {"contacts",9} {"km/h",6}");
        var json = new List<string>();
        // an untimed pass first, so tiered compilation and first-use growth land outside the measured rounds
        var (_, warm) = RunGame(counts[0], 3f);
        RunBare(warm, 3f);
        foreach (int n in counts)
        {
            var game = new List<Result>();
            var bare = new List<Result>();
            for (int r = 0; r < rounds; r++)
            {
                var (g, replay) = RunGame(n, seconds);
                game.Add(g);
                bare.Add(RunBare(replay, seconds));
            }
            var ours = Median(game);
            var base_ = Median(bare);
            Print(n, "game", ours);
            Print(n, "bare", base_);
            json.Add(Json(n, "game", ours, ours.Mean / base_.Mean));
            json.Add(Json(n, "bare", base_, 1));
            double ratio = ours.Mean / base_.Mean;
            double contactGap = Math.Abs(ours.Contacts - base_.Contacts) / (double)Math.Max(1, Math.Max(ours.Contacts, base_.Contacts));
            string label = $"{n} trucks";
            bool main = n == 16;
            args.Report.Add(Name, $"{label}: ms per frame (mean)", ours.Mean, "ms", base_.Mean, main ? "<= 2 ms" : null, main ? ours.Mean <= 2 : null);
            args.Report.Add(Name, $"{label}: ratio to the replayed bare world", ratio, "x", 1, main ? "<= 1.25" : null, main ? ratio <= 1.25 : null);
            args.Report.Add(Name, $"{label}: contacts (bare as baseline)", ours.Contacts, "", base_.Contacts, main ? "within 10 %" : null, main ? contactGap <= 0.1 : null);
            args.Report.Add(Name, $"{label}: mean speed", ours.MeanSpeedKmh, "km/h", base_.MeanSpeedKmh);
            args.Report.Add(Name, $"{label}: our layer's time per frame (outside the physics step)", ours.LayerMs, "ms", base_.LayerMs);
            bool big = n == counts.Max();
            args.Report.Add(Name, $"{label}: bytes per frame outside the physics step", ours.LayerBytesPerFrame, "B", base_.LayerBytesPerFrame,
                big ? "0" : null, big ? ours.LayerBytesPerFrame == 0 : null);
        }
        foreach (var line in json) Console.WriteLine(line);
    }

    /// <param name="StepMs">Mean time per frame inside the physics engine's step (our contact handlers run inside it too).</param>
    /// <param name="LayerBytesPerFrame">Bytes allocated per frame outside the physics engine's step.</param>
    private readonly record struct Result(double Mean, double P99, double StepMs, double BytesPerFrame, double LayerBytesPerFrame,
        int Frames, int Contacts, double MeanSpeedKmh)
    {
        public double LayerMs => Mean - StepMs;
    }

    private static Result Median(List<Result> rounds) => rounds.OrderBy(r => r.Mean).ElementAt(rounds.Count / 2);

    private static void Print(int n, string side, Result r) =>
        Console.WriteLine($"{n,6} {side,5} {r.Mean,8:F3} {r.P99,8:F3} {r.StepMs,8:F3} {r.LayerMs,9:F3} {r.BytesPerFrame,8:F1} {r.LayerBytesPerFrame,8:F1} {r.Contacts,9} {r.MeanSpeedKmh,6:F1}");

    private static string Json(int n, string side, Result r, double ratio) => string.Create(CultureInfo.InvariantCulture,
        $"{{\"scenario\":\"sim\",\"trucks\":{n},\"side\":\"{side}\",\"meanMs\":{r.Mean:F4},\"p99Ms\":{r.P99:F4},\"stepMs\":{r.StepMs:F4},\"layerMs\":{r.LayerMs:F4}," +
        $"\"bytesPerFrame\":{r.BytesPerFrame:F1},\"layerBytesPerFrame\":{r.LayerBytesPerFrame:F1},\"frames\":{r.Frames},\"contacts\":{r.Contacts},\"meanSpeedKmh\":{r.MeanSpeedKmh:F2},\"ratio\":{ratio:F3}}}");

    /// <summary>What the bare world needs to replay a game run: its bodies as they started, and every step's inputs.</summary>
    private sealed class Replay
    {
        public required World World;
        public required List<BareTruck> Trucks;
        public readonly List<(float Throttle, float Steer, bool Handbrake)[]> Inputs = new();
    }

    private static (Result, Replay) RunGame(int trucks, float seconds)
    {
        using var t = new TestGame(seed: 7);
        var list = new List<TruckController>();
        World jitter = null!;
        Replay replay = null!;
        t.Do(() =>
        {
            ArenaScenes.BuildArena();
            var arena = ArenaScenes.Arena;
            for (int i = 0; i < trucks; i++)
            {
                // the arena's starts, the player's then the opponents' ring, stacked in layers past the ring's size
                var at = i == 0 ? arena.PlayerSpawn : arena.OpponentSpawns[(i - 1) % arena.OpponentSpawns.Count];
                float layer = i == 0 ? 0 : (i - 1) / arena.OpponentSpawns.Count;
                var go = EngineObject.Instantiate(t.Context.Templates.Find(ArenaScenes.EnemyTemplateName(i % TruckModels.Count))!,
                    at.Position + new Vector3(0, ArenaScenes.SpawnLift + layer * 3f, 0), at.Rotation);
                list.Add(go.GetComponent<TruckController>()!);
            }
            for (int i = 0; i < list.Count; i++) list[i].GetComponent<AiDriver>()!.SetTarget(list[(i + 1) % list.Count].transform);
            jitter = BodyCopies.WorldOf(list[0].body!);
        });
        int frames = (int)(seconds / Frame);
        var times = new double[frames];
        long stepStart = 0, stepTicks = 0, stepBytes = 0, allBytes = 0, byteStart = 0;
        bool measuring = false;
        jitter.PreStep += _ => { if (!measuring) return; byteStart = GC.GetAllocatedBytesForCurrentThread(); stepStart = Stopwatch.GetTimestamp(); };
        jitter.PostStep += _ =>
        {
            if (!measuring) return;
            stepTicks += Stopwatch.GetTimestamp() - stepStart;
            stepBytes += GC.GetAllocatedBytesForCurrentThread() - byteStart;
        };
        int contacts = 0;
        CountContacts(jitter, () => { if (measuring) contacts++; });
        double speedSum = 0;
        for (int f = 0; f < WarmupFrames + frames; f++)
        {
            // the baseline starts from the world as it stands when the measured span begins, and replays from there
            if (f == WarmupFrames) t.Do(() => replay = CopyStart(t, list, jitter));
            if (f < WarmupFrames) { t.Loop.Frame(Frame); continue; }
            var inputs = new (float, float, bool)[list.Count];
            for (int i = 0; i < list.Count; i++) inputs[i] = (list[i].throttleInput, list[i].steerInput, list[i].handbrakeInput);
            replay.Inputs.Add(inputs);
            measuring = true;
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            t.Loop.Frame(Frame);
            long t1 = Stopwatch.GetTimestamp();
            if (!measuring) continue;
            allBytes += GC.GetAllocatedBytesForCurrentThread() - a0;
            times[f - WarmupFrames] = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
            foreach (var c in list) speedSum += c.speed;
        }
        measuring = false;
        return (Summarise(times, stepTicks, allBytes, stepBytes, contacts, speedSum / (frames * (double)list.Count)), replay);
    }

    /// <summary>The world's bodies as they stand before the first step, in a fresh world, with a bare vehicle for each truck.</summary>
    private static Replay CopyStart(TestGame t, List<TruckController> trucks, World source)
    {
        var world = new World { Gravity = new JVector(0, -9.81f, 0), SubstepCount = source.SubstepCount, SolverIterations = source.SolverIterations, SolveMode = source.SolveMode };
        var copies = BodyCopies.CopyTo(t.Context.Physics, source, world);
        var bare = new List<BareTruck>();
        foreach (var truck in trucks)
        {
            var (link, copy) = copies.First(c => c.Source.root.gameObject == truck.gameObject);
            bare.Add(new BareTruck(copy, truck, link.com));
        }
        return new Replay { World = world, Trucks = bare };
    }

    private static void CountContacts(World world, Action count)
    {
        foreach (var b in world.RigidBodies)
        {
            var self = b;
            b.BeginCollide += arb => { if (arb.Body1 == self) count(); };
        }
    }

    private static Result RunBare(Replay replay, float seconds)
    {
        int frames = (int)(seconds / Frame);
        var times = new double[frames];
        long stepTicks = 0, allBytes = 0;
        int contacts = 0;
        bool measuring = false;
        CountContacts(replay.World, () => { if (measuring) contacts++; });
        double speedSum = 0;
        for (int f = 0; f < frames && f < replay.Inputs.Count; f++)
        {
            // the fresh world's first step finds every contact that already stood: the game counted those before
            measuring = f > 0;
            var inputs = replay.Inputs[f];
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < replay.Trucks.Count; i++) replay.Trucks[i].Drive(replay.World, Frame, inputs[i]);
            long ts = Stopwatch.GetTimestamp();
            replay.World.Step(Frame, multiThread: false);
            long t1 = Stopwatch.GetTimestamp();
            allBytes += GC.GetAllocatedBytesForCurrentThread() - a0;
            stepTicks += t1 - ts;
            times[f] = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
            foreach (var c in replay.Trucks) speedSum += ((Vector3)c.body.Velocity).Length() * 3.6f;
        }
        return Summarise(times, stepTicks, allBytes, allBytes, contacts, speedSum / (frames * (double)replay.Trucks.Count));
    }

    private static Result Summarise(double[] times, long stepTicks, long allBytes, long stepBytes, int contacts, double meanSpeed)
    {
        var sorted = (double[])times.Clone();
        Array.Sort(sorted);
        double p99 = sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * 0.99))];
        double stepMs = stepTicks * 1000.0 / Stopwatch.Frequency / times.Length;
        return new Result(times.Average(), p99, stepMs, (double)allBytes / times.Length, (double)(allBytes - stepBytes) / times.Length,
            times.Length, contacts, meanSpeed);
    }

    /// <summary>
    /// A raycast vehicle written straight on the physics engine, with the truck's own wheels, suspension and
    /// tuned forces: per wheel a ray, a spring and damper, and tyre grip along and across; per axle an
    /// anti-roll bar; per body drag. It takes recorded pedals and steering instead of reading input.
    /// </summary>
    private sealed class BareTruck
    {
        private const float Gravity = 9.81f;
        public readonly RigidBody body;
        private readonly (Vector3 Anchor, float Radius, float Travel, bool Steer, bool Drive, bool Handbrake)[] wheels;
        private readonly float topSpeed, maxSteer, highSpeedSteer, springFrequency, dampingRatio, antiRoll, friction, steerRate;
        private readonly float driveForce, brakeForce, rollingForce, aero;
        private readonly float[] lastTravel;
        private readonly Vector3[] contact;
        private readonly bool[] grounded;
        private readonly DynamicTree.RayCastFilterPre notSelf;
        private float steerCurrent;

        public BareTruck(RigidBody body, TruckController truck, Vector3 com)
        {
            this.body = body;
            wheels = truck.Wheels.Select(w => (w.anchor - com, w.radius, MathF.Max(0.01f, w.suspensionDistance), w.steer, w.drive, w.handbrake)).ToArray();
            topSpeed = truck.topSpeedKmh / 3.6f;
            maxSteer = truck.maxSteerAngle;
            highSpeedSteer = truck.highSpeedSteerAngle;
            springFrequency = truck.springFrequency;
            dampingRatio = truck.dampingRatio;
            antiRoll = truck.antiRoll;
            friction = 0.95f + 0.3f * truck.handling;
            steerRate = 90f + 90f * truck.handling;
            (driveForce, brakeForce, rollingForce, aero) = truck.TunedForces;
            lastTravel = new float[wheels.Length];
            contact = new Vector3[wheels.Length];
            grounded = new bool[wheels.Length];
            notSelf = proxy => proxy is RigidBodyShape s && s.RigidBody != body;
        }

        public void Drive(World world, float dt, (float Throttle, float Steer, bool Handbrake) input)
        {
            Quaternion rot = body.Orientation;
            Vector3 pos = body.Position;
            Vector3 up = Vector3.Transform(Vector3.UnitY, rot), fwd = Vector3.Transform(-Vector3.UnitZ, rot), right = Vector3.Transform(Vector3.UnitX, rot);
            Vector3 v = body.Velocity;
            float vf = Vector3.Dot(v, fwd), speed = v.Length();
            float mass = body.Mass, share = mass / wheels.Length;
            float k = share * MathF.Pow(MathF.Tau * springFrequency, 2), damper = 2f * dampingRatio * MathF.Sqrt(k * share);
            float drive = 0, brake = 0;
            if (input.Throttle > 0.01f) { if (vf < -1f) brake = input.Throttle; else drive = input.Throttle; }
            else if (input.Throttle < -0.01f) { if (vf > 1f) brake = -input.Throttle; else drive = input.Throttle; }
            float engine = drive > 0 ? driveForce * drive * TruckController.TorqueCurve(MathF.Max(0f, vf) / topSpeed)
                : drive < 0 ? 0.6f * driveForce * drive * TruckController.TorqueCurve(MathF.Max(0f, -vf) / (0.35f * topSpeed)) : 0f;
            float lockAngle = highSpeedSteer + (maxSteer - highSpeedSteer) * (1f - MathF.Min(1f, speed / topSpeed));
            steerCurrent = MoveTowards(steerCurrent, input.Steer * lockAngle, steerRate * dt);
            int driven = wheels.Count(w => w.Drive);
            for (int i = 0; i < wheels.Length; i++)
            {
                var (anchor, radius, travelMax, steers, drives, hand) = wheels[i];
                Vector3 origin = pos + Vector3.Transform(anchor + new Vector3(0, travelMax * 0.5f, 0), rot);
                float len = travelMax + radius;
                grounded[i] = world.DynamicTree.RayCast(origin, -up, len, notSelf, null, out _, out JVector n, out float lambda);
                if (!grounded[i]) { lastTravel[i] = 0; continue; }
                float travel = len - lambda;
                float load = Math.Clamp(share * Gravity - k * travelMax * 0.5f + k * travel + damper * (travel - lastTravel[i]) / dt, 0f, share * Gravity * 6f);
                lastTravel[i] = travel;
                Vector3 p = origin - up * lambda;
                contact[i] = p;
                body.AddForce(up * load, p);
                float steerRad = steers ? steerCurrent * MathF.PI / 180f : 0f;
                Vector3 nrm = n;
                Vector3 heading = fwd * MathF.Cos(steerRad) + right * MathF.Sin(steerRad);
                heading = Vector3.Normalize(heading - nrm * Vector3.Dot(heading, nrm));
                Vector3 side = Vector3.Cross(heading, nrm);
                Vector3 pv = (Vector3)body.Velocity + Vector3.Cross(body.AngularVelocity, p - pos);
                float vLong = Vector3.Dot(pv, heading), vSide = Vector3.Dot(pv, side);
                bool locked = input.Handbrake && hand;
                float grip = friction * load, cancel = share / dt * 0.5f, stopLong = MathF.Abs(vLong) * cancel;
                float fSide = Math.Clamp(-vSide * cancel, -(locked ? grip * 0.45f : grip), locked ? grip * 0.45f : grip);
                float fLong = drives && driven > 0 ? engine / driven : 0f;
                if (brake > 0f) fLong -= MathF.Sign(vLong) * MathF.Min(brakeForce / wheels.Length * brake, stopLong);
                if (locked) fLong -= MathF.Sign(vLong) * MathF.Min(grip, stopLong);
                bool idle = drive == 0f && brake == 0f;
                float hold = idle ? (MathF.Abs(vLong) < 1.5f ? grip : rollingForce / wheels.Length + 0.05f * mass * Gravity / wheels.Length) : rollingForce / wheels.Length;
                fLong -= MathF.Sign(vLong) * MathF.Min(hold, stopLong);
                float total = MathF.Sqrt(fLong * fLong + fSide * fSide);
                if (total > grip && total > 0f) { fLong *= grip / total; fSide *= grip / total; }
                body.AddForce(heading * fLong + side * fSide, p);
            }
            float bar = k * antiRoll;
            for (int i = 0; i + 1 < wheels.Length; i += 2)
            {
                if (!grounded[i] || !grounded[i + 1]) continue;
                float f = bar * (lastTravel[i] - lastTravel[i + 1]);
                body.AddForce(up * f, contact[i]);
                body.AddForce(-up * f, contact[i + 1]);
            }
            if (speed > 0.1f) body.AddForce(-v * (aero * speed));
        }

        private static float MoveTowards(float current, float target, float maxDelta) =>
            MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;
    }
}
