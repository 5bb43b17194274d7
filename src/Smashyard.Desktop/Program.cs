using Smashyard.Engine;
using Smashyard.Engine.Automation;
using Smashyard.Engine.Raylib;
using Smashyard.Game.Content;

namespace Smashyard.Desktop;

public static class Program
{
    private const float HeadlessFrame = 1f / 60f;

    public static int Main(string[] args)
    {
        var cl = CommandLine.Parse(args, out string? error);
        if (cl is null)
        {
            Console.Error.WriteLine($"Smashyard: {error}");
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (cl.Help) { Console.WriteLine(CommandLine.Usage); return 0; }
        try { Directory.CreateDirectory(cl.ProfileDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Smashyard: cannot use the profile directory '{cl.ProfileDir}': {e.Message}");
            return 2;
        }

        RaylibHost? window = null;
        if (!cl.Headless)
        {
            window = new RaylibHost(new RaylibHostOptions
            {
                ShowFps = cl.ShowFps,
                PreferencesPath = Path.Combine(cl.ProfileDir, "preferences.json"),
            });
            if (!window.Open(out string why))
            {
                Console.Error.WriteLine($"Smashyard: no window ({why}); running headless.");
                window.Dispose();
                window = null;
            }
        }

        // Headless runs keep the player's preferences too (the options screen works the same).
        IGameHost host = window is null
            ? new HeadlessHost { Preferences = DesktopOptions.Load(Path.Combine(cl.ProfileDir, "preferences.json"), (l, t) => Console.Error.WriteLine(t), new SystemWallClock()) }
            : window;
        var ctx = new GameContext(new GameOptions { ProfileDir = cl.ProfileDir, Seed = cl.Seed }, host);
        using var loop = new GameLoop(ctx);
        using (ctx.Enter()) SceneCatalog.Install(ctx);
        ctx.Log.Write(LogLevel.Info, $"Smashyard starting ({(window is null ? "headless" : "windowed")}), profile {cl.ProfileDir}");

        ScriptRunner? script = null;
        if (cl.Script is not null)
        {
            script = ScriptRunner.Load(ctx, cl.Script, Console.Out, quitAtEnd: window is null, out string? scriptError);
            if (script is null)
            {
                Console.Error.WriteLine(scriptError);
                loop.Shutdown();
                window?.Dispose();
                return 1;
            }
        }

        if (cl.StartScene is not null && ctx.Scenes.IndexOf(cl.StartScene) < 0)
        {
            Console.Error.WriteLine($"Smashyard: there is no scene called '{cl.StartScene}'; scenes: {string.Join(", ", ctx.Scenes.Names)}");
            loop.Shutdown();
            window?.Dispose();
            return 2;
        }
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; ctx.Application.Quit(); };
        ctx.Scenes.LoadScene(0);
        string? startScene = cl.StartScene;
        double elapsed = 0;
        if (window is null)
        {
            while (!loop.QuitRequested && elapsed < cl.Seconds)
            {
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
                startScene = GoToStartScene(ctx, startScene);
                script?.BeforeFrame(dt);
                elapsed += dt;
                if (elapsed >= cl.Seconds) ctx.Application.Quit();
            });
        }
        loop.Shutdown();
        window?.Dispose();
        return script?.ExitCode ?? 0;
    }

    /// <summary>Once boot has opened the menu, jumps to the scene asked for on the command line (then forgets it).</summary>
    private static string? GoToStartScene(GameContext ctx, string? scene)
    {
        if (scene is null || ctx.Scenes.Active.name != "MainMenu") return scene;
        if (scene != "MainMenu") ctx.Scenes.LoadScene(scene);
        return null;
    }
}
