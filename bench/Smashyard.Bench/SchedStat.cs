using System.Globalization;

namespace Smashyard.Bench;

/// <summary>
/// What the Linux scheduler counted for a process's threads (/proc/PID/task/TID/schedstat): time run, time spent
/// runnable but waiting for a core, and the number of times a thread was put on a core. Waiting per wake-up is how
/// late a thread that slept (a loop's 1 ms sleep, a socket read) gets going again on a crowded machine.
/// </summary>
public readonly record struct SchedStat(double RunSeconds, double WaitSeconds, long Slices)
{
    public static SchedStat operator -(SchedStat a, SchedStat b) => new(a.RunSeconds - b.RunSeconds, a.WaitSeconds - b.WaitSeconds, a.Slices - b.Slices);
    public static SchedStat operator +(SchedStat a, SchedStat b) => new(a.RunSeconds + b.RunSeconds, a.WaitSeconds + b.WaitSeconds, a.Slices + b.Slices);

    /// <summary>Mean wait for a core each time a thread was put on one, in ms.</summary>
    public double WaitPerSliceMs => Slices > 0 ? WaitSeconds * 1000 / Slices : 0;

    /// <summary>The sum over a process's threads, or over those whose name (as the kernel keeps it, 15 characters) is given.</summary>
    public static SchedStat Of(int pid, string? thread = null)
    {
        var sum = default(SchedStat);
        string[] tasks;
        try { tasks = Directory.GetDirectories($"/proc/{pid}/task"); }
        catch (IOException) { return sum; }
        catch (UnauthorizedAccessException) { return sum; }
        foreach (var task in tasks)
        {
            try
            {
                if (thread is not null && File.ReadAllText(Path.Combine(task, "comm")).TrimEnd('\n') != thread) continue;
                var parts = File.ReadAllText(Path.Combine(task, "schedstat")).Split(' ');
                if (parts.Length < 3) continue;
                sum += new SchedStat(long.Parse(parts[0], CultureInfo.InvariantCulture) / 1e9, long.Parse(parts[1], CultureInfo.InvariantCulture) / 1e9,
                    long.Parse(parts[2], CultureInfo.InvariantCulture));
            }
            // a thread that ended between the listing and the read
            catch (IOException) { }
        }
        return sum;
    }

    /// <summary>Seconds of CPU the whole machine has spent busy, all cores together (/proc/stat).</summary>
    public static double MachineBusySeconds()
    {
        try
        {
            var line = File.ReadLines("/proc/stat").First();
            var ticks = line.Split(' ', StringSplitOptions.RemoveEmptyEntries).Skip(1).Select(t => long.Parse(t, CultureInfo.InvariantCulture)).ToArray();
            // user nice system idle iowait irq softirq steal; guest time is already counted in user
            long busy = ticks.Take(8).Sum() - ticks[3] - ticks[4];
            return busy / 100.0;
        }
        catch (IOException) { return double.NaN; }
    }

    /// <summary>The machine's CPU pressure: seconds during which some runnable task waited for a core (/proc/pressure/cpu).</summary>
    public static double PressureSeconds()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/pressure/cpu"))
            {
                if (!line.StartsWith("some ", StringComparison.Ordinal)) continue;
                var total = line.Split(' ').FirstOrDefault(p => p.StartsWith("total=", StringComparison.Ordinal));
                if (total is not null) return long.Parse(total[6..], CultureInfo.InvariantCulture) / 1e6;
            }
        }
        catch (IOException) { }
        return double.NaN;
    }
}
