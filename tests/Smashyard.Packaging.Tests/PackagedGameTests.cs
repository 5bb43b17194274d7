/*
 * Runs the packaged game and server from the one PackagedBuild that xUnit shares among these
 * tests. Each test first asserts that packaging succeeded, because the unpacked paths stay empty
 * otherwise. Programs that run to their end go through Tool.Run with a time limit, while the
 * long-running server is started directly so that its output can be watched. Tests write under
 * build.Work with names of their own, which keeps them from meeting each other's files.
 */
using System.Diagnostics;
using Smashyard.Net.Client;

namespace Smashyard.Packaging.Tests;

/// <summary>The downloads, as a player gets them: built from this checkout, unpacked elsewhere, started with no .NET around.</summary>
public class PackagedGameTests(PackagedBuild build) : IClassFixture<PackagedBuild>
{
    private static readonly TimeSpan RunLimit = TimeSpan.FromMinutes(2);

    [Fact]
    public void EveryArchiveIsBuiltWithItsSystemsParts()
    {
        Assert.True(build.Packaging.ExitCode == 0, build.Packaging.ToString());
        // one version: the props file's is the assemblies' and the archives'
        Assert.Equal(build.Version, PackagedBuild.AssemblyVersion);
        // Looping over the enum means that a newly added target is checked without a change here.
        foreach (var target in Enum.GetValues<Target>())
            Assert.Equal([], ArchiveCheck.Problems(target, build.Archive(target), build.Version));
    }

    [Fact]
    public void TheLinuxGameStartsHeadlessWithoutDotnetReachesTheMenuAndQuits()
    {
        Assert.True(build.Packaging.ExitCode == 0, build.Packaging.ToString());
        var start = Path.Combine(build.Game, "smashyard");
        // A precondition of the runs below: with a dotnet in CleanBin they would prove nothing
        // about a machine without one.
        Assert.False(File.Exists(Path.Combine(build.CleanBin, "dotnet")));

        var version = Tool.Run(start, ["--version"], RunLimit, env => build.Clean(env));
        Assert.True(version.ExitCode == 0, version.ToString());
        Assert.Equal($"Smashyard {build.Version}", version.Output.Trim());

        var profile = Path.Combine(build.Work, "headless-profile");
        var script = Path.Combine(build.Work, "menu.txt");
        File.WriteAllText(script, "wait-active 30 StartPanel\nexpect-scene MainMenu\nquit\n");
        var run = Tool.Run(start, ["--headless", "--profile", profile, "--script", script], RunLimit, env => build.Clean(env));
        Assert.True(run.ExitCode == 0, run.ToString());
        // Only the end of the first log line is compared, so whatever precedes the level is free
        // to vary.
        Assert.EndsWith($"[info] Smashyard {build.Version}", File.ReadLines(Path.Combine(profile, "smashyard.log")).First());
    }

    /// <summary>The same build in a window under a virtual screen: the window carries the version in its title and the icon.</summary>
    [SkippableFact]
    public void TheLinuxGameOpensItsWindowWithTitleAndIcon()
    {
        Assert.True(build.Packaging.ExitCode == 0, build.Packaging.ToString());
        var xvfb = Tool.OnPath("xvfb-run");
        Skip.If(xvfb is null, "xvfb-run is not installed (.ci/run installs it)");
        var profile = Path.Combine(build.Work, "window-profile");
        var script = Path.Combine(build.Work, "window.txt");
        File.WriteAllText(script, "wait-active 30 StartPanel\nwait 2\nquit\n");
        // the game runs in the background, with no dotnet on its PATH, while the probe reads its window's name and icon
        const string probe = """
            PATH="$5" "$1" --profile "$2" --script "$3" & game=$!
            if command -v xdotool >/dev/null && command -v xprop >/dev/null; then
                i=0
                while [ $i -lt 100 ] && [ -z "${w:-}" ]; do w=$(xdotool search --name "^Smashyard $4\$" 2>/dev/null | head -n 1); sleep 0.1; i=$((i+1)); done
                if [ -n "${w:-}" ]; then echo "window: $w"; xprop -id "$w" _NET_WM_ICON | head -c 300; echo; fi
            else echo "no xdotool/xprop: the window was not looked at"; fi
            wait $game
            """;
        // After sh -c and the script, "probe" fills $0, so the game is $1, the profile $2, the
        // script $3, the version $4 and CleanBin $5. Only the game gets CleanBin as its PATH; the
        // probe itself keeps the test's PATH to find xdotool and xprop. The window is looked for
        // up to 100 times with 0.1 s pauses, about ten seconds or more.
        var run = Tool.Run(xvfb!, ["-a", "-s", "-screen 0 1280x720x24", "sh", "-c", probe, "probe", Path.Combine(build.Game, "smashyard"), profile, script, build.Version, build.CleanBin],
            RunLimit, env => { foreach (var k in env.Keys.Where(k => k.StartsWith("DOTNET_", StringComparison.Ordinal)).ToList()) env.Remove(k); });
        // The probe ends with wait $game, so this is the game's own exit code.
        Assert.True(run.ExitCode == 0, run.ToString());
        if (run.Output.Contains("no xdotool/xprop")) return;
        Assert.Contains("window: ", run.Output);
        // The probe keeps just the first 300 bytes of xprop's output, so the 16 x 16 image has to
        // come early in the icon property.
        Assert.Contains("Icon (16 x 16)", run.Output);
    }

