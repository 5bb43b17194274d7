/*
 * Covers the ordinary life of a room as clients see it: listing, refusals, the handing on of the
 * master role, networked objects, shared time and state streams. NetHarness supplies the server;
 * Connect gives a client outside a room and InRoom one that has entered. A request only takes
 * effect after messages have travelled, so each step is followed by h.Until on the client that
 * should notice it. Many checks therefore read another client than the one that acted.
 */
using Smashyard.Net.Client;
using Smashyard.Net.Protocol;

namespace Smashyard.Net.Tests;

public class RoomTests
{
    /// <summary>
    /// Options with two properties of which only "starttime" is named for the lobby, so a test can
    /// see that "secret" stays inside the room.
    /// </summary>
    private static RoomOptions Listed(double start) => new()
    {
        MaxPlayers = 4,
        CustomRoomProperties = new PropertyTable { ["starttime"] = start, ["secret"] = 7 },
        CustomRoomPropertiesForLobby = ["starttime"],
    };

    [Fact]
    public void LobbyListsRoomsWithCountsAndOnlyTheLobbyPropertiesAndFollowsChanges()
    {
        using var h = new NetHarness();
        var a = h.InRoom("A", "LevelT1 (Truck)", create: true, Listed(12.5));
        var watcher = h.Connect("W");
        Assert.True(h.Until(() => watcher.RoomList.Count == 1));
        var listing = watcher.RoomList[0];
        Assert.Equal(("LevelT1 (Truck)", 1, (byte)4, true), (listing.Name, listing.PlayerCount, listing.MaxPlayers, listing.IsOpen));
        Assert.Equal(12.5, listing.LobbyProperties["starttime"]);
        Assert.False(listing.LobbyProperties.ContainsKey("secret"));

        var b = h.InRoom("B", "LevelT1 (Truck)", create: false);
        // The pattern asks for exactly one room with two players, so a second listing for the same
        // room would fail too.
        Assert.True(h.Until(() => watcher.RoomList is [{ PlayerCount: 2 }]), "the count change is pushed to the lobby");
        Assert.True(h.Until(() => a.CurrentRoom!.PlayerCount == 2));
        Assert.Equal(["A", "B"], b.CurrentRoom!.Players.Select(p => p.NickName));
        Assert.False(b.InLobby);

        a.LeaveRoom(); b.LeaveRoom();
        Assert.True(h.Until(() => watcher.RoomList.Count == 0), "an empty room leaves the list");
        Assert.Equal(0, h.Server.RoomCount);
    }

    [Fact]
    public void CreateAndJoinRefusalsNameTheirCause()
    {
        using var h = new NetHarness();
        // With a limit of one, A alone fills the room, and the same room can serve for both the
        // taken name and the full room.
        h.InRoom("A", "R", create: true, new RoomOptions { MaxPlayers = 1 });
        var b = h.Connect("B");
        FailureCode? create = null, join = null;
        b.CreateRoomFailed += (c, _) => create = c;
        b.JoinRoomFailed += (c, _) => join = c;

        b.CreateRoom("R", new RoomOptions());
        Assert.True(h.Until(() => create is not null));
        Assert.Equal(FailureCode.NameTaken, create);
        b.JoinRoom("R");
        Assert.True(h.Until(() => join is not null));
        Assert.Equal(FailureCode.RoomFull, join);
        // Without this reset the next wait would end at once on the old RoomFull answer.
        join = null;
        b.JoinRoom("nowhere");
        Assert.True(h.Until(() => join is not null));
        Assert.Equal(FailureCode.NoSuchRoom, join);

        b.CreateRoom(null, new RoomOptions());
        Assert.True(h.Until(() => b.InRoom), "an unnamed room gets a name from the server");
        Assert.NotEqual("R", b.CurrentRoom!.Name);
        Assert.NotEmpty(b.CurrentRoom.Name);
    }

