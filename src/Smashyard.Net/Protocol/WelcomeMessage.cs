using LiteNetLib.Utils;

namespace Smashyard.Net.Protocol;

/// <summary>First message after connecting: the nickname the server accepted and its clock.</summary>
public sealed record WelcomeMessage(string Nickname, double ServerTime)
{
    public void Write(NetDataWriter w) { w.PutId(MessageId.Welcome); w.PutText(Nickname); w.Put(ServerTime); }
    public static WelcomeMessage Read(ref PacketReader r) => new(r.ReadString(), r.ReadDouble());
}
