using LiteNetLib;

namespace Smashyard.Net;

/// <summary>
/// The transport library's own diagnostics, counted instead of printed: junk datagrams from the internet made it
/// print a line each, which flooded the console. The library's logger is one per process, so this is too.
/// </summary>
public static class LibraryLog
{
    private static readonly Counter Sink = new();

    public static long Lines => Interlocked.Read(ref Sink.Count);

    public static void Install() => NetDebug.Logger = Sink;

    private sealed class Counter : INetLogger
    {
        public long Count;

        public void WriteNet(NetLogLevel level, string str, params object[] args) => Interlocked.Increment(ref Count);
    }
}
