using LiteNetLib.Utils;

namespace Smashyard.Net.Protocol;

/// <summary>Call a method by name on every client's copy of a networked object (the sender's included).</summary>
public sealed record RemoteCallRequest(int ObjectId, string Method, object?[] Args)
{
    public void Write(NetDataWriter w) { w.PutId(MessageId.RemoteCall); w.Put(ObjectId); w.PutText(Method); w.PutArgs(Args); }

    public static RemoteCallRequest Read(ref PacketReader r)
    {
        var m = new RemoteCallRequest(r.ReadInt(), r.ReadString(128), ValueCodec.ReadArgs(ref r));
        r.ExpectEnd();
        return m;
    }
}
