/*
 * Runs the lobby's room list and the membership, nicknames and properties of rooms. Lobby clients
 * get the list in pages first, then changes counted from the session's LobbyVersionSent, which
 * moves on only when the last page or a change message has been sent. Creates and joins that
 * succeed on this server go through AddMember, and LeaveRoom undoes it; both publish the room's
 * new state to the directory. The handlers share one output writer, so each message is written and
 * sent before the next one is begun.
 */
using LiteNetLib;
using LiteNetLib.Utils;
using Smashyard.Net.Protocol;

namespace Smashyard.Net.Server;

// Lobby, rooms, members, nicknames and properties.
public sealed partial class RoomServer
{
    /// <summary>Reliable messages a lobby client may have unacknowledged before it is sent no more list (its changes coalesce meanwhile).</summary>
    private const int MaxLobbyBacklog = 32;
    /// <summary>A page of the room list stays within one datagram.</summary>
    private const int PageBytes = 900;

    /// <summary>
    /// Holds null as well, for changes that cannot go as one message, so clients at the same
    /// version do not ask the directory again. Valid for a single push.
    /// </summary>
    private readonly Dictionary<(string Lobby, long Since), byte[]?> changesThisPush = [];
    /// <summary>
    /// Reused scratch: SendPages only takes lengths from it, and EncodeChanges copies its bytes out
    /// before the next use.
    /// </summary>
    private readonly NetDataWriter pageWriter = new();

    private void JoinLobby(Session s)
    {
        s.InLobby = true;
        SendSignal(s, MessageId.LobbyJoined);
        StartPages(s);
        // Sends what the byte budget allows now; PushLobbyIfChanged goes on with the rest.
        SendPages(s, clock());
    }

    /// <summary>
    /// Every push interval each lobby client is brought up to date: a list being paged goes on, otherwise the
    /// changes since its version go out, encoded once per lobby and version, within the client's byte budget and
    /// only while it keeps up. A client that falls behind gets one later message with everything coalesced.
    /// </summary>
    private void PushLobbyIfChanged()
    {
        double now = clock();
        if (now - lastLobbyPush < options.LobbyPushInterval) return;
        lastLobbyPush = now;
        // Read before any changes are encoded: a room changing in between may be sent twice, but
        // is not missed.
        long version = directory.Version;
        changesThisPush.Clear();
        foreach (var s in sessions)
        {
            if (!s.InLobby) continue;
            if (s.Pages is null && s.LobbyVersionSent == version) continue;
            if (s.Peer.GetPacketsCountInReliableQueue(NetInfo.ReliableChannel, true) > MaxLobbyBacklog) continue;
            if (s.Pages is not null) { SendPages(s, now); continue; }
            var key = (s.Lobby, s.LobbyVersionSent);
            if (!changesThisPush.TryGetValue(key, out var bytes))
            {
                bytes = EncodeChanges(s.Lobby, s.LobbyVersionSent);
                changesThisPush[key] = bytes;
            }
            if (bytes is null) { StartPages(s); SendPages(s, now); continue; }
            // Without budget the version stays put, so the next push covers these changes along
            // with newer ones.
            if (!s.LobbyBytes.TryTake(now, bytes.Length)) continue;
            s.Peer.Send(bytes, NetInfo.ReliableChannel, DeliveryMethod.ReliableOrdered);
            sentSomething = true;
            s.LobbyVersionSent = version;
        }
    }

    /// <summary>The changes as one message; null when the directory cannot tell or they would not fit a page (the list goes in pages).</summary>
    private byte[]? EncodeChanges(string lobby, long since)
    {
        if (directory.ChangesSince(lobby, since) is not { } changes) return null;
        pageWriter.Reset();
        new RoomListChangesMessage(changes.Changed, changes.Removed).Write(pageWriter);
        return pageWriter.Length > PageBytes ? null : pageWriter.CopyData();
    }

    private void StartPages(Session s)
    {
        // The version is taken before the list, so a change between the two calls is repeated by a
        // later change message and not lost.
        s.PagesVersion = directory.Version;
        s.Pages = directory.List(s.Lobby);
        s.NextPage = 0;
    }

