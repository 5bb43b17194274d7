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

    /// <summary>The remote call that takes health from a player, and what the server demands of it.</summary>
    public string HitCallName { get; init; } = "PlayerHealthRPC";
    public double HitCooldownSeconds { get; init; } = 5;
    /// <summary>Largest distance between the two trucks' last streamed positions at which a ram can be real.</summary>
    public float RamDistance { get; init; } = 12f;

    /// <summary>The room list is pushed to lobby clients at most this often.</summary>
    public double LobbyPushInterval { get; init; } = 0.1;
    public int DisconnectTimeoutMs { get; init; } = 5000;
}
