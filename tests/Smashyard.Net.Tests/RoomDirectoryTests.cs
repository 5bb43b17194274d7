/*
 * Checks two pieces that need no network: the in-memory room directory, which tells a lobby what
 * changed since a version it knows, and PeerText.Escape, which makes remote text fit for a log
 * line. The directory tests reserve a name, publish a listing, note the version and then compare
 * ChangesSince with the steps taken after it. A null answer means that changes can't be given and
 * the whole list has to be taken.
 */
using Smashyard.Net.Protocol;
using Smashyard.Net.Server;

namespace Smashyard.Net.Tests;

public class RoomDirectoryTests
{
    /// <summary>
    /// A listing with a limit of 4, open and without properties, so tests vary only the name and
    /// the player count.
    /// </summary>
    private static RoomListing L(string name, int players = 1) => new(name, players, 4, true, new PropertyTable());

    [Fact]
    public void ChangesSinceAVersionNameTheRoomsShownChangedOrGoneInThatLobbyOnly()
    {
        var d = new InMemoryRoomDirectory();
        foreach (var n in new[] { "a", "b", "c", "x" }) Assert.True(d.TryReserve(n, "s"));
        d.Publish(L("a"), "", true);
        d.Publish(L("b"), "", true);
        d.Publish(L("x"), "other", true);
        // The baseline: a, b and x are shown by now, while c is only reserved, so c must later
        // appear as changed although it is new to the lobby.
        long v = d.Version;

        d.Publish(L("a", 2), "", true);
        d.Publish(L("c"), "", true);
        d.Remove("b");
        d.Publish(L("x", 3), "other", true);
        var changes = d.ChangesSince("", v)!;
        Assert.Equal(["a", "c"], changes.Changed.Select(l => l.Name));
        Assert.Equal(2, changes.Changed[0].PlayerCount);
        Assert.Equal(["b"], changes.Removed);
        Assert.Equal(d.Version, changes.Version);

        long w = d.Version;
        // Hiding a room counts as a removal for the lobby, even though its name stays reserved.
        d.Publish(L("c"), "", visible: false);
        Assert.True(d.TryReserve("b", "s")); // reserved again but not yet shown: still gone for the lobby
        changes = d.ChangesSince("", w)!;
        Assert.Empty(changes.Changed);
        Assert.Equal(["c"], changes.Removed);
        Assert.Empty(d.ChangesSince("", d.Version)!.Changed);
        // A version ahead of the directory can't be answered with changes, whereas the current
        // version gives an empty set.
        Assert.Null(d.ChangesSince("", d.Version + 1));
    }

    [Fact]
    public void ALobbyTooFarBehindIsToldToTakeTheWholeList()
    {
        var d = new InMemoryRoomDirectory();
        long start = d.Version;
        for (int i = 0; i < 5000; i++)
        {
            Assert.True(d.TryReserve("r" + i, "s"));
            d.Publish(L("r" + i), "", true);
            d.Remove("r" + i);
        }
        // After 5000 rooms have come and gone, the changes since the start are no longer
        // available. One version back is still answered, with the removal of the last room.
        Assert.Null(d.ChangesSince("", start));
        Assert.Single(d.ChangesSince("", d.Version - 1)!.Removed);
    }
}

public class PeerTextTests
{
    [Theory]
    [InlineData("Bob", "Bob")]
    [InlineData("a\nb", @"a\u000ab")]
    [InlineData("\u001b[2Jx", @"\u001b[2Jx")]
    [InlineData("ab\u202Ec\u200Bd", @"ab\u202ec\u200bd")]
    [InlineData(@"C:\path", @"C:\\path")]
    [InlineData("Zoë 🚚", "Zoë 🚚")]
    public void TextFromTheOtherEndIsEscapedForALogLine(string raw, string logged) => Assert.Equal(logged, Smashyard.Net.PeerText.Escape(raw));

    [Fact]
    public void ALoneSurrogateIsEscaped() => Assert.Equal(@"bad\ud800half", Smashyard.Net.PeerText.Escape("bad" + (char)0xD800 + "half"));

    /// <summary>
    /// The input of 500 must be longer than MaxLength for the cut to show; the ellipsis comes on
    /// top of the MaxLength characters kept.
    /// </summary>
    [Fact]
    public void ALongTextIsCutShort() => Assert.Equal(new string('x', Smashyard.Net.PeerText.MaxLength) + "…", Smashyard.Net.PeerText.Escape(new string('x', 500)));
}
