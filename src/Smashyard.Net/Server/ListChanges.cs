using Smashyard.Net.Protocol;

namespace Smashyard.Net.Server;

/// <summary>
/// When each listed room of a directory last changed, and the rooms taken out of it, so a lobby can be sent the
/// changes since a version. Not thread-safe: the directory calls it under its lock.
/// </summary>
internal sealed class ListChanges
{
    /// <summary>Removed rooms remembered; a lobby further behind is sent the whole list.</summary>
    private const int RemovalsKept = 4096;

    private readonly Dictionary<string, (string Lobby, long At)> shown = new(StringComparer.Ordinal);
    private readonly Queue<(string Name, string Lobby, long At)> removals = new();
    private long forgottenUpTo = -1;

    /// <summary>A room shown (or changed) in a lobby, or no longer shown there, at a version.</summary>
    public void Touch(string name, string lobby, bool visible, long version)
    {
        bool was = shown.TryGetValue(name, out var old);
        // moving to another lobby is a removal from the old one
        if (was && (!visible || old.Lobby != lobby)) Removed(name, old.Lobby, version);
        if (visible) shown[name] = (lobby, version);
        else shown.Remove(name);
    }

    public bool Remembers(long since, long version) => since >= forgottenUpTo && since <= version;

    public bool ChangedAfter(string name, long since) => shown.TryGetValue(name, out var s) && s.At > since;

    /// <summary>
    /// What changed in a lobby after <paramref name="since"/>: the rooms of its listing shown or changed since, and
    /// those taken out; null when that is further back than is remembered (the lobby gets the whole list).
    /// </summary>
    public RoomListChanges? Since(IReadOnlyList<RoomListing> listed, string lobby, long since, long version)
    {
        if (!Remembers(since, version)) return null;
        var changed = new List<RoomListing>();
        foreach (var l in listed)
            if (ChangedAfter(l.Name, since)) changed.Add(l);
        return new RoomListChanges(changed, RemovedAfter(lobby, since), version);
    }

    public IReadOnlyList<string> RemovedAfter(string lobby, long since)
    {
        var removed = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (name, l, at) in removals)
            if (at > since && l == lobby && !(shown.TryGetValue(name, out var s) && s.Lobby == lobby && s.At > since) && seen.Add(name))
                removed.Add(name);
        return removed;
    }

    private void Removed(string name, string lobby, long version)
    {
        removals.Enqueue((name, lobby, version));
        while (removals.Count > RemovalsKept) forgottenUpTo = removals.Dequeue().At;
    }
}
