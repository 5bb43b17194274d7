using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Smashyard.Game;
using Smashyard.Game.Content;
using Smashyard.Testing;

namespace Smashyard.Bench;

/// <summary>
/// The difficulty curve, measured by simulated players: every level of every single-player mode played through the
/// real scenes, as the menus leave them, by the expert autopilot, the novice, an idle player (pedals untouched) and a
/// player who only holds the accelerator (the last two also in the heaviest truck, which parks hardest), over a few
/// seeds each. Headless and many times real time, one game per worker, on every core. A level is won when the HUD
/// reports the win; free mode never ends, so there reaching the third wave counts as its win. Each driver's wins
/// and median time to win per level are checked against the goals the levels are tuned for.
/// Options: seeds=N (5), threads=N (all cores), modes=derby,deadly,free,tug,race,stunt, levels=A-B, drivers=expert,novice,...
/// </summary>
public sealed class DifficultyScenario : IScenario
{
    public string Name => "difficulty";
    public string Description => "every single-player level by the expert, novice, idle and hold-accelerate players (seeds=N threads=N modes=.. levels=A-B drivers=..)";

    /// <summary>Game seconds an untimed level may take before it counts as not won; a timed one ends by its own clock.</summary>
    private const float UntimedCap = 360f, FreeModeCap = 300f, TimedSpare = 10f;
    /// <summary>Tug of war's first level must last the expert at least this long (s): a level, not a button press.</summary>
    private const float TugFirstLevelSeconds = 10f;

    private sealed record Mode(string Short, GameMode Game)
    {
        public string Scene => Game.Scene;
        public int Levels => Game.LevelCount;
        public bool HasKills => !Game.IsTimed || Game.Kind == GameModeKind.Deadly;
    }

    private static readonly Mode[] Modes =
    {
        new("derby", GameModes.Derby),
        new("deadly", GameModes.Deadly),
        new("free", GameModes.FreeMode),
        new("tug", GameModes.TugOfWar),
        new("race", GameModes.Race),
        new("stunt", GameModes.Stunt),
    };

    private enum Pedal { Autopilot, Idle, HoldAccelerate }

    private sealed record Driver(string Name, Pedal Pedal, AutopilotDriver Pilot, int Truck);

    private static readonly Driver[] Drivers =
    {
        new("expert", Pedal.Autopilot, AutopilotDriver.Expert, LevelTables.Pickup),
        new("novice", Pedal.Autopilot, AutopilotDriver.Novice, LevelTables.Pickup),
        new("idle", Pedal.Idle, AutopilotDriver.Expert, LevelTables.Pickup),
        new("idle-hauler", Pedal.Idle, AutopilotDriver.Expert, LevelTables.Hauler),
        new("hold", Pedal.HoldAccelerate, AutopilotDriver.Expert, LevelTables.Pickup),
        new("hold-hauler", Pedal.HoldAccelerate, AutopilotDriver.Expert, LevelTables.Hauler),
    };

    private readonly record struct Job(Mode Mode, int Level, Driver Driver, int Seed);

    /// <summary>How a game ended: won, failed with the truck wrecked, failed with it whole, or not ended (None).</summary>
    private readonly record struct Outcome(bool Won, float Seconds, string End);

    private const string OutLasted = "failed whole";

