/*
 * Describes one room as an entry of RoomListMessage, without an id byte.
 */
using LiteNetLib.Utils;

namespace Smashyard.Net.Protocol;

/// <summary>What the lobby shows of a room.</summary>
public sealed record RoomListing(string Name, int PlayerCount, byte MaxPlayers, bool IsOpen, PropertyTable LobbyProperties)
{
    /// <summary>
    /// PlayerCount is an int but travels as one byte, so it must stay within 0 to 255.
    /// </summary>
    public void Write(NetDataWriter w) { w.PutText(Name); w.Put((byte)PlayerCount); w.Put(MaxPlayers); w.Put(IsOpen); w.PutTable(LobbyProperties); }
    public static RoomListing Read(ref PacketReader r) => new(r.ReadString(), r.ReadByte(), r.ReadByte(), r.ReadBool(), ValueCodec.ReadTable(ref r));
}
