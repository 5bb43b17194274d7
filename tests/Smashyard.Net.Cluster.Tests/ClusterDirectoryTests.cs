using Smashyard.Net.Protocol;
using Smashyard.Net.Server;

namespace Smashyard.Net.Cluster.Tests;

public sealed class ClusterDirectoryTests(SiloCluster fx) : IClassFixture<SiloCluster>
{
    private static RoomListing Listing(string name, int players = 1, byte max = 4) => new(name, players, max, true, new PropertyTable { ["starttime"] = 12.5 });

    [Fact]
    public async Task ANameRacedForByThreeServersGoesToExactlyOneAndIsFreeAgainOnceReleased()
    {
        var names = Enumerable.Range(0, 40).Select(i => $"race-{i}").ToList();
        // each server reserves from its own loop thread, as a room server does; all three start together
        var results = new System.Collections.Concurrent.ConcurrentBag<(string n, ClusterRoomDirectory Directory, bool won)>();
        using var go = new ManualResetEventSlim();
        var threads = fx.Servers.Select(s => new Thread(() =>
        {
            go.Wait();
            foreach (var n in names) results.Add((n, s.Directory, s.Directory.TryReserve(n, "room-server")));
        })).ToList();
        threads.ForEach(t => t.Start());
        go.Set();
        threads.ForEach(t => t.Join());
        Assert.DoesNotContain(fx.Log, l => l.Contains("timed out") || l.Contains("failed"));
        foreach (var group in results.GroupBy(r => r.n))
            Assert.Single(group, r => r.won);

        // the winner gives it up: another server may take it (the release is in flight while it asks)
        var (name, winner, _) = results.First(r => r.won);
        winner.Remove(name);
        var other = fx.Servers.First(s => s.Directory != winner).Directory;
        Assert.True(await SiloCluster.Until(() => other.TryReserve(name, "room-server")));
        Assert.False(winner.TryReserve(name, "room-server"));

        // a name released and taken again by the same server at once is not lost to its own late release
        var d = fx.Servers[0].Directory;
        Assert.True(d.TryReserve("again", "s"));
        d.Remove("again");
        Assert.True(d.TryReserve("again", "s"));
        await Task.Delay(200);
        Assert.False(fx.Servers[1].Directory.TryReserve("again", "s"));
    }

    [Fact]
    public async Task EveryServerListsTheVisibleRoomsOfAllByLobbyAndCountsEachChange()
    {
        var (a, b, c) = (fx.Servers[0].Directory, fx.Servers[1].Directory, fx.Servers[2].Directory);
        Assert.True(a.TryReserve("list-a1", "s"));
        Assert.True(a.TryReserve("list-a2", "s"));
        Assert.True(b.TryReserve("list-b1", "s"));
        long before = c.Version;
        a.Publish(Listing("list-a1"), "", visible: true);
        a.Publish(Listing("list-a2"), "", visible: false);
        b.Publish(Listing("list-b1", players: 2), "desert", visible: true);

        Assert.True(await SiloCluster.Until(() => c.List("").Any(l => l.Name == "list-a1") && c.List("desert").Any(l => l.Name == "list-b1")));
        Assert.True(c.Version > before);
        Assert.DoesNotContain(c.List(""), l => l.Name is "list-a2" or "list-b1");
        var seen = c.List("desert").Single(l => l.Name == "list-b1");
        Assert.Equal((2, (byte)4, 12.5), (seen.PlayerCount, seen.MaxPlayers, (double)seen.LobbyProperties["starttime"]!));
        Assert.Equal(fx.Servers[1].Silo.SiloAddress.ToParsableString(), c.ServerOf("list-b1"));

        // an update and a removal reach the others too, and each lobby is told only its own changes
        long v = c.Version;
        b.Publish(Listing("list-b1", players: 3), "desert", visible: true);
        Assert.True(await SiloCluster.Until(() => c.List("desert").Single(l => l.Name == "list-b1").PlayerCount == 3));
        Assert.True(c.Version > v);
        Assert.Equal(["list-b1"], c.ChangesSince("desert", v)!.Changed.Select(l => l.Name));
        Assert.DoesNotContain(c.ChangesSince("", v)!.Changed, l => l.Name == "list-b1");
        long w = c.Version;
        a.Remove("list-a1");
        Assert.True(await SiloCluster.Until(() => !b.List("").Any(l => l.Name == "list-a1") && !c.List("").Any(l => l.Name == "list-a1")));
        Assert.Null(c.ServerOf("list-a1"));
        var gone = c.ChangesSince("", w)!;
        Assert.Contains("list-a1", gone.Removed);
        Assert.Equal(c.Version, gone.Version);
        Assert.Null(c.ChangesSince("", c.Version + 1));
    }

    [Fact]
    public async Task AJoinAskedOnOneServerGetsASeatKeptByTheHolderAndItsAddress()
    {
        var (holder, asker) = (fx.Servers[2], fx.Servers[0]);
        var desk = new SeatDesk(() => 0, 10);
        holder.Host.ReserveSeat = desk.Reserve;
        Assert.True(holder.Directory.TryReserve("seat-room", "s"));
        desk.Update("seat-room", members: 1, maxPlayers: 2, open: true);
        holder.Directory.Publish(Listing("seat-room", 1, 2), "", true);

        // asked at once, before the listing reached the asker: the name's grain knows the holder
        var offer = await asker.Directory.OfferSeatAsync("seat-room");
        Assert.NotNull(offer);
        Assert.Equal(("127.0.0.1", 40002), (offer.Host, offer.Port));
        Assert.True(desk.Take("seat-room", offer.Seat));
        desk.Update("seat-room", members: 2, maxPlayers: 2, open: true);
        Assert.Null(await asker.Directory.OfferSeatAsync("seat-room"));
        Assert.Null(await asker.Directory.OfferSeatAsync("no-such-room"));
        // the holder's own rooms are never sent elsewhere
        Assert.Null(await holder.Directory.OfferSeatAsync("seat-room"));

        // creates spread by load: only to a server with clearly fewer players (the others here have none)
        Assert.Null(asker.Directory.LessLoadedServer(3));
        Assert.Contains(asker.Directory.LessLoadedServer(12)!.Value.Port, new[] { 40001, 40002 });
    }
}
