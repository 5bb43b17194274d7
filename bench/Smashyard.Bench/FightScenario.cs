using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Smashyard.Engine.Raylib;
using Smashyard.Engine.Replays;
using Smashyard.Game;
using Smashyard.Game.Content;
using Smashyard.Testing;

namespace Smashyard.Bench;

/// <summary>
/// Fights as a player sees them: derby fights are recorded headless on autopilot, then replayed in the real game
/// in a window (on this machine's renderer, the window opened as the game opens it) from their first contact, on
/// each preset as the player gets it (chosen in the options). Each frame is timed whole (simulation, 3D, effects,
/// canvases), with the main thread's processor time, its draw calls and triangles; beside it, in the same window and
/// run, the pipeline's floor: the same frame with nothing drawn in its 3D views (the same scaled target cleared and
/// stretched, the frame's canvases drawn). Needs a display: run under xvfb-run.
/// Options: frames=N (600 measured a fight), preset=low|all (all), shot=DIR (a picture of each fight at its middle),
/// csv=FILE (every measured frame: its time, the main thread's, the 3D views', the canvases', the wait for the picture).
/// </summary>
public sealed class FightScenario : IScenario
{
    public string Name => "fight";
    public string Description => "recorded derby fights replayed in the real game window from first contact, per preset, vs the pipeline's floor (needs a display; frames=N preset=low|all shot=DIR csv=FILE)";

    private const int ScreenW = 1280, ScreenH = 720, RecordSeconds = 200;
    private const float Dt = 1f / 60f;
    private const int WatchedRunUp = 180;
    private static readonly (string Name, string Scene, int Level)[] Fights = { ("derby 1", Constant.GameplayScreen, 1), ("derby 30", Constant.GameplayScreen, 30) };

    private sealed record Fight(string Name, Replay Replay, int Contact);
    private readonly record struct Frames(double[] Ms, double[] ThreadMs, int[] Draws, int[] SceneDraws, long[] Triangles, int Trucks, double[] SceneMs, double[] UiMs, double[] PresentMs, double WaitsPerFrame);

    public void Run(BenchArgs args)
    {
        int frames = args.Int("frames", 600);
        string? shots = args.String("shot");
        string? csv = args.String("csv");
        if (csv is not null) File.WriteAllText(csv, "fight,preset,frameMs,mainThreadMs,viewsMs,canvasesMs,presentMs,triangles,draws\n");
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new ArgumentException("fight: needs a display; run it under xvfb-run -a -s \"-screen 0 1280x720x24\"");
        int[] presets = args.String("preset") switch
        {
            null or "all" => Enumerable.Range(0, QualitySettingsState.Presets.Length).ToArray(),
            "low" => new[] { QualitySettingsState.SoftwareRendererLevel },
            var p => throw new ArgumentException($"fight: preset={p} is neither low nor all"),
        };
        var fights = Fights.Select(f => Record(f.Name, f.Scene, f.Level)).ToList();
        foreach (var f in fights)
            Console.WriteLine($"fight: {f.Name}: recorded {f.Replay.Frames.Count} frames ({f.Replay.Result}), first contact at frame {f.Contact}");
        Console.WriteLine($"fight: load before: {File.ReadAllText("/proc/loadavg").Trim()}");

        string device = "";
        foreach (int level in presets)
        {
            using var host = new RaylibHost(new RaylibHostOptions { Title = "fight bench", VSync = false, TargetFps = 0, Width = ScreenW, Height = ScreenH });
            string error = "";
            for (int attempt = 0; attempt < 5 && !host.Open(out error); attempt++) Thread.Sleep(1000);
            if (!host.IsOpen) throw new ArgumentException($"fight: {error}");
            device = host.GraphicsDevice;
            string preset = QualitySettingsState.Presets[level].Name;
            foreach (var fight in fights)
            {
                string? shot = shots is null ? null : Path.Combine(shots, $"fight-{fight.Name.Replace(' ', '-')}-{preset.Replace(' ', '-').ToLowerInvariant()}.png");
                var (game, floor) = Play(host, fight, level, frames, shot);
                Report(args, fight, level, game, floor, host);
                if (csv is not null) WriteFrames(csv, fight.Name, QualitySettingsState.Presets[level].Name, game);
            }
        }
        Console.WriteLine($"fight: drawn by {device} at {ScreenW}x{ScreenH}; load after: {File.ReadAllText("/proc/loadavg").Trim()}");
    }

