using LiteNetLib.Utils;
using Smashyard.Net.Protocol;

namespace Smashyard.Net.Server;

// Lobby, rooms, members, nicknames and properties.
public sealed partial class RoomServer
{
    private void JoinLobby(Session s)
    {
        s.InLobby = true;
        SendSignal(s, MessageId.LobbyJoined);
        SendRoomList(s);
    }

    private void PushLobbyIfChanged()
    {
        long version = directory.Version;
        double now = clock();
        if (version == lobbyVersionPushed || now - lastLobbyPush < options.LobbyPushInterval) return;
        lobbyVersionPushed = version;
        lastLobbyPush = now;
        foreach (var s in sessions)
            if (s.InLobby && s.LobbyVersionSent != version) SendRoomList(s);
    }

    private void SendRoomList(Session s)
    {
        s.LobbyVersionSent = directory.Version;
        output.Reset();
        new RoomListMessage(directory.List(s.Lobby)).Write(output);
        Send(s, output);
    }

    private void CreateRoom(Session s, CreateRoomRequest m)
    {
        if (s.Room is not null) { Fail(s, MessageId.CreateRoom, FailureCode.AlreadyInRoom, "already in a room"); return; }
        string name = m.Name.Trim();
        if (name.Length > NetInfo.MaxRoomNameLength || name.Any(char.IsControl))
        {
            Fail(s, MessageId.CreateRoom, FailureCode.BadRequest, "room name too long or not printable");
            return;
        }
        if (name.Length == 0) name = directory.ReserveGenerated(serverId);
        else if (!directory.TryReserve(name, serverId))
        {
            Fail(s, MessageId.CreateRoom, FailureCode.NameTaken, $"a room called '{name}' exists");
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
            if (options.Cluster is { } cluster)
                AskElsewhere(s, MessageId.JoinRoom, cluster.OfferSeatAsync(m.Name), FailureCode.NoSuchRoom, $"no room called '{m.Name}'");
            else Fail(s, MessageId.JoinRoom, FailureCode.NoSuchRoom, $"no room called '{m.Name}'");
            return;
        }
        if (!room.Options.IsOpen) { Fail(s, MessageId.JoinRoom, FailureCode.RoomClosed, "room closed"); return; }
        if (room.Members.Count + Seats.Pending(room.Name) >= room.Options.MaxPlayers) { Fail(s, MessageId.JoinRoom, FailureCode.RoomFull, "room full"); return; }
        AddMember(room, s, created: false);
    }

    private void JoinRandom(Session s, JoinRoomRequest m)
    {
        if (s.Room is not null) { Fail(s, MessageId.JoinRandomRoom, FailureCode.AlreadyInRoom, "already in a room"); return; }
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

    private void AddMember(ServerRoom room, Session s, bool created)
    {
        s.InLobby = false;
        s.Room = room;
        s.Actor = room.NextActor++;
        s.Properties = new PropertyTable();
        s.LastHitAccepted = double.NegativeInfinity;
        s.Nickname = Nicknames.Unique(s.Nickname, n => room.Members.Any(o => o.Nickname == n));
        room.Members.Add(s);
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
        room.Members.Remove(s);
        s.Room = null;

        foreach (var o in room.Objects.Values.Where(o => o.Owner == s.Actor).ToList())
        {
            if (room.Options.CleanupOnLeave)
            {
                room.Objects.Remove(o.Id);
                output.Reset();
                new DestroyRequest(o.Id).Write(output, MessageId.ObjectDestroyed);
                SendToRoom(room, output);
            }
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
                room.MasterActor = room.Members[0].Actor;
                output.Reset();
                new MasterChangedMessage(room.MasterActor).Write(output);
                SendToRoom(room, output);
            }
            PublishListing(room);
        }
        s.Actor = 0;
        s.Properties = new PropertyTable();
        if (notifySelf) SendSignal(s, MessageId.LeftRoom);
    }

    private void PublishListing(ServerRoom room)
    {
        Seats.Update(room.Name, room.Members.Count, room.Options.MaxPlayers, room.Options.IsOpen);
        directory.Publish(room.Listing, room.Options.Lobby, room.Options.IsVisible);
    }

    private void SetNickname(Session s, SetNicknameRequest m)
    {
        string clean = Nicknames.Clean(m.Nickname);
        var room = s.Room;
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

        int added = m.Changes.Count(kv => kv.Value is not null && !target.ContainsKey(kv.Key));
        if (target.Count + added > MaxRoomProperties) { Refuse(s, "too many properties", ""); return; }
        target.Merge(m.Changes);

        output.Reset();
        new PropertiesChangedMessage(s.Actor, m.TargetActor, m.Changes).Write(output);
        SendToRoom(room, output);
        if (m.TargetActor == SetPropertiesRequest.Room && m.Changes.Keys.Any(room.Options.CustomRoomPropertiesForLobby.Contains))
            PublishListing(room);
    }
}
