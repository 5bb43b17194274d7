using System.Diagnostics;
using System.Numerics;
using Smashyard.Net.Client;
using Smashyard.Net.Protocol;
using Xunit.Abstractions;

namespace Smashyard.Net.Cluster.Tests;

/// <summary>Redis and three dedicated room servers as processes on loopback, entered by clients of the game's library.</summary>
public sealed class ClusterProcessTests(ITestOutputHelper output) : IDisposable
{
    private readonly List<ChildProcess> processes = [];
    private readonly List<NetworkClient> clients = [];

    [SkippableFact]
    public void RoomsSpreadOverThreeServersAreEnteredThroughAnyAndSurviveTheLossOfOne()
    {
        string? redisServer = ChildProcess.RedisServer();
        Skip.If(redisServer is null, "redis-server is not installed (apt-get install redis-server); the cluster process test needs it");
        int redisPort = ChildProcess.FreePort();
        var redis = Start("redis", redisServer!, ["--port", redisPort.ToString(), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no"]);
        Assert.True(WaitFor(() => redis.Logged("Ready to accept connections"), 10), "redis did not start");

        string dll = Path.Combine(AppContext.BaseDirectory, "Smashyard.Server.dll");
        string clusterId = "test-" + Guid.NewGuid().ToString("N")[..8];
        var ports = new int[3];
        var servers = new ChildProcess[3];
        for (int i = 0; i < 3; i++)
        {
            ports[i] = ChildProcess.FreePort();
            servers[i] = Start("server " + "ABC"[i], "dotnet", [dll, "--port", ports[i].ToString(), "--bind", "127.0.0.1",
                "--cluster", $"redis=127.0.0.1:{redisPort}", "--public-address", $"127.0.0.1:{ports[i]}", "--cluster-id", clusterId,
                "--silo-port", ChildProcess.FreePort().ToString()]);
            // one joins at a time: silos joining all at once on a busy machine can vote a newcomer dead
            var started = servers[i];
            Assert.True(WaitFor(() => started.Logged("room server listening"), 30), $"server {"ABC"[i]} did not start");
        }
        Assert.True(WaitFor(() => servers.All(s => s.Logged("3 room servers answering")), 30), "the three servers did not see each other");
        Assert.All(servers, s => Assert.True(s.Logged($"joined cluster '{clusterId}'")));

        // eight clients, entering through A, B, C in turn; one room created on each server
        var c = new NetworkClient[8];
        for (int i = 0; i < 8; i++) c[i] = Connect("p" + i, ports[i % 3]);
        Assert.True(Pump(() => c.All(x => x.InLobby), 15), "not every client reached its lobby");
        // the dedicated server plays by the game's rules: rooms of one truck, named the way the game names them
        const string yard = "LevelMultiplayerTruck0 (GameObject)";
        string[] rooms = [yard, yard + "1", yard + "2"];
        var (onA, onB, onC) = (rooms[0], rooms[1], rooms[2]);
        for (int i = 0; i < 3; i++) c[i].CreateRoom(rooms[i], new RoomOptions { MaxPlayers = 4 });
        Assert.True(Pump(() => c.Take(3).All(x => x.InRoom), 10), "the rooms were not created");
        var lobbyWatchers = c.Skip(3).ToArray();
        Assert.True(Pump(() => lobbyWatchers.All(x => rooms.All(r => x.RoomList.Any(l => l.Name == r))), 10), "a lobby did not list every room of the cluster");
        // names are unique across the cluster: C cannot create a room A holds
        FailureCode? taken = null;
        c[5].CreateRoomFailed += (code, _) => taken = code;
        c[5].CreateRoom(onA, new RoomOptions());
        Assert.True(Pump(() => taken is not null, 5));
        Assert.Equal(FailureCode.NameTaken, taken);

        // a client entering through A joins the room C holds and plays in it
        var viaA = c[3];
        Assert.Equal($"127.0.0.1:{ports[0]}", viaA.ServerAddress);
        viaA.JoinRoom(onC);
        var hostC = c[2];
        Assert.True(Pump(() => viaA.InRoom && hostC.CurrentRoom!.PlayerCount == 2, 10), "the client from A did not get into C's room");
        Assert.Equal($"127.0.0.1:{ports[2]}", viaA.ServerAddress);
        PlayTogether(hostC, viaA, "before");

        // more players through other servers: B's room gets one from B, A's room one from C
        c[4].JoinRoom(onB);
        c[5].JoinRoom(onA);
        Assert.True(Pump(() => c[4].InRoom && c[5].InRoom, 10));
        Assert.Equal($"127.0.0.1:{ports[0]}", c[5].ServerAddress);
        PlayTogether(c[0], c[5], "before");

        // B dies without a word
        var killed = Stopwatch.StartNew();
        servers[1].Kill();
        var watchers = new[] { c[6], c[7] }.Where(x => x.ServerAddress != $"127.0.0.1:{ports[1]}").Append(c[3]).ToArray();
        Assert.True(Pump(() => watchers.All(x => !x.InRoom ? x.RoomList.Count > 0 && x.RoomList.All(l => l.Name != onB) : true)
            && LobbyOf(servers[0]) && LobbyOf(servers[2]), 10), "B's room stayed listed for more than 10 s");
        output.WriteLine($"B's room left the lobbies {killed.ElapsedMilliseconds} ms after the kill");
        Assert.True(killed.Elapsed.TotalSeconds <= 10);
        Assert.All(watchers.Where(x => !x.InRoom), x => Assert.Equal([onA, onC], x.RoomList.Select(l => l.Name).Order()));

        // the rooms on A and C play on untouched
        Assert.True(hostC.InRoom && viaA.InRoom && c[0].InRoom && c[5].InRoom);
        PlayTogether(hostC, viaA, "after");
        PlayTogether(c[0], c[5], "after");
        // B's players hear that their server is gone
        Assert.True(Pump(() => !c[1].IsConnected && !c[4].IsConnected, 10), "B's players were not told");

        bool LobbyOf(ChildProcess server) => server.Logged("2 room servers answering");
    }

    /// <summary>The first's truck (made once), its state streamed and a remote call through it, both seen by the second.</summary>
    private void PlayTogether(NetworkClient owner, NetworkClient other, string when)
    {
        if (!owner.Objects.Any(o => o.IsMine)) owner.Instantiate("MultiplayerTruck0", Vector3.Zero, Quaternion.Identity);
        Assert.True(Pump(() => owner.Objects.Any(o => o.IsMine), 5), $"{when}: no object");
        var mine = owner.Objects.Single(o => o.IsMine);
        Assert.True(Pump(() => other.Object(mine.Id) is not null, 5), $"{when}: the object did not reach the other player");
        var copy = other.Object(mine.Id)!;
        string? called = null;
        other.RemoteCallReceived += (o, from, method, args) => { if (o.Id == mine.Id) called = $"{method}({args[0]}) from {from?.NickName}"; };
        owner.RemoteCall(mine.Id, "Honk", when);
        for (int i = 0; i < 20; i++)
        {
            owner.SendState(mine, new Pose(new Vector3(i * 0.2f, 0, 0), Quaternion.Identity, new Vector3(10, 0, 0), Vector3.Zero));
            Pump(() => false, 0.02);
        }
        Assert.True(Pump(() => called is not null && copy.State.Received > 0, 5), $"{when}: state or call not relayed");
        Assert.Equal($"Honk({when}) from {owner.NickName}", called);
    }

    private ChildProcess Start(string name, string file, IEnumerable<string> args)
    {
        var p = new ChildProcess(name, file, args);
        processes.Add(p);
        return p;
    }

    private NetworkClient Connect(string nick, int port)
    {
        var client = new NetworkClient(new NetworkClientOptions { DisconnectTimeoutMs = 3000 }) { NickName = nick };
        clients.Add(client);
        Assert.True(client.Connect("127.0.0.1", port));
        return client;
    }

    private bool Pump(Func<bool> done, double seconds)
    {
        var w = Stopwatch.StartNew();
        while (w.Elapsed.TotalSeconds < seconds)
        {
            foreach (var x in clients) x.Service();
            if (done()) return true;
            Thread.Sleep(2);
        }
        return done();
    }

    private static bool WaitFor(Func<bool> done, double seconds)
    {
        var w = Stopwatch.StartNew();
        while (w.Elapsed.TotalSeconds < seconds && !done()) Thread.Sleep(20);
        return done();
    }

    public void Dispose()
    {
        foreach (var x in clients) x.Dispose();
        // servers first, redis last (a silo whose redis vanished logs a storm of errors while it stops)
        foreach (var p in Enumerable.Reverse(processes))
        {
            if (p.Name.StartsWith("server") && !p.HasExited) output.WriteLine($"--- {p.Name}:\n" + string.Join("\n", p.Output.Where(l => !l.StartsWith("warn:"))));
            p.Dispose();
        }
    }
}
