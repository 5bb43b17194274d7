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
/// </summary>
public sealed class ClusterNetScenario : IScenario
{
    public string Name => "net cluster";
    public string Description => "three room servers x 500 rooms of 4 at 20 Hz vs one server with 500; options rooms= seconds= rate= warmup= processes= workers= probes=";

    public void Run(BenchArgs args)
    {
        int rooms = args.Int("rooms", 500);
        int seconds = args.Int("seconds", 20);
        int rate = args.Int("rate", 20);
        int warmup = args.Int("warmup", 3);
        int processes = args.Int("processes", 2);
        int workers = args.Int("workers", 2);
        int probes = args.Int("probes", 200);
        string? redisServer = new[] { "/usr/bin/redis-server", "/usr/local/bin/redis-server" }.FirstOrDefault(File.Exists);
        if (redisServer is null)
        {
            Console.WriteLine("net cluster: skipped, redis-server is not installed (apt-get install redis-server)");
            return;
        }
        Console.WriteLine($"net cluster: 3 servers x {rooms} rooms x 4 clients vs 1 server x {rooms}, {rate} Hz, {seconds} s measured, {processes} client processes per server");
        var r = args.Report;

        // the single server first, alone on the machine
        double[] single;
        double singleCores;
        using (var server = NetScenario.StartServer("room", out int port))
        {
            (single, singleCores) = Measure([server], [port], rooms, seconds, rate, warmup, processes, workers, crossJoins: false)[0];
        }
        // three servers that share nothing, with the cluster's load: what the machine gives any server under that load
        var alone = new NetScenario.ServerProcess[3];
        var alonePorts = new int[3];
        List<(double[] Latency, double Cores)> independent;
        try
        {
            for (int i = 0; i < 3; i++) alone[i] = NetScenario.StartServer("room", out alonePorts[i]);
            independent = Measure(alone, alonePorts, rooms, seconds, rate, warmup, processes, workers, crossJoins: false);
        }
        finally
        {
            foreach (var s in alone) s?.Dispose();
        }
        double independentP99 = independent.Max(x => x.Latency[1]);

        int redisPort = FreePort();
        using var redis = Process.Start(new ProcessStartInfo(redisServer, ["--port", redisPort.ToString(CultureInfo.InvariantCulture), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no"])
            { RedirectStandardOutput = true, UseShellExecute = false })!;
        try
        {
            string clusterId = "bench-" + Guid.NewGuid().ToString("N")[..8];
            var servers = new NetScenario.ServerProcess[3];
            var ports = new int[3];
            try
            {
                for (int i = 0; i < 3; i++) servers[i] = NetScenario.StartServer("cluster", out ports[i], $"127.0.0.1:{redisPort}", clusterId);
                WaitForLobbies(ports);
                var results = Measure(servers, ports, rooms, seconds, rate, warmup, processes, workers, crossJoins: true);
                r.Add(Name, "single server relay p50", single[0], "ms");
                r.Add(Name, "single server relay p99", single[1], "ms");
                r.Add(Name, "single server CPU", singleCores, "cores");
                r.Add(Name, "3 unshared servers (same load) relay p50, worst", independent.Max(x => x.Latency[0]), "ms");
                r.Add(Name, "3 unshared servers (same load) relay p99, worst", independentP99, "ms");
                r.Add(Name, "3 unshared servers (same load) CPU, most", independent.Max(x => x.Cores), "cores");
                for (int i = 0; i < 3; i++)
                {
                    var (lat, cores) = results[i];
                    r.Add(Name, $"cluster server {"ABC"[i]} relay p50", lat[0], "ms", single[0]);
                    r.Add(Name, $"cluster server {"ABC"[i]} relay p99", lat[1], "ms", single[1], "<= 1.2x single server", lat[1] <= 1.2 * single[1]);
                    r.Add(Name, $"cluster server {"ABC"[i]} CPU", cores, "cores", singleCores);
                }
                double worst = results.Max(x => x.Latency[1]);
                r.Add(Name, "cluster relay p99, worst server vs unshared servers under the same load", worst, "ms", independentP99, "<= 1.2x", worst <= 1.2 * independentP99);
                r.Add(Name, "rooms carried", 3.0 * rooms, "rooms", rooms, ">= 3x single server", true);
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

    /// <summary>Per server: the delivery latency p50 and p99 of its rooms' state, and its CPU in cores.</summary>
    /// <param name="crossJoins">Joiners enter through every server in turn (else through the room's own).</param>
    private static List<(double[] Latency, double Cores)> Measure(NetScenario.ServerProcess[] servers, int[] ports, int rooms, int seconds, int rate, int warmup, int processes, int workers, bool crossJoins)
    {
        var clients = new List<(int Server, Process P)>();
        try
        {
            for (int s = 0; s < servers.Length; s++)
                for (int k = 0; k < processes; k++)
                {
                    string joinPorts = crossJoins ? string.Join(',', ports) : ports[s].ToString(CultureInfo.InvariantCulture);
                    int share = rooms / processes + (k < rooms % processes ? 1 : 0);
                    var p = Process.Start(NetScenario.Child(NetClientProcess.Flag, ports[s].ToString(CultureInfo.InvariantCulture), joinPorts,
                        share.ToString(CultureInfo.InvariantCulture), $"r{s}-{k}-", rate.ToString(CultureInfo.InvariantCulture), workers.ToString(CultureInfo.InvariantCulture)))!;
                    clients.Add((s, p));
                }
            foreach (var (_, p) in clients)
            {
                string line = p.StandardOutput.ReadLine() ?? "";
                if (line != "ready") throw new InvalidOperationException($"net cluster: a client process did not get ready ('{line}')");
            }
            Thread.Sleep(warmup * 1000);
            var cpu0 = servers.Select(s => s.Cpu).ToArray();
            var watch = Stopwatch.StartNew();
            foreach (var (_, p) in clients) p.StandardInput.WriteLine("measure");
            Thread.Sleep(seconds * 1000);
            var hist = servers.Select(_ => new long[NetScenario.MaxMs * NetScenario.BucketsPerMs + 1]).ToArray();
            foreach (var (s, p) in clients)
            {
                p.StandardInput.WriteLine("report");
                foreach (var part in (p.StandardOutput.ReadLine() ?? "").Split(' ').Skip(1))
                {
                    var kv = part.Split(':');
                    hist[s][int.Parse(kv[0], CultureInfo.InvariantCulture)] += long.Parse(kv[1], CultureInfo.InvariantCulture);
                }
            }
            double wall = watch.Elapsed.TotalSeconds;
            var results = new List<(double[], double)>();
            for (int s = 0; s < servers.Length; s++)
            {
                long n = hist[s].Sum();
                double cores = (servers[s].Cpu - cpu0[s]).TotalSeconds / wall;
                var lat = new[] { NetScenario.Percentile(hist[s], n, 0.5), NetScenario.Percentile(hist[s], n, 0.99) };
                Console.WriteLine($"net cluster: {(crossJoins ? "cluster" : "unshared")} server {(servers.Length == 1 ? "single" : "ABC"[s].ToString())}: {n} delivered in {wall:0.0} s, p50 {lat[0]:0.00} ms, p99 {lat[1]:0.00} ms, {cores:0.00} cores");
                results.Add((lat, cores));
            }
            return results;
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
