using Smashyard.Game;
using Smashyard.Game.Content;

namespace Smashyard.Desktop;

/// <summary>
/// A windowless copy of the game that boots into the main menu on a worker thread, in a scratch profile, while
/// the main thread opens the window (a long wait, mostly in the graphics driver). The runtime loads and compiles
/// the code of the boot and the menu there, so the real ones find it ready; the window then draws the copy's
/// menu once, unseen, during the boot scene's wait, which makes the driver's shaders and the menu's sprite and
/// font textures before the real menu's first frame needs them. Nothing of the copy reaches the player's profile.
/// </summary>
internal sealed class BootRehearsal
{
    private const int MaxFrames = 30;
    private const float Frame = 1f / 60f;
    private readonly Task<GameContext?> menu;
    private DirectoryInfo? dir;
    private GameLoop? loop;
    private Task? released;

    private BootRehearsal(bool software, Action<string> warn)
    {
        menu = Task.Factory.StartNew(() => Run(software, warn), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
    }

    /// <summary>Starts the copy; <paramref name="software"/> is what the window is expected to draw with (it picks the same quality).</summary>
    public static BootRehearsal Start(bool software, Action<string> warn) => new(software, warn);

    /// <summary>The copy once its main menu is built (null if it could not get there).</summary>
    public Task<GameContext?> Menu => menu;

    private GameContext? Run(bool software, Action<string> warn)
    {
        try
        {
            dir = Directory.CreateTempSubdirectory("smashyard-rehearsal-");
            var ctx = new GameContext(new GameOptions { ProfileDir = dir.FullName, EchoLogToConsole = false, BackgroundSettingsWriter = false },
                new HeadlessHost { SoftwareRenderer = software });
            loop = new GameLoop(ctx);
            TruckModels.Prepare(ctx);
            using (ctx.Enter()) SceneCatalog.Install(ctx);
            ctx.Scenes.LoadScene(0);
            // the boot waits on game time: frames of a sixtieth of a second until it has opened the menu, and one more
            // that runs the menu's Start and first Update
            for (int i = 0; i < MaxFrames && !loop.QuitRequested; i++)
            {
                bool inMenu = ctx.Scenes.Active.name == Constant.HomeScreen;
                loop.Frame(Frame);
                if (inMenu) return ctx;
            }
            return null;
        }
        catch (Exception e)
        {
            // only time is lost: the real start does the same work itself
            warn($"The start-up rehearsal stopped ({e.GetType().Name}: {e.Message}); the menu is made when it opens.");
            return null;
        }
    }

    /// <summary>The copy's scratch profile (null before it is made or if it could not be).</summary>
    internal string? ScratchDir => dir?.FullName;

    /// <summary>
    /// Ends the copy and removes its scratch profile, on a worker (after the window has drawn it, or instead); only the
    /// first call does anything.
    /// </summary>
    public Task Release() => released ??= menu.ContinueWith(t =>
    {
        try
        {
            if (t.Result is { } ctx && loop is not null)
            {
                // its texts and meshes go, so the window's caches let them go too
                using (ctx.Enter())
                {
                    foreach (var root in ctx.Scenes.Active.GetRootGameObjects()) EngineObject.Destroy(root);
                    foreach (var root in ctx.Scenes.Persistent.GetRootGameObjects()) EngineObject.Destroy(root);
                }
                loop.Frame(0);
            }
            loop?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException) { }
        finally
        {
            try { dir?.Delete(true); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
}
