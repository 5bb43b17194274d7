namespace Smashyard.Engine.Hosting;

/// <summary>
/// Runs one game frame by frame. <see cref="Frame(float)"/> is the only entry point: the desktop host calls it
/// once per displayed frame, tests as often as they like.
/// </summary>
public sealed class GameLoop : IDisposable
{
    private bool shutDown;

    public GameLoop(GameContext context)
    {
        Context = context;
        context.Time.fixedDeltaTime = context.Options.FixedDeltaTime;
    }

    public GameContext Context { get; }
    public bool QuitRequested => Context.Application.QuitRequested;

    /// <summary>Runs one frame of <paramref name="realDelta"/> seconds.</summary>
    public void Frame(float realDelta) => Frame(realDelta, draw: true);

    /// <summary>Runs one frame; undrawn when <paramref name="draw"/> is false (a replay running fast draws only its last).</summary>
    public void Frame(float realDelta, bool draw)
    {
        using var scope = Context.Enter();
        var ctx = Context;
        var t = ctx.Time;
        if (realDelta < 0 || float.IsNaN(realDelta)) realDelta = 0;

        // 1. input (written by the host before this call) and scene loads requested last frame
        t.frameCount++;
        ctx.Input.BeginFrame(realDelta);
        ctx.Scenes.ApplyPending(realDelta);
        var replays = Replays.Replays.Of(ctx);
        replays.FrameStarted(ctx, realDelta);

        // 2. clocks
        t.unscaledDeltaTime = realDelta;
        t.unscaledTime += realDelta;
        t.realtimeSinceStartup += realDelta;
        t.deltaTime = MathF.Min(realDelta, TimeState.MaxDelta) * t.timeScale;
        t.time += t.deltaTime;

        // 3. Start
        ctx.Objects.RunStart();

        // 4. fixed steps on scaled time
        t.fixedAccumulator += t.deltaTime;
        int steps = 0;
        float fdt = t.fixedDeltaTime;
        while (t.fixedAccumulator >= fdt && steps < t.maxFixedStepsPerFrame)
        {
            t.fixedAccumulator -= fdt;
            t.fixedTime += fdt;
            steps++;
            t.inFixedStep = true;
            try
            {
                ctx.Objects.RunFixedUpdate();
                var physics = ctx.PhysicsIfCreated;
                if (physics is not null)
                {
                    physics.Step(fdt);
                    physics.DispatchCallbacks();
                }
            }
            finally { t.inFixedStep = false; }
        }
        if (steps == t.maxFixedStepsPerFrame && t.fixedAccumulator > fdt) t.fixedAccumulator = 0; // no spiral after a slow frame
        ctx.PhysicsIfCreated?.SyncTransforms(t.fixedAccumulator / fdt);

        // 5. Update, then coroutines and scaled tweens
        ctx.UI.ProcessInput();
        ctx.Objects.RunUpdate();
        ctx.Coroutines.Resume();
        ctx.Tweens.Update(t.deltaTime, realTime: false);

        // 6. LateUpdate, then real-time tweens
        ctx.Objects.RunLateUpdate();
        ctx.Tweens.Update(realDelta, realTime: true);
        ctx.Audio.Update(realDelta, t.deltaTime);

        // 7. GUI passes, then the host draws
        if (draw) Draw(ctx);

        // 8. deferred destruction, settings handed to the writer
        ctx.Objects.EndOfFrame();
        ctx.Input.EndFrame();
        ctx.Settings.EndOfFrame();
        replays.FrameEnded();
    }

    /// <summary>Draws the game as it stands without running a frame (a paused replay whose viewer moves its camera).</summary>
    public void Redraw()
    {
        using var scope = Context.Enter();
        Draw(Context);
    }

    private static void Draw(GameContext ctx)
    {
        ctx.Gui.BeginFrame();
        ctx.Objects.RunOnGUI();
        ctx.Host.Render(ctx);
    }

    /// <summary>Quits: OnApplicationQuit runs and the settings are written at once.</summary>
    public void Shutdown()
    {
        if (shutDown) return;
        shutDown = true;
        using var scope = Context.Enter();
        Context.Objects.RunApplicationQuit();
        Context.Settings.Close();
        Context.Log.Write(LogLevel.Info, "Game shut down.");
    }

    public void Dispose()
    {
        Shutdown();
        Context.Log.Dispose();
    }
}
