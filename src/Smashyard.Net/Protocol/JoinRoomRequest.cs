using LiteNetLib.Utils;

namespace Smashyard.Net.Protocol;

/// <summary>Join a listed room by its name, or (random) any open room with space.</summary>
public sealed record JoinRoomRequest(string Name, bool Random)
{
    public void Write(NetDataWriter w) { w.PutId(Random ? MessageId.JoinRandomRoom : MessageId.JoinRoom); w.PutText(Name); }

    public static JoinRoomRequest Read(ref PacketReader r, bool random)
    {
        var m = new JoinRoomRequest(r.ReadString(NetInfo.MaxRoomNameLength * 4), random);
        r.ExpectEnd();
        return m;
    }
}
