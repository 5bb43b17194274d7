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
/// Headless derby on the test arena: N AI trucks, each ramming the next, at 1/60 s frames. The game run records what
/// every truck's controller drove with in every step (pedal, steering, handbrake, or nothing once it is switched off)
/// and which trucks the game took out. The baseline copies the world as it stands before the first step into a bare
/// physics world (same bodies, shapes, mass, inertia, surfaces, made in the same order) and replays the whole run
/// through the truck's raycast vehicle written straight on the physics engine, reckoned as ours reckons it. Without
/// our layer in between it drives the same path: each round prints how far apart the trucks stand every 5 s and
/// both sides' contacts. Within a round the two sides take turns of a second of game time, so both meet the same
/// load on a shared machine; the median round and the median of the rounds' ratios are kept, with their spread.
/// Options: seconds=N (30), trucks=16,64, rounds=N (5).
/// </summary>
public sealed class SimScenario : IScenario
{
    private const float Frame = 1f / 60f;
    private const int WarmupFrames = 300;

    public string Name => "sim";
    public string Description => "headless derby of 16/64 AI trucks vs a bare world replaying the run (seconds=N trucks=16,64 rounds=N)";

    public void Run(BenchArgs args)
    {
        float seconds = args.Int("seconds", 30);
        int rounds = args.Int("rounds", 5);
        var counts = args.IntList("trucks", new[] { 16, 64 });
        Console.WriteLine($"sim: {seconds:F0} s of game time per round after {WarmupFrames} warm-up frames, 1/60 s frames, one thread, {rounds} rounds");
        var json = new List<string>();
        // A whole untimed round first: a round runs for well under a second of wall time, too short for tiered
        // compilation to finish optimising the game's code in a short pass, which left it timed half unoptimised.
        RunRound(counts[0], seconds, null);
        var table = new List<string>();
        foreach (int n in counts)
        {
            var game = new List<Result>();
            var bare = new List<Result>();
            var ratios = new List<double>();
            float apart = 0;
            for (int r = 0; r < rounds; r++)
            {
                var gaps = new List<string>();
                var (g, b, replay) = RunRound(n, seconds, gaps);
                game.Add(g);
                bare.Add(b);
                ratios.Add(g.Mean / b.Mean);
                apart = MathF.Max(apart, replay.MaxApart);
                // how far the replay's trucks stand from the game's (median/max metres), and whether the game did what the copy cannot follow
                Console.WriteLine($"  round {r + 1}: {n} trucks, game {g.Mean:F3} ms (step {g.StepMs:F3}) {g.Contacts} contacts, bare {b.Mean:F3} ms (step {b.StepMs:F3}) {b.Contacts} contacts, " +
                    $"ratio {g.Mean / b.Mean:F2}; trucks removed {replay.Removals.Count}, shape changes {replay.ShapeChanges}; apart by {string.Join(", ", gaps)}");
            }
            var ours = Median(game);
            var base_ = Median(bare);
            ratios.Sort();
            // the ratio of each round's two sides (run in turns), median of the rounds
            double ratio = ratios[ratios.Count / 2];
            table.Add(Line(n, "game", ours, game));
            table.Add(Line(n, "bare", base_, bare));
            table.Add($"{n,6} ratio {ratio,8:F3} (rounds {ratios[0]:F2}..{ratios[^1]:F2})");
            json.Add(Json(n, "game", ours, ratio));
            json.Add(Json(n, "bare", base_, 1));
            double contactGap = Math.Abs(ours.Contacts - base_.Contacts) / (double)Math.Max(1, Math.Max(ours.Contacts, base_.Contacts));
            string label = $"{n} trucks";
            bool main = n == 16;
            args.Report.Add(Name, $"{label}: ms per frame (mean)", ours.Mean, "ms", base_.Mean, main ? "<= 2 ms" : null, main ? ours.Mean <= 2 : null);
            args.Report.Add(Name, $"{label}: ratio to the replayed bare world", ratio, "x", 1, main ? "<= 1.25" : null, main ? ratio <= 1.25 : null);
            args.Report.Add(Name, $"{label}: contacts (bare as baseline)", ours.Contacts, "", base_.Contacts, main ? "within 10 %" : null, main ? contactGap <= 0.1 : null);
            args.Report.Add(Name, $"{label}: mean speed", ours.MeanSpeedKmh, "km/h", base_.MeanSpeedKmh);
            args.Report.Add(Name, $"{label}: replayed trucks apart from the game's (largest, any round)", apart, "m");
            args.Report.Add(Name, $"{label}: our layer's time per frame (outside the physics step)", ours.LayerMs, "ms", base_.LayerMs);
            bool big = n == counts.Max();
            args.Report.Add(Name, $"{label}: bytes per frame outside the physics step", ours.LayerBytesPerFrame, "B", base_.LayerBytesPerFrame,
                big ? "0" : null, big ? ours.LayerBytesPerFrame == 0 : null);
        }
        Console.WriteLine($"{"trucks",6} {"side",5} {"mean ms",8} {"p99 ms",8} {"step ms",8} {"layer ms",9} {"B/frame",8} {"layer B",8} {"contacts",9} {"km/h",6}  mean ms of the rounds");
        foreach (var line in table) Console.WriteLine(line);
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

    private static string Line(int n, string side, Result r, List<Result> rounds) =>
        $"{n,6} {side,5} {r.Mean,8:F3} {r.P99,8:F3} {r.StepMs,8:F3} {r.LayerMs,9:F3} {r.BytesPerFrame,8:F1} {r.LayerBytesPerFrame,8:F1} {r.Contacts,9} {r.MeanSpeedKmh,6:F1}  " +
        $"{rounds.Min(x => x.Mean):F3}..{rounds.Max(x => x.Mean):F3}";

    private static string Json(int n, string side, Result r, double ratio) => string.Create(CultureInfo.InvariantCulture,
        $"{{\"scenario\":\"sim\",\"trucks\":{n},\"side\":\"{side}\",\"meanMs\":{r.Mean:F4},\"p99Ms\":{r.P99:F4},\"stepMs\":{r.StepMs:F4},\"layerMs\":{r.LayerMs:F4}," +
        $"\"bytesPerFrame\":{r.BytesPerFrame:F1},\"layerBytesPerFrame\":{r.LayerBytesPerFrame:F1},\"frames\":{r.Frames},\"contacts\":{r.Contacts},\"meanSpeedKmh\":{r.MeanSpeedKmh:F2},\"ratio\":{ratio:F3}}}");

    /// <summary>What one truck's controller did in one step: the pedal, steering and handbrake it drove with, or nothing.</summary>
    private readonly record struct StepInput(float Vertical, float Steer, bool Handbrake, bool Driven);

    /// <summary>What the bare world needs to replay a game run: its bodies as they started, every step's inputs, and the trucks taken out.</summary>
    private sealed class Replay
    {
        public required World World;
        public required BareTruck[] Trucks;
        public required StepInput[][] Inputs;
        /// <summary>Frame before whose step the truck's body leaves the world (the game destroyed it at the end of the frame before).</summary>
        public readonly List<(int Frame, int Truck)> Removals = new();
        /// <summary>The trucks' body positions after every <see cref="SampleEvery"/>th frame of the game run (NaN once gone).</summary>
        public required Vector3[][] Positions;
        /// <summary>Times a truck's shapes changed in the game run (the copy does not follow them).</summary>
        public int ShapeChanges;
        /// <summary>Largest distance between a replayed truck and the game's at the 5 s marks.</summary>
        public float MaxApart;
    }

    private const int SampleEvery = 60;

    /// <summary>Frames each side runs before the other takes its turn: short enough that both see the same load on a shared machine.</summary>
    private const int Turn = 60;

    /// <summary>One round: the game and its replay take turns of <see cref="Turn"/> frames.</summary>
    private static (Result Game, Result Bare, Replay Replay) RunRound(int trucks, float seconds, List<string>? divergence)
    {
        using var game = new GameSide(trucks, seconds);
        BareSide? bare = null;
        for (int f = 0; f < game.Total; f += Turn)
        {
            int end = Math.Min(game.Total, f + Turn);
            game.Frames(f, end);
            bare ??= new BareSide(game.Replay, seconds, divergence);
            bare.Frames(f, end);
        }
        return (game.Summary(), bare!.Summary(), game.Replay);
    }

    /// <summary>The game's side of a round: the derby in a headless game, recording what the replay needs.</summary>
    private sealed class GameSide : IDisposable
    {
        private readonly TestGame t = new(seed: 7);
        private readonly List<TruckController> list = new();
        private readonly World jitter;
        private readonly StepInput[][] inputs;
        private readonly Vector3[][] positions;
        private readonly PhysicsBody[] links;
        private readonly ulong[] shapeIds;
        private readonly bool[] gone;
        private readonly double[] times;
        private readonly int frames;
        private long stepStart, stepTicks, stepBytes, allBytes, byteStart;
        private bool measuring;
        private int contacts;
        private double speedSum;
        private Replay? replay;

        public int Total { get; }
        public Replay Replay => replay ?? throw new InvalidOperationException("no step has run yet");

        public GameSide(int trucks, float seconds)
        {
            World w = null!;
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
                w = BodyCopies.WorldOf(list[0].body!);
            });
            jitter = w;
            frames = (int)(seconds / Frame);
            Total = WarmupFrames + frames;
            inputs = new StepInput[Total][];
            for (int f = 0; f < Total; f++) inputs[f] = new StepInput[list.Count];
            positions = new Vector3[Total / SampleEvery][];
            for (int s = 0; s < positions.Length; s++) positions[s] = new Vector3[list.Count];
            links = list.Select(c => c.body!.link!).ToArray();
            shapeIds = links.Select(FirstShapeId).ToArray();
            gone = new bool[list.Count];
            times = new double[frames];
            jitter.PreStep += _ =>
            {
                // the baseline starts from the world as it stands before the first step and replays the whole run from there
                replay ??= CopyStart(t, list, jitter, inputs, positions);
                if (!measuring) return;
                byteStart = GC.GetAllocatedBytesForCurrentThread();
                stepStart = Stopwatch.GetTimestamp();
            };
            jitter.PostStep += _ =>
            {
                if (!measuring) return;
                stepTicks += Stopwatch.GetTimestamp() - stepStart;
                stepBytes += GC.GetAllocatedBytesForCurrentThread() - byteStart;
            };
            CountContacts(jitter, () => { if (measuring) contacts++; });
        }

