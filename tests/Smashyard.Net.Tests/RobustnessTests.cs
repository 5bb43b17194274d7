/*
 * Puts the server under damaged input, constant joining and leaving, and packet loss, then checks
 * that room state is still right. The fuzz test builds valid messages, mutates them and sends them
 * beside raw noise, while two players in another room must notice nothing. The churn test replaces
 * clients in one room until a thousand have passed through. The loss test compares what four
 * clients believe after many property writes. Random choices use fixed seeds, so a failing run
 * draws the same values again, though network timing still varies.
 */
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using LiteNetLib.Utils;
using Smashyard.Net.Client;
using Smashyard.Net.Protocol;

namespace Smashyard.Net.Tests;

/// <summary>
/// Bad input, churn and a poor line: the server keeps going and rooms in play keep their state. They run alone: the
/// memory they measure is the whole process's, which tests running beside them would move.
/// </summary>
[Collection(nameof(RobustnessTests))]
public class RobustnessTests
{
    private const string PlayRoom = "LevelTruck (Vehicle)";

    /// <summary>
    /// Builds well-formed messages of many kinds as the stock for Mutate. The object id passed in
    /// belongs to the room in play, so destroy, call and state messages aim at an object the
    /// fuzzer's room doesn't own. The room requests name the fuzzer's own room.
    /// </summary>
    private static byte[][] ValidMessages(int objectId)
    {
        var list = new List<byte[]>();
        void Add(Action<NetDataWriter> write) { var w = new NetDataWriter(); write(w); list.Add(w.CopyData()); }
        Add(w => LobbyRequest.Write(w, true));
        Add(w => new CreateRoomRequest("fuzz-room-q7", new RoomOptions { CustomRoomProperties = new() { ["starttime"] = 1.0 }, CustomRoomPropertiesForLobby = ["starttime"] }).Write(w));
        Add(w => new JoinRoomRequest("fuzz-room-q7", false).Write(w));
        Add(w => new SetNicknameRequest("fuzzer").Write(w));
        Add(w => new SetPropertiesRequest(SetPropertiesRequest.Room, new() { ["st"] = 3.0, ["t"] = new PropertyTable { ["x"] = "y" } }).Write(w));
        Add(w => new SetPropertiesRequest(1, new() { ["Hits"] = 5 }).Write(w));
        Add(w => new TimeRequest(1).Write(w));
        Add(w => new InstantiateRequest("T", Vector3.One, Quaternion.Identity, 0).Write(w));
        Add(w => new DestroyRequest(objectId).Write(w));
        Add(w => new RemoteCallRequest(objectId, "PlayerHealthRPC", ["A", 1]).Write(w));
        Add(w => new StateMessage(objectId, 1, 2, new Pose(Vector3.One, Quaternion.Identity, Vector3.One, Vector3.One)).Write(w));
        return list.ToArray();
    }

    /// <summary>
    /// Returns a damaged copy and leaves the input as it was. One of five changes is drawn:
    /// overwrite a byte, remove a byte, append 1 to 15 bytes, keep only a leading part, or replace
    /// it all with 1 to 63 random bytes. An overwrite can draw the old value, so a result may still
    /// be valid.
    /// </summary>
    private static byte[] Mutate(byte[] valid, Random rng)
    {
        var b = valid.ToList();
        switch (rng.Next(5))
        {
            case 0: b[rng.Next(b.Count)] = (byte)rng.Next(256); break;
            case 1: b.RemoveRange(rng.Next(b.Count), b.Count - rng.Next(b.Count) > 0 ? 1 : 0); break;
            case 2: for (int i = rng.Next(1, 16); i > 0; i--) b.Add((byte)rng.Next(256)); break;
            case 3: b = b.Take(rng.Next(1, b.Count + 1)).ToList(); break;
            default: b = Enumerable.Range(0, rng.Next(1, 64)).Select(_ => (byte)rng.Next(256)).ToList(); break;
        }
        // Removing the byte of a one-byte message leaves nothing; a zero byte is put in so that a
        // result is never empty.
        if (b.Count == 0) b.Add(0);
        return b.ToArray();
    }

