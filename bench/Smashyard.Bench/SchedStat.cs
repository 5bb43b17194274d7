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
        foreach (var (name, stat) in Threads(pid))
            if (thread is null || name == thread) sum += stat;
        return sum;
    }

    /// <summary>Every thread of a process by name (threads of one name summed).</summary>
    public static Dictionary<string, SchedStat> Threads(int pid)
    {
        var result = new Dictionary<string, SchedStat>();
        string[] tasks;
        try { tasks = Directory.GetDirectories($"/proc/{pid}/task"); }
        catch (IOException) { return result; }
        catch (UnauthorizedAccessException) { return result; }
        foreach (var task in tasks)
        {
            try
            {
                string name = File.ReadAllText(Path.Combine(task, "comm")).TrimEnd('\n');
                var parts = File.ReadAllText(Path.Combine(task, "schedstat")).Split(' ');
                if (parts.Length < 3) continue;
                var stat = new SchedStat(long.Parse(parts[0], CultureInfo.InvariantCulture) / 1e9, long.Parse(parts[1], CultureInfo.InvariantCulture) / 1e9,
                    long.Parse(parts[2], CultureInfo.InvariantCulture));
                result[name] = result.GetValueOrDefault(name) + stat;
            }
            // a thread that ended between the listing and the read
            catch (IOException) { }
        }
        return result;
    }

    /// <summary>
    /// Seconds of CPU the machine has spent busy (/proc/stat): all cores together, or the cores given. The kernel
    /// counts these by ticks, which miss part of threads that wake thousands of times a second, so the figure is
    /// some tenths of a core low beside the processes' own times (a quiet machine shows slightly negative "others").
    /// </summary>
    public static double BusySeconds(IReadOnlyCollection<int>? cores = null)
    {
        try
        {
            double sum = 0;
            foreach (var line in File.ReadLines("/proc/stat"))
            {
                if (!line.StartsWith("cpu", StringComparison.Ordinal)) break;
                var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                bool all = parts[0] == "cpu";
                if (cores is null ? !all : all || !cores.Contains(int.Parse(parts[0].AsSpan(3), CultureInfo.InvariantCulture))) continue;
                var ticks = parts.Skip(1).Take(8).Select(t => long.Parse(t, CultureInfo.InvariantCulture)).ToArray();
                // user nice system idle iowait irq softirq steal; guest time is already counted in user
                sum += (ticks.Sum() - ticks[3] - ticks[4]) / 100.0;
            }
            return sum;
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
