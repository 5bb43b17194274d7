namespace Smashyard.Net.Server;

/// <summary>Where a room held by another server of the cluster is, and the seat it keeps for one client.</summary>
public sealed record SeatOffer(string Room, string Host, int Port, string Seat);

/// <summary>
/// The other room servers sharing this one's directory. Asked only for rooms this server does not hold; the room
/// loop goes on meanwhile and answers the client when the offer comes. Both calls end in bounded time.
/// </summary>
public interface IRoomCluster
{
    /// <summary>A seat in the named room on the server holding it; null when no server can seat one more there.</summary>
    Task<SeatOffer?> OfferSeatAsync(string room);

    /// <summary>A seat in any open room of the lobby, with space and a name containing the filter, held elsewhere.</summary>
    Task<SeatOffer?> OfferRandomSeatAsync(string lobby, string nameFilter);

    /// <summary>
    /// The address of another server with clearly fewer players than this one has (from what the cluster last
    /// heard, so it never waits); null when this one is as good a home for a new room as any.
    /// </summary>
    (string Host, int Port)? LessLoadedServer(int players);
}
