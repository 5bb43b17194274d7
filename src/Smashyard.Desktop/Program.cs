using Smashyard.Engine;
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
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--profile" && i + 1 < args.Length) profile = args[++i];
            else if (args[i] == "--seconds" && i + 1 < args.Length) seconds = float.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
        }
        Console.WriteLine("Smashyard: the window is not built yet; running headless.");
        var ctx = new GameContext(new GameOptions { ProfileDir = profile });
        using var loop = new GameLoop(ctx);
        using (ctx.Enter()) SceneCatalog.Install(ctx);
        ctx.Scenes.LoadScene(0);
        float t = 0;
        while (t < seconds && !loop.QuitRequested)
        {
            loop.Frame(1f / 60f);
            t += 1f / 60f;
        }
        return 0;
    }
}
