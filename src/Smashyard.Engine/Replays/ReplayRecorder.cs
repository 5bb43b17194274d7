namespace Smashyard.Engine.Replays;

/// <summary>
/// Records one scene from its build, noting the state of the game's random numbers, the clocks and the profile as
/// they were then, so a replay can start the level from the same place.
/// </summary>
public sealed class ReplayRecorder
{
    private const int FramesAhead = 4096;

    internal ReplayRecorder(GameContext ctx, string scene, Action<Replay>? describe)
    {
        var (ints, floats) = ctx.Settings.Snapshot();
        var t = ctx.Time;
        Replay = new Replay
        {
            Seed = ctx.Random.State,
            Scene = scene,
            Start = new ReplayStart(t.time, t.unscaledTime, t.fixedTime, t.realtimeSinceStartup, t.frameCount, t.fixedAccumulator,
                t.timeScale, ctx.Host.ScreenWidth, ctx.Host.ScreenHeight),
            Ints = new Dictionary<string, int>(ints),
            Floats = new Dictionary<string, float>(floats),
            Frames = new List<ReplayFrame>(FramesAhead),
            Drives = new List<ReplayDrive>(FramesAhead),
        };
        describe?.Invoke(Replay);
    }

    public Replay Replay { get; }

    internal void Capture(InputState input, float realDelta) => Replay.Frames.Add(input.ToReplayFrame(realDelta));
}
