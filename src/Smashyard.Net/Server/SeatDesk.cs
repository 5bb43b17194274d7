using System.Security.Cryptography;

namespace Smashyard.Net.Server;

/// <summary>
/// Seats this server keeps for clients sent here from another server of the cluster. The other servers ask from
/// their own threads, so it has its own lock and never waits for the room loop. A seat counts against the room's
/// space until it is taken or its time runs out.
/// </summary>
public sealed class SeatDesk(Func<double> clock, double seatSeconds)
{
    private sealed class RoomSeats
    {
        public int Members;
        public int MaxPlayers;
        public bool Open;
        public readonly Dictionary<string, double> Held = new(StringComparer.Ordinal);
    }

    private readonly Lock gate = new();
    private readonly Dictionary<string, RoomSeats> rooms = new(StringComparer.Ordinal);

    /// <summary>Keeps a seat in the room; null when it has no space, is closed, or is not held here.</summary>
    public string? Reserve(string room)
    {
        lock (gate)
        {
            if (!rooms.TryGetValue(room, out var r) || !r.Open) return null;
            Expire(r);
            if (r.Members + r.Held.Count >= r.MaxPlayers) return null;
            string seat = Convert.ToHexString(RandomNumberGenerator.GetBytes(16));
            r.Held[seat] = clock() + seatSeconds;
            return seat;
        }
    }

    /// <summary>Spends a seat; false when it is unknown, spent or expired.</summary>
    public bool Take(string room, string seat)
    {
        lock (gate)
        {
            if (!rooms.TryGetValue(room, out var r)) return false;
            Expire(r);
            return r.Held.Remove(seat);
        }
    }

    /// <summary>Seats kept and not yet taken in the room.</summary>
    public int Pending(string room)
    {
        lock (gate)
        {
            if (!rooms.TryGetValue(room, out var r)) return 0;
            Expire(r);
            return r.Held.Count;
        }
    }

    public void Update(string room, int members, int maxPlayers, bool open)
    {
        lock (gate)
        {
            if (!rooms.TryGetValue(room, out var r)) rooms[room] = r = new RoomSeats();
            r.Members = members; r.MaxPlayers = maxPlayers; r.Open = open;
        }
    }

    public void Drop(string room)
    {
        lock (gate) rooms.Remove(room);
    }

    private void Expire(RoomSeats r)
    {
        if (r.Held.Count == 0) return;
        double now = clock();
        foreach (var (seat, until) in r.Held)
            if (until <= now) r.Held.Remove(seat);
    }
}
