using LiteNetLib.Utils;

namespace Smashyard.Net.Protocol;

/// <summary>The connection request's payload; a server refuses another protocol version or key.</summary>
public sealed record Handshake(string Key, int ProtocolVersion, string GameVersion, string Nickname)
{
    public void Write(NetDataWriter w)
    {
        w.PutText(Key);
        w.Put(ProtocolVersion);
        w.PutText(GameVersion);
        w.PutText(Nickname);
    }

    public static Handshake Read(ref PacketReader r)
    {
        var h = new Handshake(r.ReadString(64), r.ReadInt(), r.ReadString(32), r.ReadString(128));
        r.ExpectEnd();
        return h;
    }
}
