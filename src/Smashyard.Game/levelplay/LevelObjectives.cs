using System.Globalization;
using Smashyard.Game.Content;

namespace Smashyard.Game;

/// <summary>
/// The objective dialog by level number, whatever the mode: the thirteen fixed texts and skies, then the derby's
/// later levels in turn, alternating day (even) and night (odd). A mode's row may put its own text in place
/// (<see cref="GameMode.Objective"/>).
/// </summary>
public static class LevelObjectives
{
    /// <summary>Levels 1 to 13, index = level − 1.</summary>
    public static readonly IReadOnlyList<LevelObjective> Fixed = new LevelObjective[]
    {
        new(false, Constant.ObjectiveLvl1),
        new(true, Constant.ObjectiveLvl2),
        new(false, Constant.ObjectiveLvl3),
        new(true, Constant.ObjectiveLvl4),
        new(false, Constant.ObjectiveLvl5),
        new(true, Constant.ObjectiveLvl6),
        new(false, Constant.ObjectiveLvl7),
        new(true, Constant.ObjectiveLvl8),
        new(false, Constant.ObjectiveLvl9),
        new(true, Constant.ObjectiveLvl10),
        new(false, Constant.ObjectiveLvl10),
        new(true, Constant.ObjectiveLvl10),
        new(true, Constant.ObjectiveLvl11),
    };

    /// <summary>Texts for levels 14, 15, … in turn; none names the sky, since the turn of texts does not follow day and night.</summary>
    public static readonly IReadOnlyList<string> Derby = new[]
    {
        "Three waves are coming. Smash every car and stay in one piece",
        "Wreck every opponent before they wreck you",
        "Heavier trucks enter the arena. Destroy them all",
        "Survive the waves and leave nothing but scrap",
        "The toughest drivers are here. Eliminate your opponents",
    };

    /// <summary>What wins <paramref name="row"/> of <paramref name="mode"/>, in one line built from the row.</summary>
    public static string? Goal(GameMode mode, ILevelRow row)
    {
        string clock = Seconds(row.TimeLimit);
        return row switch
        {
            _ when mode.Endless => "The waves never end: wreck as many trucks as you can.",
            WaveLevel w when mode.IsTimed => $"Wreck all {Rivals(w.TotalEnemies)} within {clock}.",
            WaveLevel w => $"Wreck all {Rivals(w.TotalEnemies)}{(w.WaveCount > 1 ? $" in {w.WaveCount} waves" : "")} to win.",
            // The rival surges: the call under the clock says when to pull and when to brace.
            TugLevel => $"Pull on PULL!, brake on HOLD!: drag your rival into the green zone within {clock}.",
            RaceLevel r => RaceStandings.ObjectiveText(r.Laps) + (r.TimeLimit > 0 ? $" Finish within {clock}." : ""),
            StuntLevel s => $"{Laps(s.Laps)} of the course over the ramps, then cross the finish line.",
            _ => null,
        };
    }

    private static string Rivals(int n) => n == 1 ? "1 rival" : n.ToString(CultureInfo.InvariantCulture) + " rivals";
    private static string Laps(int n) => n == 1 ? "One lap" : n.ToString(CultureInfo.InvariantCulture) + " laps";
    private static string Seconds(float s) => ((int)MathF.Round(s)).ToString(CultureInfo.InvariantCulture) + " seconds";

    /// <summary>The objective of level <paramref name="level"/>; no text (and the day sky, unused) below 1.</summary>
    public static LevelObjective ForNumber(int level)
    {
        if (level >= 1 && level <= Fixed.Count) return Fixed[level - 1];
        return level > Fixed.Count ? new(level % 2 == 1, Derby[(level - Fixed.Count - 1) % Derby.Count]) : new(false, null);
    }
}