    /// <summary>
    /// Sends pages until the list ends or the budget refuses one. NextPage is an index into the
    /// list, not a page number, and moves only after a page is sent, so a refused page is built
    /// again at the next push.
    /// </summary>
    private void SendPages(Session s, double now)
    {
        var list = s.Pages!;
        while (true)
        {
            bool first = s.NextPage == 0;
            int end = s.NextPage;
            pageWriter.Reset();
            var page = new List<RoomListing>();
            int size = 8;
            while (end < list.Count)
            {
                pageWriter.Reset();
                list[end].Write(pageWriter);
                // With listings of 400 bytes the size runs 8, 408, 808; a third would make 1208,
                // over 900, so the page closes with two. A listing too big for any page still goes
                // alone, or NextPage would never advance.
                if (page.Count > 0 && size + pageWriter.Length > PageBytes) break;
                size += pageWriter.Length;
                page.Add(list[end++]);
            }
            if (!s.LobbyBytes.TryTake(now, size)) return;
            // An empty list still sends one empty page that is both first and last.
            bool last = end >= list.Count;
            output.Reset();
            new RoomListMessage(page, first, last).Write(output);
            Send(s, output);
            s.NextPage = end;
            if (last)
            {
                // The version from when paging began, so rooms changed while the pages went out
                // follow as changes.
                s.LobbyVersionSent = s.PagesVersion;
                s.Pages = null;
                return;
            }
        }
    }

    private void CreateRoom(Session s, CreateRoomRequest m)
    {
        if (s.Room is not null) { Fail(s, MessageId.CreateRoom, FailureCode.AlreadyInRoom, "already in a room"); return; }
        // Cleaned as nicknames are, so no room can pass for another by invisible or reordering characters.
        string name = Nicknames.Clean(m.Name, NetInfo.MaxRoomNameLength, fallback: "");
        // Tried before a name is claimed, so a create sent elsewhere leaves no reservation here.
        if (CreateElsewhere(s, name)) return;
        if (name.Length == 0) name = directory.ReserveGenerated(serverId);
        else if (!directory.TryReserve(name, serverId))
        {
            Fail(s, MessageId.CreateRoom, FailureCode.NameTaken, "a room of that name exists");
            return;
        }
        var room = new ServerRoom(name, m.Options);
        rooms[name] = room;
        AddMember(room, s, created: true);
    }

    private void JoinRoom(Session s, JoinRoomRequest m)
    {
        if (s.Room is not null) { Fail(s, MessageId.JoinRoom, FailureCode.AlreadyInRoom, "already in a room"); return; }
        if (!rooms.TryGetValue(m.Name, out var room))
        {
            // Returns at once; the offer or the failure reaches the client later, through
            // RunAnswers.
            if (options.Cluster is { } cluster)
                AskElsewhere(s, MessageId.JoinRoom, cluster.OfferSeatAsync(m.Name), FailureCode.NoSuchRoom, "no room of that name");
            else Fail(s, MessageId.JoinRoom, FailureCode.NoSuchRoom, "no room of that name");
            return;
        }
        if (!room.Options.IsOpen) { Fail(s, MessageId.JoinRoom, FailureCode.RoomClosed, "room closed"); return; }
        // Seats kept for clients of other servers count as taken: 3 members and 1 pending seat
        // fill a room of 4.
        if (room.Members.Count + Seats.Pending(room.Name) >= room.Options.MaxPlayers) { Fail(s, MessageId.JoinRoom, FailureCode.RoomFull, "room full"); return; }
        AddMember(room, s, created: false);
    }

    private void JoinRandom(Session s, JoinRoomRequest m)
    {
        if (s.Room is not null) { Fail(s, MessageId.JoinRandomRoom, FailureCode.AlreadyInRoom, "already in a room"); return; }
        // Takes the first room that fits. The name is a case-sensitive filter, and an empty one
        // matches every room.
        foreach (var room in rooms.Values)
        {
            if (room.Options.IsOpen && room.Options.IsVisible && room.Options.Lobby == s.Lobby
                && room.Members.Count + Seats.Pending(room.Name) < room.Options.MaxPlayers && room.Name.Contains(m.Name, StringComparison.Ordinal))
            {
                AddMember(room, s, created: false);
                return;
            }
        }
        if (options.Cluster is { } cluster)
            AskElsewhere(s, MessageId.JoinRandomRoom, cluster.OfferRandomSeatAsync(s.Lobby, m.Name), FailureCode.NoRoomAvailable, "no open room with space");
        else Fail(s, MessageId.JoinRandomRoom, FailureCode.NoRoomAvailable, "no open room with space");
    }

