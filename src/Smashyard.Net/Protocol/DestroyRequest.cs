using LiteNetLib.Utils;

namespace Smashyard.Net.Protocol;

/// <summary>Destroy a networked object on every client; the server sends <see cref="MessageId.ObjectDestroyed"/> with the same layout.</summary>
public sealed record DestroyRequest(int ObjectId)
{
    public void Write(NetDataWriter w, MessageId id = MessageId.Destroy) { w.PutId(id); w.Put(ObjectId); }

    public static DestroyRequest Read(ref PacketReader r)
    {
        var m = new DestroyRequest(r.ReadInt());
        r.ExpectEnd();
        return m;
    }
}
