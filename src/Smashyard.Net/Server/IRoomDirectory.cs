using Smashyard.Net.Protocol;

namespace Smashyard.Net.Server;

/// <summary>
/// What the lobby knows of rooms: their unique names and the listing clients see. The room server owns the rooms
/// themselves and only mirrors into the directory what the lobby shows, so several room servers can later share one
/// directory.
/// </summary>
public interface IRoomDirectory
{
    /// <summary>Claims a room name for a room about to be created; false when any room already holds it.</summary>
    bool TryReserve(string name, string serverId);

    /// <summary>A name no room holds, claimed for the caller.</summary>
    string ReserveGenerated(string serverId)
    {
        while (true)
        {
            string name = Guid.NewGuid().ToString("N");
            if (TryReserve(name, serverId)) return name;
        }
    }

    void Publish(RoomListing listing, string lobby, bool visible);

    void Remove(string name);

    /// <summary>The visible rooms of a lobby, in creation order.</summary>
    IReadOnlyList<RoomListing> List(string lobby);

    /// <summary>Which room server holds the room; null when there is no such room.</summary>
    string? ServerOf(string name);

    /// <summary>Counts each change, so a lobby knows when to push a new list.</summary>
    long Version { get; }

    /// <summary>
    /// What changed in a lobby's list since an earlier <see cref="Version"/>, so a lobby sends changes instead of
    /// the whole list; null when the directory no longer remembers that far back (the caller sends the list).
    /// A room that turned invisible is reported as removed.
    /// </summary>
    RoomListChanges? ChangesSince(string lobby, long version);
}