    /// <summary>Plays the level headless with the autopilot driving, as a player would, and keeps its recording.</summary>
    private static Fight Record(string name, string scene, int level)
    {
        using var game = new TestGame(profileDir: Directory.CreateTempSubdirectory("smashyard-fight-").FullName, seed: 7);
        var ctx = game.Context;
        AutopilotLevel.Open(game, scene, level);
        int contact = -1;
        Replay? replay = null;
        for (int f = 0; f < RecordSeconds * 60; f++)
        {
            AutopilotLevel.PressPlay(game);
            game.Loop.Frame(Dt);
            replay ??= game.Do(() => Replays.Of(ctx).Recording?.Replay);
            if (contact < 0 && game.Do(() => EngineObject.FindObjectsOfType<HealthScript>().Any(h => h.currentHealth < h.startingHealth)))
                contact = replay!.Frames.Count;
            if (game.Do(() => GamePlayHud.instance?.result ?? LevelResult.None) != LevelResult.None) break;
        }
        LevelReplays.NoteResult(ctx, game.Do(() => GamePlayHud.instance?.result ?? LevelResult.None));
        if (replay is null || contact < 0) throw new InvalidOperationException($"fight: {name} had no contact");
        try { Directory.Delete(game.ProfileDir, true); } catch (IOException) { }
        return new Fight(name, replay, contact);
    }

    /// <summary>The fight from its first contact, then the floor drawn as many times over the same frame.</summary>
    private static (Frames Game, Frames Floor) Play(RaylibHost host, Fight fight, int level, int frames, string? shot)
    {
        var dir = Directory.CreateTempSubdirectory("smashyard-fight-");
        var ctx = new GameContext(new GameOptions { ProfileDir = dir.FullName, EchoLogToConsole = false, BackgroundSettingsWriter = false, Seed = 7 }, host);
        using (ctx.Enter()) SceneCatalog.Install(ctx);
        TruckModels.Prepare(ctx);
        // what the program does once the window is open, then the player's own choice in the options
        if (host.SoftwareRenderer) ctx.Quality.LimitTo(QualitySettingsState.SoftwareRendererLevel);
        var loop = new GameLoop(ctx);
        host.Attach(ctx);
        using (ctx.Enter()) ctx.Scenes.LoadScene(0);
        for (int i = 0; i < 600 && ctx.Scenes.Active.name != Constant.HomeScreen; i++) { host.BeforeFrame(ctx, Dt); loop.Frame(Dt); }
        ctx.Quality.ChooseQualityLevel(level);
        var player = new ReplayPlayer(fight.Replay);
        using (ctx.Enter()) player.Attach(ctx);
        // the player watched the run-up: its last seconds are drawn (unmeasured), so the fight starts with what its
        // first frames need already made and uploaded
        while (player.Frame < fight.Contact)
        {
            bool watched = player.Frame >= fight.Contact - WatchedRunUp;
            if (watched) host.BeforeFrame(ctx, Dt);
            if (!player.Step(loop, draw: watched)) break;
        }

        var game = Measure(ctx, frames, () => { host.BeforeFrame(ctx, Dt); return player.Step(loop); }, host, frames / 2, shot);
        host.Renderer!.DrawContent = false;
        var floor = Measure(ctx, game.Ms.Length, () => { host.BeforeFrame(ctx, Dt); host.Render(ctx); return true; }, host, -1, null);
        host.Renderer.DrawContent = true;
        foreach (var l in ctx.Log.Lines) if (l.Level == LogLevel.Error) Console.WriteLine($"  log: {l.Text}");
        loop.Dispose();
        try { dir.Delete(true); } catch (IOException) { }
        return (game, floor);
    }

    private static Frames Measure(GameContext ctx, int frames, Func<bool> frame, RaylibHost host, int shotAt, string? shot)
    {
        int trucks = 0;
        var sceneDraws = new List<int>(frames);
        var ms = new List<double>(frames);
        var thread = new List<double>(frames);
        var draws = new List<int>(frames);
        var tris = new List<long>(frames);
        var scene = new List<double>(frames);
        var ui = new List<double>(frames);
        var present = new List<double>(frames);
        var sw = new Stopwatch();
        long waits0 = MainThreadWaits();
        for (int f = 0; f < frames; f++)
        {
            if (f == shotAt && shot is not null && !host.TakeScreenshot(shot, out var err)) Console.Error.WriteLine($"fight: screenshot failed: {err}");
            double cpu0 = ThreadCpuMs();
            sw.Restart();
            if (!frame()) break;
            sw.Stop();
            ms.Add(sw.Elapsed.TotalMilliseconds);
            thread.Add(ThreadCpuMs() - cpu0);
            draws.Add(host.Renderer!.DrawsLastFrame + host.Canvases!.DrawsLastFrame);
            sceneDraws.Add(host.Renderer.DrawsLastFrame);
            tris.Add(host.Renderer.TrianglesLastFrame);
            scene.Add(host.SceneMilliseconds);
            ui.Add(host.UiMilliseconds);
            present.Add(host.PresentMilliseconds);
            using (ctx.Enter()) trucks = Math.Max(trucks, EngineObject.FindObjectsOfType<HealthScript>().Count(h => h.isActiveAndEnabled));
        }
        return new Frames(ms.ToArray(), thread.ToArray(), draws.ToArray(), sceneDraws.ToArray(), tris.ToArray(), trucks, scene.ToArray(), ui.ToArray(), present.ToArray(), (MainThreadWaits() - waits0) / (double)Math.Max(1, ms.Count));
    }

