using System.Buffers.Binary;
using System.Numerics;
using LiteNetLib.Utils;

namespace Smashyard.Net.Protocol;

/// <summary>
/// One sample of an object's state stream (unreliable, sequenced). The server relays it unchanged to the other
/// members of the room, so the layout is fixed: id, object, sequence, send time (server clock), pose.
/// </summary>
public readonly record struct StateMessage(int ObjectId, ushort Sequence, double SendTime, Pose Pose)
{
    private const int ObjectIdOffset = 1;
    private const int PositionOffset = 1 + 4 + 2 + 8;
    public const int Bytes = PositionOffset + Pose.Bytes;

    public void Write(NetDataWriter w) { w.PutId(MessageId.State); w.Put(ObjectId); w.Put(Sequence); w.Put(SendTime); Pose.Write(w); }

    /// <summary>Reads after the id byte.</summary>
    public static StateMessage Read(ref PacketReader r)
    {
        var m = new StateMessage(r.ReadInt(), r.ReadUShort(), r.ReadDouble(), Pose.Read(ref r));
        r.ExpectEnd();
        return m;
    }

    /// <summary>The object and position of a whole message, read in place (the server relays the bytes as they came).</summary>
    public static bool TryPeek(ReadOnlySpan<byte> data, out int objectId, out Vector3 position)
    {
        objectId = 0;
        position = default;
        if (data.Length != Bytes || data[0] != (byte)MessageId.State) return false;
        objectId = BinaryPrimitives.ReadInt32LittleEndian(data[ObjectIdOffset..]);
        var p = data[PositionOffset..];
        position = new Vector3(BinaryPrimitives.ReadSingleLittleEndian(p), BinaryPrimitives.ReadSingleLittleEndian(p[4..]), BinaryPrimitives.ReadSingleLittleEndian(p[8..]));
        return float.IsFinite(position.X) && float.IsFinite(position.Y) && float.IsFinite(position.Z);
    }
}
