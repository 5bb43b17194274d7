using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Smashyard.Net.Client;
using Smashyard.Net.Protocol;

namespace Smashyard.Bench;

/// <summary>
/// Rooms of four over three room servers sharing one directory (a cluster with Redis membership), beside one server
/// with the rooms of one of them, in the same run. Clients run in several child processes; each room is created on
/// its server and joined through all three, so most joins move the client to the room's server. Then the
/// directory's own operations are timed: create, join of a room held elsewhere, and a new room reaching another
/// server's lobby.
/// Each server process runs on cores of its own, as on a host of its own: the single server on the same number
/// of cores as each cluster server, and the clients and Redis on the cores left, in every run. Beside each relay
/// figure the clients say how well they kept up (how late their samples left, how long a datagram could wait
/// between two reads of its socket), and the scheduler says how long the servers' room loops waited for a core.
/// </summary>
public sealed class ClusterNetScenario : IScenario
{
    /// <summary>Every server here stands for the dedicated server, which runs the server garbage collector.</summary>
    private const bool DedicatedCollector = true;

    /// <summary>The room loop's thread, by the name the server gives it.</summary>
    private const string RoomThread = "room server";

    public string Name => "net cluster";
    public string Description => "three room servers x 500 rooms of 4 at 20 Hz vs one server with 500, each server on cores of its own; options rooms= seconds= rate= warmup= processes= workers= probes= server-cores= pin=0 harness=wake|rounds joins=own";

