/*
 * Turns each message from the server into changes of the client's state and the events the game
 * hears. OnReceive passes messages to Handle directly, or Service does so from the inbound queue
 * when a delay is added. Handle takes the kind from the first byte, reads the rest and calls the
 * matching handler. OnJoinedRoom sets up the room, local actor and empty object table that the
 * player, property and object handlers then work on; these ignore targets they do not know.
 * OnWelcome and OnFailed first ask whether a move to another server is under way, since the game
 * must see such a move as one join.
 */
using Smashyard.Net.Protocol;

namespace Smashyard.Net.Client;

// What the server says, turned into this client's state and events.
public sealed partial class NetworkClient
{
    /// <summary>
    /// Kinds already reported, so that a bad message repeated many times a second costs one log
    /// line and not a flood.
    /// </summary>
    private readonly HashSet<MessageId> loggedBadKinds = [];
    private readonly List<RoomListing> pages = [];

    /// <summary>
    /// A message is read completely before its handler gets it, so one that turns out malformed
    /// while being read is logged and changes nothing.
    /// </summary>
    private void Handle(ReadOnlySpan<byte> data)
    {
        if (data.Length == 0) return;
        var id = (MessageId)data[0];
        var r = new PacketReader(data[1..]);
        try
        {
            switch (id)
            {
                case MessageId.Welcome: OnWelcome(WelcomeMessage.Read(ref r)); break;
                case MessageId.LobbyJoined:
                    State = ClientState.JoinedLobby;
                    JoinedLobby?.Invoke();
                    break;
                case MessageId.RoomList: OnRoomList(RoomListMessage.Read(ref r)); break;
                case MessageId.RoomListChanges:
                    // The changes build on the list held now, and the result replaces it.
                    roomList = RoomListChangesMessage.Read(ref r).ApplyTo(roomList);
                    RoomListUpdated?.Invoke(roomList);
                    break;
                case MessageId.OperationFailed: OnFailed(OperationFailedMessage.Read(ref r)); break;
                case MessageId.JoinedRoom: OnJoinedRoom(JoinedRoomMessage.Read(ref r)); break;
                case MessageId.LeftRoom: OnLeftRoom(); break;
                case MessageId.PlayerJoined: OnPlayerJoined(PlayerJoinedMessage.Read(ref r).Player); break;
                case MessageId.PlayerLeft: OnPlayerLeft(PlayerLeftMessage.Read(ref r)); break;
                case MessageId.MasterChanged: OnMasterChanged(MasterChangedMessage.Read(ref r)); break;
                case MessageId.PropertiesChanged: OnPropertiesChanged(PropertiesChangedMessage.Read(ref r)); break;
                case MessageId.NicknameChanged: OnNicknameChanged(NicknameChangedMessage.Read(ref r)); break;
                case MessageId.TimeReply: OnTimeReply(TimeReply.Read(ref r)); break;
                case MessageId.ObjectCreated: OnObjectCreated(ObjectCreatedMessage.Read(ref r).Object); break;
                case MessageId.ObjectDestroyed: OnObjectDestroyed(ObjectDestroyedMessage.Read(ref r).ObjectId); break;
                case MessageId.RemoteCallDelivered: OnRemoteCall(RemoteCallDelivered.Read(ref r)); break;
                case MessageId.RoomElsewhere: OnRoomElsewhere(RoomElsewhereMessage.Read(ref r)); break;
                case MessageId.State: OnState(StateMessage.Read(ref r)); break;
                default: BadMessage(id, "unknown kind"); break;
            }
        }
        catch (MalformedMessageException e)
        {
            BadMessage(id, e.Message);
        }
    }

    /// <summary>Pages gather until the last; the game sees only whole lists.</summary>
    private void OnRoomList(RoomListMessage m)
    {
        // A first page drops what an unfinished list left behind. Pages of 50, 50 and 20 rooms
        // give one RoomListUpdated with 120.
        if (m.First) pages.Clear();
        pages.AddRange(m.Rooms);
        if (!m.Last) return;
        // The game gets a copy, because pages is emptied and filled again for the next list.
        roomList = pages.ToList();
        pages.Clear();
        RoomListUpdated?.Invoke(roomList);
    }

