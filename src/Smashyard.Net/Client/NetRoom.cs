/*
 * Keeps the room's facts and member list, which NetworkClient fills on joining and then edits as
 * server messages arrive.
 */
using Smashyard.Net.Protocol;

namespace Smashyard.Net.Client;

/// <summary>The room this client is in.</summary>
public sealed class NetRoom(string name, byte maxPlayers, PropertyTable properties)
{
    internal readonly List<NetPlayer> players = [];

    public string Name { get; } = name;
    public byte MaxPlayers { get; } = maxPlayers;
    public int PlayerCount => players.Count;
    public int MasterClientId { get; internal set; }
    public PropertyTable CustomProperties { get; } = properties;
    /// <summary>Members in the order they joined.</summary>
    public IReadOnlyList<NetPlayer> Players => players;

    /// <summary>
    /// Searches in list order and returns null when no member has that number, so callers must test
    /// the result.
    /// </summary>
    public NetPlayer? Player(int actor)
    {
        foreach (var p in players) if (p.ActorNumber == actor) return p;
        return null;
    }
}