    public void Run(BenchArgs args)
    {
        int seeds = args.Int("seeds", 5);
        int threads = args.Int("threads", Environment.ProcessorCount);
        var modes = Pick(Modes, args.String("modes"), m => m.Short, "modes");
        var drivers = Pick(Drivers, args.String("drivers"), d => d.Name, "drivers");
        var (from, to) = Range(args.String("levels"));

        var jobs = new List<Job>();
        foreach (var m in modes)
            for (int level = Math.Max(1, from); level <= Math.Min(m.Levels, to); level++)
                foreach (var d in drivers)
                    for (int s = 1; s <= seeds; s++) jobs.Add(new Job(m, level, d, s));
        Console.WriteLine($"difficulty: {jobs.Count} games ({seeds} seeds each) on {threads} threads");

        var results = new ConcurrentDictionary<Job, Outcome>();
        var wall = Stopwatch.StartNew();
        double gameSeconds = 0;
        // The longest games first, so the last worker is not left with a derby finale.
        Parallel.ForEach(jobs.OrderByDescending(j => j.Mode.HasKills ? j.Level : 0), new ParallelOptions { MaxDegreeOfParallelism = threads }, job =>
        {
            var o = Play(job);
            results[job] = o;
            lock (results) gameSeconds += o.Seconds;
        });
        wall.Stop();
        Console.WriteLine($"difficulty: {gameSeconds:F0} s of play in {wall.Elapsed.TotalSeconds:F1} s of wall time ({gameSeconds / wall.Elapsed.TotalSeconds:F0}x real time over all workers)");

        PrintGrid(modes, drivers, from, to, seeds, results);
        foreach (var m in modes)
            for (int level = Math.Max(1, from); level <= Math.Min(m.Levels, to); level++)
                foreach (var d in drivers)
                {
                    var mine = Enumerable.Range(1, seeds).Select(s => results[new Job(m, level, d, s)]).ToList();
                    int wins = mine.Count(o => o.Won);
                    var (goal, met) = Goal(m, level, d, wins, seeds);
                    string cell = $"{m.Short} {level} {d.Name}";
                    args.Report.Add(Name, cell + " wins", wins, $"of {seeds}", goal: goal, met: met);
                    if (wins == 0) continue;
                    double median = Median(mine.Where(o => o.Won).Select(o => (double)o.Seconds));
                    bool tugFirst = m.Game.Kind == GameModeKind.TugOfWar && level == 1 && d.Name == "expert";
                    args.Report.Add(Name, cell + " median win", median, "s",
                        goal: tugFirst ? $">= {TugFirstLevelSeconds:F0} s" : null, met: tugFirst ? median >= TugFirstLevelSeconds : null);
                }
    }

    /// <summary>The goal a driver's wins on a level must meet, and whether they do; null where none applies.</summary>
    private static (string? Goal, bool? Met) Goal(Mode m, int level, Driver d, int wins, int seeds)
    {
        int lastThree = m.Levels - 2;
        switch (d.Name)
        {
            case "expert":
                return ($"{seeds} of {seeds}", wins == seeds);
            case "novice" when level <= 3:
                int most = (int)MathF.Ceiling(0.8f * seeds);
                return ($">= {most} of {seeds}", wins >= most);
            case "novice" when m.Game.Kind is GameModeKind.Derby or GameModeKind.Deadly && level >= lastThree:
                int half = seeds / 2;
                return ($"<= {half} of {seeds}", wins <= half);
            case "idle" or "idle-hauler":
                return ("0", wins == 0);
            case "hold" or "hold-hauler" when level > 1:
                return ("0", wins == 0);
            default:
                return (null, null);
        }
    }

