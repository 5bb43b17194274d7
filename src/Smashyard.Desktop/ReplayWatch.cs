using Smashyard.Engine.Raylib;
using Smashyard.Engine.Replays;
using Smashyard.Game;
using Smashyard.Game.Content;

namespace Smashyard.Desktop;

/// <summary>
/// Drives a game that watches a replay: it boots as usual to its menu, then the recorded level is built and played
/// back through the viewer. Replays play in a scratch profile (with the player's window and sound preferences), since
/// the level they replay writes coins and levels to the profile it runs in.
/// </summary>
internal sealed class ReplayWatch
{
    private readonly GameLoop loop;
    private readonly Replay replay;
    private readonly bool headless;
    private ReplayPlayer? player;

    public ReplayWatch(GameLoop loop, Replay replay, bool headless)
    {
        this.loop = loop;
        this.replay = replay;
        this.headless = headless;
    }

    /// <summary>A new scratch profile holding a copy of the player's preferences.</summary>
    public static string ScratchProfile(string playerProfile)
    {
        var dir = Path.Combine(Path.GetTempPath(), "smashyard-replay-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var prefs = Path.Combine(playerProfile, "preferences.json");
        try { if (File.Exists(prefs)) File.Copy(prefs, Path.Combine(dir, "preferences.json")); }
        catch (IOException) { } // the defaults serve as well
        catch (UnauthorizedAccessException) { }
        return dir;
    }

    public static void RemoveScratch(string dir)
    {
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>One displayed frame.</summary>
    public void Frame(float dt)
    {
        var ctx = loop.Context;
        if (player is null)
        {
            loop.Frame(dt);
            if (ctx.Scenes.Active.name != Constant.HomeScreen) return;
            using (ctx.Enter())
            {
                if (ctx.Scenes.IndexOf(replay.Scene) < 0)
                {
                    // a file of this version names only this version's scenes: one that does not was written by hand
                    ctx.Log.Write(LogLevel.Error, LogText.Printable($"Replay: the replay's scene '{replay.Scene}' is not one of this game's; it cannot be played"));
                    ctx.Application.Quit();
                    return;
                }
                ctx.Log.Write(LogLevel.Info, $"Replay: {replay.Scene} level {replay.Level}, {replay.Seconds:F1} s, recorded by {replay.GameVersion}");
                player = ReplayViewer.Play(ctx, replay, () => ctx.Application.Quit());
            }
            return;
        }
        player.Display(loop, dt);
        // without a window there is nobody to leave it: the run ends with the recording
        if (headless && player.Finished)
            using (ctx.Enter())
            {
                var hud = GamePlayHud.instance;
                Console.WriteLine($"replay: {replay.Scene} level {replay.Level} played back: {hud?.result.ToString() ?? "no result"} (recorded: {(replay.Result.Length > 0 ? replay.Result : "unfinished")})");
                ctx.Application.Quit();
            }
    }

    /// <summary>
    /// The result screen's REPLAY: the replay is watched in the same window by a game of its own, then the window
    /// goes back to the game that asked (where it left off). It plays without sound: the window has one sound device.
    /// </summary>
    public static void WatchInWindow(RaylibHost window, GameContext game, Replay replay)
    {
        string scratch = ScratchProfile(game.Options.ProfileDir);
        try
        {
            var ctx = new GameContext(new GameOptions { ProfileDir = scratch, Seed = game.Options.Seed }, window);
            using (ctx.Enter()) SceneCatalog.Install(ctx);
            TruckModels.Prepare(ctx);
            if (window.SoftwareRenderer) ctx.Quality.LimitTo(QualitySettingsState.SoftwareRendererLevel);
            using (var loop = new GameLoop(ctx))
            {
                ctx.Scenes.LoadScene(0);
                var watch = new ReplayWatch(loop, replay, headless: false);
                window.Run(loop, frame: watch.Frame, sound: false);
            }
            window.Attach(game);
        }
        finally { RemoveScratch(scratch); }
    }
}
