/*
 * Announces one new player by wrapping a PlayerInfo behind an id byte that Read expects consumed.
 */
using LiteNetLib.Utils;

namespace Smashyard.Net.Protocol;

public sealed record PlayerJoinedMessage(PlayerInfo Player)
{
    public void Write(NetDataWriter w) { w.PutId(MessageId.PlayerJoined); Player.Write(w); }
    public static PlayerJoinedMessage Read(ref PacketReader r) => new(PlayerInfo.Read(ref r));
}
