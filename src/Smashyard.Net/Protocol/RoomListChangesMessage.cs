using LiteNetLib.Utils;

namespace Smashyard.Net.Protocol;

/// <summary>What changed in the lobby's list since the client's last list or changes: rooms shown anew or changed, rooms gone.</summary>
public sealed record RoomListChangesMessage(IReadOnlyList<RoomListing> Changed, IReadOnlyList<string> Removed)
{
    public void Write(NetDataWriter w)
    {
        w.PutId(MessageId.RoomListChanges);
        w.Put((ushort)Changed.Count);
        foreach (var room in Changed) room.Write(w);
        w.Put((ushort)Removed.Count);
        foreach (var name in Removed) w.PutText(name);
    }

    public static RoomListChangesMessage Read(ref PacketReader r)
    {
        int n = r.ReadUShort();
        var changed = new List<RoomListing>(Math.Min(n, 256));
        for (int i = 0; i < n; i++) changed.Add(RoomListing.Read(ref r));
        int m = r.ReadUShort();
        var removed = new List<string>(Math.Min(m, 256));
        for (int i = 0; i < m; i++) removed.Add(r.ReadString(256));
        r.ExpectEnd();
        return new RoomListChangesMessage(changed, removed);
    }

    /// <summary>The list a client holds after the changes: changed rooms in place, new ones at the end, removed ones gone.</summary>
    public IReadOnlyList<RoomListing> ApplyTo(IReadOnlyList<RoomListing> list)
    {
        var gone = new HashSet<string>(Removed, StringComparer.Ordinal);
        var byName = new Dictionary<string, RoomListing>(StringComparer.Ordinal);
        foreach (var c in Changed) byName[c.Name] = c;
        var result = new List<RoomListing>(list.Count + Changed.Count);
        foreach (var room in list)
        {
            if (gone.Contains(room.Name)) continue;
            if (byName.Remove(room.Name, out var changed)) result.Add(changed);
            else result.Add(room);
        }
        foreach (var c in Changed)
            if (byName.Remove(c.Name) && !gone.Contains(c.Name)) result.Add(c);
        return result;
    }
}
