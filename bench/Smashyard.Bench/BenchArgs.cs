/*
 * Splits each key=value option once, in the constructor, and keeps the values as text under
 * case-insensitive keys. The typed getters convert on demand, so a malformed number is reported
 * when a scenario asks for that key. A key that is absent gives the caller's fallback.
 */
using System.Globalization;

namespace Smashyard.Bench;

/// <summary>Options after the scenario name (<c>key=value</c>) and the report the scenario writes to.</summary>
public sealed class BenchArgs
{
    private readonly Dictionary<string, string> options = new(StringComparer.OrdinalIgnoreCase);

    public BenchArgs(string scenario, IEnumerable<string> rest, BenchReport report)
    {
        Scenario = scenario;
        Report = report;
        foreach (var a in rest)
        {
            int eq = a.IndexOf('=');
            // Rejects both a missing '=' (index -1) and an empty key (index 0). The first '='
            // splits, so a=b=c stores "b=c" under a, and a repeated key keeps its last value.
            if (eq <= 0) throw new ArgumentException($"option '{a}' is not key=value");
            options[a[..eq]] = a[(eq + 1)..];
        }
    }

    public string Scenario { get; }
    public BenchReport Report { get; }

    public int Int(string key, int fallback)
    {
        if (!options.TryGetValue(key, out var s)) return fallback;
        return int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) && v > 0
            ? v
            : throw new ArgumentException($"option {key}={s} is not a positive whole number");
    }

    /// <summary>A comma-separated list of positive whole numbers, such as trucks=8,16.</summary>
    public int[] IntList(string key, int[] fallback)
    {
        if (!options.TryGetValue(key, out var s)) return fallback;
        var parts = s.Split(',', StringSplitOptions.RemoveEmptyEntries);
        var result = new int[parts.Length];
        for (int i = 0; i < parts.Length; i++)
            if (!int.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out result[i]) || result[i] <= 0)
                throw new ArgumentException($"option {key}={s} is not a list of positive whole numbers");
        // "8,,16" gives 8 and 16, while "trucks=" leaves no parts and gives the fallback.
        return result.Length > 0 ? result : fallback;
    }

    public string? String(string key) => options.TryGetValue(key, out var s) ? s : null;
}