        public void Frames(int from, int to)
        {
            var time = t.Context.Time;
            for (int f = from; f < to; f++)
            {
                measuring = f >= WarmupFrames;
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                t.Loop.Frame(Frame);
                long t1 = Stopwatch.GetTimestamp();
                if (measuring)
                {
                    allBytes += GC.GetAllocatedBytesForCurrentThread() - a0;
                    times[f - WarmupFrames] = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
                    foreach (var c in list) speedSum += c.speed;
                }
                measuring = false;
                // what each controller drove with in this frame's step, and the trucks the frame took out
                var record = Replay;
                for (int i = 0; i < list.Count; i++)
                {
                    var d = list[i].lastDrive;
                    inputs[f][i] = new StepInput(d.Vertical, d.Steer, d.Handbrake, d.FixedTime == time.fixedTime && !gone[i]);
                    if (!gone[i] && links[i].removed) { gone[i] = true; record.Removals.Add((f + 1, i)); }
                    else if (!gone[i] && FirstShapeId(links[i]) != shapeIds[i])
                    {
                        // the first step builds the bodies' shapes afresh before the copy is taken: only later changes count
                        shapeIds[i] = FirstShapeId(links[i]);
                        if (f > 0) record.ShapeChanges++;
                    }
                }
                if ((f + 1) % SampleEvery == 0 && (f + 1) / SampleEvery - 1 < positions.Length)
                    for (int i = 0; i < list.Count; i++) positions[(f + 1) / SampleEvery - 1][i] = gone[i] ? new Vector3(float.NaN) : links[i].body.Position;
            }
        }

