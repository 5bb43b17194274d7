using LiteNetLib.Utils;

namespace Smashyard.Net.Protocol;

/// <summary>Enter a room with the seat another server of the cluster reserved for this client.</summary>
public sealed record JoinReservedRequest(string Room, string Seat)
{
    public void Write(NetDataWriter w) { w.PutId(MessageId.JoinReservedRoom); w.PutText(Room); w.PutText(Seat); }

    public static JoinReservedRequest Read(ref PacketReader r)
    {
        var m = new JoinReservedRequest(r.ReadString(NetInfo.MaxRoomNameLength * 4), r.ReadString(64));
        r.ExpectEnd();
        return m;
    }
}
