using Smashyard.Engine.Automation;
using Smashyard.Engine.Raylib;
using Smashyard.Game.Content;

namespace Smashyard.Desktop;

public static class Program
{
    /// <summary>Exit codes (README "Exit codes" lists them for players and CI).</summary>
    public const int Ok = 0, ScriptFailed = 1, BadCommandLine = 2, ProfileInUse = 3;

    public static int Main(string[] args)
    {
        // first of all: a quit signal from here on is noted and honoured between frames, never lost to the default action
        using var signals = new QuitSignals();
        var cl = CommandLine.Parse(args, out string? error);
        if (cl is null)
        {
            Console.Error.WriteLine($"Smashyard: {error}");
            Console.Error.WriteLine(CommandLine.Usage);
            return BadCommandLine;
        }
        if (cl.Help) { Console.WriteLine(CommandLine.Usage); return Ok; }
        if (cl.Version) { Console.WriteLine($"Smashyard {GameVersion.Current}"); return Ok; }
        if (cl.Replay is null) return Start(cl, signals);
        // a replay that cannot be played says why before anything starts
        var replay = Engine.Replays.Replay.Read(cl.Replay, out string why);
        if (replay is null)
        {
            Console.Error.WriteLine("Smashyard: " + LogText.Printable(why));
            if (!cl.Headless) MessageWindow.Show("This replay cannot be played", char.ToUpperInvariant(why[0]) + why[1..], cl.Seconds);
            return BadCommandLine;
        }
        string scratch = ReplayWatch.ScratchProfile(cl.ProfileDir);
        cl.UseProfile(scratch);
        try { return Start(cl, signals, replay); }
        finally { ReplayWatch.RemoveScratch(scratch); }
    }