    private static Outcome Play(Job job)
    {
        var (mode, level, driver, seed) = job;
        using var g = new TestGame(seed: 7919 * seed + level);
        g.Do(() =>
        {
            new LevelChoice(mode.Game, level).Apply();
            // As the mode buttons leave it: 1 after the derby's button, 0 after free mode, tug of war or race.
            if (mode.Game.Kind is GameModeKind.Derby or GameModeKind.FreeMode or GameModeKind.TugOfWar or GameModeKind.Race)
                g.Context.Settings.SetInt(Constant.SingleMode, mode.Game.Kind == GameModeKind.Derby ? 1 : 0);
            g.Context.Settings.SetInt(Constant.SelectedCarNo, driver.Truck);
            Autopilot.IsOn = driver.Pedal == Pedal.Autopilot;
            Autopilot.Driver = driver.Pilot;
        });
        g.LoadScene(mode.Scene);
        g.Frames(1);
        g.Press("ObjectivePlayButton");
        if (!g.RunUntil(() => g.Find("GameplayUI") is not null, 7f)) return new Outcome(false, 0f, "no GO");
        if (driver.Pedal == Pedal.HoldAccelerate) g.Context.Input.SetInjectedKey(KeyCode.W, true);

        var hud = g.Do(() => GamePlayHud.instance)!;
        float start = g.Do(() => Time.time);
        float Elapsed() => g.Do(() => Time.time) - start;
        if (mode.Game.Endless)
        {
            var waves = g.Do(() => EngineObject.FindObjectOfType<FreeModeScript>()!);
            g.RunUntil(() => waves.index >= 2 || hud.result != LevelResult.None, FreeModeCap);
            bool third = waves.index >= 2 && hud.result == LevelResult.None;
            return new Outcome(third, Elapsed(), third ? "third wave" : hud.result.ToString());
        }
        float limit = mode.Game.LevelTimes()[level - 1];
        g.RunUntil(() => hud.result != LevelResult.None, limit > 0f ? limit + TimedSpare : UntimedCap);
        // A fail with the truck still whole is the clock's (or a racer's over the line first).
        bool whole = g.Do(() => hud.Player?.GetComponent<HealthScript>()?.currentHealth > 0f);
        string end = hud.result == LevelResult.Failed && whole ? OutLasted : hud.result.ToString();
        return new Outcome(hud.result == LevelResult.Won, Elapsed(), end);
    }

    private static void PrintGrid(Mode[] modes, Driver[] drivers, int from, int to, int seeds, IReadOnlyDictionary<Job, Outcome> results)
    {
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine($"wins of {seeds} and median seconds to win, per level and driver (t: games that never ended, w: lost with the truck whole, by the clock or a racer first)");
        Console.WriteLine("level      " + string.Concat(drivers.Select(d => d.Name.PadRight(13))));
        foreach (var m in modes)
            for (int level = Math.Max(1, from); level <= Math.Min(m.Levels, to); level++)
            {
                var cells = drivers.Select(d =>
                {
                    var all = Enumerable.Range(1, seeds).Select(s => results[new Job(m, level, d, s)]).ToList();
                    var won = all.Where(o => o.Won).ToList();
                    // Of the games not won: how many were lost, how many ran out of time without an end.
                    int timedOut = all.Count(o => o.End == nameof(LevelResult.None)), whole = all.Count(o => o.End == OutLasted);
                    string lost = (timedOut > 0 ? $" {timedOut}t" : "") + (whole > 0 ? $" {whole}w" : "");
                    return ((won.Count == 0 ? "0" : $"{won.Count} {Median(won.Select(o => (double)o.Seconds)).ToString("0", c)}s") + lost).PadRight(13);
                });
                Console.WriteLine($"{m.Short,-6} {level,2}  " + string.Concat(cells));
            }
    }

    private static double Median(IEnumerable<double> values)
    {
        var v = values.OrderBy(x => x).ToArray();
        return v.Length == 0 ? 0 : v.Length % 2 == 1 ? v[v.Length / 2] : 0.5 * (v[v.Length / 2 - 1] + v[v.Length / 2]);
    }

    private static T[] Pick<T>(T[] all, string? names, Func<T, string> name, string key)
    {
        if (names is null) return all;
        var wanted = names.Split(',', StringSplitOptions.RemoveEmptyEntries);
        foreach (var w in wanted)
            if (!all.Any(x => name(x) == w)) throw new ArgumentException($"option {key}: unknown '{w}'; known: {string.Join(", ", all.Select(name))}");
        return all.Where(x => wanted.Contains(name(x))).ToArray();
    }

    private static (int From, int To) Range(string? s)
    {
        if (s is null) return (1, int.MaxValue);
        var parts = s.Split('-');
        if (parts.Length is 1 or 2 && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int a) && a > 0)
        {
            if (parts.Length == 1) return (a, a);
            if (int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int b) && b >= a) return (a, b);
        }
        throw new ArgumentException($"option levels={s} is not a level or a range such as 1-3");
    }
}
