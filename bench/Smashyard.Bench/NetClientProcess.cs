using System.Diagnostics;
using System.Numerics;
using Smashyard.Net.Client;
using Smashyard.Net.Protocol;

namespace Smashyard.Bench;

/// <summary>
/// A share of the `net cluster` scenario's clients in a process of its own (one process cannot keep up with
/// thousands). Each room is created on one server and joined by three more clients that enter through the servers
/// given in turn, so joins of rooms held elsewhere move clients over. Prints "ready" when every client streams, then
/// answers "measure" (start counting), "report" (the delivery latencies as "buckets i:n ...") and "quit".
/// </summary>
public static class NetClientProcess
{
    public const string Flag = "--net-clients";

    /// <param name="args">create-port, join ports (comma separated), rooms, room name prefix, rate, worker threads</param>
    public static int Run(string[] args)
    {
        int createPort = int.Parse(args[0]);
        int[] joinPorts = args[1].Split(',').Select(int.Parse).ToArray();
        int rooms = int.Parse(args[2]);
        string prefix = args[3];
        int rate = int.Parse(args[4]);
        int workers = int.Parse(args[5]);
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

        var hist = new long[workers][];
        for (int w = 0; w < workers; w++) hist[w] = new long[NetScenario.MaxMs * NetScenario.BucketsPerMs + 1];
        int measuring = 0;
        bool stop = false;
        var threads = Enumerable.Range(0, workers).Select(w => new Thread(() =>
        {
            double interval = 1.0 / rate;
            while (!Volatile.Read(ref stop))
            {
                var h = Volatile.Read(ref measuring) == 1 ? hist[w] : null;
                for (int i = w; i < n; i += workers)
                    NetScenario.StepClient(clients[i], i, mine[i], others[i], seen[i], ref nextSend[i], watch.Elapsed.TotalSeconds, interval, h);
                Thread.Sleep(1);
            }
        }) { IsBackground = true }).ToList();
        foreach (var t in threads) t.Start();
        Console.WriteLine("ready");

        string? line;
        while ((line = Console.ReadLine()) is not null && line != "quit")
        {
            if (line == "measure") Volatile.Write(ref measuring, 1);
            else if (line == "report")
            {
                Volatile.Write(ref measuring, 0);
                Thread.Sleep(50);
                var all = new long[hist[0].Length];
                foreach (var h in hist) for (int i = 0; i < all.Length; i++) all[i] += h[i];
                Console.WriteLine("buckets " + string.Join(' ', all.Select((v, i) => (v, i)).Where(x => x.v > 0).Select(x => $"{x.i}:{x.v}")));
            }
        }
        Volatile.Write(ref stop, true);
        foreach (var t in threads) t.Join();
        foreach (var c in clients) c.Dispose();
        return 0;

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
