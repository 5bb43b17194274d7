/*
 * Carries the full snapshot of a room to a client that enters it. Write puts the id byte, the
 * fixed fields, the room properties and then two counted lists, where PlayerInfo and ObjectInfo
 * write their own entries. Read mirrors that order but starts after the id byte.
 */
using LiteNetLib.Utils;

namespace Smashyard.Net.Protocol;

/// <summary>Everything a client needs on entering a room: who it is, who is there, what exists.</summary>
public sealed record JoinedRoomMessage(string RoomName, bool Created, int YourActor, int MasterActor, byte MaxPlayers,
    PropertyTable RoomProperties, IReadOnlyList<PlayerInfo> Players, IReadOnlyList<ObjectInfo> Objects)
{
    public void Write(NetDataWriter w)
    {
        w.PutId(MessageId.JoinedRoom);
        w.PutText(RoomName); w.Put(Created); w.Put(YourActor); w.Put(MasterActor); w.Put(MaxPlayers);
        w.PutTable(RoomProperties);
        // The player count takes one byte and the object count below takes two, so Read must use
        // the same widths.
        w.Put((byte)Players.Count);
        foreach (var p in Players) p.Write(w);
        w.Put((ushort)Objects.Count);
        foreach (var o in Objects) o.Write(w);
    }

    public static JoinedRoomMessage Read(ref PacketReader r)
    {
        string name = r.ReadString(); bool created = r.ReadBool(); int you = r.ReadInt(); int master = r.ReadInt(); byte max = r.ReadByte();
        var props = ValueCodec.ReadTable(ref r);
        int np = r.ReadByte();
        var players = new List<PlayerInfo>(np);
        for (int i = 0; i < np; i++) players.Add(PlayerInfo.Read(ref r));
        int no = r.ReadUShort();
        var objects = new List<ObjectInfo>(no);
        // Entries carry no length of their own, so each one must be read completely for the next
        // to start at the right byte.
        for (int i = 0; i < no; i++) objects.Add(ObjectInfo.Read(ref r));
        return new JoinedRoomMessage(name, created, you, master, max, props, players, objects);
    }
}
