/*
 * Announces one new object by wrapping an ObjectInfo behind an id byte that Read expects consumed.
 */
using LiteNetLib.Utils;

namespace Smashyard.Net.Protocol;

public sealed record ObjectCreatedMessage(ObjectInfo Object)
{
    public void Write(NetDataWriter w) { w.PutId(MessageId.ObjectCreated); Object.Write(w); }
    public static ObjectCreatedMessage Read(ref PacketReader r) => new(ObjectInfo.Read(ref r));
}