    private static void Report(BenchArgs args, Fight fight, int level, Frames game, Frames floor, RaylibHost host)
    {
        string preset = QualitySettingsState.Presets[level].Name;
        double median = Pct(game.Ms, 50), p10 = Pct(game.Ms, 90), p1 = Pct(game.Ms, 99), floorMs = Pct(floor.Ms, 50);
        double thread = Pct(game.ThreadMs, 50), draws = Pct(game.Draws.Select(d => (double)d).ToArray(), 50);
        double tris = Pct(game.Triangles.Select(t => (double)t).ToArray(), 50);
        double sceneDraws = Pct(game.SceneDraws.Select(d => (double)d).ToArray(), 50);
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(c, $"fight: {fight.Name}, {preset}: {game.Ms.Length} frames from contact: median {median:F1} ms ({1000 / median:F0} fps), " +
            $"p10 {p10:F1} ms ({1000 / p10:F0} fps), p1 {p1:F1} ms; main thread {thread:F1} ms; {draws:F0} draws (most {game.Draws.DefaultIfEmpty().Max()}; 3D {sceneDraws:F0}, canvases {draws - sceneDraws:F0}), " +
            $"{tris:F0} triangles, {game.Trucks} trucks at most; of a frame (median) 3D views {Pct(game.SceneMs, 50):F1} ms, canvases {Pct(game.UiMs, 50):F1} ms, " +
            $"waiting for the picture {Pct(game.PresentMs, 50):F1} ms; the main thread waits {game.WaitsPerFrame:F1} times a frame (floor {floor.WaitsPerFrame:F1}); floor {floorMs:F1} ms ({1000 / floorMs:F0} fps, {Pct(floor.Draws.Select(d => (double)d).ToArray(), 50):F0} draws); 3D at {host.Renderer!.RenderScaleLastFrame * 100:F0} %"));
        Console.WriteLine(string.Create(c, $"{{\"scenario\":\"fight\",\"fight\":\"{fight.Name}\",\"preset\":\"{preset}\",\"frames\":{game.Ms.Length},\"medianMs\":{median:F3},\"p10Ms\":{p10:F3},\"p1Ms\":{p1:F3}," +
            $"\"fps\":{1000 / median:F1},\"p10Fps\":{1000 / p10:F1},\"mainThreadMs\":{thread:F3},\"draws\":{draws:F0},\"sceneDraws\":{sceneDraws:F0},\"triangles\":{tris:F0},\"floorMs\":{floorMs:F3},\"trucks\":{game.Trucks},\"multisampled\":{(host.Multisampled ? "true" : "false")}}}"));
        bool low = level == QualitySettingsState.SoftwareRendererLevel;
        args.Report.Add("fight", $"{fight.Name}, {preset}: p10 frame time vs the floor", p10, "ms", floorMs, low ? "<= 2.5x floor" : null, low ? p10 <= 2.5 * floorMs : null);
        args.Report.Add("fight", $"{fight.Name}, {preset}: draws per frame (median)", draws, "draws", null, low ? "<= 40" : null, low ? draws <= 40 : null);
        args.Report.Add("fight", $"{fight.Name}, {preset}: frames per second (median)", 1000 / median, "fps");
    }

    /// <summary>Each measured frame as a line, to see what the slow ones have in common.</summary>
    private static void WriteFrames(string path, string fight, string preset, Frames f)
    {
        var c = CultureInfo.InvariantCulture;
        File.AppendAllLines(path, f.Ms.Select((ms, i) => string.Create(c,
            $"{fight},{preset},{ms:F3},{f.ThreadMs[i]:F3},{f.SceneMs[i]:F3},{f.UiMs[i]:F3},{f.PresentMs[i]:F3},{f.Triangles[i]},{f.Draws[i]}")));
    }

    /// <summary>The value below which <paramref name="percent"/> % of the frames fall (90: the slowest tenth begins there).</summary>
    private static double Pct(double[] values, double percent)
    {
        if (values.Length == 0) return double.NaN;
        var sorted = values.OrderBy(v => v).ToArray();
        return sorted[Math.Clamp((int)Math.Ceiling(sorted.Length * percent / 100) - 1, 0, sorted.Length - 1)];
    }

    /// <summary>
    /// The times this thread has gone to sleep waiting (voluntary context switches): on a software rasteriser each
    /// is mostly a wait for its threads to finish a picture the frame needs before it can go on.
    /// </summary>
    private static long MainThreadWaits()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/thread-self/status"))
                if (line.StartsWith("voluntary_ctxt_switches:", StringComparison.Ordinal))
                    return long.Parse(line.AsSpan("voluntary_ctxt_switches:".Length).Trim(), CultureInfo.InvariantCulture);
        }
        catch (IOException) { }
        return 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Timespec { public long Seconds, Nanoseconds; }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out Timespec time);

    /// <summary>This thread's processor time (the main thread's: the software rasteriser shades and bins on it).</summary>
    private static double ThreadCpuMs()
    {
        const int ThreadCpuClock = 3;
        return ClockGetTime(ThreadCpuClock, out var t) == 0 ? t.Seconds * 1000.0 + t.Nanoseconds / 1e6 : 0;
    }
}