    [Fact]
    public void HundredThousandRandomAndMutatedDatagramsLeaveTheServerRunningAndTheRoomInPlayAlone()
    {
        using var h = new NetHarness(operationsPerSecond: 1e6);
        var a = h.InRoom("A", PlayRoom, create: true);
        var b = h.InRoom("B", PlayRoom, create: false);
        a.Instantiate("T", default, Quaternion.Identity);
        a.SetLocalPlayerProperties(new PropertyTable { ["Hits"] = 2 });
        Assert.True(h.Until(() => b.Objects.Count == 1 && b.CurrentRoom!.Player(a.LocalActor)!.CustomProperties.ContainsKey("Hits")));
        var fuzzer = h.InRoom("M", "fuzz-room-q7", create: true);
        var valid = ValidMessages(b.Objects.Single().Id);

        // Collecting, running finalizers and collecting again frees what finalizable objects held.
        // The same sequence runs before the second reading, so the difference shows memory still
        // in use and not garbage.
        GC.Collect(); GC.WaitForPendingFinalizers(); GC.Collect();
        long before = GC.GetTotalMemory(true);
        var rng = new Random(7);
        using var raw = new UdpClient(AddressFamily.InterNetwork);
        var target = new IPEndPoint(IPAddress.Loopback, h.Server.Port);
        for (int i = 0; i < 50_000; i++)
        {
            // half plain noise at the socket, half damaged messages from a connected peer
            var noise = i % 3 == 0 ? Mutate(valid[rng.Next(valid.Length)], rng) : Enumerable.Range(0, rng.Next(0, 1400)).Select(_ => (byte)rng.Next(256)).ToArray();
            raw.Send(noise, noise.Length, target);
            fuzzer.SendBytes(Mutate(valid[rng.Next(valid.Length)], rng), reliable: rng.Next(2) == 0);
            // Pumping every 500 turns keeps the connections served during the flood.
            if (i % 500 == 0) h.Pump();
        }
        h.Settle(1.0);
        GC.Collect(); GC.WaitForPendingFinalizers(); GC.Collect();
        long after = GC.GetTotalMemory(true);
        // 64L << 20 is 64 MB. The limit is loose, as it is meant to catch growth with each bad
        // message and not small shifts.
        Assert.True(after - before < 64L << 20, $"memory grew by {(after - before) >> 20} MB");
        Assert.True(h.Server.MessagesRefused > 1000);

        // the room in play still works for its players, and nobody outside changed it
        Assert.Equal(2, b.CurrentRoom!.PlayerCount);
        Assert.Single(b.Objects);
        Assert.Equal(2, b.CurrentRoom.Player(a.LocalActor)!.CustomProperties["Hits"]);
        // One of the stock messages sets "st" on the sender's room. Its absence here shows that
        // such writes stayed in the fuzzer's room, and it makes the later arrival of "st" a real
        // test of A's own write.
        Assert.False(b.CurrentRoom.CustomProperties.ContainsKey("st"));
        a.SetRoomProperties(new PropertyTable { ["st"] = 9.0 });
        Assert.True(h.Until(() => b.CurrentRoom.CustomProperties.ContainsKey("st")));
        var late = h.InRoom("Late", PlayRoom, create: false);
        Assert.Equal(3, late.CurrentRoom!.PlayerCount);
        Assert.Equal(3, h.Server.DescribeRoom(PlayRoom)!.Value.Players.Count);
    }

