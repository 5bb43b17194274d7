using Orleans.Placement;

namespace Smashyard.Net.Cluster;

/// <summary>One room server as the others see it: where clients reach it, its load, and its visible rooms.</summary>
[GenerateSerializer, Immutable, Alias("Smashyard.ServerCard")]
public sealed record ServerCard(
    [property: Id(0)] string Host,
    [property: Id(1)] int Port,
    [property: Id(2)] long Version,
    [property: Id(3)] int Players,
    [property: Id(4)] IReadOnlyList<ListedRoom> Rooms);

/// <summary>A visible room in its lobby; the listing travels in the clients' wire encoding so nothing is lost.</summary>
[GenerateSerializer, Immutable, Alias("Smashyard.ListedRoom")]
public sealed record ListedRoom(
    [property: Id(0)] string Lobby,
    [property: Id(1)] string Name,
    [property: Id(2)] long Order,
    [property: Id(3)] byte[] Listing);

/// <summary>A room name's reservation; key = the room name. Held by one server (named by its silo) at a time.</summary>
[Alias("Smashyard.IRoomNameGrain")]
public interface IRoomNameGrain : IGrainWithStringKey
{
    /// <summary>A reservation number (above 0) when the name was free or its holder's silo is gone; 0 when held.</summary>
    [Alias("TryReserve")] Task<long> TryReserve(string silo);

    /// <summary>Frees the name if that reservation still holds it (a later one of the same server is kept).</summary>
    [Alias("Release")] Task Release(long reservation);

    /// <summary>
    /// The holder says it still holds the name with that reservation, and takes it back if the grain lost it (its
    /// silo died); false when another server holds it now.
    /// </summary>
    [Alias("Claim")] Task<bool> Claim(string silo, long reservation);

    /// <summary>The silo of the server holding the name; null when free.</summary>
    [Alias("Holder")] Task<string?> Holder();
}

/// <summary>One room server's card; key = its silo address. Lives in that server's own silo and dies with it.</summary>
[Alias("Smashyard.IServerGrain")]
public interface IServerGrain : IGrainWithStringKey
{
    /// <summary>False when this activation is not in the server's own silo (it then goes away and the next call lands right).</summary>
    [Alias("Publish")] Task<bool> Publish(ServerCard card);

    /// <summary>The card when its version differs from the one the caller has; null when unchanged or unknown.</summary>
    [Alias("Get")] Task<ServerCard?> Get(long knownVersion);

    /// <summary>A seat kept in one of this server's rooms; null when it has no space or is not held here.</summary>
    [Alias("ReserveSeat")] Task<string?> ReserveSeat(string room);
}

/// <summary>The room server of this process, as the grains of its silo reach it.</summary>
public sealed class LocalRoomHost
{
    public Func<string, string?>? ReserveSeat { get; set; }
}

// kept alive while held: an idle name must not be forgotten while its room plays on
[PreferLocalPlacement, KeepAlive]
internal sealed class RoomNameGrain(IClusterMembershipService membership) : Grain, IRoomNameGrain
{
    private string? holder;
    private long reservation;
    private long issued;

    public Task<long> TryReserve(string silo)
    {
        if (holder is not null && IsAlive(holder)) return Task.FromResult(0L);
        holder = silo;
        reservation = ++issued;
        return Task.FromResult(reservation);
    }

    public Task Release(long number)
    {
        if (number == reservation && holder is not null)
        {
            holder = null;
            DeactivateOnIdle();
        }
        return Task.CompletedTask;
    }

    public Task<bool> Claim(string silo, long number)
    {
        if (holder == silo && reservation == number) return Task.FromResult(true);
        if (holder is not null && IsAlive(holder)) return Task.FromResult(false);
        holder = silo;
        reservation = number;
        issued = Math.Max(issued, number);
        return Task.FromResult(true);
    }

    public Task<string?> Holder()
    {
        if (holder is not null && IsAlive(holder)) return Task.FromResult<string?>(holder);
        DeactivateOnIdle();
        return Task.FromResult<string?>(null);
    }

    // a holder that died without releasing must not keep the name: its rooms are gone with it
    private bool IsAlive(string silo)
    {
        foreach (var m in membership.CurrentSnapshot.Members.Values)
            if (m.SiloAddress.ToParsableString() == silo) return m.Status is SiloStatus.Active or SiloStatus.Joining;
        return false;
    }
}

[KeyedSiloPlacement]
internal sealed class ServerGrain(ILocalSiloDetails silo, LocalRoomHost host) : Grain, IServerGrain
{
    private ServerCard? card;

    private bool Misplaced
    {
        get
        {
            if (this.GetPrimaryKeyString() == silo.SiloAddress.ToParsableString()) return false;
            DeactivateOnIdle();
            return true;
        }
    }

    public Task<bool> Publish(ServerCard c)
    {
        if (Misplaced) return Task.FromResult(false);
        card = c;
        return Task.FromResult(true);
    }

    public Task<ServerCard?> Get(long knownVersion) =>
        Task.FromResult(Misplaced || card is null || card.Version == knownVersion ? null : card);

    public Task<string?> ReserveSeat(string room) => Task.FromResult(Misplaced ? null : host.ReserveSeat?.Invoke(room));
}
