using System.Globalization;
using Smashyard.Engine;
using Smashyard.Engine.Automation;
using Smashyard.Engine.Raylib;
using Smashyard.Game.Content;

namespace Smashyard.Desktop;

public static class Program
{
    private const float HeadlessFrame = 1f / 60f;

    /// <summary>Exit codes (README "Exit codes" lists them for players and CI).</summary>
    public const int Ok = 0, ScriptFailed = 1, BadCommandLine = 2, ProfileInUse = 3;

    public static int Main(string[] args)
    {
        var cl = CommandLine.Parse(args, out string? error);
        if (cl is null)
        {
            Console.Error.WriteLine($"Smashyard: {error}");
            Console.Error.WriteLine(CommandLine.Usage);
            return BadCommandLine;
        }
        if (cl.Help) { Console.WriteLine(CommandLine.Usage); return Ok; }
        if (cl.Version) { Console.WriteLine($"Smashyard {GameVersion.Current}"); return Ok; }
        return Start(cl);
    }

    private static int Start(CommandLine cl)
    {
        try { Directory.CreateDirectory(cl.ProfileDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Smashyard: cannot use the profile directory '{cl.ProfileDir}': {e.Message}");
            return BadCommandLine;
        }

        // one game per profile: taken before anything in the profile is read or written
        ProfileLock? profileLock;
        switch (ProfileLock.TryAcquire(cl.ProfileDir, out profileLock, out string detail))
        {
            case ProfileLock.Outcome.InUse:
                string refusal = $"the profile {cl.ProfileDir} is in use by another copy of Smashyard ({detail}); " +
                                 "close that one first, or start this one with another --profile.";
                Console.Error.WriteLine("Smashyard: " + refusal);
                // a windowed start may have no terminal to read: the player sees it in a window
                if (!cl.Headless) MessageWindow.Show("Smashyard is already running", char.ToUpperInvariant(refusal[0]) + refusal[1..], cl.Seconds);
                return ProfileInUse;
            case ProfileLock.Outcome.Failed:
                Console.Error.WriteLine($"Smashyard: warning: cannot lock the profile {cl.ProfileDir} ({detail}); another copy could use it at the same time.");
                break;
        }
        // a windowed start rehearses its boot and menu from here on (see Run); the rehearsal touches no profile,
        // and a copy refused above never starts one
        var rehearsal = !cl.Headless && cl.StartScene is null or "MainMenu"
            ? BootRehearsal.Start(RaylibHost.SoftwareExpected, text => Console.Error.WriteLine("Smashyard: " + text))
            : null;
        try
        {
            using (profileLock)
            using (var signals = new QuitSignals())
                return Run(cl, signals, rehearsal);
        }
        // its scratch profile goes before the process does (it is long released when the window drew it)
        finally { rehearsal?.Release().Wait(TimeSpan.FromSeconds(5)); }
    }

    private static int Run(CommandLine cl, QuitSignals signals, BootRehearsal? rehearsal)
    {
        RaylibHost? window = cl.Headless ? null : new RaylibHost(new RaylibHostOptions
        {
            Title = $"Smashyard {GameVersion.Current}",
            Icons = Smashyard.Game.AppIcon.WindowImages(),
            ShowFps = cl.ShowFps,
            PreferencesPath = Path.Combine(cl.ProfileDir, "preferences.json"),
        });
        // Headless runs keep the player's preferences too (the options screen works the same).
        IGameHost Headless() => new HeadlessHost
        {
            Preferences = DesktopOptions.Load(Path.Combine(cl.ProfileDir, "preferences.json"), (l, t) => Console.Error.WriteLine(t), new SystemWallClock()),
        };
        // Opening the window is a long wait on this thread. Meanwhile the game is made on a worker (the trucks' meshes
        // are built on worker threads from then on, so the menu's showroom finds them made), and the boot and the
        // menu are rehearsed on another (unless another scene is asked for).
        var setup = Task.Run(() =>
        {
            var game = new GameContext(new GameOptions { ProfileDir = cl.ProfileDir, Seed = cl.Seed }, window ?? Headless());
            using (game.Enter()) SceneCatalog.Install(game);
            TruckModels.Prepare(game);
            return game;
        });
        if (window is not null && !window.Open(out string why))
        {
            Console.Error.WriteLine($"Smashyard: no window ({why}); running headless.");
            window.Dispose();
            window = null;
        }
        var ctx = setup.GetAwaiter().GetResult();
        if (window is null && ctx.Host is RaylibHost) ctx.Host = Headless();
        // what the window draws with is known now: a software rasteriser caps the quality as it would have from the start
        if (window is { SoftwareRenderer: true }) ctx.Quality.LimitTo(QualitySettingsState.SoftwareRendererLevel);
        // the window draws the rehearsed menu unseen during the boot (Main releases the rehearsal in the end)
        if (rehearsal is not null) window?.RehearseWith(rehearsal.Menu, () => rehearsal.Release());
        using var loop = new GameLoop(ctx);
        if (cl.Server is not null && !Smashyard.Game.OnlineSettings.TryUse(ctx, cl.Server, out string? serverError))
        {
            Console.Error.WriteLine("--server: " + serverError);
            loop.Shutdown();
            window?.Dispose();
            return 2;
        }
        ctx.Log.Write(LogLevel.Info, $"Smashyard starting ({(window is null ? "headless" : "windowed")}), profile {cl.ProfileDir}");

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

        if (cl.StartScene is not null && ctx.Scenes.IndexOf(cl.StartScene) < 0)
        {
            Console.Error.WriteLine(LogText.Printable($"Smashyard: there is no scene called '{cl.StartScene}'; scenes: {string.Join(", ", ctx.Scenes.Names)}"));
            loop.Shutdown();
            window?.Dispose();
            return BadCommandLine;
        }
        ctx.Scenes.LoadScene(0);
        string? startScene = cl.StartScene;
        double elapsed = 0;
        double limit = cl.Seconds ?? double.PositiveInfinity;
        // a signal is noted by its own thread and acted on here, between frames
        void HeedSignal()
        {
            if (signals.Received is { } name && !loop.QuitRequested)
            {
                ctx.Log.Write(LogLevel.Info, $"Smashyard ending on {name}: saving and shutting down.");
                ctx.Application.Quit();
            }
        }
        if (window is null)
        {
            while (!loop.QuitRequested && elapsed < limit)
            {
                HeedSignal();
                if (loop.QuitRequested) break;
                startScene = GoToStartScene(ctx, startScene);
                script?.BeforeFrame(HeadlessFrame);
                if (loop.QuitRequested) break;
                loop.Frame(HeadlessFrame);
                elapsed += HeadlessFrame;
            }
        }
        else
        {
            window.Run(loop, dt =>
            {
                HeedSignal();
                startScene = GoToStartScene(ctx, startScene);
                script?.BeforeFrame(dt);
                elapsed += dt;
                if (elapsed >= limit) ctx.Application.Quit();
            });
        }
        string how = signals.Received
                     ?? (elapsed >= limit ? $"--seconds {cl.Seconds!.Value.ToString(CultureInfo.InvariantCulture)}"
                     : loop.QuitRequested ? "quit" : "closing the window");
        if (signals.Received is null) ctx.Log.Write(LogLevel.Info, $"Smashyard ending on {how}."); // a signal was logged when it came
        if (script is not null && !script.Finished) using (ctx.Enter()) script.Stop(how == "quit" ? "the game quitting" : how);
        loop.Shutdown();
        window?.Dispose();
        return script?.ExitCode ?? Ok;
    }

    /// <summary>Once boot has opened the menu, jumps to the scene asked for on the command line (then forgets it).</summary>
    private static string? GoToStartScene(GameContext ctx, string? scene)
    {
        if (scene is null || ctx.Scenes.Active.name != "MainMenu") return scene;
        if (scene != "MainMenu") ctx.Scenes.LoadScene(scene);
        return null;
    }
}
