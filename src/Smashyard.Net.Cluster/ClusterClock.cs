using System.Diagnostics;

namespace Smashyard.Net.Cluster;

/// <summary>
/// Server time shared by the servers of a cluster: seconds since the Unix epoch, read once from the host's clock and
/// then advanced by a monotonic watch, so it never jumps. Hosts kept in step by the usual time service agree to
/// within milliseconds; a room's clock stays its server's own, as clients sync to the server they are in.
/// </summary>
public static class ClusterClock
{
    public static Func<double> Create()
    {
        double start = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() / 1000.0;
        long t0 = Stopwatch.GetTimestamp();
        return () => start + Stopwatch.GetElapsedTime(t0).TotalSeconds;
    }
}
