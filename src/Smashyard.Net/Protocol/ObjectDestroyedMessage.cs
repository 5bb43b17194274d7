using LiteNetLib.Utils;

namespace Smashyard.Net.Protocol;

/// <summary>The server's word that a networked object is gone from the room.</summary>
public sealed record ObjectDestroyedMessage(int ObjectId)
{
    public void Write(NetDataWriter w) { w.PutId(MessageId.ObjectDestroyed); w.Put(ObjectId); }

    public static ObjectDestroyedMessage Read(ref PacketReader r)
    {
        var m = new ObjectDestroyedMessage(r.ReadInt());
        r.ExpectEnd();
        return m;
    }
}
