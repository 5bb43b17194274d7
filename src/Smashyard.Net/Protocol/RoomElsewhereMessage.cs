using LiteNetLib.Utils;

namespace Smashyard.Net.Protocol;

/// <summary>
/// The answer to a join whose room another room server holds: where that server is and the seat it keeps for this
/// client a short while. The client reconnects there and enters with <see cref="JoinReservedRequest"/>. Also the
/// answer to a create that a less loaded server should take (no seat: the client creates the room there).
/// </summary>
public sealed record RoomElsewhereMessage(MessageId Operation, string Room, string Host, int Port, string Seat)
{
    public void Write(NetDataWriter w)
    {
        w.PutId(MessageId.RoomElsewhere);
        w.Put((byte)Operation);
        w.PutText(Room);
        w.PutText(Host);
        w.Put((ushort)Port);
        w.PutText(Seat);
    }

    public static RoomElsewhereMessage Read(ref PacketReader r)
    {
        var op = (MessageId)r.ReadByte();
        if (op is not (MessageId.JoinRoom or MessageId.JoinRandomRoom or MessageId.CreateRoom)) throw new MalformedMessageException($"redirect of {op}");
        var m = new RoomElsewhereMessage(op, r.ReadString(NetInfo.MaxRoomNameLength * 4), r.ReadString(256), r.ReadUShort(), r.ReadString(64));
        if (m.Port == 0 || m.Host.Length == 0) throw new MalformedMessageException("redirect without an address");
        r.ExpectEnd();
        return m;
    }
}