    /// <summary>
    /// Checks neither space nor whether the room is open; callers must have done so.
    /// </summary>
    private void AddMember(ServerRoom room, Session s, bool created)
    {
        s.LeaveLobby();
        s.Room = room;
        // Counts up without reusing numbers, since a newcomer given a leaver's number would own
        // the objects left behind.
        s.Actor = room.NextActor++;
        s.Properties = new PropertyTable();
        s.LastHitAccepted = double.NegativeInfinity;
        // Runs before the client joins Members, so its own name does not count as taken. A second
        // "Player" becomes "Player 2".
        s.Nickname = Nicknames.Unique(s.Nickname, n => room.Members.Any(o => o.Nickname == n));
        room.Members.Add(s);
        // 0 means no master yet, so the first member gets the role, in time for the message below.
        if (room.MasterActor == 0) room.MasterActor = s.Actor;

        output.Reset();
        new JoinedRoomMessage(room.Name, created, s.Actor, room.MasterActor, room.Options.MaxPlayers, room.Properties,
            room.Members.Select(p => p.Info).ToList(), room.Objects.Values.Select(o => o.Info).ToList()).Write(output);
        Send(s, output);

        output.Reset();
        new PlayerJoinedMessage(s.Info).Write(output);
        SendToRoom(room, output, except: s);
        PublishListing(room);
    }

    private void LeaveRoom(Session s, bool becameInactive, bool notifySelf)
    {
        var room = s.Room!;
        // Taken out first, so the count below tells whether anyone is left and Members[0] is
        // someone who stays.
        room.Members.Remove(s);
        s.Room = null;

        // Copied to a list because RemoveObject takes entries out of room.Objects during the loop.
        foreach (var o in room.Objects.Values.Where(o => o.Owner == s.Actor).ToList())
        {
            if (room.Options.CleanupOnLeave) RemoveObject(room, o);
            else o.Orphaned = true;
        }

        output.Reset();
        new PlayerLeftMessage(s.Actor, becameInactive).Write(output);
        SendToRoom(room, output);

        if (room.Members.Count == 0)
        {
            rooms.Remove(room.Name);
            directory.Remove(room.Name);
            Seats.Drop(room.Name);
        }
        else
        {
            if (room.MasterActor == s.Actor)
            {
                // AddMember appends, so this is the member longest in the room. The role also lets
                // it speak for orphaned objects.
                room.MasterActor = room.Members[0].Actor;
                output.Reset();
                new MasterChangedMessage(room.MasterActor).Write(output);
                SendToRoom(room, output);
            }
            PublishListing(room);
        }
        // Cleared only now, as the object loop, the leave message and the master check need the
        // old number.
        s.Actor = 0;
        s.Properties = new PropertyTable();
        if (notifySelf) SendSignal(s, MessageId.LeftRoom);
    }

    /// <summary>
    /// Must follow each change to the member count or to a property the lobby shows, so that seats
    /// and listing agree with the room.
    /// </summary>
    private void PublishListing(ServerRoom room)
    {
        Seats.Update(room.Name, room.Members.Count, room.Options.MaxPlayers, room.Options.IsOpen);
        directory.Publish(room.Listing, room.Options.Lobby, room.Options.IsVisible);
    }

    private void SetNickname(Session s, SetNicknameRequest m)
    {
        string clean = Nicknames.Clean(m.Nickname);
        var room = s.Room;
        // Leaves out the client itself, or sending its own name again would turn "Ann" into "Ann
        // 2".
        if (room is not null) clean = Nicknames.Unique(clean, n => room.Members.Any(o => o != s && o.Nickname == n));
        s.Nickname = clean;
        output.Reset();
        new NicknameChangedMessage(s.Actor, clean).Write(output);
        if (room is null) Send(s, output);
        else SendToRoom(room, output);
    }

    private void SetProperties(Session s, SetPropertiesRequest m)
    {
        var room = s.Room;
        if (room is null) { Refuse(s, "properties outside a room", ""); return; }
        PropertyTable target;
        if (m.TargetActor == SetPropertiesRequest.Room) target = room.Properties;
        else if (m.TargetActor == s.Actor) target = s.Properties;
        else { Refuse(s, "another player's properties", $"actor {s.Actor} tried to set actor {m.TargetActor}'s"); return; }

        // Counts only new keys with a value: changing one existing key, adding one and sending
        // null for an unknown one adds 1. Over the limit, the whole request is refused before
        // anything is merged.
        int added = m.Changes.Count(kv => kv.Value is not null && !target.ContainsKey(kv.Key));
        if (target.Count + added > MaxRoomProperties) { Refuse(s, "too many properties", ""); return; }
        target.Merge(m.Changes);

        output.Reset();
        new PropertiesChangedMessage(s.Actor, m.TargetActor, m.Changes).Write(output);
        SendToRoom(room, output);
        // Other properties skip publishing, which would raise the directory version and set off a
        // lobby push.
        if (m.TargetActor == SetPropertiesRequest.Room && m.Changes.Keys.Any(room.Options.CustomRoomPropertiesForLobby.Contains))
            PublishListing(room);
    }
}
