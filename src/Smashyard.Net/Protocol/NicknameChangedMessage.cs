using LiteNetLib.Utils;

namespace Smashyard.Net.Protocol;

/// <summary>A player's nickname as the server made it (trimmed, printable, short, unique in the room).</summary>
public sealed record NicknameChangedMessage(int Actor, string Nickname)
{
    public void Write(NetDataWriter w) { w.PutId(MessageId.NicknameChanged); w.Put(Actor); w.PutText(Nickname); }
    public static NicknameChangedMessage Read(ref PacketReader r) => new(r.ReadInt(), r.ReadString());
}
