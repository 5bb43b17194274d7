/*
 * Holds the state of one room; RoomServer makes the changes and keeps the rules. Its listing is
 * built anew on each read, so a change reaches the lobby only when the server publishes it again.
 */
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
    /// <summary>
    /// Only ever counts up, so a departed player's number is not reused.
    /// </summary>
    public int NextActor = 1;
    public int NextObjectId = 1;

    public Session? Member(int actor)
    {
        foreach (var m in Members) if (m.Actor == actor) return m;
        return null;
    }

    public RoomListing Listing => new(Name, Members.Count, Options.MaxPlayers, Options.IsOpen, Properties.Only(Options.CustomRoomPropertiesForLobby));
}
