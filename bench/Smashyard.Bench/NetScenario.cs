/*
 * Measures how fast the child server passes truck states between clients, in "room" mode and then
 * in "raw" mode, the baseline. A run starts the child, connects all clients, lets worker threads
 * step them through a warm-up, and reads the server's counters on both sides of the measured
 * window. Senders put the time of sending into the pose itself, and receivers subtract it from the
 * same stopwatch, so latency needs no agreement between the clocks of two processes. Workers fill
 * separate histograms, which are summed after the threads have joined. The static helpers keep no
 * state of their own; what a run needs lives in its client set and its server process.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using LiteNetLib;
using LiteNetLib.Utils;
using Smashyard.Net.Client;
using Smashyard.Net.Protocol;

namespace Smashyard.Bench;

/// <summary>
/// Many rooms of four through one room server, every client streaming its truck's state at 20 Hz over loopback,
/// beside a bare LiteNetLib relay of the same traffic (each message to the other three of its group). The servers
/// run in child processes so their CPU and allocations are their own; the clients share this process.
/// </summary>
public sealed class NetScenario : IScenario
{
    /// <summary>
    /// A bucket is 0.1 ms wide, so latencies are reported to that resolution; histograms run to
    /// MaxMs, with one further bucket for anything at or beyond it.
    /// </summary>
    internal const int BucketsPerMs = 10;
    internal const int MaxMs = 2000;

    public string Name => "net";
    public string Description => "room server relaying truck state for rooms of 4 at 20 Hz vs a raw LiteNetLib relay; options rooms= seconds= rate= warmup= workers=";

    /// <summary>
    /// The modes are measured one after the other, so the two servers never compete for the
    /// machine. Goals are judged on the room server, with the relay's figures as baseline.
    /// </summary>
    public void Run(BenchArgs args)
    {
        int rooms = args.Int("rooms", 500);
        int seconds = args.Int("seconds", 30);
        int rate = args.Int("rate", 20);
        int warmup = args.Int("warmup", 3);
        // Half the processors, held between 2 and 8: 12 processors give 6 workers, 32 give 8.
        int workers = args.Int("workers", Math.Clamp(Environment.ProcessorCount / 2, 2, 8));
        Console.WriteLine($"net: {rooms} rooms x 4 clients, {rate} Hz, {seconds} s measured, {workers} client threads");

        var room = Measure("room", rooms, seconds, rate, warmup, workers);
        var raw = Measure("raw", rooms, seconds, rate, warmup, workers);
        var r = args.Report;
        // Deliveries per second if nothing is lost: each of the four clients reaches three others,
        // so 500 rooms at 20 Hz offer 120,000.
        double offered = rooms * 4.0 * 3 * rate;
        r.Add(Name, "relay latency p50", room.P50, "ms", raw.P50);
        // With nothing delivered the percentile is NaN, the comparison is false and the goal
        // counts as missed.
        r.Add(Name, "relay latency p99", room.P99, "ms", raw.P99, "<= 5 ms", room.P99 <= 5);
        r.Add(Name, "server CPU", room.Cores, "cores", raw.Cores, "<= 2 cores", room.Cores <= 2);
        r.Add(Name, "allocated per relayed message", room.BytesPerRelayed, "B", raw.BytesPerRelayed);
        r.Add(Name, "delivered", room.Delivered, "msg/s", raw.Delivered);
        // A baseline that delivered nothing gives ratio 0 and a missed goal instead of a division
        // by zero.
        r.Add(Name, "throughput vs baseline", raw.Delivered > 0 ? room.Delivered / raw.Delivered : 0, "ratio", 1, ">= 0.8", raw.Delivered > 0 && room.Delivered / raw.Delivered >= 0.8);
        r.Add(Name, "delivered of offered", room.Delivered / offered, "ratio", raw.Delivered / offered);
    }

    private readonly record struct Result(double P50, double P99, double Cores, double BytesPerRelayed, double Delivered);

    private static Result Measure(string mode, int rooms, int seconds, int rate, int warmup, int workers)
    {
        // Declared outside the try, so the server is told to quit after the finally block has
        // disposed of the clients, also when set-up throws.
        using var server = StartServer(mode, out int port);
        var watch = Stopwatch.StartNew();
        // The one stopwatch is handed to the clients because stamps made by one client are
        // compared with readings taken for another.
        IClients clients = mode == "room" ? new RoomClients(rooms, port, watch) : new RawClients(rooms, port, watch);
        try
        {
            clients.SetUp();
            var hist = new long[workers][];
            // 2000 ms at 10 buckets per ms makes 20,000 buckets, plus one that collects the
            // overflow.
            for (int i = 0; i < workers; i++) hist[i] = new long[MaxMs * BucketsPerMs + 1];
            var measuring = 0;
            var stop = false;
            // Worker w steps clients w, w + workers, w + 2 * workers and so on; with 4 workers,
            // worker 1 has 1, 5, 9. A client therefore stays on one thread, and its per-client
            // array slots need no lock.
            var threads = Enumerable.Range(0, workers).Select(w => new Thread(() =>
            {
                var h = hist[w];
                double interval = 1.0 / rate;
                while (!Volatile.Read(ref stop))
                {
                    // Read once per pass, so a pass already under way when the window opens or
                    // closes finishes with its old setting.
                    bool count = Volatile.Read(ref measuring) == 1;
                    // each client reads the clock itself: a pass over hundreds of clients takes a while
                    for (int c = w; c < clients.Count; c += workers)
                        clients.Step(c, watch.Elapsed.TotalSeconds, interval, count ? h : null);
                    Thread.Sleep(1);
                }
            }) { IsBackground = true }).ToList();
            foreach (var t in threads) t.Start();
            Thread.Sleep(warmup * 1000);

            // The warm-up traffic is already in these counters, so results use differences between
            // two readings. Threads keep sending while the counters are read.
            var (alloc0, relayed0) = server.Stats();
            var cpu0 = server.Cpu;
            double t0 = watch.Elapsed.TotalSeconds;
            Volatile.Write(ref measuring, 1);
            Thread.Sleep(seconds * 1000);
            Volatile.Write(ref measuring, 0);
            double t1 = watch.Elapsed.TotalSeconds;
            var cpu1 = server.Cpu;
            var (alloc1, relayed1) = server.Stats();
            Volatile.Write(ref stop, true);
            // The histograms are written without locks; joining first makes it certain that no
            // worker still adds to them when they are summed.
            foreach (var t in threads) t.Join();

            var all = new long[hist[0].Length];
            foreach (var h in hist) for (int i = 0; i < all.Length; i++) all[i] += h[i];
            long n = all.Sum();
            double wall = t1 - t0;
            // CPU seconds over wall seconds gives cores: 45 s of CPU in a 30 s window is 1.5.
            // Bytes per message divides two differences from the same pair of Stats calls, so both
            // cover the same span.
            var result = new Result(Percentile(all, n, 0.50), Percentile(all, n, 0.99), (cpu1 - cpu0).TotalSeconds / wall,
                relayed1 > relayed0 ? (alloc1 - alloc0) / (double)(relayed1 - relayed0) : 0, n / wall);
            Console.WriteLine($"net/{mode}: {n} delivered in {wall:0.0} s, server relayed {relayed1 - relayed0}, p50 {result.P50:0.00} ms, p99 {result.P99:0.00} ms, {result.Cores:0.00} cores");
            return result;
        }
        finally { clients.Dispose(); }
    }

    /// <summary>
    /// Takes the first bucket at which the running count reaches the rank, and returns its middle.
    /// With n = 5 and q = 0.5 the rank is 3; if that falls in bucket 12 the result is 1.25 ms. n
    /// must be the sum of the buckets.
    /// </summary>
    internal static double Percentile(long[] buckets, long n, double q)
    {
        if (n == 0) return double.NaN;
        long target = (long)Math.Ceiling(n * q), seen = 0;
        for (int i = 0; i < buckets.Length; i++)
        {
            seen += buckets[i];
            if (seen >= target) return (i + 0.5) / BucketsPerMs;
        }
        return MaxMs;
    }

    /// <summary>
    /// Both times are seconds on the run's stopwatch. A delay of 3.45 ms goes to bucket 34.
    /// Clamping puts a slightly negative delay, possible because the stamp was rounded to float, in
    /// bucket 0 and long ones in the last. A null histogram means nothing is being measured.
    /// </summary>
    internal static void Record(long[]? h, double now, double sentAt)
    {
        if (h is null) return;
        double ms = (now - sentAt) * 1000;
        int b = (int)Math.Clamp(ms * BucketsPerMs, 0, h.Length - 1);
        h[b]++;
    }

    /// <summary>
    /// One client's turn: its state sample when due, its processing, and the latency of what arrived, timed when
    /// the processing that read it from the socket returns. <paramref name="late"/> gathers how far behind its
    /// schedule each sample left (a client harness that cannot keep up shows there, not in the relay figure).
    /// </summary>
    internal static void StepClient(NetworkClient c, int i, NetObject mine, NetObject[] others, long[] seen, ref double nextSend, Stopwatch watch, double interval, long[]? h, long[]? late = null)
    {
        double now = watch.Elapsed.TotalSeconds;
        // send first, so this step's processing flushes it at once
        if (now >= nextSend)
        {
            if (late is not null) Record(late, now, nextSend);
            // Advances from the planned time, not from now, so a late step doesn't lower the rate:
            // a client that is behind sends one sample per step until it has caught up.
            nextSend += interval;
            c.SendState(mine, Stamp(new Vector3(i, 0, 0), now));
        }
        c.Service();
        // Read once after Service, so samples picked up by the same call share one arrival time.
        // Without a histogram the value isn't used.
        double received = h is null ? 0 : watch.Elapsed.TotalSeconds;
        for (int k = 0; k < others.Length; k++)
        {
            long got = others[k].State.Received;
            if (got == seen[k]) continue;
            // Updated during warm-up too; otherwise an old sample would be counted when measuring
            // begins. Several samples from one truck within a single Service call add one entry,
            // for the latest.
            seen[k] = got;
            if (others[k].State.TryGetLatest(out _, out var pose)) Record(h, received, pose.AngularVelocity.X);
        }
    }

    /// <summary>
    /// The angular velocity's X carries the send time in seconds. As a float it is still exact to
    /// about 4 microseconds after 40 s, well below a bucket, but gets coarser as the stopwatch runs
    /// on.
    /// </summary>
    internal static Pose Stamp(Vector3 at, double now) => new(at, Quaternion.Identity, new Vector3(8, 0, 0), new Vector3((float)now, 0, 0));

    /// <summary>
    /// SetUp must return before Step is called, and a given client must be stepped by one thread at
    /// a time. Dispose has to cope with a SetUp that threw halfway.
    /// </summary>
    private interface IClients : IDisposable
    {
        int Count { get; }
        void SetUp();
        void Step(int client, double now, double interval, long[]? histogram);
    }

    /// <summary>The game's own client: rooms joined by name, one networked truck each, state through SendState.</summary>
    private sealed class RoomClients(int rooms, int port, Stopwatch watch) : IClients
    {
        /// <summary>
        /// Arrays are indexed by client: client i belongs to room i / 4, and the one with i % 4 ==
        /// 0 creates it.
        /// </summary>
        private readonly NetworkClient[] clients = new NetworkClient[rooms * 4];
        private readonly NetObject?[] mine = new NetObject?[rooms * 4];
        private readonly NetObject[][] others = new NetObject[rooms * 4][];
        private readonly long[][] seen = new long[rooms * 4][];
        private readonly double[] nextSend = new double[rooms * 4];

        public int Count => clients.Length;

        /// <summary>
        /// Goes in stages, each waiting for all clients: connect, create, join, instantiate. A room
        /// must exist before others can join it by name, and the trucks must have reached everyone
        /// before they can be sorted into own and others.
        /// </summary>
        public void SetUp()
        {
            for (int i = 0; i < clients.Length; i++)
            {
                clients[i] = new NetworkClient(new NetworkClientOptions { ManualMode = true, DisconnectTimeoutMs = 15000 }) { NickName = "b" + i, AutoJoinLobby = false };
                clients[i].Connect("127.0.0.1", port);
                // The condition is already true, so this makes a single pass over the clients made
                // so far, keeping early connections serviced while later ones are opened.
                if (i % 100 == 99) PumpUntil(() => true, 0.05);
            }
            PumpUntil(() => clients.All(c => c.IsConnected), 60, "connect");
            for (int r = 0; r < rooms; r++) clients[r * 4].CreateRoom("bench-" + r, new RoomOptions { MaxPlayers = 4 });
            PumpUntil(() => Enumerable.Range(0, rooms).All(r => clients[r * 4].InRoom), 60, "create");
            for (int i = 0; i < clients.Length; i++) if (i % 4 != 0) clients[i].JoinRoom("bench-" + i / 4);
            PumpUntil(() => clients.All(c => c.InRoom), 60, "join");
            foreach (var c in clients) c.Instantiate("T", Vector3.Zero, Quaternion.Identity);
            PumpUntil(() => clients.All(c => c.Objects.Count == 4), 60, "objects");
            for (int i = 0; i < clients.Length; i++)
            {
                // Single throws unless exactly one of the four objects is the client's own, which
                // leaves the three that seen has room for.
                mine[i] = clients[i].Objects.Single(o => o.IsMine);
                others[i] = clients[i].Objects.Where(o => !o.IsMine).ToArray();
                seen[i] = new long[3];
                // Spreads first sends over 50 ms, one period at 20 Hz, so clients don't all send
                // at once: client 73 starts 23 ms in.
                nextSend[i] = watch.Elapsed.TotalSeconds + (i % 50) / 1000.0;
            }
        }

        /// <summary>
        /// Clients run in manual mode, so they make progress here only by being serviced. On
        /// timeout it throws if the stage has a name, and otherwise just returns.
        /// </summary>
        private void PumpUntil(Func<bool> done, double seconds, string? what = null)
        {
            var w = Stopwatch.StartNew();
            while (w.Elapsed.TotalSeconds < seconds)
            {
                foreach (var c in clients) c?.Service();
                if (done()) return;
                Thread.Sleep(1);
            }
            if (what is not null) throw new InvalidOperationException($"net bench: clients did not {what} in {seconds} s");
        }

        public void Step(int i, double now, double interval, long[]? h) =>
            StepClient(clients[i], i, mine[i]!, others[i], seen[i], ref nextSend[i], watch, interval, h);

        public void Dispose() { foreach (var c in clients) c?.Dispose(); }
    }

    /// <summary>Bare LiteNetLib peers sending the same bytes to the relay.</summary>
    private sealed class RawClients(int rooms, int port, Stopwatch watch) : IClients
    {
        private readonly NetManager[] managers = new NetManager[rooms * 4];
        private readonly NetPeer?[] peers = new NetPeer?[rooms * 4];
        private readonly double[] nextSend = new double[rooms * 4];
        private readonly NetDataWriter[] writers = new NetDataWriter[rooms * 4];
        /// <summary>
        /// The histogram of the client's current step, handed to the receive callback through this
        /// slot. It is null during set-up, so nothing is recorded then.
        /// </summary>
        private readonly long[]?[] current = new long[]?[rooms * 4];
        private readonly long[] lastMs = new long[rooms * 4];
        private readonly ushort[] sequence = new ushort[rooms * 4];

        public int Count => managers.Length;

        public void SetUp()
        {
            for (int i = 0; i < managers.Length; i++)
            {
                // A for loop has one variable shared by all its closures; without this copy the
                // callbacks would all see its final value.
                int me = i;
                var l = new EventBasedNetListener();
                l.NetworkReceiveEvent += (p, r, ch, m) =>
                {
                    var data = r.GetRemainingBytesSpan();
                    if (data.Length != StateMessage.Bytes) return;
                    // Byte 55: 15 bytes of header, then ten floats (position 3, rotation 4,
                    // velocity 3) come before the angular velocity's X. It must follow any change
                    // to the layout StateMessage writes.
                    float sent = BitConverter.ToSingle(data.Slice(1 + 4 + 2 + 8 + 10 * 4, 4));
                    if (current[me] is { } h) Record(h, watch.Elapsed.TotalSeconds, sent);
                };
                managers[i] = new NetManager(l) { AutoRecycle = true, ChannelsCount = NetInfo.ChannelCount, IPv6Enabled = false, DisconnectTimeout = 15000 };
                managers[i].StartInManualMode(0);
                var hello = new NetDataWriter();
                // The relay reads this number to pick the group, so clients 4 to 7 all send 1.
                hello.Put(i / 4);
                peers[i] = managers[i].Connect(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, port), hello);
                writers[i] = new NetDataWriter();
                if (i % 100 == 99) Pump(0.05);
            }
            var w = Stopwatch.StartNew();
            while (peers.Any(p => p!.ConnectionState != ConnectionState.Connected))
            {
                if (w.Elapsed.TotalSeconds > 60) throw new InvalidOperationException("net bench: raw clients did not connect");
                Pump(0.01);
            }
            for (int i = 0; i < managers.Length; i++) nextSend[i] = watch.Elapsed.TotalSeconds + (i % 50) / 1000.0;
        }

        /// <summary>
        /// Makes at least one pass. Managers are filled in order, so the first null marks the end
        /// of those created so far.
        /// </summary>
        private void Pump(double seconds)
        {
            var w = Stopwatch.StartNew();
            do
            {
                for (int i = 0; i < managers.Length && managers[i] is not null; i++) Service(i);
                Thread.Sleep(1);
            } while (w.Elapsed.TotalSeconds < seconds);
        }

        private void Service(int i)
        {
            long ms = watch.ElapsedMilliseconds;
            // In manual mode LiteNetLib learns of passing time from this argument, so it gets the
            // milliseconds since this client's last turn, and at least 1 when two turns fall
            // within the same one.
            managers[i].ManualUpdate(Math.Max(1, ms - lastMs[i]));
            lastMs[i] = ms;
            // Receive callbacks run inside this call, on the stepping thread.
            managers[i].PollEvents();
        }

        public void Step(int i, double now, double interval, long[]? h)
        {
            // Must be set before Service, whose callbacks read it.
            current[i] = h;
            if (now >= nextSend[i])
            {
                nextSend[i] += interval;
                var wr = writers[i];
                wr.Reset();
                new StateMessage(i, ++sequence[i], now, Stamp(new Vector3(i, 0, 0), now)).Write(wr);
                peers[i]!.Send(wr, NetInfo.StateChannel, DeliveryMethod.Sequenced);
            }
            // Comes after the send, as in StepClient, so the new sample goes out in this turn
            // instead of waiting for the next.
            Service(i);
        }

        public void Dispose() { foreach (var m in managers) m?.Stop(); }
    }

    /// <summary>
    /// Speaks the child's line protocol: one command, one answer, one caller at a time, or answers
    /// would be mixed up. The child prints nothing for a command its mode doesn't know, and reading
    /// the answer would then wait on.
    /// </summary>
    internal sealed class ServerProcess(Process p) : IDisposable
    {
        /// <summary>One command, one line of answer.</summary>
        public string Ask(string command)
        {
            p.StandardInput.WriteLine(command);
            return p.StandardOutput.ReadLine() ?? "";
        }

        public void Kill() { if (!p.HasExited) p.Kill(); }

        /// <summary>
        /// Process caches its figures; without Refresh a second reading would repeat the first and
        /// the difference would be zero.
        /// </summary>
        public TimeSpan Cpu { get { p.Refresh(); return p.TotalProcessorTime; } }

        /// <summary>The scheduler's counts for the process's threads, by name.</summary>
        public Dictionary<string, SchedStat> Threads() => SchedStat.Threads(p.Id);

        /// <summary>The server's managed heap after a full collection, and its resident memory, in bytes.</summary>
        public (long Heap, long Resident) Memory()
        {
            p.StandardInput.WriteLine("memory");
            var parts = (p.StandardOutput.ReadLine() ?? "").Split(' ');
            // An answer of any other shape, such as the empty one after the child has closed its
            // output, yields zeros.
            return parts.Length == 3 ? (long.Parse(parts[1]), long.Parse(parts[2])) : (0, 0);
        }

        /// <summary>Garbage collections so far, and the time they paused the server, in ms.</summary>
        public (int Collections, double PausedMs) Collections()
        {
            p.StandardInput.WriteLine("gc");
            var parts = (p.StandardOutput.ReadLine() ?? "").Split(' ');
            // Parsed with the invariant culture because the child writes the pause with a decimal
            // point whatever the locale.
            return parts.Length == 5
                ? (int.Parse(parts[1], CultureInfo.InvariantCulture) + int.Parse(parts[2], CultureInfo.InvariantCulture) + int.Parse(parts[3], CultureInfo.InvariantCulture),
                    double.Parse(parts[4], CultureInfo.InvariantCulture))
                : (0, 0);
        }

        /// <summary>
        /// The answer is "allocated A relayed R refused F", six words with the numbers at 1, 3 and
        /// 5. Refusals are printed as a warning, since refused messages don't show in the result.
        /// </summary>
        public (long Allocated, long Relayed) Stats()
        {
            p.StandardInput.WriteLine("stats");
            var parts = (p.StandardOutput.ReadLine() ?? "").Split(' ');
            if (parts.Length == 6 && parts[5] != "0") Console.WriteLine($"net: the server refused {parts[5]} messages so far");
            return parts.Length == 6 ? (long.Parse(parts[1]), long.Parse(parts[3])) : (0, 0);
        }

        public void Dispose()
        {
            try
            {
                p.StandardInput.WriteLine("quit");
                // Gives the child five seconds to stop its server in order before it is killed.
                if (!p.WaitForExit(5000)) p.Kill();
            }
            catch (InvalidOperationException) { }
            p.Dispose();
        }
    }

    /// <summary>This bench again as a child process, with its stdin and stdout for commands; on the given cores when there are some.</summary>
    internal static ProcessStartInfo Child(string? cores, params string[] args)
    {
        string exe = Environment.ProcessPath!;
        var psi = new ProcessStartInfo { RedirectStandardInput = true, RedirectStandardOutput = true, UseShellExecute = false };
        var command = new List<string>();
        // When started through the dotnet host, the executable is only the host, so the assembly's
        // path has to come first among its arguments.
        if (Path.GetFileNameWithoutExtension(exe) == "dotnet") command.Add(typeof(NetScenario).Assembly.Location);
        command.AddRange(args);
        if (cores is not null)
        {
            // the affinity is set before the runtime starts, so every thread it makes inherits it
            psi.FileName = CoreLayout.Taskset;
            // The command line becomes the taskset program, -c, the core list, the executable and
            // then its own arguments, so the order of these additions matters.
            psi.ArgumentList.Add("-c");
            psi.ArgumentList.Add(cores);
            psi.ArgumentList.Add(exe);
        }
        else psi.FileName = exe;
        foreach (var a in command) psi.ArgumentList.Add(a);
        return psi;
    }

    internal static ServerProcess StartServer(string mode, out int port, params string[] extra) => StartServer(mode, null, false, out port, extra);

    /// <param name="serverCollector">The garbage collector the dedicated server runs with (the bench's own is the workstation one).</param>
    internal static ServerProcess StartServer(string mode, string? cores, bool serverCollector, out int port, params string[] extra)
    {
        var start = Child(cores, [NetRelayProcess.Flag, mode, .. extra]);
        // Set in the child's environment because the runtime chooses its collector at start-up.
        if (serverCollector) start.Environment["DOTNET_gcServer"] = "1";
        var p = Process.Start(start)!;
        // Blocks until the child reports its port, which it prints after its server has started,
        // so clients can connect at once. "port 40123" gives 40123; anything else, or a closed
        // output, ends the child and throws.
        var line = p.StandardOutput.ReadLine() ?? "";
        if (!line.StartsWith("port ", StringComparison.Ordinal) || !int.TryParse(line[5..], out port))
        {
            p.Kill();
            throw new InvalidOperationException($"net bench: the {mode} server did not start ('{line}')");
        }
        return new ServerProcess(p);
    }
}
