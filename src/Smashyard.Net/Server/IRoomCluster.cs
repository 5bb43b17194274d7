namespace Smashyard.Net.Server;

/// <summary>Where a room held by another server of the cluster is, and the seat it keeps for one client.</summary>
public sealed record SeatOffer(string Room, string Host, int Port, string Seat);

/// <summary>
/// The other room servers sharing this one's directory. Asked only for rooms this server does not hold; both calls
/// are bounded in time, since the server's loop waits for them.
/// </summary>
public interface IRoomCluster
{
    /// <summary>A seat in the named room on the server holding it; null when no server can seat one more there.</summary>
    SeatOffer? OfferSeat(string room);

    /// <summary>A seat in any open room of the lobby, with space and a name containing the filter, held elsewhere.</summary>
    SeatOffer? OfferRandomSeat(string lobby, string nameFilter);
}
