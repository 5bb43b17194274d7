using System.Collections.Concurrent;
using System.Diagnostics;
using System.Numerics;
using LiteNetLib.Layers;
using Smashyard.Net.Client;
using Smashyard.Net.Protocol;
using Smashyard.Net.Server;

namespace Smashyard.Net.Tests;

/// <summary>A real server on loopback and clients serviced on the test thread, with bounded waits.</summary>
internal sealed class NetHarness : IDisposable
{
    public readonly RoomServer Server;
    public readonly List<NetworkClient> Clients = [];
    public readonly ConcurrentQueue<string> ServerLog = new();
    /// <summary>
    /// Accessed through Volatile on both sides, so that a clock read on another thread sees the
    /// value the test has set.
    /// </summary>
    private double manualTime = 1000;

    public NetHarness(bool manualClock = false, PacketLayerBase? layer = null, double operationsPerSecond = 60, RoomRules? rules = null)
    {
        Server = new RoomServer(new RoomServerOptions
        {
            Log = ServerLog.Enqueue,
            Clock = manualClock ? () => Volatile.Read(ref manualTime) : null,
            PacketLayer = layer,
            OperationsPerSecond = operationsPerSecond,
            OperationBurst = Math.Max(120, operationsPerSecond),
            StatesPerSecond = Math.Max(150, operationsPerSecond),
            StateBurst = Math.Max(150, operationsPerSecond),
            Rules = rules,
        });
        Assert.True(Server.Start());
    }

    /// <summary>
    /// Has an effect only when the harness was built with manualClock; otherwise the server is
    /// given no clock and this value is not read.
    /// </summary>
    public double ServerClock { get => Volatile.Read(ref manualTime); set => Volatile.Write(ref manualTime, value); }

    public NetworkClient Connect(string nick, double delay = 0, PacketLayerBase? layer = null, bool autoLobby = true, bool manual = false)
    {
        var c = new NetworkClient(new NetworkClientOptions { AddedDelaySeconds = delay, PacketLayer = layer, ManualMode = manual }) { NickName = nick, AutoJoinLobby = autoLobby };
        // Added before connecting, because Until services just the clients in this list and
        // Dispose cleans up from it.
        Clients.Add(c);
        Assert.True(c.Connect("127.0.0.1", Server.Port));
        // Without autoLobby the client never enters the lobby by itself, so a bare connection is
        // what is waited for.
        Assert.True(Until(() => autoLobby ? c.InLobby : c.IsConnected), $"{nick} did not connect");
        return c;
    }

    /// <summary>A client in a room of its own (created) or in the named one (joined).</summary>
    public NetworkClient InRoom(string nick, string room, bool create, RoomOptions? options = null, double delay = 0, PacketLayerBase? layer = null)
    {
        var c = Connect(nick, delay, layer);
        if (create) c.CreateRoom(room, options ?? new RoomOptions());
        else c.JoinRoom(room);
        Assert.True(Until(() => c.InRoom, 10), $"{nick} did not get into {room}");
        return c;
    }

    public void Pump() { foreach (var c in Clients) c.Service(); }

    /// <summary>Services every client until the condition holds or the time is up.</summary>
    public bool Until(Func<bool> condition, double seconds = 5)
    {
        // The condition is tested after each pump, and once more after a last pump when time is
        // up, so even a wait of zero seconds checks it once.
        var w = Stopwatch.StartNew();
        while (w.Elapsed.TotalSeconds < seconds)
        {
            Pump();
            if (condition()) return true;
            Thread.Sleep(1);
        }
        Pump();
        return condition();
    }

    /// <summary>Lets messages settle for a while (for checking that something did NOT arrive).</summary>
    public void Settle(double seconds = 0.3) => Until(() => false, seconds);

    /// <summary>Streams one state (positions a test streams are distinct) and waits until the server has recorded it, or refused it: then false.</summary>
    public bool Stream(NetworkClient c, NetObject obj, Vector3 position, double seconds = 2)
    {
        string room = c.CurrentRoom!.Name;
        long refused = Server.MessagesRefused;
        c.SendState(obj, new Pose(position, Quaternion.Identity, default, default));
        bool Recorded() => Server.Track(room, obj.Id) is { Count: > 0 } t && t[^1].Position == position;
        return Until(() => Server.MessagesRefused > refused || Recorded(), seconds) && Recorded();
    }

    public bool Logged(string text) => ServerLog.Any(l => l.Contains(text, StringComparison.Ordinal));

    public void Dispose()
    {
        foreach (var c in Clients) c.Dispose();
        Server.Dispose();
    }
}
