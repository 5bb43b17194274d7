using LiteNetLib.Utils;

namespace Smashyard.Net.Protocol;

/// <summary>
/// One page of a lobby's whole room list: the first page starts the list afresh, the last completes it. A client
/// gets the whole list when it enters the lobby (or fell too far behind); after that it gets changes.
/// </summary>
public sealed record RoomListMessage(IReadOnlyList<RoomListing> Rooms, bool First = true, bool Last = true)
{
    public void Write(NetDataWriter w)
    {
        w.PutId(MessageId.RoomList);
        w.Put(First);
        w.Put(Last);
        w.Put((ushort)Rooms.Count);
        foreach (var room in Rooms) room.Write(w);
    }

    public static RoomListMessage Read(ref PacketReader r)
    {
        bool first = r.ReadBool(), last = r.ReadBool();
        int n = r.ReadUShort();
        var list = new List<RoomListing>(Math.Min(n, 256));
        for (int i = 0; i < n; i++) list.Add(RoomListing.Read(ref r));
        r.ExpectEnd();
        return new RoomListMessage(list, first, last);
    }
}