    [Fact]
    public void TheStartScriptAddsADesktopEntryNamingItsFolderAndRefusesAFolderTheEntryCannotName()
    {
        Assert.True(build.Packaging.ExitCode == 0, build.Packaging.ToString());
        var data = Path.Combine(build.Work, "data");
        // XDG_DATA_HOME must be set after Clean, which removes the variables already present.
        var r = Tool.Run(Path.Combine(build.Game, "smashyard"), ["--install-desktop-entry"], RunLimit, env => { build.Clean(env); env["XDG_DATA_HOME"] = data; });
        Assert.True(r.ExitCode == 0, r.ToString());
        var entry = File.ReadAllLines(Path.Combine(data, "applications", "smashyard.desktop"));
        Assert.Equal("[Desktop Entry]", entry[0]);
        // Contains compares whole lines here, so the quotes around the path are required too.
        Assert.Contains($"Exec=\"{build.Game}/smashyard\"", entry);
        Assert.Contains($"Icon={build.Game}/smashyard.png", entry);
        Assert.Single(entry, l => l.StartsWith("Exec=", StringComparison.Ordinal));

        // a '$' in the folder's name would be read as a variable by whoever starts the entry: refused, nothing written
        var odd = Path.Combine(build.Work, "odd $HOME folder");
        Directory.CreateDirectory(odd);
        Directory.CreateDirectory(Path.Combine(odd, "game"));
        // The start script is copied alone, so the refusal has to come from it without the game's
        // other files. The '$' is in the parent folder's name, which means the whole path must be
        // examined.
        File.Copy(Path.Combine(build.Game, "smashyard"), Path.Combine(odd, "game", "smashyard"));
        var oddData = Path.Combine(build.Work, "odd-data");
        var refused = Tool.Run(Path.Combine(odd, "game", "smashyard"), ["--install-desktop-entry"], RunLimit, env => { build.Clean(env); env["XDG_DATA_HOME"] = oddData; });
        Assert.Equal(2, refused.ExitCode);
        // Even the data folder must not have been created.
        Assert.False(Directory.Exists(oddData));
    }

    [Fact]
    public void TheServerStartsWithoutDotnetLogsItsVersionAndTheClientsHandshakeAndStopsOnSigterm()
    {
        Assert.True(build.Packaging.ExitCode == 0, build.Packaging.ToString());
        var version = Tool.Run(build.Server, ["--version"], RunLimit, env => build.Clean(env));
        Assert.Equal($"Smashyard.Server {build.Version}", version.Output.Trim());

        int port = FreeUdpPort();
        var psi = new ProcessStartInfo(build.Server) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--bind", "127.0.0.1" }) psi.ArgumentList.Add(a);
        // Clean has to run before Process.Start, since the child takes its environment from psi at
        // that moment.
        build.Clean(psi.Environment);
        using var server = Process.Start(psi)!;
        // The two handlers run on other threads while the test reads the lines, hence a concurrent
        // queue. A null Data marks the end of a stream and is not queued.
        var lines = new System.Collections.Concurrent.ConcurrentQueue<string>();
        server.OutputDataReceived += (_, e) => { if (e.Data is not null) lines.Enqueue(e.Data); };
        server.ErrorDataReceived += (_, e) => { if (e.Data is not null) lines.Enqueue(e.Data); };
        server.BeginOutputReadLine();
        server.BeginErrorReadLine();
        try
        {
            Assert.True(WaitFor(() => lines.Any(l => l.Contains("listening"))), string.Join("\n", lines));
            using var client = new NetworkClient(new NetworkClientOptions { GameVersion = "1.0" }) { NickName = "Ann" };
            Assert.True(client.Connect("127.0.0.1", port));
            // The condition itself calls Service, so the client keeps working through its
            // handshake while the log is polled.
            Assert.True(WaitFor(() => { client.Service(); return lines.Any(l => l.Contains("connected (game 1.0, protocol")); }), string.Join("\n", lines));
            client.Disconnect();
        }
        finally
        {
            // SIGTERM, as a service manager stops it; the server's own process, by its id
            Tool.Run("kill", ["-TERM", server.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)], RunLimit);
            // A server that ignores the signal for 30 seconds is killed, and its exit code then
            // fails the assertion below.
            if (!server.WaitForExit(30_000)) server.Kill();
        }
        // Unlike the overload with a time limit, this one also waits until the redirected output
        // has been fully delivered, so the last lines are queued before they are examined.
        server.WaitForExit();
        Assert.True(server.ExitCode == 0, string.Join("\n", lines));
        Assert.EndsWith($"Smashyard.Server {build.Version}", lines.First());
        Assert.Contains(lines, l => l.Contains("'Ann' at 127.0.0.1") && l.Contains("connected (game 1.0, protocol"));
    }

    /// <summary>
    /// Polls about every 20 ms for 30 seconds. The condition may have side effects, such as
    /// servicing a client, and is tried one last time after the limit, so a result that arrives
    /// during the final sleep still counts.
    /// </summary>
    private static bool WaitFor(Func<bool> condition)
    {
        var limit = Stopwatch.StartNew();
        while (limit.Elapsed < TimeSpan.FromSeconds(30))
        {
            if (condition()) return true;
            Thread.Sleep(20);
        }
        return condition();
    }

    private static int FreeUdpPort()
    {
        // Binding to port 0 lets the system choose; the probe closes on return, leaving the port
        // for the server to bind.
        using var probe = new System.Net.Sockets.UdpClient(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0));
        return ((System.Net.IPEndPoint)probe.Client.LocalEndPoint!).Port;
    }
}
