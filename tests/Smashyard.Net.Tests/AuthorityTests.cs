/*
 * Runs several clients against one server through NetHarness and checks which requests the server
 * passes on, refuses or alters. Each test waits until its setup has reached every client involved,
 * then acts, then reads the other clients' events or the server's log and refusal counter. Where a
 * refusal must leave no trace, the test first waits for the log line or counter, or lets the room
 * settle, because silence alone could just mean that the message had not arrived. Ram tests also
 * move the server's clock by hand.
 */
using System.Numerics;
using Smashyard.Game;
using Smashyard.Net.Client;
using Smashyard.Net.Protocol;
using Smashyard.Net.Server;

namespace Smashyard.Net.Tests;

/// <summary>The server decides who may speak for whom; what it refuses, nobody sees.</summary>
public class AuthorityTests
{
    /// <summary>
    /// A and B each own one truck and C owns none, so C serves as the bystander who must not notice
    /// a refused request.
    /// </summary>
    private sealed class Room : IDisposable
    {
        public readonly NetHarness H = new(manualClock: true);
        public readonly NetworkClient A, B, C;
        public readonly NetObject TruckA, TruckB;
        public readonly List<string> Seen = [];

        public Room()
        {
            A = H.InRoom("A", "R", create: true);
            B = H.InRoom("B", "R", create: false);
            C = H.InRoom("C", "R", create: false);
            A.Instantiate("T", default, Quaternion.Identity);
            B.Instantiate("T", new(3, 0, 0), Quaternion.Identity);
            // Spawns reach the clients over the network, so picking each owner's truck with Single
            // would throw if it ran before this wait.
            Assert.True(H.Until(() => C.Objects.Count == 2 && A.Objects.Count == 2 && B.Objects.Count == 2));
            TruckA = A.Objects.Single(o => o.IsMine);
            TruckB = B.Objects.Single(o => o.IsMine);
            // Handlers are attached only after both trucks exist everywhere, so Seen holds nothing
            // from the setup. All three clients write to the one list, so an event relayed to the
            // whole room adds three entries.
            foreach (var (name, c) in new[] { ("A", A), ("B", B), ("C", C) })
            {
                c.PlayerPropertiesUpdated += (p, t) => Seen.Add($"{name}: props of {p.NickName}");
                c.ObjectDestroyed += o => Seen.Add($"{name}: destroyed {o.Id}");
                c.RemoteCallReceived += (o, s, m, a) => Seen.Add($"{name}: {m}({string.Join(",", a)}) from {s?.NickName} via {o.Id}");
            }
        }

        public void Dispose() => H.Dispose();
    }

    [Fact]
    public void AClientCannotSetAnotherPlayersPropertiesDestroyItsObjectOrCallThroughItsTruck()
    {
        using var r = new Room();
        // Repeating each forbidden request three times lets the log check below prove that repeats
        // are not logged again: three refused destroys leave one line.
        for (int i = 0; i < 3; i++)
        {
            r.B.SetPlayerProperties(r.A.LocalActor, new PropertyTable { ["Hits"] = 99 });
            r.B.Destroy(r.TruckA.Id);
            r.B.RemoteCall(r.TruckA.Id, "PlayerHealthRPC", "C", 1);
        }
        // An absence cannot be waited for, so the room is given time in which a wrongly relayed
        // message would show up in Seen.
        r.H.Settle(0.4);
        Assert.Empty(r.Seen);
        Assert.False(r.C.CurrentRoom!.Player(r.A.LocalActor)!.CustomProperties.ContainsKey("Hits"));
        Assert.Equal(2, r.C.Objects.Count);
        Assert.True(r.H.Logged("another player's properties") && r.H.Logged("destroy of another's object") && r.H.Logged("call through another's object"));
        Assert.Equal(1, r.H.ServerLog.Count(l => l.Contains("destroy of another's object")));

        // The same kinds of request succeed when the owner makes them, which shows that ownership
        // was the reason for the refusals. One property change and one destroy, each seen by A, B
        // and C, make six entries.
        r.A.SetLocalPlayerProperties(new PropertyTable { ["Hits"] = 1 });
        r.A.Destroy(r.TruckA.Id);
        Assert.True(r.H.Until(() => r.Seen.Count == 6));
    }

