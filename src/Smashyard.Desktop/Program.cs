using Smashyard.Engine;
using Smashyard.Engine.Raylib;
using Smashyard.Game.Content;

namespace Smashyard.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        string profile = Environment.GetEnvironmentVariable("XDG_DATA_HOME") is { Length: > 0 } xdg
            ? Path.Combine(xdg, "smashyard")
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "smashyard");
        float seconds = float.PositiveInfinity;
        bool headless = false, showFps = false;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--profile" && i + 1 < args.Length) profile = args[++i];
            else if (args[i] == "--seconds" && i + 1 < args.Length) seconds = float.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
            else if (args[i] == "--headless") headless = true;
            else if (args[i] == "--fps") showFps = true;
        }

        using var host = new RaylibHost(new RaylibHostOptions
        {
            ShowFps = showFps,
            PreferencesPath = Path.Combine(profile, "preferences.json"),
        });
        string error = "headless run asked for";
        if (!headless && host.Open(out error))
        {
            var ctx = new GameContext(new GameOptions { ProfileDir = profile }, host);
            using var loop = new GameLoop(ctx);
            using (ctx.Enter()) SceneCatalog.Install(ctx);
            ctx.Scenes.LoadScene(0);
            float elapsed = 0;
            host.Run(loop, dt =>
            {
                elapsed += dt;
                if (elapsed >= seconds) ctx.Application.Quit();
            });
            loop.Shutdown();
            return 0;
        }

        Console.WriteLine($"Smashyard: no window ({error}); running headless.");
        var hctx = new GameContext(new GameOptions { ProfileDir = profile });
        using var hloop = new GameLoop(hctx);
        using (hctx.Enter()) SceneCatalog.Install(hctx);
        hctx.Scenes.LoadScene(0);
        float t = 0;
        while (t < seconds && !hloop.QuitRequested)
        {
            hloop.Frame(1f / 60f);
            t += 1f / 60f;
        }
        return 0;
    }
}
