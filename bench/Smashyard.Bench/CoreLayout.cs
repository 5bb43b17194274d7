using System.Globalization;

namespace Smashyard.Bench;

/// <summary>
/// The cores of this machine split the way separate hosts would split them: every server process gets cores of
/// its own (the same number for each, in every run), and the client processes and Redis share the rest. Without
/// taskset, or with too few cores, nothing is pinned and <see cref="Description"/> says so.
/// </summary>
public sealed class CoreLayout
{
    public const string Taskset = "/usr/bin/taskset";

    private CoreLayout(string?[] servers, string? clients, string description, int[][]? serverCores = null)
    {
        ServerCores = serverCores ?? [];
        Servers = servers;
        Clients = clients;
        Description = description;
    }

    /// <summary>The cores of each server slot (none when unpinned).</summary>
    public IReadOnlyList<int[]> ServerCores { get; }
    /// <summary>The cores of server slot i (as taskset takes them), or null when unpinned.</summary>
    public IReadOnlyList<string?> Servers { get; }
    /// <summary>The cores the client processes and Redis share, or null when unpinned.</summary>
    public string? Clients { get; }
    public string Description { get; }
    public int ClientCores => Clients is null ? Environment.ProcessorCount : Clients.Split(',').Sum(r => r.Contains('-') ? Span(r) : 1);

    private static int Span(string range)
    {
        var ends = range.Split('-');
        return int.Parse(ends[1], CultureInfo.InvariantCulture) - int.Parse(ends[0], CultureInfo.InvariantCulture) + 1;
    }

    /// <param name="slots">Server processes that may run at once.</param>
    /// <param name="perServer">Cores for each of them.</param>
    /// <param name="minClientCores">Fewer cores left than this for the clients and Redis, and nothing is pinned.</param>
    public static CoreLayout Plan(int slots, int perServer, int minClientCores, bool pin)
    {
        var cores = AllowedCores();
        string unpinned = $"unpinned: every process may run on any of the {cores.Count} cores";
        if (!pin) return new CoreLayout(new string?[slots], null, unpinned + " (pin=0)");
        if (!File.Exists(Taskset)) return new CoreLayout(new string?[slots], null, unpinned + " (taskset is not installed)");
        if (cores.Count < slots * perServer + minClientCores)
            return new CoreLayout(new string?[slots], null, unpinned + $" (pinning needs {slots} x {perServer} server cores + {minClientCores} for clients)");
        var servers = new string?[slots];
        for (int i = 0; i < slots; i++) servers[i] = Ranges(cores.Skip(i * perServer).Take(perServer));
        string clients = Ranges(cores.Skip(slots * perServer));
        string description = string.Join(", ", servers.Select((s, i) => $"server {"ABCDEFGH"[i]} cores {s}")) +
            $" (the single server and each unshared one take server A's cores, then B's, C's); clients and Redis cores {clients} ({cores.Count - slots * perServer} cores)";
        var serverCores = Enumerable.Range(0, slots).Select(i => cores.Skip(i * perServer).Take(perServer).ToArray()).ToArray();
        return new CoreLayout(servers, clients, description, serverCores);
    }

    /// <summary>The cores this process may use (Cpus_allowed_list), else 0 .. ProcessorCount - 1.</summary>
    private static List<int> AllowedCores()
    {
        try
        {
            var line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("Cpus_allowed_list:", StringComparison.Ordinal));
            if (line is not null)
            {
                var result = new List<int>();
                foreach (var part in line["Cpus_allowed_list:".Length..].Trim().Split(',', StringSplitOptions.RemoveEmptyEntries))
                {
                    var ends = part.Split('-');
                    int from = int.Parse(ends[0], CultureInfo.InvariantCulture), to = int.Parse(ends[^1], CultureInfo.InvariantCulture);
                    for (int c = from; c <= to; c++) result.Add(c);
                }
                if (result.Count > 0) return result;
            }
        }
        catch (IOException) { }
        catch (FormatException) { }
        return Enumerable.Range(0, Environment.ProcessorCount).ToList();
    }

    /// <summary>"0-1,4" for cores 0, 1 and 4.</summary>
    private static string Ranges(IEnumerable<int> cores)
    {
        var parts = new List<string>();
        int start = -1, last = -1;
        foreach (int c in cores)
        {
            if (start >= 0 && c == last + 1) { last = c; continue; }
            if (start >= 0) parts.Add(start == last ? $"{start}" : $"{start}-{last}");
            start = last = c;
        }
        if (start >= 0) parts.Add(start == last ? $"{start}" : $"{start}-{last}");
        return string.Join(',', parts);
    }
}
