/*
 * Sends the lobby's rooms as a two-byte count followed by that many RoomListing entries, which
 * Read takes back in the same order after the id byte.
 */
using LiteNetLib.Utils;

namespace Smashyard.Net.Protocol;

/// <summary>The whole room list of the lobby, pushed whenever it changed.</summary>
public sealed record RoomListMessage(IReadOnlyList<RoomListing> Rooms)
{
    public void Write(NetDataWriter w)
    {
        w.PutId(MessageId.RoomList);
        w.Put((ushort)Rooms.Count);
        foreach (var room in Rooms) room.Write(w);
    }

    public static RoomListMessage Read(ref PacketReader r)
    {
        int n = r.ReadUShort();
        var list = new List<RoomListing>(n);
        // A count larger than the data holds ends in a MalformedMessageException from the reader.
        for (int i = 0; i < n; i++) list.Add(RoomListing.Read(ref r));
        return new RoomListMessage(list);
    }
}
