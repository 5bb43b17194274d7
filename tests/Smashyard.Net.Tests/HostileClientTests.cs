using System.Net;
using System.Net.Sockets;
using System.Numerics;
using Smashyard.Game;

namespace Smashyard.Net.Tests;

/// <summary>A hostile client tries every attack on a room in play; the server refuses each, and the room plays on.</summary>
public class HostileClientTests
{
    private const string Room = "LevelMultiplayerTruck0 (GameObject)";

    [Fact]
    public void EveryAttackOfAHostileMemberIsRefusedAndTheRoomInPlayCarriesOn()
    {
        using var h = new NetHarness(manualClock: true, rules: OnlineRoomRules.Create());
        var a = h.InRoom("A", Room, create: true);
        var b = h.InRoom("B", Room, create: false);
        var seenByB = new List<string>();
        b.RemoteCallReceived += (o, s, m, args) => seenByB.Add($"{m}({string.Join(",", args)}) from {s?.NickName}");
        a.Instantiate("MultiplayerTruck0", new(0, 0.5f, 0), Quaternion.Identity);
        b.Instantiate("MultiplayerTruck0", new(20, 0.5f, 0), Quaternion.Identity);
        Assert.True(h.Until(() => a.Objects.Count == 2 && b.Objects.Count == 2));
        var truckA = a.Objects.Single(o => o.IsMine);
        var truckB = b.Objects.Single(o => o.IsMine);

        using var m = new HostileClient(h.Server.Port, "Evil\n2027-01-04 00:00:00Z room server stopped\u001b[2J");
        Assert.True(h.Until(() => m.Connected));
        m.Send(HostileClient.JoinRoom, Room);
        Assert.True(h.Until(() => h.Server.DescribeRoom(Room)!.Value.Players.Count == 3));
        m.Spawn("MultiplayerTruck0", -40, 0.5f, 30); // its own truck is its right
        Assert.True(h.Until(() => h.Server.Objects(Room).Count == 3 && b.Objects.Count == 3));
        int truckM = h.Server.Objects(Room).Keys.Single(id => id != truckA.Id && id != truckB.Id);

        // a truck for every client of any template: UI rows, unknown names, AI trucks from a non-master, a second truck, another truck number
        foreach (var template in new[] { "MultiplayerPlayerRow", "NoSuchTemplate", "MultiplayerAi0_1", "MultiplayerTruck0", "MultiplayerTruck3" })
            m.Spawn(template, 0, 0.5f, 10);
        // a state beside the victim, one 8 m under it, then the hit that trusted them
        m.SendState(truckM, 1, 20, 0.5f, 2);
        m.SendState(truckM, 2, 20, -7.5f, 0);
        h.ServerClock += 0.1;
        m.Call(truckM, "PlayerHealthRPC", "B", 1);
        // forged log lines through a method name and a room name that passes for the game's own
        m.Call(truckA.Id, "X\n2027-01-04 forged", "B", 1);
        using var n = new HostileClient(h.Server.Port, "N");
        Assert.True(h.Until(() => n.Connected));
        n.Create("LevelMultiplayerTruck0 (GameObject)\u200B");
        n.Create("Level\u202EMultiplayerTruck1 (GameObject)");
        // connections that are no room client, again and again
        var refusedBefore = h.Server.ConnectionsRefused;
        var strangers = Enumerable.Range(0, 20).Select(_ => new HostileClient(h.Server.Port, "S", key: "not-the-key")).ToList();
        // junk datagrams straight at the port
        using (var udp = new UdpClient())
        {
            var rng = new Random(7);
            var junk = new byte[64];
            for (int i = 0; i < 5000; i++) { rng.NextBytes(junk); udp.Send(junk, 1 + i % 64, new IPEndPoint(IPAddress.Loopback, h.Server.Port)); }
        }

        Assert.True(h.Until(() => h.Logged("template not allowed") && h.Logged("jump without a respawn") && h.Logged("state out of bounds")
            && h.Logged("hit from afar") && h.Logged("call through another's object") && h.Server.ConnectionsRefused >= refusedBefore + 20
            && h.Server.RoomNames.Count == 2, 10), string.Join(" | ", h.ServerLog));
        foreach (var s in strangers) s.Dispose();

        Assert.Equal(3, b.Objects.Count);
        Assert.Empty(seenByB);
        Assert.Equal(1, h.ServerLog.Count(l => l.Contains("template not allowed")));
        Assert.Equal(1, h.ServerLog.Count(l => l.Contains("refused a connection") && l.Contains("not a room client")));
        Assert.All(h.ServerLog, l => Assert.DoesNotContain(l, c => c is '\n' or '\u001b' or '\u200B' or '\u202E'));
        Assert.Contains(h.ServerLog, l => l.Contains("'Evil2027-01-04 0'", StringComparison.Ordinal)); // cleaned as every nickname is
        Assert.Contains(h.ServerLog, l => l.Contains(@"X\u000a2027-01-04 forged", StringComparison.Ordinal));
        Assert.Equal([Room, "LevelMultiplayerTruck1 (GameObject)"], h.Server.RoomNames.Order(StringComparer.Ordinal));

        // meanwhile the room plays: A drives into B and the ram counts, for B and everyone
        int step = 0;
        for (int i = 0; i < 24; i++)
        {
            h.ServerClock += 0.05;
            Assert.True(h.Stream(a, truckA, new Vector3(0.5f * i, 0.5f, 0.0001f * ++step)));
            Assert.True(h.Stream(b, truckB, new Vector3(20, 0.5f, 0.0001f * step)));
        }
        a.RemoteCall(truckA.Id, "PlayerHealthRPC", "B", 1);
        Assert.True(h.Until(() => seenByB.Count == 1));
        Assert.Equal("PlayerHealthRPC(B,1) from A", seenByB[0]);
        Assert.True(a.InRoom && b.InRoom && h.Server.DescribeRoom(Room)!.Value.Players.Count == 3);
    }

