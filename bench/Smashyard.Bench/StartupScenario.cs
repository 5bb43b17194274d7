using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Smashyard.Bench;

/// <summary>
/// Time from starting the built program to its first drawn main-menu frame, windowed, on a fresh profile each
/// run (the game's own log line, which counts from the process start). Needs a display: run under xvfb-run.
/// Baseline: the same program told to quit before it opens its window (`--help`), i.e. what the runtime
/// alone costs to start. The program measured is the game as it ships: published in Release (its code compiled
/// ahead), published afresh before the runs. Options: runs=N (5), program=PATH to another Smashyard.dll.
/// </summary>
public sealed partial class StartupScenario : IScenario
{
    public string Name => "startup";
    public string Description => "process start to the first drawn main-menu frame of the published game, windowed, fresh profile (needs a display; runs=N)";

    private const double GoalSeconds = 0.5;

    public void Run(BenchArgs args)
    {
        int runs = args.Int("runs", 5);
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new ArgumentException("startup: needs a display; run it under xvfb-run -a -s \"-screen 0 1280x720x24\"");
        string program = args.String("program") ?? Publish();
        if (!File.Exists(program)) throw new ArgumentException($"startup: {program} is missing");

        var menu = new List<double>();
        var bare = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            menu.Add(FirstMenuFrame(program));
            bare.Add(RuntimeOnly(program));
        }
        menu.Sort();
        bare.Sort();
        double median = menu[menu.Count / 2];
        Console.WriteLine($"startup: first drawn menu frame after {string.Join(", ", menu.Select(m => m.ToString("F3", CultureInfo.InvariantCulture)))} s; " +
                          $"the runtime alone {string.Join(", ", bare.Select(m => m.ToString("F3", CultureInfo.InvariantCulture)))} s");
        args.Report.Add(Name, "first menu frame, min (s)", menu[0], "s", bare[0]);
        args.Report.Add(Name, "first menu frame, max (s)", menu[^1], "s", bare[^1]);
        args.Report.Add(Name, "first menu frame, median (s)", median, "s", bare[bare.Count / 2], $"<= {GoalSeconds}", median <= GoalSeconds);
    }

    private static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Smashyard.sln"))) dir = dir.Parent;
        return dir?.FullName ?? Directory.GetCurrentDirectory();
    }

    /// <summary>Publishes the game the way it ships (Release, compiled ahead) into a folder of its own; the path of its Smashyard.dll.</summary>
    internal static string Publish()
    {
        string output = Path.Combine(RepoRoot(), "src", "Smashyard.Desktop", "bin", "Release", "published");
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (var a in new[] { "publish", Path.Combine(RepoRoot(), "src", "Smashyard.Desktop"), "-c", "Release", "--self-contained", "false", "-v", "q", "-o", output })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        string log = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"startup: publishing the game failed (exit code {p.ExitCode}):\n{log}");
        return Path.Combine(output, "Smashyard.dll");
    }

    /// <summary>Starts the game on a fresh profile and reads its first-menu-frame line; the game quits by its script.</summary>
    private static double FirstMenuFrame(string program)
    {
        string profile = Directory.CreateTempSubdirectory("smashyard-startup-").FullName;
        string script = Path.Combine(profile, "quit.txt");
        File.WriteAllText(script, "wait 0.5\nquit\n");
        try
        {
            var psi = Start(program, "--profile", profile, "--script", script);
            using var p = Process.Start(psi)!;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            double? ms = null;
            string? line;
            while ((line = p.StandardOutput.ReadLine()) is not null)
                if (ms is null && FirstMenuLine().Match(line) is { Success: true } m) ms = double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
            p.WaitForExit();
            return ms is { } v ? v / 1000.0 : throw new InvalidOperationException($"startup: the game never reported its first menu frame (exit code {p.ExitCode})");
        }
        finally
        {
            try { Directory.Delete(profile, true); } catch (IOException) { }
        }
    }

    private static double RuntimeOnly(string program)
    {
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(Start(program, "--help"))!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return sw.Elapsed.TotalSeconds;
    }

    internal static ProcessStartInfo Start(string program, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(program);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }

    [GeneratedRegex(@"First frame of MainMenu drawn (\d+) ms after the process started")]
    private static partial Regex FirstMenuLine();
}
