/*
 * Exercises the room server in two ways: as an object in the test process, and as a separate
 * dotnet process judged by its exit code and output. The process test takes a port from FreePort,
 * launches servers with Start and gathers their result with Finish. Its waits are loops that keep
 * calling the client's Service under a stopwatch limit, so a server that never answers fails an
 * assertion instead of hanging the run.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Smashyard.Net.Client;
using Smashyard.Net.Server;

namespace Smashyard.Net.Tests;

/// <summary>The dedicated server as its operator meets it: addresses, a taken port, a hang-up.</summary>
public class ServerProgramTests
{
    [Fact]
    public void AServerBoundToTheIPv6LoopbackServesAClientThere()
    {
        using var server = new RoomServer(new RoomServerOptions { BindAddress = IPAddress.IPv6Loopback });
        Assert.True(server.Start());
        using var c = new NetworkClient();
        Assert.True(c.Connect("::1", server.Port));
        var w = Stopwatch.StartNew();
        while (!c.InLobby && w.Elapsed.TotalSeconds < 5) { c.Service(); Thread.Sleep(1); }
        Assert.True(c.InLobby);
    }

    private static int FreePort()
    {
        // Port 0 makes the system pick an unused UDP port. The probe is closed on return so that
        // the server can bind the number, which is therefore not reserved.
        using var probe = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.Client.LocalEndPoint!).Port;
    }

    private static Process Start(params string[] args)
    {
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Smashyard.Server.dll"));
        foreach (var a in args) info.ArgumentList.Add(a);
        return Process.Start(info)!;
    }

    private static (int Code, string Out) Finish(Process p)
    {
        // Both streams are drained before the wait, because a server that filled an unread pipe
        // would block and never exit.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(30))) { p.Kill(); Assert.Fail("the server did not stop"); }
        return (p.ExitCode, output.Result + errors.Result);
    }

    [Fact]
    public void ATakenPortIsOneClearLineAndExit1AndAHangUpStopsTheServerTellingItsPlayers()
    {
        int port = FreePort();
        using var first = Start("--port", port.ToString(), "--bind", "127.0.0.1");
        using var c = new NetworkClient();
        string? cause = null;
        c.Disconnected += why => cause = why;
        var w = Stopwatch.StartNew();
        while (!c.InLobby && w.Elapsed.TotalSeconds < 20)
        {
            // The server process may still be starting, so an attempt that ends in Disconnected is
            // repeated on the next pass.
            if (c.State is ClientState.PeerCreated or ClientState.Disconnected) c.Connect("127.0.0.1", port);
            c.Service();
            Thread.Sleep(5);
        }
        Assert.True(c.InLobby, "the client got into the server's lobby");

        using (var second = Start("--port", port.ToString(), "--bind", "127.0.0.1"))
        {
            var (code, text) = Finish(second);
            Assert.Equal(1, code);
            var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            // The text joins standard output and standard error, so this allows one line across
            // both.
            Assert.Single(lines);
            Assert.Contains($"cannot listen on 127.0.0.1:{port}: the port is taken", lines[0]);
        }

        // The client stays connected here, which is why the log below counts 1 player.
        using (var kill = Process.Start("kill", ["-HUP", first.Id.ToString()])) kill.WaitForExit();
        w.Restart();
        while (cause is null && w.Elapsed.TotalSeconds < 10) { c.Service(); Thread.Sleep(5); }
        Assert.Contains("the server is shutting down", cause);
        var (exit, log) = Finish(first);
        Assert.Equal(0, exit);
        Assert.Contains("stopping on SIGHUP: 0 rooms, 1 players connected", log);
        Assert.Contains("room server stopped", log);
    }
}
