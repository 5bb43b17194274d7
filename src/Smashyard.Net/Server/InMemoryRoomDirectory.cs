/*
 * Keeps room names unique within a process and answers room-list queries per lobby from a cache. A
 * room is first reserved by name, then given a listing through Publish, and finally dropped
 * through Remove; until it is published it holds its name but appears in no list. Publish and
 * Remove bump the version and empty the cache, so a caller can compare versions to learn whether a
 * list may have changed. One lock guards the rooms, the cache and both counters.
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
        /// Taken from a counter at reservation and left alone by Publish, so a room keeps its place
        /// when its listing is replaced.
        /// </summary>
        public long Order;
    }

    private readonly Lock gate = new();
    private readonly Dictionary<string, Entry> rooms = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<RoomListing>> cache = new(StringComparer.Ordinal);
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

    public string ReserveGenerated(string serverId)
    {
        while (true)
        {
            string name = Guid.NewGuid().ToString("N");
            if (TryReserve(name, serverId)) return name;
        }
    }

    public void Publish(RoomListing listing, string lobby, bool visible)
    {
        lock (gate)
        {
            if (!rooms.TryGetValue(listing.Name, out var e)) return;
            e.Listing = listing; e.Lobby = lobby; e.Visible = visible;
            Changed();
        }
    }

    public void Remove(string name)
    {
        lock (gate)
        {
            if (rooms.Remove(name)) Changed();
        }
    }

    public IReadOnlyList<RoomListing> List(string lobby)
    {
        lock (gate)
        {
            // Callers share the cached instance. Changed drops it from the cache without altering
            // it, so a list obtained earlier stays as it was.
            if (cache.TryGetValue(lobby, out var list)) return list;
            list = rooms.Values.Where(e => e.Visible && e.Listing is not null && e.Lobby == lobby)
                .OrderBy(e => e.Order).Select(e => e.Listing!).ToList();
            cache[lobby] = list;
            return list;
        }
    }

    public string? ServerOf(string name)
    {
        lock (gate) return rooms.TryGetValue(name, out var e) ? e.ServerId : null;
    }

    private void Changed()
    {
        version++;
        cache.Clear();
    }
}
