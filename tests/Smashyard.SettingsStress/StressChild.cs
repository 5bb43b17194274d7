using System.Diagnostics;

namespace Smashyard.SettingsStress;

/// <summary>Runs this writer as a child process and kills it; the kill test and the killstore bench share it.</summary>
public static class StressChild
{
    /// <summary>
    /// Starts the child on <paramref name="dir"/>, waits (30 s at most) for its first reported write, lets it run for
    /// <paramref name="after"/> and kills it with SIGKILL: no handler, no finally, no flush runs in the child.
    /// Returns the counter it started from and the newest one it reported on disk; Wrote is false when it never reported one.
    /// </summary>
    public static (bool Wrote, int Started, int Flushed, int ExitCode) RunAndKill(string dir, TimeSpan after)
    {
        var info = new ProcessStartInfo(DotnetHost()) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(typeof(StressKeys).Assembly.Location);
        info.ArgumentList.Add(dir);
        int started = -1, flushed = -1;
        using var firstFlush = new ManualResetEventSlim();
        using var p = new Process { StartInfo = info };
        p.OutputDataReceived += (_, e) =>
        {
            var parts = e.Data?.Split(' ');
            if (parts is not { Length: 2 } || !int.TryParse(parts[1], out int n)) return;
            if (parts[0] == "start") Volatile.Write(ref started, n);
            else if (parts[0] == "flushed") { Volatile.Write(ref flushed, n); firstFlush.Set(); }
        };
        p.ErrorDataReceived += (_, _) => { };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        bool wrote;
        try
        {
            wrote = firstFlush.Wait(TimeSpan.FromSeconds(30));
            if (wrote && after > TimeSpan.Zero) Thread.Sleep(after);
        }
        finally
        {
            try { p.Kill(); } catch (InvalidOperationException) { } // already gone
            p.WaitForExit();
        }
        return (wrote, Volatile.Read(ref started), Volatile.Read(ref flushed), p.ExitCode);
    }

    /// <summary>The dotnet host that runs the tests (or the bench), to start children with the same runtime.</summary>
    public static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        var self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }
}