    [Fact]
    public void MasterIsHandedToTheNextPlayerAndPropertiesReachEveryMember()
    {
        using var h = new NetHarness();
        var a = h.InRoom("A", "R", create: true);
        var b = h.InRoom("B", "R", create: false);
        var c = h.InRoom("C", "R", create: false);
        Assert.True(a.IsMasterClient);
        var switched = new List<string>();
        b.MasterClientSwitched += p => switched.Add("b:" + p.NickName);
        c.MasterClientSwitched += p => switched.Add("c:" + p.NickName);
        var seen = new List<object?>();
        c.RoomPropertiesUpdated += t => seen.Add(t["st"]);

        a.SetRoomProperties(new PropertyTable { ["st"] = 500.0 });
        // C is watched through its event and B through its stored properties, so both ways of
        // learning of a change are covered.
        Assert.True(h.Until(() => seen.Count == 1 && b.CurrentRoom!.CustomProperties.ContainsKey("st")));
        Assert.Equal(500.0, b.CurrentRoom!.CustomProperties["st"]);

        a.LeaveRoom();
        Assert.True(h.Until(() => switched.Count == 2));
        Assert.True(b.IsMasterClient);
        // The two clients may report in either order, so the entries are sorted before comparing.
        Assert.Equal(["b:B", "c:B"], switched.Order());
        // The value was set by the old master and has to outlive its leaving.
        Assert.Equal(500.0, c.CurrentRoom!.CustomProperties["st"]);

        // An int, a string, a bool and a nested table are sent together; the casts below fail if a
        // value arrives as another type.
        b.SetLocalPlayerProperties(new PropertyTable { ["Hits"] = 3, ["name"] = "x", ["ok"] = true, ["t"] = new PropertyTable { ["k"] = 1.5 } });
        Assert.True(h.Until(() => c.CurrentRoom!.Player(b.LocalActor)!.CustomProperties.ContainsKey("Hits")));
        var props = c.CurrentRoom!.Player(b.LocalActor)!.CustomProperties;
        Assert.Equal((3, "x", true), ((int)props["Hits"]!, (string)props["name"]!, (bool)props["ok"]!));
        Assert.Equal(1.5, ((PropertyTable)props["t"]!)["k"]);
    }

    [Fact]
    public void ObjectsExistOnEveryClientForLateJoinersTooAndGoWithTheirOwner()
    {
        using var h = new NetHarness();
        var a = h.InRoom("A", "R", create: true);
        a.Instantiate("Truck 2", new(1, 2, 3), System.Numerics.Quaternion.Identity);
        Assert.True(h.Until(() => a.Objects.Count == 1));
        Assert.True(a.Objects.Single().IsMine);
        // B enters only after the truck exists, so it can't have seen the original message and
        // must be given the object on joining.
        var b = h.InRoom("B", "R", create: false);
        Assert.True(h.Until(() => b.Objects.Count == 1), "a late joiner gets the objects already there");
        var seen = b.Objects.Single();
        Assert.Equal(("Truck 2", false, "A"), (seen.Template, seen.IsMine, seen.Owner!.NickName));
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), seen.Position);

        var destroyed = new List<int>();
        b.ObjectDestroyed += o => destroyed.Add(o.Id);
        a.LeaveRoom();
        Assert.True(h.Until(() => destroyed.Count == 1), "a leaver's objects are destroyed everywhere");
        Assert.Empty(b.Objects);
    }

    [Fact]
    public void ServerTimeIsSharedWithinAFewMilliseconds()
    {
        using var h = new NetHarness();
        var a = h.Connect("A");
        var b = h.Connect("B");
        // Waits until both clients have a time estimate and a measured round trip under 0.01,
        // since a slower sample would make the tolerance below meaningless.
        Assert.True(h.Until(() => a.ServerTime > 0 && b.ServerTime > 0 && a.RoundTrip < 0.01 && b.RoundTrip < 0.01, 3));
        h.Settle(0.6);
        // Read before the clients' times, so the time spent between the readings also falls within
        // the 0.01 allowed.
        double server = h.Server.Time;
        Assert.InRange(a.ServerTime - server, -0.01, 0.01);
        Assert.InRange(b.ServerTime - a.ServerTime, -0.01, 0.01);
    }

    [Fact]
    public void StateStreamsReachTheOthersNotTheSender()
    {
        using var h = new NetHarness();
        var a = h.InRoom("A", "R", create: true);
        var b = h.InRoom("B", "R", create: false);
        a.Instantiate("T", default, System.Numerics.Quaternion.Identity);
        Assert.True(h.Until(() => a.Objects.Count == 1 && b.Objects.Count == 1 && a.ServerTime > 0));
        var mine = a.Objects.Single();
        for (int i = 0; i < 5; i++)
        {
            // The counter is read before sending and must rise before the next sample goes out, so
            // the five samples pass through the server one by one.
            long relayed = h.Server.MessagesRelayed;
            a.SendState(mine, new Pose(new(i, 0, 0), System.Numerics.Quaternion.Identity, new(20, 0, 0), default));
            Assert.True(h.Until(() => h.Server.MessagesRelayed > relayed), "the server relayed the sample");
        }
        var copy = b.Objects.Single();
        // Four of the five samples are enough, so the test doesn't depend on each one arriving.
        Assert.True(h.Until(() => copy.State.Count >= 4));
        Assert.Equal(0, mine.State.Count);
        // A time far past the last sample forces the buffer to extrapolate.
        Assert.True(copy.State.Sample(b.ServerTime + 10, out var far));
        Assert.Equal(new System.Numerics.Vector3(20, 0, 0), far.Velocity);
        // The last sample has x = 4 and speed 20, so the lower bound is 4 + 20 * 0.2 = 8. The
        // upper bound shows that extrapolation stops at MaxExtrapolation; running on for the full
        // 10 would give 204.
        Assert.InRange(far.Position.X, 4 + 20 * 0.2f, 4 + 20 * StateBuffer.MaxExtrapolation + 0.01f);
    }
}
