using System.Net;
using LiteNetLib.Layers;

namespace Smashyard.Net.Tests;

/// <summary>Drops a share of the datagrams a manager receives (the library's own simulation is compiled out).</summary>
internal sealed class LossLayer(int percent, int seed) : PacketLayerBase(0)
{
    private readonly Random rng = new(seed);
    private readonly Lock gate = new();

    public override void ProcessInboundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int length)
    {
        lock (gate) if (rng.Next(100) < percent) length = 0;
    }

    public override void ProcessOutBoundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int offset, ref int length) { }
}