    [Fact]
    public void AHitIsAcceptedOnlyWhenTheServersOwnTrackShowsTheRammerClosingInOncePerCoolDown()
    {
        const string room = "LevelMultiplayerTruck0 (GameObject)";
        using var h = new NetHarness(manualClock: true, rules: OnlineRoomRules.Create());
        var a = h.InRoom("A", room, create: true);
        var b = h.InRoom("B", room, create: false);
        var seen = new List<string>();
        b.RemoteCallReceived += (o, s, m, args) => seen.Add($"{m}({string.Join(",", args)}) from {s?.NickName}");
        a.Instantiate("MultiplayerTruck0", new(0, 0.5f, 0), Quaternion.Identity);
        b.Instantiate("MultiplayerTruck0", new(20, 0.5f, 0), Quaternion.Identity);
        Assert.True(h.Until(() => a.Objects.Count == 2 && b.Objects.Count == 2));
        var truckA = a.Objects.Single(o => o.IsMine);
        var truckB = b.Objects.Single(o => o.IsMine);
        // Grows with each sample and shifts z by a fraction of a millimetre or so, so even a
        // parked truck never sends the same position twice in a row.
        int step = 0;
        // Both trucks stream at 20 Hz of server time; A drives along x at the given speed.
        void Drive(float speed, int samples)
        {
            for (int i = 0; i < samples; i++)
            {
                h.ServerClock += 0.05;
                // A continues from the last position the server itself recorded. At 10 m/s each
                // 0.05 s sample adds 0.5 m, so 20 samples cover 10 m.
                var last = h.Server.Track(room, truckA.Id)[^1].Position;
                Assert.True(h.Stream(a, truckA, last + new Vector3(speed * 0.05f, 0, 0.0001f * ++step)));
                Assert.True(h.Stream(b, truckB, new Vector3(20, 0.5f, 0.0001f * step)));
            }
        }
        void Hit(string victim = "B") => a.RemoteCall(truckA.Id, "PlayerHealthRPC", victim, 1);

        Drive(0, 4);
        Hit();
        // The first hit, claimed from 20 m away, has to be judged before the next samples bring
        // the trucks closer.
        h.Until(() => h.Logged("hit from afar"));
        Drive(10, 20); // 10 m closer: 10 m apart, closing at 10 m/s
        Hit();
        Assert.True(h.Until(() => seen.Count == 1), string.Join(" | ", h.ServerLog));
        Assert.Equal("PlayerHealthRPC(B,1) from A", seen[0]);

        // None of these hits may reach B. The first two fall within the cool-down. The clock then
        // moves 4.5 s and 12 more samples add 0.6 s, so about 5.7 s after the accepted hit only
        // the lack of closing speed is left to refuse the third. The last ones name the rammer
        // itself, an unknown player and a number in place of a name.
        Hit();
        Drive(0, 12); // parked beside B for 0.6 s: the cool-down is not over, and then nothing closes in
        Hit();
        h.ServerClock += 4.5;
        Drive(0, 12);
        Hit();
        Hit("A");
        Hit("nobody");
        a.RemoteCall(truckA.Id, "PlayerHealthRPC", 5, 1);
        Assert.True(h.Until(() => h.Logged("hit within the cool-down") && h.Logged("hit without closing in") && h.Logged("hit on nobody") && h.Logged("hit with bad arguments")));
        Assert.Single(seen);

        // A backs off 4 m and returns 3 m, so it is closing at 10 m/s again from about 11 m away,
        // with the cool-down over.
        Drive(-10, 8);
        Drive(10, 6);
        Hit();
        Assert.True(h.Until(() => seen.Count == 2), "after the cool-down a real ram counts again");
    }

