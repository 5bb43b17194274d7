using LiteNetLib.Layers;

namespace Smashyard.Net.Client;

public sealed class NetworkClientOptions
{
    public string GameVersion { get; init; } = "1.0";
    public Action<string>? Log { get; init; }
    /// <summary>A packet layer under every datagram (tests drop packets through it).</summary>
    public PacketLayerBase? PacketLayer { get; init; }
    /// <summary>Extra delay added to every message each way, held in the client (tests of a slow line).</summary>
    public double AddedDelaySeconds { get; init; }
    /// <summary>No threads of its own: <see cref="NetworkClient.Service"/> does all receiving and sending (many clients in one process).</summary>
    public bool ManualMode { get; init; }
    public int DisconnectTimeoutMs { get; init; } = 5000;
}
