using LiteNetLib.Utils;

namespace Smashyard.Net.Protocol;

/// <summary>A create or join the server refused, with the reason.</summary>
public sealed record OperationFailedMessage(MessageId Operation, FailureCode Code, string Reason)
{
    public void Write(NetDataWriter w) { w.PutId(MessageId.OperationFailed); w.Put((byte)Operation); w.Put((byte)Code); w.PutText(Reason); }
    public static OperationFailedMessage Read(ref PacketReader r) => new((MessageId)r.ReadByte(), (FailureCode)r.ReadByte(), r.ReadString());
}