    private static int Start(CommandLine cl, QuitSignals signals, Engine.Replays.Replay? replay = null)
    {
        try { Directory.CreateDirectory(cl.ProfileDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Smashyard: cannot use the profile directory '{cl.ProfileDir}': {e.Message}");
            return BadCommandLine;
        }

        // one game per profile: taken before anything in the profile is read or written
        switch (ProfileLock.TryAcquire(cl.ProfileDir, out var profileLock, out string detail))
        {
            case ProfileLock.Outcome.InUse:
                return Refuse(cl, "Smashyard is already running", $"the profile {cl.ProfileDir} is in use by another copy of Smashyard ({detail}); " +
                                                                  "close that one first, or start this one with another --profile.");
            case ProfileLock.Outcome.Failed:
                string lockFile = Path.Combine(cl.ProfileDir, ProfileLock.FileName);
                bool unwritable = DurableFile.KindOf(lockFile) == FileKind.Missing;
                string refusal = $"the profile {cl.ProfileDir} cannot be locked ({detail}), so another copy could use it at the same time; " +
                                 $"{(unwritable ? $"let this user write to {cl.ProfileDir}" : $"remove {lockFile}")} and start again, or start with another --profile.";
                // the profile is not in use: the reason goes to its log as well (where the directory takes one), for whoever looks there later
                if (!unwritable)
                    using (var log = new Logger(cl.ProfileDir, echoToConsole: false, new SystemWallClock())) log.Write(LogLevel.Error, "Smashyard not starting: " + refusal);
                return Refuse(cl, "Smashyard cannot lock its profile", refusal);
        }
        // a windowed start rehearses its boot and menu from here on (see Run); the rehearsal touches no profile,
        // and a copy refused above never starts one
        var rehearsal = !cl.Headless && replay is null && cl.StartScene is null or GameRunner.MenuScene
            ? BootRehearsal.Start(RaylibHost.SoftwareExpected, text => Console.Error.WriteLine("Smashyard: " + text))
            : null;
        try
        {
            using (profileLock)
                return Run(cl, signals, rehearsal, profileLock!.Repaired, replay);
        }
        // its scratch profile goes before the process does (it is long released when the window drew it)
        finally { rehearsal?.Release().Wait(TimeSpan.FromSeconds(5)); }
    }

    /// <summary>One line on the terminal and, windowed, the same in a small window (a start from a desktop has no terminal to read).</summary>
    private static int Refuse(CommandLine cl, string title, string refusal)
    {
        Console.Error.WriteLine("Smashyard: " + refusal);
        if (!cl.Headless) MessageWindow.Show(title, char.ToUpperInvariant(refusal[0]) + refusal[1..], cl.Seconds);
        return ProfileInUse;
    }

    private static int Run(CommandLine cl, QuitSignals signals, BootRehearsal? rehearsal, string? lockRepaired, Engine.Replays.Replay? replay)
    {
        string preferences = Path.Combine(cl.ProfileDir, "preferences.json");
        RaylibHost? window = cl.Headless ? null : new RaylibHost(new RaylibHostOptions
        {
            Title = $"Smashyard {GameVersion.Current}",
            Icons = Smashyard.Game.AppIcon.WindowImages(),
            ShowFps = cl.ShowFps,
            PreferencesPath = preferences,
        });
        // Headless runs keep the player's preferences too (the options screen works the same); what reading them
        // says waits for the log
        GameContext? made = null;
        var early = new List<(LogLevel Level, string Text)>();
        void PreferencesLog(LogLevel level, string text)
        {
            lock (early)
                if (made is null) early.Add((level, text));
                else made.Log.Write(level, text);
        }
        IGameHost Headless() => new HeadlessHost { Preferences = DesktopOptions.Load(preferences, PreferencesLog, new SystemWallClock()) };
        // Opening the window is a long wait on this thread. Meanwhile the game is made on a worker (the trucks' meshes
        // are built on worker threads from then on, so the menu's showroom finds them made), and the boot and the
        // menu are rehearsed on another (unless another scene is asked for).
        var setup = Task.Run(() =>
        {
            var game = new GameContext(new GameOptions { ProfileDir = cl.ProfileDir, Seed = cl.Seed, VerboseLog = cl.Verbose }, window ?? Headless());
            using (game.Enter()) SceneCatalog.Install(game);
            TruckModels.Prepare(game);
            return game;
        });
        // a signal that came before the window is asked for ends the run without one
        if (window is not null && signals.Received is not null) { window.Dispose(); window = null; }
        if (window is not null && !window.Open(out string why))
        {
            Console.Error.WriteLine($"Smashyard: no window ({why}); running headless.");
            window.Dispose();
            window = null;
        }
        var ctx = setup.GetAwaiter().GetResult();
        if (window is null && ctx.Host is RaylibHost) ctx.Host = Headless();
        lock (early)
        {
            made = ctx;
            foreach (var (level, text) in early) ctx.Log.Write(level, text);
        }
        // what the window draws with is known now: a software rasteriser caps the quality as it would have from the start
        if (window is { SoftwareRenderer: true }) ctx.Quality.LimitTo(QualitySettingsState.SoftwareRendererLevel);
        // the window draws the rehearsed menu unseen during the boot (Main releases the rehearsal in the end)
        if (rehearsal is not null) window?.RehearseWith(rehearsal.Menu, () => rehearsal.Release());
        using var loop = new GameLoop(ctx);
        int refused = Refusal(cl, ctx);
        if (refused != Ok)
        {
            loop.Shutdown();
            window?.Dispose();
            return refused;
        }
        ctx.Log.Write(LogLevel.Info, $"Smashyard starting ({(window is null ? "headless" : "windowed")}), profile {cl.ProfileDir}");
        if (lockRepaired is not null) ctx.Log.Write(LogLevel.Warning, $"Profile lock: {lockRepaired}.");

        ScriptRunner? script = null;
        if (cl.Script is not null)
        {
            script = ScriptRunner.Load(ctx, cl.Script, Console.Out, quitAtEnd: window is null, out string? scriptError);
            if (script is null)
            {
                scriptError = LogText.Printable(scriptError ?? "the script could not be loaded");
                Console.Error.WriteLine(scriptError);
                ctx.Log.Write(LogLevel.Error, scriptError, echo: false);
                loop.Shutdown();
                window?.Dispose();
                return ScriptFailed;
            }
        }
        ctx.Scenes.LoadScene(0);
        var watch = replay is null ? null : new ReplayWatch(loop, replay, headless: window is null);
        var runner = new GameRunner(loop, cl.StartScene, script, cl.Seconds, () => signals.Received) { Frame = watch is null ? null : watch.Frame };
        if (window is null) runner.RunHeadless();
        else window.Run(loop, dt =>
        {
            runner.BeforeFrame(dt);
            // REPLAY on a result plays the level in this window, then comes back to the result
            if (Engine.Replays.Replays.Of(ctx) is { Requested: { } asked } replays)
            {
                replays.Requested = null;
                ReplayWatch.WatchInWindow(window, ctx, asked);
            }
        }, runner.Frame);
        int code = runner.Finish(windowClosed: window is not null);
        window?.Dispose();
        return code;
    }

    /// <summary>What of the command line only the made game can check: the server and the start scene (exit code 2, else 0).</summary>
    private static int Refusal(CommandLine cl, GameContext ctx)
    {
        if (cl.Server is not null && !Smashyard.Game.OnlineSettings.TryUse(ctx, cl.Server, out string? serverError))
        {
            Console.Error.WriteLine("--server: " + serverError);
            return BadCommandLine;
        }
        if (cl.StartScene is not null && ctx.Scenes.IndexOf(cl.StartScene) < 0)
        {
            Console.Error.WriteLine(LogText.Printable($"Smashyard: there is no scene called '{cl.StartScene}'; scenes: {string.Join(", ", ctx.Scenes.Names)}"));
            return BadCommandLine;
        }
        return Ok;
    }
}
