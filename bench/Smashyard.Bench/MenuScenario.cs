using System.Diagnostics;
using System.Globalization;

namespace Smashyard.Bench;

/// <summary>
/// Processor time the still main menu takes: the published game, windowed from a fresh profile, past its consent and
/// daily reward to the menu with its showroom turning; its own processor time (every thread of it) over a stretch of
/// seconds, in cores. The game's goal is for a software rasteriser, which draws on the processor. Another build
/// (baseline=PATH, e.g. the main checkout's) is measured beside it in the same run. Needs a display: run under xvfb-run.
/// Options: seconds=N (10), runs=N (3, the median kept), program=PATH, baseline=PATH.
/// </summary>
public sealed class MenuScenario : IScenario
{
    public string Name => "menu";
    public string Description => "processor time of the still main menu of the published game, windowed, in cores (needs a display; seconds=N runs=N baseline=PATH)";

    private const double GoalCores = 1.2;
    private const string Script = "wait 0.5\npress ConsentYesButton\nwait 2\npress DailyCloseButton\nwait 100000\n";

    public void Run(BenchArgs args)
    {
        int seconds = args.Int("seconds", 10), runs = args.Int("runs", 3);
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new ArgumentException("menu: needs a display; run it under xvfb-run -a -s \"-screen 0 1280x720x24\"");
        string program = args.String("program") ?? StartupScenario.Publish();
        string? baseline = args.String("baseline");
        var ours = new List<double>();
        var theirs = new List<double>();
        Console.WriteLine($"menu: load before: {File.ReadAllText("/proc/loadavg").Trim()}");
        for (int i = 0; i < runs; i++)
        {
            ours.Add(Cores(program, seconds));
            if (baseline is not null) theirs.Add(Cores(baseline, seconds));
        }
        Console.WriteLine($"menu: cores over {seconds} s: {string.Join(", ", ours.Select(c => c.ToString("F2", CultureInfo.InvariantCulture)))}" +
                          (baseline is null ? "" : $"; {baseline}: {string.Join(", ", theirs.Select(c => c.ToString("F2", CultureInfo.InvariantCulture)))}"));
        Console.WriteLine($"menu: load after: {File.ReadAllText("/proc/loadavg").Trim()}");
        double median = ours.Order().ElementAt(ours.Count / 2);
        double? before = theirs.Count > 0 ? theirs.Order().ElementAt(theirs.Count / 2) : null;
        args.Report.Add(Name, $"main menu over {seconds} s (cores)", median, "cores", before, $"<= {GoalCores}", median <= GoalCores);
    }

    /// <summary>The game's processor time over the seconds, from the kernel's account of the process, once its menu is up.</summary>
    private static double Cores(string program, int seconds)
    {
        string profile = Directory.CreateTempSubdirectory("smashyard-menu-").FullName;
        string script = Path.Combine(profile, "menu.txt");
        File.WriteAllText(script, Script);
        using var p = Process.Start(StartupScenario.Start(program, "--profile", profile, "--script", script))!;
        try
        {
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            var menu = new TaskCompletionSource();
            p.OutputDataReceived += (_, e) => { if (e.Data?.Contains("First frame of MainMenu drawn", StringComparison.Ordinal) == true) menu.TrySetResult(); };
            p.BeginOutputReadLine();
            if (!menu.Task.Wait(TimeSpan.FromSeconds(60))) throw new InvalidOperationException("menu: the game never drew its menu");
            // past the consent and the daily reward, the menu as a player leaves it
            Thread.Sleep(5000);
            double t0 = CpuSeconds(p.Id);
            var sw = Stopwatch.StartNew();
            Thread.Sleep(seconds * 1000);
            double used = CpuSeconds(p.Id) - t0;
            return used / sw.Elapsed.TotalSeconds;
        }
        finally
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
            p.WaitForExit();
            try { Directory.Delete(profile, true); } catch (IOException) { }
        }
    }

    /// <summary>User and system time of the process (all its threads), in seconds.</summary>
    private static double CpuSeconds(int pid)
    {
        var stat = File.ReadAllText($"/proc/{pid}/stat");
        // the fields after the command name (which may hold spaces) start after its closing parenthesis
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        long ticks = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
        return ticks / 100.0;
    }
}
