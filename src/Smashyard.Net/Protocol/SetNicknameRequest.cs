/*
 * Carries the nickname a client asks for; Read accepts at most 256 bytes of it and rejects
 * trailing data.
 */
using LiteNetLib.Utils;

namespace Smashyard.Net.Protocol;

public sealed record SetNicknameRequest(string Nickname)
{
    public void Write(NetDataWriter w) { w.PutId(MessageId.SetNickname); w.PutText(Nickname); }

    public static SetNicknameRequest Read(ref PacketReader r)
    {
        var m = new SetNicknameRequest(r.ReadString(256));
        r.ExpectEnd();
        return m;
    }
}
