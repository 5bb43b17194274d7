using LiteNetLib.Utils;
using Smashyard.Net.Protocol;

namespace Smashyard.Net.Server;

/// <summary>A room: its members in join order, its properties and its networked objects.</summary>
internal sealed class ServerRoom(string name, RoomOptions options)
{
    public readonly string Name = name;
    public readonly RoomOptions Options = options;
    public readonly PropertyTable Properties = new(options.CustomRoomProperties);
    public readonly List<Session> Members = [];
    public readonly Dictionary<int, ServerObject> Objects = [];
    public int MasterActor;
    public int NextActor = 1;
    public int NextObjectId = 1;

    public Session? Member(int actor)
    {
        foreach (var m in Members) if (m.Actor == actor) return m;
        return null;
    }

    /// <summary>Lobby-visible properties shown per room at most, and their encoded bytes: every lobby client gets them.</summary>
    public const int MaxLobbyProperties = 8;
    public const int MaxLobbyPropertyBytes = 256;

    public RoomListing Listing => new(Name, Members.Count, Options.MaxPlayers, Options.IsOpen, LobbyProperties());

    /// <summary>The room's lobby-visible properties in the order the room named them, as many as fit the caps.</summary>
    private PropertyTable LobbyProperties()
    {
        var shown = new PropertyTable();
        var w = new NetDataWriter();
        foreach (var key in Options.CustomRoomPropertiesForLobby)
        {
            if (shown.Count == MaxLobbyProperties) break;
            if (shown.ContainsKey(key) || !Properties.TryGetValue(key, out var value)) continue;
            var one = new PropertyTable { [key] = value };
            int before = w.Length;
            w.PutTable(one);
            if (w.Length > MaxLobbyPropertyBytes) { w.SetPosition(before); continue; }
            shown[key] = value;
        }
        return shown;
    }
}