    public void Run(BenchArgs args)
    {
        int rooms = args.Int("rooms", 500);
        int seconds = args.Int("seconds", 20);
        int rate = args.Int("rate", 20);
        int warmup = args.Int("warmup", 3);
        int processes = args.Int("processes", 2);
        int workers = args.Int("workers", 2);
        int probes = args.Int("probes", 200);
        int serverCores = args.Int("server-cores", 2);
        string harness = args.String("harness") ?? "ready";
        if (harness is not ("ready" or "wake" or "rounds")) throw new ArgumentException($"option harness={harness}: ready, wake or rounds");
        // "own" enters every client through its room's server: no client moves, which tells the moves' cost apart
        string joins = args.String("joins") ?? "cross";
        if (joins is not ("cross" or "own")) throw new ArgumentException($"option joins={joins}: cross or own");
        var layout = CoreLayout.Plan(3, serverCores, minClientCores: 3, pin: args.String("pin") != "0");
        string? redisServer = new[] { "/usr/bin/redis-server", "/usr/local/bin/redis-server" }.FirstOrDefault(File.Exists);
        if (redisServer is null)
        {
            Console.WriteLine("net cluster: skipped, redis-server is not installed (apt-get install redis-server)");
            return;
        }
        Console.WriteLine($"net cluster: 3 servers x {rooms} rooms x 4 clients vs 1 server x {rooms}, {rate} Hz, {seconds} s measured, {processes} client processes of {workers} threads per server, serving {harness switch { "ready" => "every 1 ms the clients whose sockets have datagrams", "wake" => "the clients whose sockets have datagrams as they come", _ => "every client in turn, then sleeping 1 ms" }}, cluster clients entering {(joins == "cross" ? "through all three servers (most move to their room's)" : "through their room's server")}");
        Console.WriteLine($"net cluster: core layout: {layout.Description}");
        var r = args.Report;
        var load = new Load(rooms, seconds, rate, warmup, processes, workers, harness);

        // the single server first, with the clients of one server
        Outcome single;
        using (var server = NetScenario.StartServer("room", layout.Servers[0], DedicatedCollector, out int port))
        {
            single = Measure("single", [server], [port], layout, load, crossJoins: false);
        }
        // three servers that share nothing, with the cluster's load: what the machine gives any server under that load
        var alone = new NetScenario.ServerProcess[3];
        var alonePorts = new int[3];
        Outcome independent;
        try
        {
            for (int i = 0; i < 3; i++) alone[i] = NetScenario.StartServer("room", layout.Servers[i], DedicatedCollector, out alonePorts[i]);
            independent = Measure("unshared", alone, alonePorts, layout, load, crossJoins: false);
        }
        finally
        {
            foreach (var s in alone) s?.Dispose();
        }

        int redisPort = FreePort();
        string[] redisArgs = ["--port", redisPort.ToString(CultureInfo.InvariantCulture), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no"];
        // Redis serves the cluster's membership from the clients' cores
        using var redis = Process.Start(layout.Clients is null
            ? new ProcessStartInfo(redisServer, redisArgs) { RedirectStandardOutput = true, UseShellExecute = false }
            : new ProcessStartInfo(CoreLayout.Taskset, ["-c", layout.Clients, redisServer, .. redisArgs]) { RedirectStandardOutput = true, UseShellExecute = false })!;
        try
        {
            string clusterId = "bench-" + Guid.NewGuid().ToString("N")[..8];
            var servers = new NetScenario.ServerProcess[3];
            var ports = new int[3];
            try
            {
                for (int i = 0; i < 3; i++) servers[i] = NetScenario.StartServer("cluster", layout.Servers[i], DedicatedCollector, out ports[i], $"127.0.0.1:{redisPort}", clusterId);
                WaitForLobbies(ports);
                var cluster = Measure("cluster", servers, ports, layout, load, crossJoins: joins == "cross");
                Report(r, layout, single, independent, cluster, rooms);
                Probe(servers, ports, probes, r);
            }
            finally
            {
                foreach (var s in servers) s?.Dispose();
            }
        }
        finally
        {
            if (!redis.HasExited) redis.Kill();
            redis.WaitForExit(5000);
        }
    }

    private void Report(BenchReport r, CoreLayout layout, Outcome single, Outcome independent, Outcome cluster, int rooms)
    {
        var single0 = single.Servers[0];
        double independentP99 = independent.Servers.Max(x => x.P99);
        r.Add(Name, "single server relay p50", single0.P50, "ms");
        r.Add(Name, "single server relay p99", single0.P99, "ms");
        r.Add(Name, "single server CPU", single0.Cores, "cores");
        r.Add(Name, "3 unshared servers (same load) relay p50, worst", independent.Servers.Max(x => x.P50), "ms");
        r.Add(Name, "3 unshared servers (same load) relay p99, worst", independentP99, "ms");
        r.Add(Name, "3 unshared servers (same load) CPU, most", independent.Servers.Max(x => x.Cores), "cores");
        for (int i = 0; i < 3; i++)
        {
            var c = cluster.Servers[i];
            r.Add(Name, $"cluster server {"ABC"[i]} relay p50", c.P50, "ms", single0.P50);
            r.Add(Name, $"cluster server {"ABC"[i]} relay p99", c.P99, "ms", single0.P99, "<= 1.2x single server", c.P99 <= 1.2 * single0.P99);
            r.Add(Name, $"cluster server {"ABC"[i]} CPU", c.Cores, "cores", single0.Cores);
        }
        double worst = cluster.Servers.Max(x => x.P99);
        r.Add(Name, "cluster relay p99, worst server vs unshared servers under the same load", worst, "ms", independentP99, "<= 1.2x", worst <= 1.2 * independentP99);
        r.Add(Name, "rooms carried", 3.0 * rooms, "rooms", rooms, ">= 3x single server", true);
        // how well the measuring side kept up in each run, and what else ran: the relay figures include both
        foreach (var (what, o) in new[] { ("single", single), ("unshared", independent), ("cluster", cluster) })
        {
            r.Add(Name, $"{what} run: room loop wait for a core per wake-up, worst server", o.Servers.Max(x => x.LoopWaitMs), "ms");
            r.Add(Name, $"{what} run: clients' time between looks at their sockets p99 (a datagram may wait that long)", o.Clients.PassP99, "ms");
            r.Add(Name, $"{what} run: clients' samples sent late p99", o.Clients.LateP99, "ms");
            r.Add(Name, $"{what} run: clients' wait for a core per wake-up", o.Clients.WaitMs, "ms");
            r.Add(Name, $"{what} run: clients' CPU ({layout.ClientCores} cores)", o.Clients.Cores, "cores");
            r.Add(Name, $"{what} run: clients' allocation per delivered message", o.Clients.BytesPerMessage, "B");
            r.Add(Name, $"{what} run: machine CPU pressure (some task waiting)", o.Pressure * 100, "%");
            r.Add(Name, $"{what} run: other processes (Redis, this one, other sessions; +-0.5)", o.Elsewhere, "cores");
            if (!double.IsNaN(o.Intruders)) r.Add(Name, $"{what} run: other processes on the servers' cores (+-0.3)", o.Intruders, "cores");
        }
    }

    /// <summary>What every server of a run gets: rooms of four at a rate, and the client processes driving them.</summary>
    /// <param name="Harness">"ready" (every 1 ms, the clients whose sockets have datagrams), "wake" (the same as datagrams come) or "rounds" (every client in turn, then 1 ms of sleep).</param>
    private sealed record Load(int Rooms, int Seconds, int Rate, int Warmup, int Processes, int Workers, string Harness);

    /// <summary>A server's delivery latency p50 and p99 (ms), its CPU (cores), and how long its room loop waited for a core per wake-up (ms).</summary>
    private readonly record struct ServerFigures(double P50, double P99, double Cores, double LoopWaitMs);

    /// <summary>All client processes of a run together.</summary>
    private readonly record struct ClientFigures(double PassP99, double LateP99, double WaitMs, double Cores, double BytesPerMessage);

    /// <param name="Pressure">The share of the time some runnable task of the machine waited for a core.</param>
    /// <param name="Elsewhere">Cores busy with anything but the servers and clients measured.</param>
    /// <param name="Intruders">Cores of the servers' own busy with anything but the servers.</param>
    private sealed record Outcome(ServerFigures[] Servers, ClientFigures Clients, double Pressure, double Elsewhere, double Intruders);

    /// <summary>Per server: the delivery latency of its rooms' state, its CPU and its loop's waits; and how the clients kept up.</summary>
    /// <param name="crossJoins">Joiners enter through every server in turn (else through the room's own).</param>
    private static Outcome Measure(string what, NetScenario.ServerProcess[] servers, int[] ports, CoreLayout layout, Load load, bool crossJoins)
    {
        var (rooms, seconds, rate, warmup, processes, workers, harness) = load;
        var clients = new List<(int Server, Process P)>();
        try
        {
            for (int s = 0; s < servers.Length; s++)
                for (int k = 0; k < processes; k++)
                {
                    string joinPorts = crossJoins ? string.Join(',', ports) : ports[s].ToString(CultureInfo.InvariantCulture);
                    int share = rooms / processes + (k < rooms % processes ? 1 : 0);
                    var p = Process.Start(NetScenario.Child(layout.Clients, NetClientProcess.Flag, ports[s].ToString(CultureInfo.InvariantCulture), joinPorts,
                        share.ToString(CultureInfo.InvariantCulture), $"r{s}-{k}-", rate.ToString(CultureInfo.InvariantCulture), workers.ToString(CultureInfo.InvariantCulture), harness))!;
                    clients.Add((s, p));
                }
            foreach (var (_, p) in clients)
            {
                string line = p.StandardOutput.ReadLine() ?? "";
                if (line != "ready") throw new InvalidOperationException($"net cluster: a client process did not get ready ('{line}')");
            }
            Thread.Sleep(warmup * 1000);
            var cpu0 = servers.Select(s => s.Cpu).ToArray();
            var threads0 = servers.Select(s => s.Threads()).ToArray();
            var gc0 = servers.Select(s => s.Collections()).ToArray();
            var clientCpu0 = clients.Sum(c => { c.P.Refresh(); return c.P.TotalProcessorTime.TotalSeconds; });
            var clientSched0 = clients.Aggregate(default(SchedStat), (sum, c) => sum + SchedStat.Of(c.P.Id, "bench clients"));
            double pressure0 = SchedStat.PressureSeconds();
            double busy0 = SchedStat.BusySeconds();
            // the cores of the servers running now
            var serverCores = layout.ServerCores.Take(servers.Length).SelectMany(c => c).ToArray();
            double serverCoresBusy0 = SchedStat.BusySeconds(serverCores);
            var watch = Stopwatch.StartNew();
            foreach (var (_, p) in clients) p.StandardInput.WriteLine("measure");
            Thread.Sleep(seconds * 1000);
            int size = NetScenario.MaxMs * NetScenario.BucketsPerMs + 1;
            var hist = servers.Select(_ => new long[size]).ToArray();
            var late = new long[size];
            var pass = new long[size];
            long allocated = 0;
            foreach (var (s, p) in clients) p.StandardInput.WriteLine("report");
            double wall = watch.Elapsed.TotalSeconds;
            var cpu1 = servers.Select(s => s.Cpu).ToArray();
            var threads1 = servers.Select(s => s.Threads()).ToArray();
            var gc1 = servers.Select(s => s.Collections()).ToArray();
            var clientCpu1 = clients.Sum(c => { c.P.Refresh(); return c.P.TotalProcessorTime.TotalSeconds; });
            var clientSched = clients.Aggregate(default(SchedStat), (sum, c) => sum + SchedStat.Of(c.P.Id, "bench clients")) - clientSched0;
            double pressure = (SchedStat.PressureSeconds() - pressure0) / wall;
            double machine = (SchedStat.BusySeconds() - busy0) / wall;
            double serverCoresBusy = (SchedStat.BusySeconds(serverCores) - serverCoresBusy0) / wall;
            foreach (var (s, p) in clients)
            {
                Add(hist[s], Expect(p, "buckets"));
                Add(late, Expect(p, "late"));
                Add(pass, Expect(p, "pass"));
                allocated += long.Parse(Expect(p, "allocated").Trim(), CultureInfo.InvariantCulture);
            }
            var results = new ServerFigures[servers.Length];
            for (int s = 0; s < servers.Length; s++)
            {
                long n = hist[s].Sum();
                // per thread name: what each used and how long it waited for a core, the busiest first
                var used = threads1[s].Select(t => (t.Key, Stat: t.Value - threads0[s].GetValueOrDefault(t.Key))).OrderByDescending(t => t.Stat.RunSeconds).ToList();
                var loop = used.FirstOrDefault(t => t.Key == RoomThread).Stat;
                results[s] = new ServerFigures(NetScenario.Percentile(hist[s], n, 0.5), NetScenario.Percentile(hist[s], n, 0.99),
                    (cpu1[s] - cpu0[s]).TotalSeconds / wall, loop.WaitPerSliceMs);
                var f = results[s];
                Console.WriteLine($"net cluster: {what} server {(servers.Length == 1 ? "" : "ABC"[s].ToString())}: {n} delivered in {wall:0.0} s, p50 {f.P50:0.00} ms, p99 {f.P99:0.00} ms, {f.Cores:0.00} cores, room loop waited {f.LoopWaitMs:0.000} ms per wake-up, {gc1[s].Collections - gc0[s].Collections} collections pausing it {gc1[s].PausedMs - gc0[s].PausedMs:0.0} ms");
                Console.WriteLine("    threads: " + string.Join(", ", used.Take(6).Select(t =>
                    $"'{t.Key}' {t.Stat.RunSeconds / wall:0.00} cores, {t.Stat.Slices / wall:0} wake-ups/s, waited {t.Stat.WaitPerSliceMs:0.000} ms each")));
            }
            long delivered = hist.Sum(h => h.Sum());
            // what ran beside the servers and clients measured: Redis, this process, and anything else on the machine
            double elsewhere = machine - results.Sum(x => x.Cores) - (clientCpu1 - clientCpu0) / wall;
            // the servers' cores are theirs only as far as this bench goes: other processes of the machine may run there
            double intruders = serverCores.Length > 0 ? serverCoresBusy - results.Sum(x => x.Cores) : double.NaN;
            var figures = new ClientFigures(NetScenario.Percentile(pass, pass.Sum(), 0.99), NetScenario.Percentile(late, late.Sum(), 0.99), clientSched.WaitPerSliceMs,
                (clientCpu1 - clientCpu0) / wall, delivered > 0 ? allocated / (double)delivered : 0);
            Console.WriteLine($"net cluster: {what} clients ({clients.Count} processes x {workers} threads): time between looks at the sockets p50 {NetScenario.Percentile(pass, pass.Sum(), 0.5):0.00} p99 {figures.PassP99:0.00} ms, " +
                $"samples late p50 {NetScenario.Percentile(late, late.Sum(), 0.5):0.00} p99 {figures.LateP99:0.00} ms, waited {figures.WaitMs:0.000} ms per wake-up, {figures.Cores:0.00} cores, " +
                $"{figures.BytesPerMessage:0.0} B allocated per delivered message; machine CPU pressure {pressure * 100:0.0} %, {elsewhere:0.00} cores busy beside the servers and clients ({intruders:0.00} of them on the servers' cores), load {File.ReadAllText("/proc/loadavg").Trim()}");
            return new Outcome(results, figures, pressure, elsewhere, intruders);
        }
        finally
        {
            foreach (var (_, p) in clients)
            {
                try
                {
                    p.StandardInput.WriteLine("quit");
                    if (!p.WaitForExit(10000)) p.Kill();
                }
                catch (InvalidOperationException) { }
                p.Dispose();
            }
        }
    }

    /// <summary>The rest of the child's next line, which must start with the word given.</summary>
    private static string Expect(Process p, string word)
    {
        string line = p.StandardOutput.ReadLine() ?? "";
        if (!line.StartsWith(word, StringComparison.Ordinal)) throw new InvalidOperationException($"net cluster: a client process answered '{line}' where '{word}' was due");
        return line[word.Length..];
    }

    private static void Add(long[] into, string buckets)
    {
        foreach (var part in buckets.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var kv = part.Split(':');
            into[int.Parse(kv[0], CultureInfo.InvariantCulture)] += long.Parse(kv[1], CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Timed one at a time from clients of this process: create on A, join from A a room on C, a room created on C reaching A's lobby.</summary>
    private static void Probe(NetScenario.ServerProcess[] servers, int[] ports, int probes, BenchReport r)
    {
        var create = new List<double>();
        var join = new List<double>();
        var list = new List<double>();
        var onA = Client("probe-a", ports[0]);
        var onC = Client("probe-c", ports[2]);
        var watcher = Client("probe-w", ports[0]);
        var all = new[] { onA, onC, watcher };
        // the directory's timings from here on: steady play, not the mass creation of the set-up
        foreach (var s in servers) s.Ask("directory-clear");
        try
        {
            if (!Until(all, () => all.All(c => c.InLobby), 10)) throw new InvalidOperationException("net cluster: probes did not reach the lobbies");
            for (int i = 0; i < probes; i++)
            {
                var w = Stopwatch.StartNew();
                onC.CreateRoom($"probe-{i}", new RoomOptions { MaxPlayers = 4 });
                if (!Until(all, () => onC.InRoom, 5)) continue;
                create.Add(w.Elapsed.TotalMilliseconds);
                w.Restart();
                if (Until(all, () => watcher.RoomList.Any(l => l.Name == $"probe-{i}"), 5)) list.Add(w.Elapsed.TotalMilliseconds);
                w.Restart();
                onA.JoinRoom($"probe-{i}");
                if (Until(all, () => onA.InRoom, 10)) join.Add(w.Elapsed.TotalMilliseconds);
                // back to where each started
                onA.LeaveRoom(false);
                onC.LeaveRoom(false);
                Until(all, () => !onA.InRoom && !onC.InRoom && onC.InLobby, 5);
                if (onA.ServerAddress != $"127.0.0.1:{ports[0]}")
                {
                    onA.Disconnect();
                    onA.Connect("127.0.0.1", ports[0]);
                    Until(all, () => onA.InLobby, 5);
                }
            }
        }
        finally
        {
            foreach (var c in all) c.Dispose();
        }
        string name = "net cluster";
        r.Add(name, "client create (on C) p50", Quantile(create, 0.5), "ms");
        r.Add(name, "client create (on C) p99", Quantile(create, 0.99), "ms");
        r.Add(name, "client join of a room elsewhere (A to C, reconnect included) p50", Quantile(join, 0.5), "ms");
        r.Add(name, "client join of a room elsewhere (A to C, reconnect included) p99", Quantile(join, 0.99), "ms");
        r.Add(name, "new room in another server's lobby p50", Quantile(list, 0.5), "ms");
        r.Add(name, "new room in another server's lobby p99", Quantile(list, 0.99), "ms");
        // what the directory itself waited for, inside the servers: name reservations and seat requests
        double reserveP99 = 0, seatP99 = 0;
        for (int i = 0; i < servers.Length; i++)
        {
            var parts = servers[i].Ask("directory").Split(' ');
            double Part(int k) => double.Parse(parts[k], CultureInfo.InvariantCulture);
            Console.WriteLine($"net cluster: server {"ABC"[i]} directory: reserve p50 {Part(1)} p99 {Part(2)} ms ({parts[3]} calls), seat p50 {Part(5)} p99 {Part(6)} ms ({parts[7]} calls)");
            if (!double.IsNaN(Part(2))) reserveP99 = Math.Max(reserveP99, Part(2));
            if (!double.IsNaN(Part(6))) seatP99 = Math.Max(seatP99, Part(6));
        }
        r.Add(name, "directory create (name reservation) p99, worst server", reserveP99, "ms", null, "<= 25 ms", reserveP99 <= 25);
        r.Add(name, "directory join elsewhere (seat from the holder) p99, worst server", seatP99, "ms", null, "<= 25 ms", seatP99 <= 25);
    }

    private static NetworkClient Client(string nick, int port)
    {
        var c = new NetworkClient(new NetworkClientOptions { DisconnectTimeoutMs = 15000 }) { NickName = nick };
        c.Connect("127.0.0.1", port);
        return c;
    }

    private static bool Until(NetworkClient[] clients, Func<bool> done, double seconds)
    {
        var w = Stopwatch.StartNew();
        while (w.Elapsed.TotalSeconds < seconds)
        {
            foreach (var c in clients) c.Service();
            if (done()) return true;
            Thread.Sleep(1);
        }
        return done();
    }

    private static void WaitForLobbies(int[] ports)
    {
        // every server sees the two others once a room created on each is listed by the others
        var probes = ports.Select((p, i) => Client("warm-" + i, p)).ToArray();
        try
        {
            if (!Until(probes, () => probes.All(c => c.InLobby), 30)) throw new InvalidOperationException("net cluster: the servers did not open their lobbies");
            for (int i = 0; i < probes.Length; i++) probes[i].CreateRoom("warm-" + i, new RoomOptions());
            if (!Until(probes, () => probes.All(c => c.InRoom), 10)) throw new InvalidOperationException("net cluster: warm-up rooms were not created");
            // leaving them would keep them listed; the second client of each server watches instead
            var watchers = ports.Select((p, i) => Client("watch-" + i, p)).ToArray();
            var everyone = probes.Concat(watchers).ToArray();
            if (!Until(everyone, () => watchers.All(w => w.RoomList.Count(l => l.Name.StartsWith("warm-")) == 3), 30))
                throw new InvalidOperationException("net cluster: the servers did not see each other's rooms");
            foreach (var w in watchers) w.Dispose();
        }
        finally
        {
            foreach (var c in probes) c.Dispose();
        }
    }

    private static double Quantile(List<double> values, double q)
    {
        if (values.Count == 0) return double.NaN;
        var sorted = values.Order().ToList();
        return sorted[Math.Clamp((int)Math.Ceiling(sorted.Count * q) - 1, 0, sorted.Count - 1)];
    }

    private static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }
}
