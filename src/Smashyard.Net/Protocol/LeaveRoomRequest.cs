using LiteNetLib.Utils;

namespace Smashyard.Net.Protocol;

/// <summary>Leave the room. Inactive players keep nothing for rejoining (rooms have no player time-to-live), so both
/// forms free the seat at once; the flag travels so that a later server can keep the seat.</summary>
public sealed record LeaveRoomRequest(bool BecomeInactive)
{
    public void Write(NetDataWriter w) { w.PutId(MessageId.LeaveRoom); w.Put(BecomeInactive); }

    public static LeaveRoomRequest Read(ref PacketReader r)
    {
        var m = new LeaveRoomRequest(r.ReadBool());
        r.ExpectEnd();
        return m;
    }
}