    private void BadMessage(MessageId id, string why)
    {
        if (loggedBadKinds.Add(id)) log($"dropped a message from the server ({id}): {why}");
    }

    private void OnWelcome(WelcomeMessage m)
    {
        // The server's version of the name wins, also in the middle of a move.
        nickName = m.Nickname;
        if (WelcomedOnHop()) return;
        State = ClientState.ConnectedToServer;
        ConnectedToServer?.Invoke();
        // A ConnectedToServer handler may already have started a join, and entering the lobby
        // would then overwrite its state.
        if (AutoJoinLobby && State == ClientState.ConnectedToServer) JoinLobby();
    }

    private void OnFailed(OperationFailedMessage m)
    {
        // A refused create must not stay ready to be sent again by a later move.
        if (m.Operation == MessageId.CreateRoom) creating = null;
        // A seat is claimed with a reserved join even when the game asked for a random room, so a
        // refusal of JoinRoom belongs to the move too. FailedOnHop reports it under the operation
        // the game started.
        if (hop is not null && (m.Operation == MessageId.JoinRoom || m.Operation == hop.Operation)) { FailedOnHop(m); return; }
        // Other refusals, such as one for a request made inside a room, leave the state alone.
        if (!InRoom && State == ClientState.Joining) State = ClientState.ConnectedToServer;
        log($"{m.Operation} refused: {m.Code} ({PeerText.Escape(m.Reason)})");
        switch (m.Operation)
        {
            case MessageId.CreateRoom: CreateRoomFailed?.Invoke(m.Code, m.Reason); break;
            case MessageId.JoinRoom: JoinRoomFailed?.Invoke(m.Code, m.Reason); break;
            case MessageId.JoinRandomRoom: JoinRandomFailed?.Invoke(m.Code, m.Reason); break;
        }
    }

    private void OnJoinedRoom(JoinedRoomMessage m)
    {
        // The move ends here: a later disconnect is then a plain one and no longer sends the
        // client back to its origin.
        hop = null;
        creating = null;
        var room = new NetRoom(m.RoomName, m.MaxPlayers, m.RoomProperties) { MasterClientId = m.MasterActor };
        foreach (var p in m.Players) room.players.Add(new NetPlayer(this, p.Actor, p.Nickname, p.Properties));
        CurrentRoom = room;
        LocalActor = m.YourActor;
        if (room.Player(m.YourActor) is { } me) nickName = me.NickName;
        // OnObjectCreated skips ids it already holds, so the table must be empty before the new
        // room's objects come in.
        objects.Clear();
        State = ClientState.Joined;
        if (m.Created) CreatedRoom?.Invoke();
        JoinedRoom?.Invoke();
        // Objects already in the room are announced after JoinedRoom, when the game has a room to
        // put them in.
        foreach (var o in m.Objects) OnObjectCreated(o);
    }

    private void OnLeftRoom()
    {
        // ObjectDestroyed is raised while CurrentRoom is still set, so a handler can still look up
        // an object's owner. The copy lets the table be emptied first.
        var gone = objects.Values.ToList();
        objects.Clear();
        foreach (var o in gone) ObjectDestroyed?.Invoke(o);
        CurrentRoom = null;
        LocalActor = 0;
        State = ClientState.ConnectedToServer;
        LeftRoom?.Invoke();
        // The state is checked again because a LeftRoom handler may have started another join.
        if (AutoJoinLobby && lobbyWanted && State == ClientState.ConnectedToServer) JoinLobby();
    }

    private void OnPlayerJoined(PlayerInfo p)
    {
        if (CurrentRoom is null) return;
        var player = new NetPlayer(this, p.Actor, p.Nickname, p.Properties);
        CurrentRoom.players.Add(player);
        PlayerEntered?.Invoke(player);
    }

    private void OnPlayerLeft(PlayerLeftMessage m)
    {
        var room = CurrentRoom;
        var player = room?.Player(m.Actor);
        if (room is null || player is null) return;
        room.players.Remove(player);
        PlayerLeft?.Invoke(player);
    }

