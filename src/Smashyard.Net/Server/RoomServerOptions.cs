using System.Net;
using LiteNetLib.Layers;

namespace Smashyard.Net.Server;

public sealed class RoomServerOptions
{
    public IPAddress BindAddress { get; init; } = IPAddress.Loopback;
    /// <summary>0 picks a free port (see <see cref="RoomServer.Port"/>).</summary>
    public int Port { get; init; }
    public IRoomDirectory? Directory { get; init; }
    /// <summary>The other servers sharing the directory; null for a server on its own (joins of unknown rooms fail here).</summary>
    public IRoomCluster? Cluster { get; init; }
    /// <summary>How long a seat kept for a client sent here from another server waits for it.</summary>
    public double SeatReservationSeconds { get; init; } = 10;
    /// <summary>New rooms go to the least loaded server of the cluster instead of the one the client is on.</summary>
    public bool CreateOnLeastLoaded { get; init; }
    public Action<string>? Log { get; init; }
    /// <summary>Server time in seconds; by default seconds since the server started.</summary>
    public Func<double>? Clock { get; init; }
    /// <summary>A packet layer under every datagram (tests drop packets through it).</summary>
    public PacketLayerBase? PacketLayer { get; init; }

    /// <summary>Reliable operations (properties, calls, create, join...) per second per peer, and the burst allowed.</summary>
    public double OperationsPerSecond { get; init; } = 60;
    public double OperationBurst { get; init; } = 120;
    /// <summary>State samples per second per peer (a client streams up to 30 Hz per object it owns).</summary>
    public double StatesPerSecond { get; init; } = 150;
    public double StateBurst { get; init; } = 150;

    /// <summary>The game's rules for its rooms: templates, motion, and the calls the server must consent to.</summary>
    public RoomRules? Rules { get; init; }

    /// <summary>The room list's changes are pushed to lobby clients at most this often (changes between pushes coalesce).</summary>
    public double LobbyPushInterval { get; init; } = 0.1;
    /// <summary>Bytes of room list per second a lobby client is sent at most; a client that cannot take more gets later, coalesced changes.</summary>
    public double LobbyBytesPerSecond { get; init; } = 32 * 1024;
    public int DisconnectTimeoutMs { get; init; } = 5000;
}
