using LiteNetLib.Utils;

namespace Smashyard.Net.Protocol;

/// <summary>Set custom properties of the room (actor 0) or of a player (its actor number).</summary>
public sealed record SetPropertiesRequest(int TargetActor, PropertyTable Changes)
{
    public const int Room = 0;

    public void Write(NetDataWriter w) { w.PutId(MessageId.SetProperties); w.Put(TargetActor); w.PutTable(Changes); }

    public static SetPropertiesRequest Read(ref PacketReader r)
    {
        var m = new SetPropertiesRequest(r.ReadInt(), ValueCodec.ReadTable(ref r));
        r.ExpectEnd();
        return m;
    }
}
