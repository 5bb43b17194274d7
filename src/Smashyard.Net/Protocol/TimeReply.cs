/*
 * Answers a TimeRequest, returning the client's own time first and the server's time second.
 */
using LiteNetLib.Utils;

namespace Smashyard.Net.Protocol;

public sealed record TimeReply(double ClientTime, double ServerTime)
{
    public void Write(NetDataWriter w) { w.PutId(MessageId.TimeReply); w.Put(ClientTime); w.Put(ServerTime); }
    public static TimeReply Read(ref PacketReader r) => new(r.ReadDouble(), r.ReadDouble());
}
