using System.Numerics;
using LiteNetLib;
using Smashyard.Net.Protocol;

namespace Smashyard.Net.Server;

// Networked objects, remote calls and state streams, judged against the server's own record of the room.
public sealed partial class RoomServer
{
    private void Instantiate(Session s, InstantiateRequest m, double now)
    {
        var room = s.Room;
        if (room is null) { Refuse(s, "instantiate outside a room", ""); return; }
        if (m.Template.Length == 0) { Refuse(s, "instantiate without a template", ""); return; }
        int owned = 0, ownedOfTemplate = 0;
        foreach (var o in room.Objects.Values)
        {
            if (o.Owner != s.Actor) continue;
            owned++;
            if (o.Template == m.Template) ownedOfTemplate++;
        }
        if (owned >= MaxObjectsPerPlayer) { Refuse(s, "too many objects", ""); return; }
        if (rules.MayInstantiate is { } may && !may(new TemplateRequest(room.Name, m.Template, room.MasterActor == s.Actor, ownedOfTemplate, m.Position)))
        {
            Refuse(s, "template not allowed in this room", PeerText.Escape(m.Template));
            return;
        }
        if (rules.Motion is { } motion && !motion.InBounds(m.Position)) { Refuse(s, "instantiate out of bounds", ""); return; }
        var obj = new ServerObject(room.NextObjectId++, m.Template, s.Actor, m.Group, m.Position, m.Rotation, now);
        room.Objects[obj.Id] = obj;
        output.Reset();
        new ObjectCreatedMessage(obj.Info).Write(output);
        SendToRoom(room, output);
    }

    /// <summary>The owner speaks for its objects; the master also for those whose owner left.</summary>
    private static bool MaySpeakFor(Session s, ServerRoom room, ServerObject o) =>
        o.Owner == s.Actor || (o.Orphaned && room.MasterActor == s.Actor);

    private void Destroy(Session s, DestroyRequest m)
    {
        var room = s.Room;
        if (room is null || !room.Objects.TryGetValue(m.ObjectId, out var obj)) { Refuse(s, "destroy of an unknown object", $"object {m.ObjectId}"); return; }
        if (!MaySpeakFor(s, room, obj)) { Refuse(s, "destroy of another's object", $"object {obj.Id} of actor {obj.Owner}"); return; }
        RemoveObject(room, obj);
    }

    private void RemoveObject(ServerRoom room, ServerObject obj)
    {
        room.Objects.Remove(obj.Id);
        output.Reset();
        new ObjectDestroyedMessage(obj.Id).Write(output);
        SendToRoom(room, output);
    }

    private void RemoteCall(Session s, RemoteCallRequest m, double now)
    {
        var room = s.Room;
        if (room is null || !room.Objects.TryGetValue(m.ObjectId, out var obj)) { Refuse(s, "call through an unknown object", $"object {m.ObjectId}"); return; }
        if (obj.Owner != s.Actor) { Refuse(s, "call through another's object", $"{PeerText.Escape(m.Method)} through object {obj.Id} of actor {obj.Owner}"); return; }
        if (rules.Calls.TryGetValue(m.Method, out var rule))
        {
            var check = new CallCheck
            {
                Method = m.Method, Args = m.Args, Now = now, SinceLastAccepted = obj.SinceAccepted(m.Method, now), Through = obj,
                SenderActor = s.Actor, SenderIsMaster = room.MasterActor == s.Actor,
                Members = CallMembers(room), Objects = CallObjects(room),
            };
            if (rule(check) is { } refusal) { Refuse(s, refusal, PeerText.Escape(m.Method)); return; }
            obj.Accepted(m.Method, now);
        }
        output.Reset();
        new RemoteCallDelivered(s.Actor, obj.Id, m.Method, m.Args).Write(output);
        SendToRoom(room, output);
    }

    // The room's record for a call rule, refilled per checked call rather than allocated: a rule runs synchronously
    // on the room loop and keeps nothing of it.
    private readonly List<(int Actor, string Nickname)> callMembers = [];
    private readonly List<IRecordedObject> callObjects = [];

    private List<(int Actor, string Nickname)> CallMembers(ServerRoom room)
    {
        callMembers.Clear();
        foreach (var p in room.Members) callMembers.Add((p.Actor, p.Nickname));
        return callMembers;
    }

    private List<IRecordedObject> CallObjects(ServerRoom room)
    {
        callObjects.Clear();
        foreach (var o in room.Objects.Values) callObjects.Add(o);
        return callObjects;
    }

    private void RelayState(Session s, ReadOnlySpan<byte> data, double now)
    {
        var room = s.Room;
        if (!StateMessage.TryPeek(data, out int id, out var pos)) { Refuse(s, "malformed State", $"{data.Length} bytes"); return; }
        if (room is null || !room.Objects.TryGetValue(id, out var obj)) { Refuse(s, "state of an unknown object", $"object {id}"); return; }
        if (!MaySpeakFor(s, room, obj)) { Refuse(s, "state of another's object", $"object {id} of actor {obj.Owner}"); return; }
        if (rules.Motion is { } motion && MotionRefusal(motion, obj, pos, now) is { } refusal) { Refuse(s, refusal, $"object {id}"); return; }
        foreach (var m in room.Members)
        {
            if (m == s) continue;
            m.Peer.Send(data, NetInfo.StateChannel, DeliveryMethod.Sequenced);
            messagesRelayed++;
        }
        sentSomething = true;
    }

    /// <summary>
    /// A stream may not leave the bounds, nor get further from any point of its recent track than the fastest
    /// truck gets in the time since (so a burst of samples cannot add up); it may jump only onto a respawn point.
    /// </summary>
    private static string? MotionRefusal(MotionRules motion, ServerObject obj, Vector3 pos, double now)
    {
        if (!motion.InBounds(pos)) return "state out of bounds";
        bool respawn = motion.IsRespawnPoint(pos);
        // indexed, not foreach: an enumerator over the interface would be allocated for every streamed state
        var track = obj.Track;
        for (int i = 0; i < track.Count; i++)
        {
            var p = track[i];
            float reach = motion.MaxSpeed * (float)Math.Max(0, now - p.Time) + motion.Slack;
            float d = Vector3.Distance(p.Position, pos);
            if (d <= reach) continue;
            if (respawn) { obj.Respawned(now, pos); return null; }
            return d > 2 * reach ? "jump without a respawn" : "state faster than the room's trucks";
        }
        obj.Record(now, pos);
        return null;
    }
}
