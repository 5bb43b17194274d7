using System.Diagnostics;
using System.Numerics;
using Smashyard.Net.Client;
using Smashyard.Net.Protocol;

namespace Smashyard.Bench;

/// <summary>
/// A share of the `net cluster` scenario's clients in a process of its own (one process cannot keep up with
/// thousands). Each room is created on one server and joined by three more clients that enter through the servers
/// given in turn, so joins of rooms held elsewhere move clients over. Prints "ready" when every client streams, then
/// answers "measure" (start counting), "report" and "quit". A report is four lines: "buckets i:n ..." (delivery
/// latencies), "late i:n ..." (how far behind schedule samples were sent), "pass i:n ..." (the time between two looks
/// of a worker at its sockets: how long a datagram can wait to be read), in tenths of a millisecond, and
/// "allocated BYTES" (since "measure").
/// </summary>
public static class NetClientProcess
{
    public const string Flag = "--net-clients";

    /// <param name="args">create-port, join ports (comma separated), rooms, room name prefix, rate, worker threads, and
    /// the harness: "ready" (every 1 ms, serve the clients whose sockets have datagrams; the default), "wake" (the same,
    /// woken by each datagram) or "rounds" (serve every client in turn, then sleep 1 ms)</param>
    public static int Run(string[] args)
    {
        int createPort = int.Parse(args[0]);
        int[] joinPorts = args[1].Split(',').Select(int.Parse).ToArray();
        int rooms = int.Parse(args[2]);
        string prefix = args[3];
        int rate = int.Parse(args[4]);
        int workers = int.Parse(args[5]);
        string harness = args.Length < 7 ? "ready" : args[6];
        var watch = Stopwatch.StartNew();
        int n = rooms * 4;
        var clients = new NetworkClient[n];
        var mine = new NetObject[n];
        var others = new NetObject[n][];
        var seen = new long[n][];
        var nextSend = new double[n];

        for (int i = 0; i < n; i++)
        {
            clients[i] = new NetworkClient(new NetworkClientOptions { ManualMode = true, DisconnectTimeoutMs = 15000 }) { NickName = "c" + i, AutoJoinLobby = false };
            clients[i].Connect("127.0.0.1", i % 4 == 0 ? createPort : joinPorts[(i / 4 + i % 4) % joinPorts.Length]);
            if (i % 100 == 99) PumpUntil(() => true, 0.05);
        }
        PumpUntil(() => clients.All(c => c.IsConnected), 60, "connect");
        for (int r = 0; r < rooms; r++) clients[r * 4].CreateRoom(prefix + r, new RoomOptions { MaxPlayers = 4 });
        PumpUntil(() => Enumerable.Range(0, rooms).All(r => clients[r * 4].InRoom), 60, "create");
        for (int i = 0; i < n; i++) if (i % 4 != 0) clients[i].JoinRoom(prefix + i / 4);
        PumpUntil(() => clients.All(c => c.InRoom), 90, "join");
        foreach (var c in clients) c.Instantiate("T", Vector3.Zero, Quaternion.Identity);
        PumpUntil(() => clients.All(c => c.Objects.Count == 4), 60, "objects");
        for (int i = 0; i < n; i++)
        {
            mine[i] = clients[i].Objects.Single(o => o.IsMine);
            others[i] = clients[i].Objects.Where(o => !o.IsMine).ToArray();
            seen[i] = new long[3];
            nextSend[i] = watch.Elapsed.TotalSeconds + (i % 50) / 1000.0;
        }

        int size = NetScenario.MaxMs * NetScenario.BucketsPerMs + 1;
        // per worker: delivery latency, how late samples left, and the time between the starts of its passes
        var hist = new long[workers][];
        var late = new long[workers][];
        var pass = new long[workers][];
        for (int w = 0; w < workers; w++) (hist[w], late[w], pass[w]) = (new long[size], new long[size], new long[size]);
        int measuring = 0;
        bool stop = false;
        long allocated0 = 0;
        var sets = new ReadySockets?[workers];
        if (harness != "rounds")
            for (int w = 0; w < workers; w++)
            {
                sets[w] = ReadySockets.Create(n / workers + 1);
                for (int i = w; i < n && sets[w] is not null; i += workers) sets[w]!.Add(clients[i], i);
            }
        var threads = Enumerable.Range(0, workers).Select(w => new Thread(() =>
        {
            if (sets[w] is { } set) Watch(w, set);
            else Rounds(w);
        }) { IsBackground = true, Name = "bench clients" }).ToList();
        foreach (var t in threads) t.Start();
        Console.WriteLine("ready");

        string? line;
        while ((line = Console.ReadLine()) is not null && line != "quit")
        {
            if (line == "measure")
            {
                allocated0 = GC.GetTotalAllocatedBytes(true);
                Volatile.Write(ref measuring, 1);
            }
            else if (line == "report")
            {
                Volatile.Write(ref measuring, 0);
                Thread.Sleep(50);
                long allocated = GC.GetTotalAllocatedBytes(true) - allocated0;
                Console.WriteLine("buckets " + Buckets(hist));
                Console.WriteLine("late " + Buckets(late));
                Console.WriteLine("pass " + Buckets(pass));
                Console.WriteLine($"allocated {allocated}");
            }
        }
        Volatile.Write(ref stop, true);
        foreach (var t in threads) t.Join();
        foreach (var c in clients) c.Dispose();
        return 0;

        // every client in turn, then a 1 ms sleep: a datagram waits for the round and the sleep
        void Rounds(int w)
        {
            double interval = 1.0 / rate;
            double last = watch.Elapsed.TotalSeconds;
            while (!Volatile.Read(ref stop))
            {
                bool count = Volatile.Read(ref measuring) == 1;
                double start = watch.Elapsed.TotalSeconds;
                if (count) NetScenario.Record(pass[w], start, last);
                last = start;
                for (int i = w; i < n; i += workers)
                    NetScenario.StepClient(clients[i], i, mine[i], others[i], seen[i], ref nextSend[i], watch, interval, count ? hist[w] : null, count ? late[w] : null);
                Thread.Sleep(1);
            }
        }

        // every 1 ms, the clients whose datagrams arrived, then those whose sample is due (a send also runs the
        // client's timers). The worker sleeps rather than block on its sockets: blocked ("wake"), every server send
        // has to wake it, work a server sending to other hosts never does (about a quarter of its send thread here).
        void Watch(int w, ReadySockets set)
        {
            bool block = harness == "wake";
            double interval = 1.0 / rate;
            var ready = new int[2 * (n / workers + 1)];
            double last = watch.Elapsed.TotalSeconds;
            while (!Volatile.Read(ref stop))
            {
                if (!block) Thread.Sleep(1);
                int k = set.Wait(ready, block ? 1 : 0);
                bool count = Volatile.Read(ref measuring) == 1;
                double start = watch.Elapsed.TotalSeconds;
                if (count) NetScenario.Record(pass[w], start, last);
                last = start;
                var h = count ? hist[w] : null;
                var l = count ? late[w] : null;
                for (int j = 0; j < k; j++)
                {
                    int i = ready[j];
                    NetScenario.StepClient(clients[i], i, mine[i], others[i], seen[i], ref nextSend[i], watch, interval, h, l);
                }
                for (int i = w; i < n; i += workers)
                    if (start >= nextSend[i]) NetScenario.StepClient(clients[i], i, mine[i], others[i], seen[i], ref nextSend[i], watch, interval, h, l);
            }
        }

        static string Buckets(long[][] perWorker)
        {
            var all = new long[perWorker[0].Length];
            foreach (var h in perWorker) for (int i = 0; i < all.Length; i++) all[i] += h[i];
            return string.Join(' ', all.Select((v, i) => (v, i)).Where(x => x.v > 0).Select(x => $"{x.i}:{x.v}"));
        }

        void PumpUntil(Func<bool> done, double seconds, string? what = null)
        {
            var w = Stopwatch.StartNew();
            while (w.Elapsed.TotalSeconds < seconds)
            {
                foreach (var c in clients) c?.Service();
                if (done()) return;
                Thread.Sleep(1);
            }
            if (what is not null) throw new InvalidOperationException($"net cluster clients ({prefix}): did not {what} in {seconds} s");
        }
    }
}
