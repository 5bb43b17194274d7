/*
 * Describes one player inside PlayerJoinedMessage and JoinedRoomMessage, so it has no id byte and
 * ends with the property table.
 */
using LiteNetLib.Utils;

namespace Smashyard.Net.Protocol;

public sealed record PlayerInfo(int Actor, string Nickname, PropertyTable Properties)
{
    public void Write(NetDataWriter w) { w.Put(Actor); w.PutText(Nickname); w.PutTable(Properties); }
    public static PlayerInfo Read(ref PacketReader r) => new(r.ReadInt(), r.ReadString(), ValueCodec.ReadTable(ref r));
}
