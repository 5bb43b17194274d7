using LiteNetLib.Utils;

namespace Smashyard.Net.Protocol;

/// <summary>A ping for the clock: the client's own send time comes back with the server's time.</summary>
public sealed record TimeRequest(double ClientTime)
{
    public void Write(NetDataWriter w) { w.PutId(MessageId.TimeRequest); w.Put(ClientTime); }

    public static TimeRequest Read(ref PacketReader r)
    {
        var m = new TimeRequest(r.ReadDouble());
        r.ExpectEnd();
        return m;
    }
}
