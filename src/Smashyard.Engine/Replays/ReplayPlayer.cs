namespace Smashyard.Engine.Replays;

/// <summary>
/// Plays a replay back in a game of its own: the recorded scene is built from the recorded start, and each
/// recorded frame runs with its own delta and input, so the run repeats exactly. <see cref="Display"/> shows it at
/// a chosen speed (several recorded frames drawn once when fast, the same frame drawn again when slow or paused).
/// </summary>
public sealed class ReplayPlayer
{
    /// <summary>Frames run for one displayed frame at most, so a stall does not turn into a burst.</summary>
    private const int MaxFramesPerDisplay = 16;
    private double owed;
    private int drive, press;

    public ReplayPlayer(Replay replay) => Replay = replay;

    public Replay Replay { get; }
    /// <summary>Whether the recorded scene has been built.</summary>
    public bool Started { get; private set; }
    /// <summary>The recorded frame to run next.</summary>
    public int Frame { get; private set; }
    public bool Finished => Frame >= Replay.Frames.Count;
    /// <summary>Recorded seconds per real second; 0 holds the picture.</summary>
    public float Speed { get; set; } = 1f;
    /// <summary>Called every displayed frame with its real delta (the viewer's cameras move even while paused).</summary>
    public Action<float>? View { get; set; }
    /// <summary>Seconds of the recording played so far.</summary>
    public double Seconds { get; private set; }

    /// <summary>Attaches to the game and asks for the recorded scene; it is built in the next frame.</summary>
    public void Attach(GameContext ctx)
    {
        Replays.Of(ctx).Playing = this;
        ctx.Scenes.LoadScene(Replay.Scene);
    }

    /// <summary>The recorded scene is about to be built: the profile, the game's values, the random numbers and the clocks go back to the recording's.</summary>
    internal void Begin(GameContext ctx, Replays replays)
    {
        Started = true;
        var settings = ctx.Settings;
        var (ints, floats) = settings.Snapshot();
        foreach (var key in ints.Keys.Concat(floats.Keys).ToList())
            if (!Replay.Ints.ContainsKey(key) && !Replay.Floats.ContainsKey(key)) settings.DeleteKey(key);
        foreach (var (k, v) in Replay.Ints) { if (floats.ContainsKey(k)) settings.DeleteKey(k); settings.SetInt(k, v); }
        foreach (var (k, v) in Replay.Floats) { if (ints.ContainsKey(k)) settings.DeleteKey(k); settings.SetFloat(k, v); }
        replays.Restore?.Invoke(Replay);
        ctx.Random.State = Replay.Seed;
        var s = Replay.Start;
        var t = ctx.Time;
        (t.time, t.unscaledTime, t.fixedTime, t.realtimeSinceStartup) = (s.Time, s.UnscaledTime, s.FixedTime, s.RealtimeSinceStartup);
        (t.frameCount, t.fixedAccumulator, t.timeScale) = (s.FrameCount, s.FixedAccumulator, s.TimeScale);
    }

    /// <summary>Runs the next recorded frame (drawn unless told otherwise); false once there is none.</summary>
    public bool Step(GameLoop loop, bool draw = true)
    {
        if (Finished) return false;
        var ctx = loop.Context;
        var f = Replay.Frames[Frame];
        using (ctx.Enter())
        {
            var s = Replay.Start;
            float sx = s.ScreenWidth > 0 ? (float)ctx.Host.ScreenWidth / s.ScreenWidth : 1f;
            float sy = s.ScreenHeight > 0 ? (float)ctx.Host.ScreenHeight / s.ScreenHeight : 1f;
            ctx.Input.ApplyReplayFrame(f, sx, sy);
            if (Started) PressRecorded(ctx, inFrame: false);
        }
        loop.Frame(f.Delta, draw);
        Seconds += f.Delta;
        Frame++;
        return true;
    }

    /// <summary>One displayed frame of <paramref name="realDelta"/> seconds at <see cref="Speed"/>.</summary>
    public void Display(GameLoop loop, float realDelta)
    {
        if (View is { } view) using (loop.Context.Enter()) view(realDelta);
        owed = Math.Min(owed + realDelta * Speed, 0.5);
        int due = 0;
        double left = owed;
        // a frame is due once half of it is owed: at 1x on a display as fast as the recording each shows one
        for (int i = Frame; i < Replay.Frames.Count && due < MaxFramesPerDisplay && left >= Replay.Frames[i].Delta * 0.5; i++)
        {
            left -= Replay.Frames[i].Delta;
            due++;
        }
        if (due == 0) { loop.Redraw(); return; }
        owed = left;
        for (int i = 0; i < due; i++) Step(loop, draw: i == due - 1);
    }

    internal void NextDrive(ref float vertical, ref float steer, ref bool handbrake)
    {
        var d = drive < Replay.Drives.Count ? Replay.Drives[drive++] : default;
        (vertical, steer, handbrake) = (d.Vertical, d.Steer, d.Handbrake);
    }

    /// <summary>Presses the buttons the recording pressed at this point of the current frame.</summary>
    internal void PressRecorded(GameContext ctx, bool inFrame)
    {
        var presses = Replay.Presses;
        while (press < presses.Count && presses[press].Frame < Frame) press++;
        while (press < presses.Count && presses[press].Frame == Frame && presses[press].InFrame == inFrame)
        {
            string path = presses[press++].Path;
            var button = ctx.UI.FindPressableAt(path);
            if (button is not null) button.Press();
            else ctx.Log.Write(LogLevel.Warning, $"Replay: frame {Frame} pressed {path}, which is not there to press; the replay may part from the recording.");
        }
    }
}
