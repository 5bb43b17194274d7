/*
 * Drives a room server and its clients through fixed phases: connect hosts, create rooms, fill the
 * lobby, run timed changes, catch up, disconnect, settle. One thread does all of this, so clients
 * advance only when Pump or the timed loop calls Service on them, and each phase waits for its
 * condition before the next starts. Memory is read between phases and CPU around the timed loop,
 * so set-up cost stays out of the CPU figure. The array of last written values ties the phases
 * together, as the lobby clients' lists are checked against it.
 */
using System.Diagnostics;
using Smashyard.Net.Client;
using Smashyard.Net.Protocol;

namespace Smashyard.Bench;

/// <summary>
/// A busy lobby: rooms whose hosts change a lobby-visible property in turn, one change every few milliseconds,
/// while many clients sit in the lobby. The room server runs in a child process (its CPU and memory are its own);
/// the figures are its CPU while the changes run and its memory before, at the end, and after every client left,
/// beside its memory at the start (the baseline). Lobby clients must still see each room's last value.
/// </summary>
public sealed class LobbyScenario : IScenario
{
    public string Name => "lobby";
    public string Description => "lobby clients watching rooms change a lobby property; options rooms= watchers= interval-ms= seconds= settle=";

    public void Run(BenchArgs args)
    {
        int roomCount = args.Int("rooms", 50);
        int watcherCount = args.Int("watchers", 50);
        int intervalMs = args.Int("interval-ms", 20);
        int seconds = args.Int("seconds", 15);
        int settle = args.Int("settle", 30);
        Console.WriteLine($"lobby: {roomCount} rooms, {watcherCount} lobby clients, a change every {intervalMs} ms for {seconds} s");

        using var server = NetScenario.StartServer("room", out int port);
        // Read before any client connects, because the later heap and resident figures are
        // compared with it.
        var start = server.Memory();
        var hosts = new List<NetworkClient>();
        var watchers = new List<NetworkClient>();
        var updates = new long[watcherCount];
        try
        {
            for (int i = 0; i < roomCount; i++)
            {
                var c = Client(port, "host" + i, lobby: false);
                hosts.Add(c);
            }
            Pump(hosts, () => hosts.All(c => c.IsConnected), 30, "connect");
            // The starting 0 matches the zeroed values array below, so a room that never gets a
            // turn still passes the final check.
            for (int i = 0; i < roomCount; i++)
                hosts[i].CreateRoom($"lobby bench room {i}", new RoomOptions { CustomRoomProperties = new() { ["v"] = 0 }, CustomRoomPropertiesForLobby = ["v"] });
            Pump(hosts, () => hosts.All(c => c.InRoom), 30, "create their rooms");
            for (int i = 0; i < watcherCount; i++)
            {
                // A for loop has one shared i, so the handler needs its own copy to count into
                // this watcher's slot.
                int k = i;
                var c = Client(port, "watch" + i, lobby: true);
                c.RoomListUpdated += _ => updates[k]++;
                watchers.Add(c);
            }
            var all = hosts.Concat(watchers).ToList();
            // Hosts are pumped along with the watchers, so they keep being serviced while the
            // lobby fills.
            Pump(all, () => watchers.All(c => c.RoomList.Count == roomCount), 30, "see every room");
            var before = server.Memory();
            // Drops the lists received during set-up; only those from the timed run onwards count.
            Array.Clear(updates);

            var cpu0 = server.Cpu;
            var w = Stopwatch.StartNew();
            var values = new int[roomCount];
            int changes = 0;
            while (w.Elapsed.TotalSeconds < seconds)
            {
                // Due times are counted from the start of the run, so a slow pass does not shift
                // later ones: at 20 ms, change 3 is due at 60 ms. A late loop catches up by one
                // change per pass.
                if (w.Elapsed.TotalMilliseconds >= changes * (double)intervalMs)
                {
                    int r = changes % roomCount;
                    values[r]++;
                    hosts[r].SetRoomProperties(new PropertyTable { ["v"] = values[r] });
                    changes++;
                }
                foreach (var c in all) c.Service();
                Thread.Sleep(1);
            }
            double wall = w.Elapsed.TotalSeconds;
            double cores = (server.Cpu - cpu0).TotalSeconds / wall;
            // The number after the 17-character prefix "lobby bench room " indexes values: "lobby
            // bench room 12" is checked against values[12].
            bool Fresh() => watchers.All(c => c.RoomList.Count == roomCount && c.RoomList.All(l => l.LobbyProperties.TryGetValue("v", out var v) && v is int n && n == values[int.Parse(l.Name[17..])]));
            var sw = Stopwatch.StartNew();
            // With null a timeout does not throw; catchUp becomes NaN, and since NaN <= 1 is false
            // the goal is reported as missed.
            Pump(all, Fresh, 10, null);
            double catchUp = Fresh() ? sw.Elapsed.TotalSeconds : double.NaN;
            var during = server.Memory();

            foreach (var c in all) c.Dispose();
            // Emptied so that the finally block does not dispose these clients a second time; all
            // is a separate list.
            hosts.Clear();
            watchers.Clear();
            var gone = Stopwatch.StartNew();
            var after = server.Memory();
            // Polls once a second until the heap is within 4 MiB of the start or the settle time
            // runs out.
            while (gone.Elapsed.TotalSeconds < settle && after.Heap > start.Heap + (4 << 20))
            {
                Thread.Sleep(1000);
                after = server.Memory();
            }
            Console.WriteLine($"lobby: {changes} changes in {wall:0.0} s; watchers got {updates.Average() / wall:0.0} lists/s each; caught up {catchUp:0.00} s after the last change; " +
                $"heap {Mb(start.Heap)} at start, {Mb(before.Heap)} set up, {Mb(during.Heap)} at the end, {Mb(after.Heap)} {gone.Elapsed.TotalSeconds:0} s after all left; resident {Mb(start.Resident)}/{Mb(during.Resident)}/{Mb(after.Resident)} MB");

            var rep = args.Report;
            rep.Add(Name, "server CPU", cores, "cores", null, "< 1 core", cores < 1);
            // The baseline is the rate of changes, about 50 per s at 20 ms; a lower figure means
            // fewer lists than changes.
            rep.Add(Name, "list messages per lobby client", updates.Average() / wall, "per s", changes / wall);
            rep.Add(Name, "last value seen after", catchUp, "s", null, "<= 1 s", catchUp <= 1);
            rep.Add(Name, "server heap at the end", Mb(during.Heap), "MB", Mb(start.Heap));
            rep.Add(Name, "server heap after all left", Mb(after.Heap), "MB", Mb(start.Heap), "within 4 MB of start in 30 s", after.Heap <= start.Heap + (4 << 20));
            rep.Add(Name, "server resident after all left", Mb(after.Resident), "MB", Mb(start.Resident));
        }
        finally
        {
            foreach (var c in hosts.Concat(watchers)) c.Dispose();
        }
    }

    private static double Mb(long bytes) => Math.Round(bytes / 1048576.0, 1);

    private static NetworkClient Client(int port, string nick, bool lobby)
    {
        var c = new NetworkClient(new NetworkClientOptions()) { NickName = nick, AutoJoinLobby = lobby };
        // True is not yet a connection: callers still pump until IsConnected or a later state
        // holds.
        if (!c.Connect("127.0.0.1", port)) throw new InvalidOperationException("lobby bench: cannot connect");
        return c;
    }

    /// <summary>
    /// Services every client before testing the condition, so done sees the state after that pass.
    /// On timeout it throws if what is given, otherwise it returns and the caller must test again.
    /// </summary>
    private static void Pump(List<NetworkClient> clients, Func<bool> done, double seconds, string? what)
    {
        var w = Stopwatch.StartNew();
        while (w.Elapsed.TotalSeconds < seconds)
        {
            foreach (var c in clients) c.Service();
            if (done()) return;
            Thread.Sleep(1);
        }
        if (what is not null) throw new InvalidOperationException($"lobby bench: clients did not {what} in {seconds} s");
    }
}
