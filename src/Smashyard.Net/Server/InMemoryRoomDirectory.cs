using Smashyard.Net.Protocol;

namespace Smashyard.Net.Server;

/// <summary>The room directory of one process.</summary>
public sealed class InMemoryRoomDirectory : IRoomDirectory
{
    /// <summary>Removed rooms remembered for <see cref="ChangesSince"/>; a lobby further behind gets the whole list.</summary>
    private const int RemovalsKept = 4096;

    private sealed class Entry(string serverId)
    {
        public string ServerId = serverId;
        public RoomListing? Listing;
        public string Lobby = "";
        public bool Visible;
        public long Order;
        public long ChangedAt;
    }

    private readonly Lock gate = new();
    private readonly Dictionary<string, Entry> rooms = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<RoomListing>> cache = new(StringComparer.Ordinal);
    private readonly Queue<(string Name, string Lobby, long At)> removals = new();
    private long forgottenUpTo = -1;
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
            if (!rooms.TryGetValue(listing.Name, out var e)) return;
            bool movedLobby = e.Listing is not null && e.Visible && e.Lobby != lobby;
            Changed();
            // Moving to another lobby is a removal from the old one.
            if (movedLobby) Removed(listing.Name, e.Lobby);
            e.Listing = listing; e.Lobby = lobby; e.Visible = visible;
            e.ChangedAt = version;
        }
    }

    public void Remove(string name)
    {
        lock (gate)
        {
            if (!rooms.Remove(name, out var e)) return;
            Changed();
            if (e.Listing is not null) Removed(name, e.Lobby);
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
        lock (gate)
        {
            if (since < forgottenUpTo || since > version) return null;
            var changed = new List<RoomListing>();
            var removed = new List<string>();
            foreach (var e in rooms.Values.OrderBy(e => e.Order))
            {
                if (e.ChangedAt <= since || e.Listing is null || e.Lobby != lobby) continue;
                if (e.Visible) changed.Add(e.Listing);
                else removed.Add(e.Listing.Name);
            }
            foreach (var (name, l, at) in removals)
                if (at > since && l == lobby && !ShownAgain(name)) removed.Add(name);
            return new RoomListChanges(changed, removed, version);

            bool ShownAgain(string name) => rooms.TryGetValue(name, out var e) && e.ChangedAt > since && e.Visible && e.Lobby == lobby && e.Listing is not null;
        }
    }

    public string? ServerOf(string name)
    {
        lock (gate) return rooms.TryGetValue(name, out var e) ? e.ServerId : null;
    }

    private void Removed(string name, string lobby)
    {
        removals.Enqueue((name, lobby, version));
        while (removals.Count > RemovalsKept) forgottenUpTo = removals.Dequeue().At;
    }

    private void Changed()
    {
        version++;
        cache.Clear();
    }
}
