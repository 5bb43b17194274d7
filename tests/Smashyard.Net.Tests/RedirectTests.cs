/*
 * Tests joins and creates that cross from one room server to another. Servers a and b share an
 * in-memory directory, and only a is given a PairCluster, which reserves seats directly at b's
 * seat desk. A request sent to a is thus answered with b's address and a seat, and the client
 * moves there. The clients are run by hand: Until calls Service on those in the shared list, so a
 * test has to wait through it for anything to happen. Server b reads its time from clockB, which
 * lets tests expire seats without waiting.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Smashyard.Net.Client;
using Smashyard.Net.Protocol;
using Smashyard.Net.Server;

namespace Smashyard.Net.Tests;

/// <summary>
/// Two room servers sharing one directory the way a cluster does: a join of a room the other server holds comes
/// back as "it is over there, with a seat kept for you", and the client library moves by itself.
/// </summary>
public sealed class RedirectTests : IDisposable
{
    /// <summary>Seats from the other server, through its seat desk, as the cluster's grains do.</summary>
    private sealed class PairCluster(Func<RoomServer?> other, string host = "127.0.0.1", int? port = null) : IRoomCluster
    {
        /// <summary>Runs after each seat is kept (time passing before the client gets there).</summary>
        public Action? AfterSeat;

        /// <summary>
        /// The work runs on a pool thread, so an AfterSeat that blocks holds up this task and not
        /// the caller.
        /// </summary>
        public Task<SeatOffer?> OfferSeatAsync(string room) => Task.Run(() => Offer(room));

        /// <summary>
        /// Goes through the other server's rooms whose names contain the filter and returns the
        /// first that yields a seat. A full room gives no offer and the search moves on; null means
        /// none had space. The lobby argument plays no part in the choice.
        /// </summary>
        public Task<SeatOffer?> OfferRandomSeatAsync(string lobby, string nameFilter) => Task.Run(() =>
        {
            var o = other();
            if (o is null) return null;
            foreach (var room in o.RoomNames.Where(n => n.Contains(nameFilter, StringComparison.Ordinal)))
                if (Offer(room) is { } offer) return offer;
            return null;
        });

        /// <summary>
        /// Names the other server only when it has at least two peers fewer than the given number,
        /// so near-equal servers don't pass rooms back and forth. With 3 players, 0 peers there
        /// gives 2 &lt;= 3 and an offer; 2 peers there gives 4 &lt;= 3 and null.
        /// </summary>
        public (string Host, int Port)? LessLoadedServer(int players)
        {
            var o = other();
            return o is not null && o.ConnectedPeers + 2 <= players ? (host, port ?? o.Port) : null;
        }

        /// <summary>
        /// Gives null when the other server isn't made yet, doesn't hold the room or has no seat
        /// left. AfterSeat runs between the reservation and the answer, which is where tests insert
        /// a delay or move the clock. A port passed to the constructor replaces the real one in the
        /// offer.
        /// </summary>
        private SeatOffer? Offer(string room)
        {
            var o = other();
            if (o is null || !o.RoomNames.Contains(room)) return null;
            string? seat = o.Seats.Reserve(room);
            AfterSeat?.Invoke();
            return seat is null ? null : new SeatOffer(room, host, port ?? o.Port, seat);
        }
    }

    private readonly RoomServer a, b;
    private readonly PairCluster cluster;
    private readonly List<NetworkClient> clients = [];
    private readonly ConcurrentQueue<string> log = new();
    /// <summary>
    /// Server b's time in seconds. Tests write it from their own thread or from AfterSeat on a pool
    /// thread while the server reads it, hence the Volatile access.
    /// </summary>
    private double clockB = 100;

    public RedirectTests() : this(unreachableB: false) { }

    /// <summary>
    /// The cluster is needed to build a, before b exists, so it gets a function over bRef that
    /// returns null until b is assigned. Both servers start only after that, so no request can meet
    /// the gap. Tests that need other settings create a second instance through this constructor.
    /// </summary>
    private RedirectTests(bool unreachableB, bool leastLoaded = false)
    {
        RoomServer? bRef = null;
        var directory = new InMemoryRoomDirectory();
        cluster = new PairCluster(() => bRef, port: unreachableB ? FreeUdpPort() : null);
        a = new RoomServer(new RoomServerOptions { Directory = directory, Log = log.Enqueue, Cluster = cluster, CreateOnLeastLoaded = leastLoaded });
        b = new RoomServer(new RoomServerOptions { Directory = directory, Log = log.Enqueue, Clock = () => Volatile.Read(ref clockB), SeatReservationSeconds = 10 });
        bRef = b;
        Assert.True(a.Start());
        Assert.True(b.Start());
    }

    /// <summary>
    /// Binding to port 0 lets the system pick a free port. The socket is closed on return, so an
    /// offer naming this port leads to nobody.
    /// </summary>
    private static int FreeUdpPort()
    {
        using var s = new System.Net.Sockets.UdpClient(0);
        return ((System.Net.IPEndPoint)s.Client.LocalEndPoint!).Port;
    }

    /// <summary>
    /// The client joins the list before it connects: Until services only listed clients, and
    /// Dispose must reach it even if the connection fails.
    /// </summary>
    private NetworkClient Connect(string nick, RoomServer server)
    {
        var c = new NetworkClient(new NetworkClientOptions { DisconnectTimeoutMs = 2000 }) { NickName = nick };
        clients.Add(c);
        Assert.True(c.Connect("127.0.0.1", server.Port));
        Assert.True(Until(() => c.InLobby), $"{nick} did not reach the lobby");
        return c;
    }

    /// <summary>
    /// Services the clients before each check, since their events and state change only there. The
    /// condition is tried once more after the time is up, so a result from the last pass still
    /// counts.
    /// </summary>
    private bool Until(Func<bool> condition, double seconds = 5)
    {
        var w = Stopwatch.StartNew();
        while (w.Elapsed.TotalSeconds < seconds)
        {
            foreach (var c in clients) c.Service();
            if (condition()) return true;
            Thread.Sleep(1);
        }
        return condition();
    }

    private NetworkClient Host(string room, RoomServer server, byte max = 4)
    {
        var c = Connect("host-" + room, server);
        c.CreateRoom(room, new RoomOptions { MaxPlayers = max });
        Assert.True(Until(() => c.InRoom));
        return c;
    }

    [Fact]
    public void AJoinOfARoomHeldElsewhereMovesTheClientThereAsOneJoin()
    {
        var host = Host("yard", b);
        var guest = Connect("guest", a);
        var seen = new List<string>();
        guest.ConnectedToServer += () => seen.Add("connected");
        guest.Disconnected += cause => seen.Add("disconnected " + cause);
        guest.JoinedRoom += () => seen.Add("joined " + guest.CurrentRoom!.Name);
        guest.JoinRoomFailed += (code, why) => seen.Add($"failed {code}");

        Assert.True(guest.JoinRoom("yard"));
        Assert.True(Until(() => guest.InRoom && host.CurrentRoom!.PlayerCount == 2), "the guest did not land in the room on the other server");
        // The list must hold this one entry: the move between servers raises neither a disconnect
        // nor a second connect that a game would react to.
        Assert.Equal(["joined yard"], seen);
        Assert.Equal($"127.0.0.1:{b.Port}", guest.ServerAddress);
        Assert.Equal(2, b.DescribeRoom("yard")!.Value.Players.Count);
        // Arriving used up the reservation. A seat still pending would take space from others
        // until it expired.
        Assert.Equal(0, b.Seats.Pending("yard"));

        // and it plays there: a property set by the guest reaches the host
        guest.SetRoomProperties(new PropertyTable { ["lap"] = 3 });
        Assert.True(Until(() => host.CurrentRoom!.CustomProperties.TryGetValue("lap", out var v) && v is 3));
    }

    [Fact]
    public void TheRoomLoopGoesOnWhileTheOtherServerIsSlowToAnswer()
    {
        Host("far", b);
        var here = Host("here", a);
        var mate = Connect("mate", a);
        mate.JoinRoom("here");
        Assert.True(Until(() => mate.InRoom));
        using var answer = new ManualResetEventSlim();
        // Blocks the offer after the seat is kept, for up to ten seconds. The property update
        // below has to get through during that time, which fails if a's room loop waits for the
        // answer.
        cluster.AfterSeat = () => answer.Wait(TimeSpan.FromSeconds(10));
        var guest = Connect("guest", a);
        guest.JoinRoom("far");
        here.SetRoomProperties(new PropertyTable { ["round"] = 2 });
        Assert.True(Until(() => mate.CurrentRoom!.CustomProperties.ContainsKey("round")), "a's room stalled while a seat was asked for");
        Assert.False(guest.InRoom);
        answer.Set();
        Assert.True(Until(() => guest.InRoom && guest.CurrentRoom!.Name == "far"));
    }

    [Fact]
    public void WithRoomsSpreadByLoadACreateGoesToTheClearlyLessLoadedServer()
    {
        // A separate pair of servers with creation by load switched on. The fixture's own pair
        // stays idle in this test.
        using var t = new RedirectTests(unreachableB: false, leastLoaded: true);
        t.Connect("idle-1", t.a);
        t.Connect("idle-2", t.a);
        // The third client on a, while b has none: 0 + 2 <= 3, so the create is sent to b.
        var creator = t.Connect("creator", t.a);
        var seen = new List<string>();
        creator.CreatedRoom += () => seen.Add("created");
        creator.JoinedRoom += () => seen.Add("joined");
        creator.CreateRoom("spread", new RoomOptions());
        Assert.True(t.Until(() => creator.InRoom));
        Assert.Equal(["created", "joined"], seen);
        Assert.Equal($"127.0.0.1:{t.b.Port}", creator.ServerAddress);
        Assert.Contains("spread", t.b.RoomNames);

        // about as loaded as the other: the room stays where its creator is
        t.Connect("b-1", t.b);
        // The creator and b-1 are now on b, and a has three clients again: 2 + 2 <= 3 is false, so
        // the room stays on a.
        var local = t.Connect("local", t.a);
        local.CreateRoom("stays", new RoomOptions());
        Assert.True(t.Until(() => local.InRoom));
        Assert.Equal($"127.0.0.1:{t.a.Port}", local.ServerAddress);
    }

    [Fact]
    public void ARandomJoinFindsARoomOnTheOtherServerWhenNoneIsHere()
    {
        Host("far-room", b);
        var guest = Connect("guest", a);
        guest.JoinRandomRoom();
        Assert.True(Until(() => guest.InRoom));
        Assert.Equal("far-room", guest.CurrentRoom!.Name);
    }

    [Fact]
    public void KeptSeatsCountAgainstTheSpaceAndAreReleasedWhenUnused()
    {
        Host("pair", b, max: 2);
        string? seat = b.Seats.Reserve("pair");
        Assert.NotNull(seat);
        // The host and the kept seat already make two of two, so a second reservation is refused.
        Assert.Null(b.Seats.Reserve("pair"));

        // the kept seat fills the room for a local joiner too
        var local = Connect("local", b);
        FailureCode? refused = null;
        local.JoinRoomFailed += (code, _) => refused = code;
        local.JoinRoom("pair");
        Assert.True(Until(() => refused is not null));
        Assert.Equal(FailureCode.RoomFull, refused);

        // unused, it runs out and the space is free again; the stale seat no longer admits anyone
        Volatile.Write(ref clockB, clockB + 10.5);
        Assert.Equal(0, b.Seats.Pending("pair"));
        Assert.False(b.Seats.Take("pair", seat!));
        local.JoinRoom("pair");
        Assert.True(Until(() => local.InRoom));
    }

    [Fact]
    public void ASeatThatRanOutBeforeTheClientArrivedFailsTheJoinAndLeavesItInThatLobby()
    {
        Host("slow", b);
        var guest = Connect("guest", a);
        FailureCode? failed = null;
        guest.JoinRoomFailed += (code, _) => failed = code;
        // the seat is kept when A answers; B's clock runs past it before the client gets there
        cluster.AfterSeat = () => Volatile.Write(ref clockB, Volatile.Read(ref clockB) + 11);
        guest.JoinRoom("slow");
        Assert.True(Until(() => failed is not null || guest.InRoom));
        Assert.False(guest.InRoom);
        // The late guest is refused as if the room were full, although the room has space, so
        // callers can't tell the two cases apart by code.
        Assert.Equal(FailureCode.RoomFull, failed);
        Assert.True(Until(() => guest.InLobby && guest.RoomList.Any(r => r.Name == "slow")));
    }

    [Fact]
    public void AHolderThatCannotBeReachedFailsTheJoinAndTheClientGoesBack()
    {
        using var t = new RedirectTests(unreachableB: true);
        t.Host("lost", t.b);
        var guest = t.Connect("guest", t.a);
        var seen = new List<string>();
        guest.JoinRoomFailed += (code, why) => seen.Add("failed " + why);
        guest.ConnectFailed += cause => seen.Add("connect failed");
        guest.JoinRoom("lost");
        // Fifteen seconds leave room for the failed connection attempt and for the way back to a's
        // lobby.
        Assert.True(t.Until(() => seen.Count > 0 && guest.InLobby, 15), string.Join("; ", seen));
        // Single also shows that ConnectFailed stayed silent: the game hears of a failed join, not
        // of a lost connection.
        Assert.StartsWith("failed the server holding 'lost' cannot be reached", seen.Single());
        Assert.Equal($"127.0.0.1:{t.a.Port}", guest.ServerAddress);
    }

    /// <summary>
    /// Clients go first, while their servers still run.
    /// </summary>
    public void Dispose()
    {
        foreach (var c in clients) c.Dispose();
        a.Dispose();
        b.Dispose();
    }
}