    [Fact]
    public void StreamsOfAnotherPlayersObjectAreNotRelayedAndOrphansBelongToTheMaster()
    {
        // With CleanupOnLeave off, B's truck stays in the room after B leaves, which the second
        // half of the test needs.
        using var h = new NetHarness();
        var a = h.InRoom("A", "R", create: true, new RoomOptions { CleanupOnLeave = false });
        var b = h.InRoom("B", "R", create: false);
        var c = h.InRoom("C", "R", create: false);
        b.Instantiate("T", default, Quaternion.Identity);
        Assert.True(h.Until(() => a.Objects.Count == 1 && c.Objects.Count == 1));
        var truck = c.Objects.Single();
        long refused = h.Server.MessagesRefused;
        // A created the room, yet even it may not stream B's truck while B is present. The
        // rotation is set because a default Quaternion is all zeros, which is no rotation.
        a.SendState(a.Objects.Single(), default(Pose) with { Rotation = Quaternion.Identity });
        Assert.True(h.Until(() => h.Server.MessagesRefused > refused), "the server refused the stream");
        h.Pump();
        Assert.Equal(0, truck.State.Count);

        b.LeaveRoom();
        Assert.True(h.Until(() => a.CurrentRoom!.PlayerCount == 2 && c.CurrentRoom!.PlayerCount == 2));
        refused = h.Server.MessagesRefused;
        // C is a member but not the master, so the orphaned truck is not C's to destroy. The same
        // request from A succeeds at the end.
        c.Destroy(truck.Id);
        Assert.True(h.Until(() => h.Server.MessagesRefused > refused), "the server refused the destroy");
        h.Pump();
        Assert.Single(c.Objects);
        a.SendState(a.Objects.Single(), default(Pose) with { Rotation = Quaternion.Identity });
        Assert.True(h.Until(() => truck.State.Count == 1), "the master streams a departed player's object");
        a.Destroy(truck.Id);
        Assert.True(h.Until(() => c.Objects.Count == 0), "and may destroy it");
    }

    /// <summary>
    /// Outer blanks and unprintable characters go, including those inside the name, and a name left
    /// with nothing becomes "Player". The 26 letters are cut to 16, while accents and emoji
    /// survive.
    /// </summary>
    [Theory]
    [InlineData("  Bob  ", "Bob")]
    [InlineData("", "Player")]
    [InlineData("\t\u0007\n", "Player")]
    [InlineData("A\u0000B\u200BC", "ABC")]
    [InlineData("abcdefghijklmnopqrstuvwxyz", "abcdefghijklmnop")]
    [InlineData("Zoë 🚚 truck", "Zoë 🚚 truck")]
    public void NicknamesAreTrimmedPrintableAndShort(string raw, string clean) => Assert.Equal(clean, Nicknames.Clean(raw));

    [Fact]
    public void EqualNicknamesInARoomAreToldApart()
    {
        using var h = new NetHarness();
        var a = h.InRoom("Bob", "R", create: true, new RoomOptions { MaxPlayers = 8 });
        var b = h.InRoom("Bob", "R", create: false);
        var c = h.InRoom("  Bob ", "R", create: false);
        // This name already fills the 16 characters allowed. The same name in R2 stays unchanged
        // too, since names need only differ within one room.
        var d = h.InRoom("abcdefghijklmnop", "R", create: false);
        var e = h.InRoom("abcdefghijklmnop", "R2", create: true);
        Assert.Equal(("Bob", "Bob 2", "Bob 3"), (a.NickName, b.NickName, c.NickName));
        Assert.Equal("abcdefghijklmnop", d.NickName);
        Assert.Equal("abcdefghijklmnop", e.NickName);
        e.LeaveRoom();
        Assert.True(h.Until(() => e.InLobby));
        e.JoinRoom("R");
        Assert.True(h.Until(() => e.InRoom));
        // The suffix has to fit the limit as well, so the name is cut to 14 characters before " 2"
        // is added, making 16.
        Assert.Equal("abcdefghijklmn 2", e.NickName);
        Assert.True(h.Until(() => a.CurrentRoom!.Players.Select(p => p.NickName).SequenceEqual(["Bob", "Bob 2", "Bob 3", "abcdefghijklmnop", "abcdefghijklmn 2"])));

        // B is "Bob 2" and asks for the name C holds. The number is appended to the requested
        // name, giving "Bob 3 2".
        b.NickName = "Bob 3";
        Assert.True(h.Until(() => a.CurrentRoom!.Player(b.LocalActor)!.NickName == "Bob 3 2"), "a name another member holds is not taken over");
    }
}