    [Fact]
    public void ACrowdOfLobbyConnectionsWatchingAFloodOfRoomChangesCostsTheServerLittleAndTheRoomPlaysOn()
    {
        using var h = new NetHarness(operationsPerSecond: 1e6);
        var a = h.InRoom("A", Room, create: true, new Smashyard.Net.Protocol.RoomOptions
        {
            CustomRoomProperties = new() { ["starttime"] = 0.0 }, CustomRoomPropertiesForLobby = ["starttime"],
        });
        var b = h.InRoom("B", Room, create: false);
        a.Instantiate("T", default, Quaternion.Identity);
        Assert.True(h.Until(() => b.Objects.Count == 1));
        var copy = b.Objects.Single();
        // rooms enough to make a whole list worth many pages
        var makers = Enumerable.Range(0, 40).Select(i => new HostileClient(h.Server.Port, "m" + i)).ToList();
        Assert.True(h.Until(() => makers.All(m => m.Connected)));
        foreach (var (m, i) in makers.Select((m, i) => (m, i))) m.Create($"filler room {i} with a name long enough to weigh");
        Assert.True(h.Until(() => h.Server.RoomCount == 41));

        GC.Collect(); GC.WaitForPendingFinalizers(); GC.Collect();
        long before = GC.GetTotalMemory(true);
        var crowd = Enumerable.Range(0, 300).Select(i => new HostileClient(h.Server.Port, "w" + i)).ToList();
        Assert.True(h.Until(() => crowd.All(c => c.Connected), 20));
        foreach (var c in crowd) c.Send(HostileClient.JoinLobby);
        var mine = a.Objects.Single(o => o.IsMine);
        for (int i = 0; i < 400; i++)
        {
            a.SetRoomProperties(new() { ["starttime"] = (double)i });
            if (i % 20 == 0) a.SendState(mine, new(new(i, 0, 0), Quaternion.Identity, default, default));
            h.Settle(0.005); // a change every few milliseconds for about three seconds
        }
        Assert.True(h.Until(() => copy.State.Count > 0, 5), "the room's stream still flows");
        h.Settle(1);
        GC.Collect(); GC.WaitForPendingFinalizers(); GC.Collect();
        long grown = GC.GetTotalMemory(true) - before;
        long bytes = crowd.Sum(c => c.ReceivedBytes) / crowd.Count;
        foreach (var c in crowd.Concat(makers)) c.Dispose();
        // each watcher gets the whole list once (41 rooms, about 3 KB) and then only what changed, not the list again per push
        Assert.True(bytes < 2 * 41 * 80, $"a watcher was sent {bytes} bytes");
        Assert.True(grown < 48L << 20, $"memory grew by {grown >> 20} MB");
        Assert.True(a.InRoom && b.InRoom);
    }
}
