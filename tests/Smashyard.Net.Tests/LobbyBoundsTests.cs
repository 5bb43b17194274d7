/*
 * Checks what a lobby client receives when rooms change quickly, when there are many of them, and
 * when a room exposes too many properties. In each test some clients make rooms and a separate
 * watcher, connected after them, stays in the lobby and reads RoomList. Updates travel
 * asynchronously, so the tests wait for the final list and do not rely on seeing each step on the
 * way.
 */
using Smashyard.Net.Client;
using Smashyard.Net.Protocol;
using Smashyard.Net.Server;

namespace Smashyard.Net.Tests;

/// <summary>The lobby stays bounded: changes coalesce, long lists come in pages, lobby-visible properties are capped.</summary>
public class LobbyBoundsTests
{
    [Fact]
    public void ABurstOfRoomChangesReachesALobbyClientCoalescedAndEndsOnTheLastValue()
    {
        using var h = new NetHarness(operationsPerSecond: 1e6);
        var host = h.InRoom("Host", "R", create: true, new RoomOptions { CustomRoomProperties = new() { ["n"] = 0 }, CustomRoomPropertiesForLobby = ["n"] });
        var watcher = h.Connect("W");
        int updates = 0;
        watcher.RoomListUpdated += _ => updates++;
        Assert.True(h.Until(() => watcher.RoomList.Count == 1));
        // The first listing also raised the event, so counting restarts here to cover the burst
        // alone.
        updates = 0;
        for (int i = 1; i <= 300; i++) host.SetRoomProperties(new PropertyTable { ["n"] = i });
        // Values in between may be skipped when changes are merged, so only the last one, 300, can
        // be waited for.
        Assert.True(h.Until(() => watcher.RoomList is [{ } r] && (int)r.LobbyProperties["n"]! == 300), "the last value arrives");
        // Gives late pushes time to arrive, so that they count towards the upper bound too.
        h.Settle(0.3);
        Assert.InRange(updates, 1, 30); // one per push interval at most, not one per change
        Assert.Single(watcher.RoomList);
    }

    [Fact]
    public void ALongRoomListArrivesWholeInPagesAndChangesApplyToIt()
    {
        using var h = new NetHarness(operationsPerSecond: 1e6);
        var makers = new List<NetworkClient>();
        for (int i = 0; i < 120; i++)
        {
            var c = h.Connect("M" + i, autoLobby: false);
            c.CreateRoom($"room {i:000} with a fairly long name to fill the pages", new RoomOptions());
            makers.Add(c);
        }
        Assert.True(h.Until(() => makers.All(c => c.InRoom), 20));
        var watcher = h.Connect("W");
        Assert.True(h.Until(() => watcher.RoomList.Count == 120), $"{watcher.RoomList.Count} rooms listed");
        // The three-digit numbers make ordinal order equal numeric order, so a lost, repeated or
        // damaged entry at a page boundary would break the comparison.
        Assert.Equal(Enumerable.Range(0, 120).Select(i => $"room {i:000} with a fairly long name to fill the pages"), watcher.RoomList.Select(r => r.Name).Order(StringComparer.Ordinal));

        // Room 5 loses its only member and disappears, leaving 119, while room 9 gains a second
        // player. The watcher must apply both to the list it already holds.
        makers[5].LeaveRoom();
        makers[7].SetRoomProperties(new PropertyTable { ["x"] = 1 }); // not lobby-visible: no change to list
        var joiner = h.Connect("J", autoLobby: false);
        joiner.JoinRoom(makers[9].CurrentRoom!.Name);
        Assert.True(h.Until(() => watcher.RoomList.Count == 119 && watcher.RoomList.Single(r => r.Name.StartsWith("room 009")).PlayerCount == 2));
        Assert.DoesNotContain(watcher.RoomList, r => r.Name.StartsWith("room 005"));
    }

    [Fact]
    public void LobbyVisiblePropertiesAreCappedInNumberAndSize()
    {
        using var h = new NetHarness();
        var keys = Enumerable.Range(0, 20).Select(i => "k" + i).ToArray();
        var props = new PropertyTable();
        foreach (var k in keys) props[k] = 1;
        // The first key gets a value of 600 characters. The checks below show that it is left out
        // without using up a place: the listing starts at k1 and still reaches the full maximum,
        // in the order of the keys.
        props["k0"] = new string('x', 600);
        h.InRoom("Host", "R", create: true, new RoomOptions { CustomRoomProperties = props, CustomRoomPropertiesForLobby = keys });
        var watcher = h.Connect("W");
        Assert.True(h.Until(() => watcher.RoomList.Count == 1));
        var shown = watcher.RoomList[0].LobbyProperties;
        Assert.Equal(ServerRoom.MaxLobbyProperties, shown.Count);
        Assert.False(shown.ContainsKey("k0")); // too big to show
        Assert.Equal(keys.Skip(1).Take(ServerRoom.MaxLobbyProperties), shown.Keys);
    }
}
