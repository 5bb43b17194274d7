/*
 * Holds the settings of a new room and their encoding inside CreateRoomRequest, which writes them
 * after the room name. Write and Read must keep the same field order, as nothing on the wire names
 * the fields. Read also checks the values that have limits.
 */
using LiteNetLib.Utils;

namespace Smashyard.Net.Protocol;

/// <summary>How a room is created: lobby visibility, open for joining, size, its first properties.</summary>
public sealed class RoomOptions
{
    public const int MaxPlayersLimit = 16;

    public bool IsVisible { get; set; } = true;
    public bool IsOpen { get; set; } = true;
    public byte MaxPlayers { get; set; } = 4;
    /// <summary>When a player leaves, its objects are destroyed on every client; otherwise the master takes care of them.</summary>
    public bool CleanupOnLeave { get; set; } = true;
    public PropertyTable CustomRoomProperties { get; set; } = new();
    public string[] CustomRoomPropertiesForLobby { get; set; } = [];
    public string Lobby { get; set; } = "";

    public void Write(NetDataWriter w)
    {
        w.Put(IsVisible); w.Put(IsOpen); w.Put(MaxPlayers); w.Put(CleanupOnLeave);
        w.PutTable(CustomRoomProperties);
        w.Put((byte)CustomRoomPropertiesForLobby.Length);
        foreach (var k in CustomRoomPropertiesForLobby) w.PutText(k);
        w.PutText(Lobby);
    }

    public static RoomOptions Read(ref PacketReader r)
    {
        // Initializers run in written order, so these four reads match the first line of Write.
        var o = new RoomOptions { IsVisible = r.ReadBool(), IsOpen = r.ReadBool(), MaxPlayers = r.ReadByte(), CleanupOnLeave = r.ReadBool() };
        // Zero seats, or more than 16, rejects the whole message.
        if (o.MaxPlayers is 0 or > MaxPlayersLimit) throw new MalformedMessageException($"max players {o.MaxPlayers}");
        o.CustomRoomProperties = ValueCodec.ReadTable(ref r);
        int n = r.ReadByte();
        // The count byte could say up to 255, so it is checked against 64 before the array is
        // allocated.
        if (n > NetInfo.MaxTableEntries) throw new MalformedMessageException("too many lobby keys");
        o.CustomRoomPropertiesForLobby = new string[n];
        // Each key may take 256 bytes here, and the lobby name below only 64.
        for (int i = 0; i < n; i++) o.CustomRoomPropertiesForLobby[i] = r.ReadString(256);
        o.Lobby = r.ReadString(64);
        return o;
    }
}
