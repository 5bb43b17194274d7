using System.Diagnostics;
using System.Text;

namespace Smashyard.Packaging.Tests;

/// <summary>Runs a program to its end, within a time limit (a guard against hanging, not a speed goal).</summary>
public static class Tool
{
    public sealed record Result(int ExitCode, string Output, string Error)
    {
        public override string ToString() => $"exit code {ExitCode}\n{Output}\n{Error}";
    }

    public static string? OnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    public static Result Run(string program, IEnumerable<string> args, TimeSpan limit, Action<IDictionary<string, string?>>? environment = null, string? workingDirectory = null)
    {
        var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true };
        if (workingDirectory is not null) psi.WorkingDirectory = workingDirectory;
        foreach (var a in args) psi.ArgumentList.Add(a);
        environment?.Invoke(psi.Environment);
        using var p = Process.Start(psi)!;
        p.StandardInput.Close();
        var output = new StringBuilder();
        var error = new StringBuilder();
        p.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (error) error.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(limit))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            return new Result(-1, output.ToString(), $"{error}\n{program} did not end within {limit.TotalSeconds:F0} s");
        }
        p.WaitForExit(); // the last lines of output
        return new Result(p.ExitCode, output.ToString(), error.ToString());
    }

    public static string NewDir(string prefix)
    {
        var d = Path.Combine(Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(d);
        lock (Made)
        {
            // whatever a test leaves is removed when the test run ends
            if (Made.Count == 0) AppDomain.CurrentDomain.ProcessExit += (_, _) => { lock (Made) foreach (var m in Made) RemoveDir(m); };
            Made.Add(d);
        }
        return d;
    }

    private static readonly List<string> Made = new();

    /// <summary>Removes a folder a test made; one a process still holds open is left to the system's cleaning.</summary>
    public static void RemoveDir(string dir)
    {
        try { Directory.Delete(dir, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
