using System.Net.Sockets;
using System.Reflection;
using System.Runtime.InteropServices;
using LiteNetLib;
using Smashyard.Net.Client;

namespace Smashyard.Bench;

/// <summary>
/// Which of many clients have datagrams waiting, in one call however many clients there are (a Linux epoll set).
/// A harness that asks each of a thousand manual-mode clients in turn spends most of its time asking, and a
/// datagram waits for the whole round; with this one a worker looks at all its sockets at once and serves only the
/// clients it names.
/// </summary>
internal sealed unsafe class ReadySockets : IDisposable
{
    private const int CtlAdd = 1;
    private const uint In = 1;
    /// <summary>struct epoll_event is packed on x86-64 (4 + 8 bytes) and padded elsewhere.</summary>
    private static readonly int EventBytes = RuntimeInformation.ProcessArchitecture == Architecture.X64 ? 12 : 16;
    private static readonly int DataOffset = EventBytes - 8;

    private readonly int epoll;
    private readonly byte[] events;

    private ReadySockets(int epoll, int capacity)
    {
        this.epoll = epoll;
        events = new byte[capacity * EventBytes];
    }

    /// <summary>A set, or null where there is no epoll (the harness then asks every client in turn).</summary>
    public static ReadySockets? Create(int capacity)
    {
        if (!OperatingSystem.IsLinux()) return null;
        int fd = epoll_create1(0);
        return fd < 0 ? null : new ReadySockets(fd, capacity);
    }

    /// <summary>Watches the client's sockets; their readiness reports <paramref name="index"/>.</summary>
    public void Add(NetworkClient client, int index)
    {
        var buffer = stackalloc byte[16];
        foreach (var socket in SocketsOf(client))
        {
            *(uint*)buffer = In;
            *(ulong*)(buffer + DataOffset) = (ulong)index;
            if (epoll_ctl(epoll, CtlAdd, (int)socket.Handle, buffer) != 0)
                throw new InvalidOperationException($"net cluster clients: cannot watch a socket (errno {Marshal.GetLastPInvokeError()})");
        }
    }

    /// <summary>Waits up to <paramref name="timeoutMs"/> (0: not at all) for datagrams; fills <paramref name="ready"/> with the clients that have some and returns how many.</summary>
    public int Wait(int[] ready, int timeoutMs)
    {
        int n;
        fixed (byte* e = events) n = epoll_wait(epoll, e, Math.Min(ready.Length, events.Length / EventBytes), timeoutMs);
        for (int k = 0; k < n; k++)
            fixed (byte* e = &events[k * EventBytes + DataOffset]) ready[k] = (int)*(ulong*)e;
        return Math.Max(n, 0);
    }

    public void Dispose() => close(epoll);

    /// <summary>The UDP sockets under a client: the client library keeps them to itself, so they are looked up once, by name.</summary>
    private static List<Socket> SocketsOf(NetworkClient client)
    {
        const BindingFlags Private = BindingFlags.NonPublic | BindingFlags.Instance;
        var manager = typeof(NetworkClient).GetField("manager", Private)?.GetValue(client) as LiteNetManager
            ?? throw new InvalidOperationException("net cluster clients: the client's transport was not found (a field was renamed?)");
        var sockets = new List<Socket>();
        foreach (var name in new[] { "_udpSocketv4", "_udpSocketv6" })
        {
            var field = typeof(LiteNetManager).GetField(name, Private)
                ?? throw new InvalidOperationException($"net cluster clients: the transport has no socket field {name} (another LiteNetLib version?)");
            if (field.GetValue(manager) is Socket s) sockets.Add(s);
        }
        return sockets.Count > 0 ? sockets : throw new InvalidOperationException("net cluster clients: a client has no open socket");
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int epoll_create1(int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int epoll_ctl(int epfd, int op, int fd, byte* ev);

    [DllImport("libc", SetLastError = true)]
    private static extern int epoll_wait(int epfd, byte* events, int maxEvents, int timeout);

    [DllImport("libc")]
    private static extern int close(int fd);
}
