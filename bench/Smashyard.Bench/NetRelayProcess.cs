using System.Net;
using LiteNetLib;
using System.Globalization;
using Smashyard.Net.Cluster;
using Smashyard.Net.Protocol;
using Smashyard.Net.Server;

namespace Smashyard.Bench;

/// <summary>
/// The server side of the `net` scenario, run as a child process so that its CPU is its own: either the room
/// server, or the baseline, a bare LiteNetLib relay that forwards each message to the other three of its group.
/// Prints "port N", then answers "stats" with "allocated BYTES relayed N", "memory" with "memory HEAP RESIDENT",
/// "gc" with "gc GEN0 GEN1 GEN2 PAUSED" (collections so far, and the time they paused the process, ms),
/// and ends on "quit". A third mode, a room server of a cluster (arguments: redis address, cluster id), also answers
/// "directory" with the latencies of its directory's name reservations and seat requests
/// ("reserve P50 P99 N seat P50 P99 N", ms), and "directory-clear".
/// </summary>
public static class NetRelayProcess
{
    public const string Flag = "--net-server";

    public static int Run(string mode, string[] rest)
    {
        Func<long> relayed, refused = () => 0;
        Action stop;
        int port;
        ClusterNode? node = null;
        if (mode == "cluster")
        {
            port = FreeUdpPort();
            node = ClusterNode.StartAsync(new ClusterSettings
            {
                Redis = rest[0], ClusterId = rest[1], PublicHost = "127.0.0.1", PublicPort = port, SiloPort = FreeTcpPort(),
            }, Console.Error.WriteLine).GetAwaiter().GetResult();
            var server = new RoomServer(new RoomServerOptions
            {
                BindAddress = IPAddress.Loopback, Port = port, DisconnectTimeoutMs = 15000, Clock = ClusterClock.Create(),
                Directory = node.Directory, Cluster = node.Directory, Log = Console.Error.WriteLine,
            });
            if (!server.Start()) return 1;
            node.Attach(server);
            relayed = () => server.MessagesRelayed;
            refused = () => server.MessagesRefused;
            stop = server.Stop;
        }
        else if (mode == "room")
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
        {
            if (line == "stats") Console.WriteLine($"allocated {GC.GetTotalAllocatedBytes(true)} relayed {relayed()} refused {refused()}");
            else if (line == "gc") Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"gc {GC.CollectionCount(0)} {GC.CollectionCount(1)} {GC.CollectionCount(2)} {GC.GetTotalPauseDuration().TotalMilliseconds}"));
            else if (line == "memory") Console.WriteLine($"memory {GC.GetTotalMemory(forceFullCollection: true)} {Environment.WorkingSet}");
            else if (line == "directory-clear" && node is not null)
            {
                node.Directory.Timings.Reserve.Clear();
                node.Directory.Timings.Seat.Clear();
                Console.WriteLine("cleared");
            }
            else if (line == "directory" && node is not null)
            {
                var t = node.Directory.Timings;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"reserve {t.Reserve.Quantile(0.5)} {t.Reserve.Quantile(0.99)} {t.Reserve.Count} seat {t.Seat.Quantile(0.5)} {t.Seat.Quantile(0.99)} {t.Seat.Count}"));
            }
        }
        stop();
        node?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        return 0;
    }

    private static int FreeUdpPort()
    {
        using var s = new System.Net.Sockets.UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)s.Client.LocalEndPoint!).Port;
    }

    private static int FreeTcpPort()
    {
        var l = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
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
