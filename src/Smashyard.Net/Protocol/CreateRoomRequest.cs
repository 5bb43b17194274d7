using LiteNetLib.Utils;

namespace Smashyard.Net.Protocol;

/// <summary>Create and join a room; an empty name asks the server for a fresh one.</summary>
public sealed record CreateRoomRequest(string Name, RoomOptions Options)
{
    public void Write(NetDataWriter w) { w.PutId(MessageId.CreateRoom); w.PutText(Name); Options.Write(w); }

    public static CreateRoomRequest Read(ref PacketReader r)
    {
        var m = new CreateRoomRequest(r.ReadString(NetInfo.MaxRoomNameLength * 4), RoomOptions.Read(ref r));
        r.ExpectEnd();
        return m;
    }
}
