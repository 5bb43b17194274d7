/*
 * Tells clients which actor left and whether it became inactive; Read starts after the id byte.
 */
using LiteNetLib.Utils;

namespace Smashyard.Net.Protocol;

public sealed record PlayerLeftMessage(int Actor, bool BecameInactive)
{
    public void Write(NetDataWriter w) { w.PutId(MessageId.PlayerLeft); w.Put(Actor); w.Put(BecameInactive); }
    public static PlayerLeftMessage Read(ref PacketReader r) => new(r.ReadInt(), r.ReadBool());
}
