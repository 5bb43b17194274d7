using LiteNetLib.Utils;

namespace Smashyard.Net.Protocol;

/// <summary>The room has a new master client.</summary>
public sealed record MasterChangedMessage(int MasterActor)
{
    public void Write(NetDataWriter w) { w.PutId(MessageId.MasterChanged); w.Put(MasterActor); }
    public static MasterChangedMessage Read(ref PacketReader r) => new(r.ReadInt());
}
