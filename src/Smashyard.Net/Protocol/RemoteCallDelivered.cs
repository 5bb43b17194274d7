using LiteNetLib.Utils;

namespace Smashyard.Net.Protocol;

/// <summary>A remote call the server accepted, stamped with the actor that sent it.</summary>
public sealed record RemoteCallDelivered(int SenderActor, int ObjectId, string Method, object?[] Args)
{
    public void Write(NetDataWriter w) { w.PutId(MessageId.RemoteCallDelivered); w.Put(SenderActor); w.Put(ObjectId); w.PutText(Method); w.PutArgs(Args); }
    public static RemoteCallDelivered Read(ref PacketReader r) => new(r.ReadInt(), r.ReadInt(), r.ReadString(), ValueCodec.ReadArgs(ref r));
}