    [Fact]
    public void AThousandConnectAndDisconnectCyclesLeaveNoGhostsAndAlwaysAMaster()
    {
        using var h = new NetHarness();
        var rng = new Random(3);
        int cycles = 0, checks = 0;
        var live = new List<NetworkClient>();
        while (cycles < 1000)
        {
            // Tops the room up to six clients. Cycles counts clients created, so the total can
            // pass 1000 by a few in the last round.
            for (int i = live.Count; i < 6; i++)
            {
                var c = new NetworkClient(new NetworkClientOptions { ManualMode = true }) { NickName = "p" + cycles++, AutoJoinLobby = false };
                c.ConnectedToServer += () =>
                {
                    c.JoinRoom("churn");
                };
                // Several clients may find the room missing and try to create it together. One
                // succeeds, the others fail on the name and go back to joining; if the room
                // vanishes in between, the join fails and the circle starts again until they are
                // in.
                c.JoinRoomFailed += (_, _) => c.CreateRoom("churn", new RoomOptions { MaxPlayers = 8 });
                c.CreateRoomFailed += (_, _) => c.JoinRoom("churn");
                Assert.True(c.Connect("127.0.0.1", h.Server.Port));
                live.Add(c);
            }
            Assert.True(Until(() => live.All(c => c.InRoom), 5), "every client gets into the room");
            var room = h.Server.DescribeRoom("churn");
            Assert.NotNull(room);
            Assert.Contains(room.Value.MasterActor, room.Value.Actors);
            Assert.Equal(live.Count, room.Value.Players.Count);
            // The server naming a master is not enough: each client must also see one among its
            // players.
            foreach (var c in live) Assert.Contains(c.CurrentRoom!.Players, p => p.IsMasterClient);
            checks++;
            // some leave politely, some just go (the server hears the disconnect)
            foreach (var c in live.Where(_ => rng.Next(3) > 0).ToList())
            {
                if (rng.Next(2) == 0) c.LeaveRoom();
                c.Dispose();
                live.Remove(c);
            }
        }
        foreach (var c in live) c.Dispose();
        Assert.True(Until(() => h.Server.RoomCount == 0 && h.Server.ConnectedPeers == 0, 10), "no ghost players remain");
        // At most six clients are added a round, so a thousand take at least 167 rounds; this
        // guards against a loop that ended early.
        Assert.True(checks > 100);

        bool Until(Func<bool> cond, double seconds)
        {
            var w = System.Diagnostics.Stopwatch.StartNew();
            while (w.Elapsed.TotalSeconds < seconds)
            {
                foreach (var c in live) c.Service();
                if (cond()) return true;
                Thread.Sleep(1);
            }
            return cond();
        }
    }

    [Fact]
    public void OnALossySlowLineEveryClientEndsWithTheSameRoomAndPlayerProperties()
    {
        // The server and the four clients get loss layers with second arguments 1 to 5, so no two
        // are built alike.
        using var h = new NetHarness(layer: new LossLayer(10, 1));
        var clients = new List<NetworkClient> { h.InRoom("A", "R", create: true, delay: 0.1, layer: new LossLayer(10, 2)) };
        for (int i = 1; i < 4; i++) clients.Add(h.InRoom("P" + i, "R", create: false, delay: 0.1, layer: new LossLayer(10, 2 + i)));
        Assert.True(h.Until(() => clients.All(c => c.CurrentRoom!.PlayerCount == 4), 10));
        // Client i writes Hits while hit <= (i + 1) * 2. A therefore stops at 2 and P1 at 4, while
        // P2 and P3 both reach 5.
        for (int hit = 1; hit <= 5; hit++)
            for (int i = 0; i < 4; i++)
                if (hit <= (i + 1) * 2) clients[i].SetLocalPlayerProperties(new PropertyTable { ["Hits"] = hit, ["HitsCoin"] = hit * 50 });
        clients[0].SetRoomProperties(new PropertyTable { ["st"] = 42.0 });
        // Names ordered by Hits, highest first, with a missing value as 0. The sort is stable, so
        // P2 and P3, tied at 5, keep their order in the room, and the expected text relies on that
        // order being equal everywhere.
        string Ranking(NetworkClient c) => string.Join(",", c.CurrentRoom!.Players
            .OrderByDescending(p => p.CustomProperties.TryGetValue("Hits", out var v) ? (int)v! : 0).Select(p => p.NickName));
        Assert.True(h.Until(() => clients.All(c => c.CurrentRoom!.Players.All(p => p.CustomProperties.ContainsKey("Hits"))
            && c.CurrentRoom.CustomProperties.ContainsKey("st") && Ranking(c) == "P2,P3,P1,A"), 15), string.Join(" | ", clients.Select(Ranking)));
        Assert.All(clients, c => Assert.Equal(5, c.CurrentRoom!.Players.Single(p => p.NickName == "P3").CustomProperties["Hits"]));
    }
}

/// <summary>
/// The shared name ties this definition to the test class, and turning off parallel runs keeps
/// other collections from allocating during the memory readings.
/// </summary>
[CollectionDefinition(nameof(RobustnessTests), DisableParallelization = true)]
public sealed class RobustnessTestsRunAlone;
