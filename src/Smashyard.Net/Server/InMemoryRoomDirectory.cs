/*
 * Holds the names and listings of rooms in memory, with a version that rises at each change to
 * them. TryReserve claims a name with no listing, so the room stays unlisted until Publish fills
 * it in, and Remove frees the name again. Publish and Remove raise the version, then note the
 * change under it in the change log that ChangesSince reads. One lock guards all of this state.
 */
using Smashyard.Net.Protocol;

namespace Smashyard.Net.Server;

/// <summary>The room directory of one process.</summary>
public sealed class InMemoryRoomDirectory : IRoomDirectory
{
    private sealed class Entry(string serverId)
    {
        public string ServerId = serverId;
        public RoomListing? Listing;
        public string Lobby = "";
        public bool Visible;
        /// <summary>
        /// Set once when the name is reserved, so publishing again keeps a room's place in the
        /// list.
        /// </summary>
        public long Order;
    }

    private readonly Lock gate = new();
    private readonly Dictionary<string, Entry> rooms = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<RoomListing>> cache = new(StringComparer.Ordinal);
    private readonly ListChanges changes = new();
    private long order;
    private long version;

    public long Version { get { lock (gate) return version; } }

    public bool TryReserve(string name, string serverId)
    {
        lock (gate)
        {
            if (rooms.ContainsKey(name)) return false;
            rooms[name] = new Entry(serverId) { Order = order++ };
            return true;
        }
    }

    public void Publish(RoomListing listing, string lobby, bool visible)
    {
        lock (gate)
        {
            // Only a reserved name can be published; a late listing cannot bring a removed room
            // back.
            if (!rooms.TryGetValue(listing.Name, out var e)) return;
            e.Listing = listing; e.Lobby = lobby; e.Visible = visible;
            // Comes before Touch, which must be stamped with the new version: a lobby at 7 is sent
            // only changes stamped 8 or later.
            Changed();
            changes.Touch(listing.Name, lobby, visible, version);
        }
    }

    public void Remove(string name)
    {
        lock (gate)
        {
            if (!rooms.Remove(name, out var e)) return;
            Changed();
            changes.Touch(name, e.Lobby, false, version);
        }
    }

    public IReadOnlyList<RoomListing> List(string lobby)
    {
        lock (gate)
        {
            if (cache.TryGetValue(lobby, out var list)) return list;
            list = rooms.Values.Where(e => e.Visible && e.Listing is not null && e.Lobby == lobby)
                .OrderBy(e => e.Order).Select(e => e.Listing!).ToList();
            cache[lobby] = list;
            return list;
        }
    }

    public RoomListChanges? ChangesSince(string lobby, long since)
    {
        // List enters the same lock again, which Lock allows for the thread holding it.
        lock (gate) return changes.Since(List(lobby), lobby, since, version);
    }

    public string? ServerOf(string name)
    {
        lock (gate) return rooms.TryGetValue(name, out var e) ? e.ServerId : null;
    }

    private void Changed()
    {
        version++;
        // Lists already handed out are left as they are, so a lobby can go on paging through one.
        cache.Clear();
    }
}
