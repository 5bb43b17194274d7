/*
 * Handles what room members do with networked objects: create and destroy them, call through them
 * and stream their state. Apart from creation, a handler looks the object up in the sender's own
 * room and checks that the sender may act for it before it changes or relays anything. A refused
 * request is dropped through Refuse and leaves the room as it was. Calls that carry the configured
 * hit name must also pass HitIsPlausible, which relies on the positions that RelayState stores.
 */
using System.Buffers.Binary;
using System.Numerics;
using LiteNetLib;
using Smashyard.Net.Protocol;

namespace Smashyard.Net.Server;

// Networked objects, remote calls and state streams.
public sealed partial class RoomServer
{
    private void Instantiate(Session s, InstantiateRequest m)
    {
        var room = s.Room;
        if (room is null) { Refuse(s, "instantiate outside a room", ""); return; }
        if (m.Template.Length == 0) { Refuse(s, "instantiate without a template", ""); return; }
        // An orphaned object keeps its departed owner's number, which the room does not hand out
        // again, so it counts against nobody present. A player who owns 32 objects is refused the
        // next one.
        if (room.Objects.Values.Count(o => o.Owner == s.Actor) >= MaxObjectsPerPlayer) { Refuse(s, "too many objects", ""); return; }
        var obj = new ServerObject(room.NextObjectId++, m.Template, s.Actor, m.Group, m.Position, m.Rotation);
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
        room.Objects.Remove(obj.Id);
        output.Reset();
        new DestroyRequest(obj.Id).Write(output, MessageId.ObjectDestroyed);
        SendToRoom(room, output);
    }

    private void RemoteCall(Session s, RemoteCallRequest m, double now)
    {
        var room = s.Room;
        if (room is null || !room.Objects.TryGetValue(m.ObjectId, out var obj)) { Refuse(s, "call through an unknown object", $"object {m.ObjectId}"); return; }
        // Stricter than MaySpeakFor: the master may move or destroy an orphaned object, but cannot
        // call through it.
        if (obj.Owner != s.Actor) { Refuse(s, "call through another's object", $"{m.Method} through object {obj.Id} of actor {obj.Owner}"); return; }
        // HitIsPlausible has already reported the refusal when it returns false.
        if (m.Method == options.HitCallName && !HitIsPlausible(s, room, obj, m.Args, now)) return;
        output.Reset();
        new RemoteCallDelivered(s.Actor, obj.Id, m.Method, m.Args).Write(output);
        SendToRoom(room, output);
    }

    /// <summary>
    /// A hit takes health from another player, so the server demands that it could have happened: the victim is
    /// another member, the attacker has not hit within the cool-down, and the two trucks were last seen within
    /// ramming distance.
    /// </summary>
    private bool HitIsPlausible(Session s, ServerRoom room, ServerObject attacker, object?[] args, double now)
    {
        if (args is not [string victimName, int]) { Refuse(s, "hit with bad arguments", ""); return false; }
        var victim = room.Members.FirstOrDefault(p => p.Nickname == victimName);
        if (victim is null || victim == s) { Refuse(s, "hit on nobody", $"no other player called '{victimName}'"); return false; }
        // A little slack: the client's cool-down runs on its own clock and the call travels.
        if (now - s.LastHitAccepted < options.HitCooldownSeconds - 0.25) { Refuse(s, "hit within the cool-down", ""); return false; }
        // Measures from the object the call came through to the victim's closest object. A victim
        // who owns none leaves MaxValue here, which is beyond the default range of 12, so the hit
        // is refused.
        float nearest = float.MaxValue;
        foreach (var o in room.Objects.Values)
            if (o.Owner == victim.Actor) nearest = MathF.Min(nearest, Vector3.Distance(o.Position, attacker.Position));
        if (nearest > options.RamDistance) { Refuse(s, "hit from afar", $"{nearest:0.0} m apart"); return false; }
        // Set only once the checks above have passed, so a refused hit starts no cool-down. With
        // the default of 5 s, the next hit can pass from 4.75 s on.
        s.LastHitAccepted = now;
        return true;
    }

    private void RelayState(Session s, ReadOnlySpan<byte> data)
    {
        var room = s.Room;
        // The exact length is checked first because the reads below use fixed offsets.
        if (data.Length != StateMessage.Bytes) { Refuse(s, "malformed State", $"{data.Length} bytes"); return; }
        int id = BinaryPrimitives.ReadInt32LittleEndian(data[1..]);
        if (room is null || !room.Objects.TryGetValue(id, out var obj)) { Refuse(s, "state of an unknown object", $"object {id}"); return; }
        if (!MaySpeakFor(s, room, obj)) { Refuse(s, "state of another's object", $"object {id} of actor {obj.Owner}"); return; }
        // The position starts at byte 15, after one byte of message id, four of object id and ten
        // that are relayed without being read. Its three floats sit at 15, 19 and 23.
        var p = data.Slice(1 + 4 + 2 + 8);
        var pos = new Vector3(BinaryPrimitives.ReadSingleLittleEndian(p), BinaryPrimitives.ReadSingleLittleEndian(p[4..]), BinaryPrimitives.ReadSingleLittleEndian(p[8..]));
        // A stored NaN would make the distance in HitIsPlausible NaN, and its comparison with
        // RamDistance would then never refuse.
        if (!float.IsFinite(pos.X) || !float.IsFinite(pos.Y) || !float.IsFinite(pos.Z)) { Refuse(s, "malformed State", "non-finite position"); return; }
        obj.Position = pos;
        foreach (var m in room.Members)
        {
            if (m == s) continue;
            // The received bytes go out unchanged. Sequenced delivery discards a sample that
            // arrives after a newer one.
            m.Peer.Send(data, NetInfo.StateChannel, DeliveryMethod.Sequenced);
            messagesRelayed++;
        }
        sentSomething = true;
    }
}
