using System.Globalization;

namespace Smashyard.Engine.Automation;

/// <summary>
/// Runs a game the way the program does, for the program and for tests alike. Before each frame it heeds a quit
/// signal, jumps to the start scene once boot has opened the menu, feeds the script its step, and stops at the time
/// limit; at the end it writes how the run ended, cuts an unfinished script short and shuts the game down.
/// Headless it runs its own loop at a fixed frame; a window calls <see cref="BeforeFrame"/> from its loop.
/// </summary>
public sealed class GameRunner
{
    public const float HeadlessFrame = 1f / 60f;
    /// <summary>The scene boot opens; the start scene is jumped to from there.</summary>
    public const string MenuScene = "MainMenu";

    private readonly GameLoop loop;
    private readonly GameContext ctx;
    private readonly Func<string?> signal;
    private readonly double limit;
    private string? startScene;
    private string? heededSignal;

    /// <param name="startScene">A scene to go to once boot has opened the menu (null: stay there).</param>
    /// <param name="script">The automation script to play, if any.</param>
    /// <param name="seconds">Seconds of loop time after which the run stops (null: no limit).</param>
    /// <param name="signal">The name of a quit signal received so far, or null (asked from any thread).</param>
    public GameRunner(GameLoop loop, string? startScene = null, ScriptRunner? script = null, double? seconds = null, Func<string?>? signal = null)
    {
        this.loop = loop;
        ctx = loop.Context;
        this.startScene = startScene;
        Script = script;
        Seconds = seconds;
        limit = seconds ?? double.PositiveInfinity;
        this.signal = signal ?? (() => null);
    }

    public ScriptRunner? Script { get; }
    /// <summary>What a headless frame runs instead of the loop's own frame (a replay being watched steps its game itself).</summary>
    public Action<float>? Frame { get; init; }
    public double? Seconds { get; }
    /// <summary>Seconds of loop time run so far.</summary>
    public double Elapsed { get; private set; }

    /// <summary>A window's loop calls this before every frame with the frame's delta; the time limit ends the run after that frame.</summary>
    public void BeforeFrame(float dt)
    {
        Step(dt);
        Elapsed += dt;
        if (Elapsed >= limit) ctx.Application.Quit();
    }

    /// <summary>Runs frames of <see cref="HeadlessFrame"/> until the game quits or the time is up.</summary>
    public void RunHeadless()
    {
        while (!loop.QuitRequested && Elapsed < limit)
        {
            Step(HeadlessFrame);
            if (loop.QuitRequested) break;
            if (Frame is { } frame) frame(HeadlessFrame);
            else loop.Frame(HeadlessFrame);
            Elapsed += HeadlessFrame;
        }
    }

    /// <summary>
    /// Ends the run: logs how it ended (a signal was logged when it was heeded), stops an unfinished script naming
    /// where it stopped, and shuts the game down. Returns the run's exit code: the script's, else 0.
    /// <paramref name="windowClosed"/>: a window's loop ended without the game asking to quit. A test that reads the
    /// game afterwards passes <paramref name="shutDown"/> false (its harness shuts the game down when disposed).
    /// </summary>
    public int Finish(bool windowClosed = false, bool shutDown = true)
    {
        string how = heededSignal
                     ?? (Elapsed >= limit ? $"--seconds {Seconds!.Value.ToString(CultureInfo.InvariantCulture)}"
                     : windowClosed && !loop.QuitRequested ? "closing the window" : "quit");
        if (heededSignal is null) ctx.Log.Write(LogLevel.Info, $"Smashyard ending on {how}.");
        if (Script is { Finished: false } s) using (ctx.Enter()) s.Stop(how == "quit" ? "the game quitting" : how);
        if (shutDown) loop.Shutdown();
        return Script?.ExitCode ?? 0;
    }

    private void Step(float dt)
    {
        HeedSignal();
        if (loop.QuitRequested) return;
        if (startScene is not null && ctx.Scenes.Active.name == MenuScene)
        {
            if (startScene != MenuScene) ctx.Scenes.LoadScene(startScene);
            startScene = null;
        }
        Script?.BeforeFrame(dt);
    }

    // A signal is noted by its own thread and acted on here, between frames.
    private void HeedSignal()
    {
        if (heededSignal is not null || signal() is not { } name) return;
        heededSignal = name;
        ctx.Log.Write(LogLevel.Info, $"Smashyard ending on {name}: saving and shutting down.");
        ctx.Application.Quit();
    }
}
