using LiteNetLib;
using LiteNetLib.Layers;

namespace Smashyard.Net.Protocol;

/// <summary>The transport settings both ends must share; each end adds its own on top.</summary>
internal static class Transport
{
    public static NetManager Manager(EventBasedNetListener listener, PacketLayerBase? layer, int disconnectTimeoutMs, bool ipv6) => new(listener, layer)
    {
        AutoRecycle = true,
        ChannelsCount = NetInfo.ChannelCount,
        DisconnectTimeout = disconnectTimeoutMs,
        IPv6Enabled = ipv6,
    };
}