        public Result Summary() => Summarise(times, stepTicks, allBytes, stepBytes, contacts, speedSum / (frames * (double)list.Count));

        public void Dispose() => t.Dispose();
    }

    private static ulong FirstShapeId(PhysicsBody link) => link.body.Shapes.Count > 0 ? link.body.Shapes[0].ShapeId : 0;

    /// <summary>The world's bodies as they stand before the first step, in a fresh world, with a bare vehicle for each truck.</summary>
    private static Replay CopyStart(TestGame t, List<TruckController> trucks, World source, StepInput[][] inputs, Vector3[][] positions)
    {
        var world = new World
        {
            Gravity = source.Gravity, SubstepCount = source.SubstepCount, SolverIterations = source.SolverIterations,
            SolveMode = source.SolveMode, AllowDeactivation = source.AllowDeactivation,
        };
        var copies = BodyCopies.CopyTo(t.Context.Physics, source, world);
        var bare = new BareTruck[trucks.Count];
        for (int i = 0; i < trucks.Count; i++)
        {
            var link = trucks[i].body!.link!;
            bare[i] = new BareTruck(copies.First(c => c.Source == link).Copy, trucks[i], link.com);
        }
        return new Replay { World = world, Trucks = bare, Inputs = inputs, Positions = positions };
    }

    private static void CountContacts(World world, Action count)
    {
        foreach (var b in world.RigidBodies)
        {
            var self = b;
            b.BeginCollide += arb => { if (arb.Body1 == self) count(); };
        }
    }

    /// <summary>The baseline's side of a round: the bare world replaying the game's recorded steps.</summary>
    private sealed class BareSide
    {
        private readonly Replay replay;
        private readonly List<string>? divergence;
        private readonly double[] times;
        private readonly int frames;
        private readonly List<float> gaps = new();
        private long stepTicks, allBytes;
        private int contacts, removal;
        private bool measuring;
        private double speedSum;

        public BareSide(Replay replay, float seconds, List<string>? divergence)
        {
            this.replay = replay;
            this.divergence = divergence;
            frames = (int)(seconds / Frame);
            times = new double[frames];
            CountContacts(replay.World, () => { if (measuring) contacts++; });
        }

        public void Frames(int from, int to)
        {
            var trucks = replay.Trucks;
            var world = replay.World;
            for (int f = from; f < to && f < replay.Inputs.Length; f++)
            {
                for (; removal < replay.Removals.Count && replay.Removals[removal].Frame == f; removal++)
                    trucks[replay.Removals[removal].Truck].Remove(world);
                measuring = f >= WarmupFrames;
                var inputs = replay.Inputs[f];
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                for (int i = 0; i < trucks.Length; i++) if (inputs[i].Driven) trucks[i].Drive(Frame, inputs[i]);
                long ts = Stopwatch.GetTimestamp();
                world.Step(Frame, multiThread: false);
                long t1 = Stopwatch.GetTimestamp();
                if (measuring)
                {
                    allBytes += GC.GetAllocatedBytesForCurrentThread() - a0;
                    stepTicks += t1 - ts;
                    times[f - WarmupFrames] = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
                    foreach (var c in trucks) if (!c.removed) speedSum += ((Vector3)c.body.Velocity).Length() * 3.6f;
                }
                measuring = false;
                int sample = (f + 1) / SampleEvery - 1;
                if (divergence is not null && (f + 1) % SampleEvery == 0 && sample < replay.Positions.Length && (sample + 1) % 5 == 0)
                {
                    gaps.Clear();
                    for (int i = 0; i < trucks.Length; i++)
                    {
                        var g = replay.Positions[sample][i];
                        if (!float.IsNaN(g.X) && !trucks[i].removed) gaps.Add(Vector3.Distance(g, trucks[i].body.Position));
                    }
                    gaps.Sort();
                    if (gaps.Count == 0) continue;
                    replay.MaxApart = MathF.Max(replay.MaxApart, gaps[^1]);
                    divergence.Add($"{(f + 1) * Frame:F0}s {gaps[gaps.Count / 2]:F3}/{gaps[^1]:F3}");
                }
            }
        }

        public Result Summary() => Summarise(times, stepTicks, allBytes, allBytes, contacts, speedSum / (frames * (double)replay.Trucks.Length));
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
    /// The truck's raycast vehicle written straight on the physics engine: the same wheels, springs and bump stops,
    /// tyre grip along and across, anti-roll bars, drag, downforce and self-righting as <see cref="TruckController"/>,
    /// reckoned in the same order with the same figures, so that from the same start and the same pedals it drives the
    /// same path. It takes the recorded pedals and steering instead of reading input.
    /// </summary>
    private sealed class BareTruck
    {
        private const float Gravity = 9.81f;
        public readonly RigidBody body;
        public bool removed;
        private readonly Vector3 com;
        private readonly (Vector3 Anchor, float Radius, float SuspensionDistance, bool Steer, bool Drive, bool Handbrake)[] wheels;
        private readonly float mass, topSpeed, maxSteer, highSpeedSteer, springFrequency, dampingRatio, antiRoll, handling, downforce, tyreForceHeight, selfRightDelay;
        private readonly float driveForce, brakeForce, rollingForce, aero;
        private readonly int driven;
        private readonly float[] travel;
        private readonly Vector3[] contact;
        private readonly bool[] grounded;
        private readonly DynamicTree.RayCastFilterPre notSelf;
        private readonly DynamicTree.RayCastFilterPost notInside;
        private float steerCurrent, flipTimer;
        private bool righting;

        public BareTruck(RigidBody body, TruckController truck, Vector3 com)
        {
            this.body = body;
            this.com = com;
            wheels = truck.Wheels.Select(w => (w.anchor, w.radius, w.suspensionDistance, w.steer, w.drive, w.handbrake)).ToArray();
            driven = wheels.Count(w => w.Drive);
            mass = truck.body!.mass;
            topSpeed = MathF.Max(1f, truck.topSpeedKmh / 3.6f);
            maxSteer = truck.maxSteerAngle;
            highSpeedSteer = truck.highSpeedSteerAngle;
            springFrequency = truck.springFrequency;
            dampingRatio = truck.dampingRatio;
            antiRoll = truck.antiRoll;
            handling = truck.handling;
            downforce = truck.downforce;
            tyreForceHeight = truck.tyreForceHeight;
            selfRightDelay = truck.selfRightDelay;
            (driveForce, brakeForce, rollingForce, aero) = truck.TunedForces;
            travel = new float[wheels.Length];
            contact = new Vector3[wheels.Length];
            grounded = new bool[wheels.Length];
            notSelf = proxy => proxy is RigidBodyShape s && s.RigidBody != body;
            // a ray that starts inside a shape finds it at distance 0 with no normal: not ground
            notInside = r => r.Lambda > 0f || r.Normal.LengthSquared() > 0f;
        }

        public void Remove(World world)
        {
            removed = true;
            world.Remove(body);
        }

        public void Drive(float dt, in StepInput input)
        {
            if (removed || wheels.Length == 0) return;
            JQuaternion q = body.Orientation;
            Quaternion rot = Quaternion.Normalize(q);
            Vector3 centre = body.Position;
            Vector3 origin = centre - Vector3.Transform(com, q);
            Vector3 up = Vector3.Transform(Vector3.UnitY, rot), fwd = Vector3.Transform(-Vector3.UnitZ, rot), right = Vector3.Transform(Vector3.UnitX, rot);
            Vector3 vel = body.Velocity;
            float vf = Vector3.Dot(vel, fwd), absSpeed = vel.Length();
            float drive = 0, brake = 0;
            if (input.Vertical > TruckController.PedalDeadZone) { if (vf < -TruckController.PedalSwitchSpeed) brake = input.Vertical; else drive = input.Vertical; }
            else if (input.Vertical < -TruckController.PedalDeadZone) { if (vf > TruckController.PedalSwitchSpeed) brake = -input.Vertical; else drive = input.Vertical; }
            float speedFrac = MathF.Min(1f, absSpeed / topSpeed);
            float lockAngle = MathUtil.LerpUnclamped(maxSteer, highSpeedSteer, speedFrac);
            float steerRate = TruckController.SteerRate + TruckController.SteerRateFromHandling * handling;
            steerCurrent = MathUtil.MoveTowards(steerCurrent, input.Steer * lockAngle, steerRate * dt);

            int n = wheels.Length;
            float share = mass / n;
            float k = share * MathF.Pow(MathF.Tau * springFrequency, 2), damper = 2f * dampingRatio * MathF.Sqrt(k * share);
            float friction = TruckController.TyreFriction + TruckController.TyreFrictionFromHandling * handling;
            float engine = 0f;
            if (drive > 0f) engine = driveForce * drive * TruckController.TorqueCurve(MathF.Max(0f, vf) / topSpeed);
            else if (drive < 0f) engine = TruckController.ReverseForceShare * driveForce * drive * TruckController.TorqueCurve(MathF.Max(0f, -vf) / (TruckController.ReverseSpeedShare * topSpeed));
            bool idle = drive == 0f && brake == 0f;
            int onGround = 0;
            for (int i = 0; i < n; i++)
            {
                var (anchor, radius, suspension, steers, drives, hand) = wheels[i];
                float travelMax = MathF.Max(TruckController.MinTravel, suspension);
                Vector3 from = origin + Vector3.Transform(anchor + new Vector3(0, travelMax * 0.5f, 0), rot);
                float rayLength = travelMax + radius;
                Vector3 down = -up;
                Vector3 dir = down / down.Length();
                if (!body.World.DynamicTree.RayCast(from, dir, rayLength, notSelf, notInside, out _, out JVector hitNormal, out float distance))
                {
                    grounded[i] = false;
                    travel[i] = 0f;
                    continue;
                }
                onGround++;
                Vector3 point = from + dir * distance;
                float now = rayLength - distance;
                float travelSpeed = (now - travel[i]) / dt;
                travel[i] = now;
                grounded[i] = true;
                contact[i] = point;
                float spring = share * Gravity - k * travelMax * 0.5f + k * now + damper * travelSpeed;
                if (now > travelMax) spring += TruckController.BumpStopStiffness * k * (now - travelMax) + TruckController.BumpStopDamping * damper * MathF.Max(0f, travelSpeed);
                float load = Math.Clamp(spring, 0f, share * Gravity * TruckController.MaxLoadPerStaticLoad);
                body.AddForce(up * load, point);

                Vector3 nrm = ((Vector3)hitNormal).LengthSquared() > 0.5f ? hitNormal : up;
                float steerRad = (steers ? steerCurrent : 0f) * MathUtil.Deg2Rad;
                Vector3 heading = fwd * MathF.Cos(steerRad) + right * MathF.Sin(steerRad);
                heading -= nrm * Vector3.Dot(heading, nrm);
                if (heading.LengthSquared() < 1e-6f) continue;
                heading = Vector3.Normalize(heading);
                Vector3 side = Vector3.Cross(heading, nrm);
                Vector3 pv = (Vector3)body.Velocity + Vector3.Cross(body.AngularVelocity, point - (Vector3)body.Position);
                float vLong = Vector3.Dot(pv, heading), vSide = Vector3.Dot(pv, side);
                bool locked = input.Handbrake && hand;
                float grip = friction * load;
                float sideGrip = locked ? grip * TruckController.LockedSideGrip : grip;
                float cancel = share / dt * TruckController.SlipCancelPerStep;
                float fSide = Math.Clamp(-vSide * cancel, -sideGrip, sideGrip);
                float fLong = drives && driven > 0 ? engine / driven : 0f;
                float stopLong = MathF.Abs(vLong) * cancel;
                if (brake > 0f) fLong -= MathF.Sign(vLong) * MathF.Min(brakeForce / n * brake, stopLong);
                if (locked) fLong -= MathF.Sign(vLong) * MathF.Min(grip, stopLong);
                if (idle)
                {
                    float hold = MathF.Abs(vLong) < TruckController.HoldBelowSpeed ? grip : rollingForce / n + TruckController.EngineBrakingShare * mass * Gravity / n;
                    fLong -= MathF.Sign(vLong) * MathF.Min(hold, stopLong);
                }
                else fLong -= MathF.Sign(vLong) * MathF.Min(rollingForce / n, stopLong);
                float total = MathF.Sqrt(fLong * fLong + fSide * fSide);
                if (total > grip && total > 0f)
                {
                    float scale = grip / total;
                    fLong *= scale;
                    fSide *= scale;
                }
                float lift = Vector3.Dot(centre - point, up) * Math.Clamp(tyreForceHeight, 0f, 1f);
                body.AddForce(heading * fLong + side * fSide, point + up * lift);
            }

            float bar = k * antiRoll;
            for (int i = 0; i + 1 < n; i += 2)
            {
                if (!grounded[i] || !grounded[i + 1]) continue;
                float f = bar * (travel[i] - travel[i + 1]);
                body.AddForce(up * f, contact[i]);
                body.AddForce(-up * f, contact[i + 1]);
            }
            if (absSpeed > 0.1f)
            {
                body.AddForce(-vel * (aero * absSpeed));
                if (onGround > 0) body.AddForce(-up * (downforce * mass * Gravity * speedFrac * speedFrac));
            }
            SelfRight(up, fwd, absSpeed, dt);
        }

        private void SelfRight(Vector3 up, Vector3 fwd, float absSpeed, float dt)
        {
            float upright = up.Y;
            if (!righting)
            {
                if (upright < TruckController.FlippedUpright && absSpeed < TruckController.FlippedSpeed) flipTimer += dt;
                else flipTimer = 0f;
                if (flipTimer >= selfRightDelay) righting = true;
                return;
            }
            if (upright > TruckController.RightedUpright)
            {
                righting = false;
                flipTimer = 0f;
                return;
            }
            var axis = Vector3.Cross(up, Vector3.UnitY);
            if (axis.LengthSquared() < 0.01f) axis = fwd;
            axis = Vector3.Normalize(axis);
            Vector3 w = body.AngularVelocity;
            var alpha = axis * TruckController.RightingPull - w * TruckController.RightingDamping;
            body.AngularVelocity += (JVector)(alpha * dt);
            body.SetActivationState(true);
            if (upright < 0.5f) body.AddForce(Vector3.UnitY * (Gravity * (upright < 0f ? TruckController.RoofLift : TruckController.SideLift)) * mass);
        }
    }
}
