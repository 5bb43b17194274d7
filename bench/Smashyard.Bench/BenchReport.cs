using System.Globalization;
using System.Text.Json;

namespace Smashyard.Bench;

/// <summary>Results of a run: a readable table on stdout, and one JSON object per line for tools.</summary>
public sealed class BenchReport
{
    private readonly List<Row> rows = new();

    /// <param name="goal">A short description of the goal, such as "&lt;= 2x baseline"; null when there is none.</param>
    /// <param name="met">Whether the goal was met; null when there is no goal.</param>
    public void Add(string scenario, string metric, double value, string unit, double? baseline = null, string? goal = null, bool? met = null) =>
        rows.Add(new Row(scenario, metric, value, unit, baseline, goal, met));

    public bool AllGoalsMet => rows.All(r => r.Met != false);

    public void PrintTable(TextWriter table)
    {
        var c = CultureInfo.InvariantCulture;
        string[] head = { "scenario", "metric", "value", "baseline", "ratio", "unit", "goal", "" };
        var cells = rows.Select(r => new[]
        {
            r.Scenario, r.Metric, Format(r.Value), r.Baseline is double b ? Format(b) : "",
            r.Baseline is double d && d != 0 ? (r.Value / d).ToString("0.00x", c) : "", r.Unit, r.Goal ?? "",
            r.Met switch { true => "met", false => "MISSED", null => "" },
        }).ToList();
        var widths = head.Select((h, i) => Math.Max(h.Length, cells.Count == 0 ? 0 : cells.Max(row => row[i].Length))).ToArray();
        table.WriteLine(string.Join("  ", head.Select((h, i) => h.PadRight(widths[i]))).TrimEnd());
        foreach (var row in cells) table.WriteLine(string.Join("  ", row.Select((x, i) => i is 2 or 3 or 4 ? x.PadLeft(widths[i]) : x.PadRight(widths[i]))).TrimEnd());
    }

    public void PrintJsonLines(TextWriter jsonLines)
    {
        foreach (var r in rows)
        {
            jsonLines.WriteLine(JsonSerializer.Serialize(new Dictionary<string, object?>
            {
                ["scenario"] = r.Scenario, ["metric"] = r.Metric, ["value"] = r.Value, ["unit"] = r.Unit,
                ["baseline"] = r.Baseline, ["goal"] = r.Goal, ["met"] = r.Met,
            }));
        }
    }

    private static string Format(double v) => Math.Abs(v) >= 100 ? v.ToString("0", CultureInfo.InvariantCulture) : v.ToString("0.###", CultureInfo.InvariantCulture);

    private sealed record Row(string Scenario, string Metric, double Value, string Unit, double? Baseline, string? Goal, bool? Met);
}