    private void OnMasterChanged(MasterChangedMessage m)
    {
        if (CurrentRoom is null) return;
        CurrentRoom.MasterClientId = m.MasterActor;
        if (CurrentRoom.Player(m.MasterActor) is { } master) MasterClientSwitched?.Invoke(master);
    }

    /// <summary>
    /// Property tables change here, when the server reports it, and not when the game asks for it.
    /// The events carry only the changed entries.
    /// </summary>
    private void OnPropertiesChanged(PropertiesChangedMessage m)
    {
        var room = CurrentRoom;
        if (room is null) return;
        if (m.TargetActor == SetPropertiesRequest.Room)
        {
            room.CustomProperties.Merge(m.Changes);
            RoomPropertiesUpdated?.Invoke(m.Changes);
        }
        else if (room.Player(m.TargetActor) is { } p)
        {
            p.CustomProperties.Merge(m.Changes);
            PlayerPropertiesUpdated?.Invoke(p, m.Changes);
        }
    }

    private void OnNicknameChanged(NicknameChangedMessage m)
    {
        // Actor 0 also means this client, which has no actor number outside a room.
        if (m.Actor == 0 || m.Actor == LocalActor) nickName = m.Nickname;
        if (CurrentRoom?.Player(m.Actor) is { } p)
        {
            p.NickName = m.Nickname;
            NicknameChanged?.Invoke(p);
        }
    }

    /// <summary>
    /// Example: a request sent at local 10.0 is answered at 10.1 with server time 50.0. The trip is
    /// 0.1 and the offset 50.0 + 0.05 - 10.1 = 39.95, so ServerTime now reads 50.05.
    /// </summary>
    private void OnTimeReply(TimeReply m)
    {
        double now = LocalTime;
        double rtt = Math.Max(0, now - m.ClientTime);
        if (rtt > 5) return;
        // The server read its clock about half a round trip ago; keep the samples with the shortest trips.
        (double Rtt, double Offset) sample = (rtt, m.ServerTime + rtt / 2 - now);
        if (timeSampleCount < TimeSamples) timeSamples[timeSampleCount++] = sample;
        else
        {
            // Once full, the array drops its oldest sample at the front and takes the newest at
            // the end.
            Array.Copy(timeSamples, 1, timeSamples, 0, TimeSamples - 1);
            timeSamples[TimeSamples - 1] = sample;
        }
        // The shortest trip of the samples that agree with the newest one (a server clock that was reset or
        // jumped makes the older ones wrong, however short their trips were).
        var best = sample;
        for (int i = 0; i < timeSampleCount; i++)
        {
            var t = timeSamples[i];
            // The allowed difference grows with both trips. With a newest sample of trip 0.2 and
            // offset 40.0, an older one of trip 0.05 may differ by 0.3: offset 40.2 is taken, 45.0
            // is not.
            if (t.Rtt < best.Rtt && Math.Abs(t.Offset - sample.Offset) <= 0.05 + t.Rtt + rtt) best = t;
        }
        RoundTrip = best.Rtt;
        clockOffset = best.Offset;
        clockSynced = true;
    }

    private void OnObjectCreated(ObjectInfo o)
    {
        // A repeated id keeps the first object, with its state stream and the game's Tag.
        if (CurrentRoom is null || objects.ContainsKey(o.Id)) return;
        var obj = new NetObject(this, o.Id, o.Template, o.Owner, o.Group, o.Position, o.Rotation);
        objects[o.Id] = obj;
        ObjectCreated?.Invoke(obj);
    }

    private void OnObjectDestroyed(int id)
    {
        if (!objects.Remove(id, out var obj)) return;
        ObjectDestroyed?.Invoke(obj);
    }

    private void OnRemoteCall(RemoteCallDelivered m)
    {
        if (!objects.TryGetValue(m.ObjectId, out var obj)) return;
        // The sender is null when that player is not in the room's list.
        RemoteCallReceived?.Invoke(obj, CurrentRoom?.Player(m.SenderActor), m.Method, m.Args);
    }

    private void OnState(StateMessage m)
    {
        // No event is raised: the game reads samples from the object's State. Those for unknown
        // objects are dropped.
        if (objects.TryGetValue(m.ObjectId, out var obj)) obj.State.Add(m.Sequence, m.SendTime, m.Pose);
    }
}
