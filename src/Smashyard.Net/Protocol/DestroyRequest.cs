using LiteNetLib.Utils;

namespace Smashyard.Net.Protocol;

/// <summary>Asks the server to destroy a networked object on every client.</summary>
public sealed record DestroyRequest(int ObjectId)
{
    public void Write(NetDataWriter w) { w.PutId(MessageId.Destroy); w.Put(ObjectId); }

    public static DestroyRequest Read(ref PacketReader r)
    {
        var m = new DestroyRequest(r.ReadInt());
        r.ExpectEnd();
        return m;
    }
}
