/*
 * Wraps an operating system process so that the cluster process tests can start servers, wait for
 * a line in their output and stop them. The constructor starts the process and its readers, which
 * fill Output in the background while Logged searches it.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Smashyard.Net.Cluster.Tests;

/// <summary>A child process this test started, with its output kept; it is killed (by its own handle) on dispose.</summary>
internal sealed class ChildProcess : IDisposable
{
    private readonly Process process;
    /// <summary>
    /// Filled from the readers' threads while the test reads it, hence a concurrent queue; it mixes
    /// both streams in order of arrival.
    /// </summary>
    public readonly ConcurrentQueue<string> Output = new();
    public readonly string Name;

    public ChildProcess(string name, string file, IEnumerable<string> args)
    {
        Name = name;
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        process = new Process { StartInfo = psi };
        // A null line marks the end of the stream, not output.
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) Output.Enqueue(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) Output.Enqueue(e.Data); };
        process.Start();
        // Reading can begin only after Start. Both pipes must be drained, or a talkative child
        // would block on a full one.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public bool HasExited => process.HasExited;

    /// <summary>
    /// Searches all output so far, so a text once logged stays found, even if the state it reported
    /// has passed.
    /// </summary>
    public bool Logged(string text) => Output.Any(l => l.Contains(text, StringComparison.Ordinal));

    public void Kill()
    {
        // Skips a process that has already ended, so Dispose may follow an earlier Kill.
        if (!process.HasExited) process.Kill(entireProcessTree: false);
        process.WaitForExit(5000);
    }

    public void Dispose()
    {
        try { Kill(); } catch (InvalidOperationException) { }
        process.Dispose();
    }

    public static string? RedisServer() =>
        new[] { "/usr/bin/redis-server", "/usr/local/bin/redis-server" }.FirstOrDefault(File.Exists);

    /// <summary>A loopback port free for both TCP and UDP just now.</summary>
    public static int FreePort()
    {
        while (true)
        {
            // Port 0 lets the system choose. The listener stays open while UDP is tried on the
            // same number; if that is taken, the loop asks for another. Both sockets close on
            // return, leaving the port to the caller.
            using var tcp = new TcpListener(IPAddress.Loopback, 0);
            tcp.Start();
            int port = ((IPEndPoint)tcp.LocalEndpoint).Port;
            try
            {
                using var udp = new UdpClient(new IPEndPoint(IPAddress.Loopback, port));
                return port;
            }
            catch (SocketException) { }
        }
    }
}
