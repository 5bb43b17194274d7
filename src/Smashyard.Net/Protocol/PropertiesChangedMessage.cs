using LiteNetLib.Utils;

namespace Smashyard.Net.Protocol;

/// <summary>Properties of the room (target 0) or a player changed; the server names who changed them.</summary>
public sealed record PropertiesChangedMessage(int SenderActor, int TargetActor, PropertyTable Changes)
{
    public void Write(NetDataWriter w) { w.PutId(MessageId.PropertiesChanged); w.Put(SenderActor); w.Put(TargetActor); w.PutTable(Changes); }
    public static PropertiesChangedMessage Read(ref PacketReader r) => new(r.ReadInt(), r.ReadInt(), ValueCodec.ReadTable(ref r));
}
