using LiteNetLib.Utils;

namespace Smashyard.Net.Protocol;

/// <summary>
/// One sample of an object's state stream (unreliable, sequenced). The server relays it unchanged to the other
/// members of the room, so the layout is fixed: id, object, sequence, send time (server clock), pose.
/// </summary>
public readonly record struct StateMessage(int ObjectId, ushort Sequence, double SendTime, Pose Pose)
{
    public const int Bytes = 1 + 4 + 2 + 8 + Pose.Bytes;

    public void Write(NetDataWriter w) { w.PutId(MessageId.State); w.Put(ObjectId); w.Put(Sequence); w.Put(SendTime); Pose.Write(w); }

    /// <summary>Reads after the id byte.</summary>
    public static StateMessage Read(ref PacketReader r)
    {
        var m = new StateMessage(r.ReadInt(), r.ReadUShort(), r.ReadDouble(), Pose.Read(ref r));
        r.ExpectEnd();
        return m;
    }
}
