using System.Net;
using LiteNetLib;
using LiteNetLib.Utils;
using Smashyard.Net.Protocol;
using Smashyard.Net.Server;

namespace Smashyard.Bench;

/// <summary>
/// The server side of the `net` scenario, run as a child process so that its CPU is its own: either the room
/// server, or the baseline, a bare LiteNetLib relay that forwards each message to the other three of its group.
/// Prints "port N", then answers "stats" with "allocated BYTES relayed N", "memory" with "memory HEAP RESIDENT",
/// and ends on "quit".
/// </summary>
public static class NetRelayProcess
{
    public const string Flag = "--net-server";

    public static int Run(string mode)
    {
        Func<long> relayed, refused = () => 0;
        Action stop;
        int port;
        if (mode == "room")
        {
            var server = new RoomServer(new RoomServerOptions { BindAddress = IPAddress.Loopback, DisconnectTimeoutMs = 15000 });
            if (!server.Start()) return 1;
            port = server.Port;
            relayed = () => server.MessagesRelayed;
            refused = () => server.MessagesRefused;
            stop = server.Stop;
        }
        else
        {
            var raw = new RawRelay();
            port = raw.Start();
            relayed = () => Interlocked.Read(ref raw.Relayed);
            stop = raw.Stop;
        }
        Console.WriteLine($"port {port}");
        string? line;
        while ((line = Console.ReadLine()) is not null && line != "quit")
            if (line == "stats") Console.WriteLine($"allocated {GC.GetTotalAllocatedBytes(true)} relayed {relayed()} refused {refused()}");
            else if (line == "memory") Console.WriteLine($"memory {GC.GetTotalMemory(forceFullCollection: true)} {Environment.WorkingSet}");
        stop();
        return 0;
    }

    /// <summary>Groups of four peers (by the group number each sends when connecting); every message goes to the others.</summary>
    private sealed class RawRelay
    {
        private readonly EventBasedNetListener listener = new();
        private readonly NetManager manager;
        private readonly Dictionary<int, List<NetPeer>> groups = [];
        private Thread? thread;
        private volatile bool stopping;
        public long Relayed;

        public RawRelay()
        {
            manager = new NetManager(listener) { AutoRecycle = true, ChannelsCount = NetInfo.ChannelCount, IPv6Enabled = false, DisconnectTimeout = 15000 };
            listener.ConnectionRequestEvent += r =>
            {
                int group = r.Data.GetInt();
                var peer = r.Accept();
                peer.Tag = group;
                if (!groups.TryGetValue(group, out var list)) groups[group] = list = [];
                list.Add(peer);
            };
            listener.NetworkReceiveEvent += (peer, reader, channel, method) =>
            {
                var data = reader.GetRemainingBytesSpan();
                foreach (var other in groups[(int)peer.Tag])
                {
                    if (other == peer) continue;
                    other.Send(data, NetInfo.StateChannel, DeliveryMethod.Sequenced);
                    Relayed++;
                }
            };
        }

        public int Start()
        {
            manager.Start(IPAddress.Loopback, IPAddress.IPv6Any, 0);
            thread = new Thread(() =>
            {
                while (!stopping)
                {
                    manager.PollEvents();
                    manager.TriggerUpdate();
                    Thread.Sleep(1);
                }
            }) { IsBackground = true };
            thread.Start();
            return manager.LocalPort;
        }

        public void Stop()
        {
            stopping = true;
            thread?.Join();
            manager.Stop();
        }
    }
}
