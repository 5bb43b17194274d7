using Smashyard.Engine.UI;

namespace Smashyard.Engine.Replays;

/// <summary>
/// The recording and playback of one game. The game says which scenes are levels and what of its own state a level
/// reads; the loop, the scene manager, the trucks and the buttons report here, and every scene the game records is
/// kept from the moment it is built until the next one is.
/// </summary>
public sealed class Replays
{
    public const string PlayerTag = "Player";

    public static Replays Of(GameContext ctx) => ctx.Slot<Replays>();

    /// <summary>Which scenes are recorded (the game's levels).</summary>
    public Func<string, bool>? Records;
    /// <summary>Fills in a new recording's level, truck and the run-time values the level reads.</summary>
    public Action<Replay>? Describe;
    /// <summary>Sets the game's run-time values back to a replay's, just before its scene is built.</summary>
    public Action<Replay>? Restore;
    /// <summary>A recording has ended (its scene was left, or the game is quitting): the game keeps it.</summary>
    public Action<Replay>? Finished;

    public ReplayRecorder? Recording { get; private set; }
    public ReplayPlayer? Playing { get; internal set; }
    /// <summary>A replay the game asked to watch (the result screen's button); the program plays it.</summary>
    public Replay? Requested { get; set; }
    private bool inFrame, takingInput;

    /// <summary>Ends the recording under way (the game is quitting) and hands it to <see cref="Finished"/>.</summary>
    public void EndRecording()
    {
        var done = Recording;
        Recording = null;
        if (done is not null) Finished?.Invoke(done.Replay);
    }

    /// <summary>Scene load, after the old scene is gone and before the new one is built.</summary>
    internal void SceneBuilding(GameContext ctx, string scene)
    {
        EndRecording();
        if (Playing is { } player)
        {
            if (!player.Started && player.Replay.Scene == scene) player.Begin(ctx, this);
            return;
        }
        if (Records?.Invoke(scene) == true) Recording = new ReplayRecorder(ctx, scene, Describe);
    }

    /// <summary>Loop step 1, once the frame's input is in and its loads are done.</summary>
    internal void FrameStarted(GameContext ctx, float realDelta)
    {
        inFrame = true;
        Recording?.Capture(ctx.Input, realDelta);
    }

    internal void FrameEnded() => inFrame = false;

    /// <summary>A truck's physics step: the player's is recorded, or driven by the replay.</summary>
    public void Drive(GameObject truck, ref float vertical, ref float steer, ref bool handbrake)
    {
        if (Recording is null && Playing is not { Started: true }) return;
        if (!truck.CompareTag(PlayerTag)) return;
        if (Recording is { } rec) rec.Replay.Drives.Add(new ReplayDrive(vertical, steer, handbrake));
        else Playing!.NextDrive(ref vertical, ref steer, ref handbrake);
    }

    /// <summary>
    /// A button was pressed: a recording notes it by its path and when it came, if the player pressed it (by the
    /// canvases' input, or between frames as a script does); what the game presses itself it presses again.
    /// </summary>
    internal void Pressed(Button button)
    {
        if (Recording is not { } rec || (inFrame && !takingInput)) return;
        int frames = rec.Replay.Frames.Count;
        rec.Replay.Presses.Add(new ReplayPress(inFrame ? frames - 1 : frames, inFrame, PathOf(button.gameObject)));
    }

    /// <summary>
    /// The canvases' input step: during a replay the recorded presses of this frame take the place of the
    /// devices (true), so a key replayed to the game does not press a button a second time.
    /// </summary>
    internal bool BeginInput(GameContext ctx)
    {
        takingInput = true;
        if (Playing is not { Started: true } player) return false;
        player.PressRecorded(ctx, inFrame: true);
        return true;
    }

    internal void EndInput() => takingInput = false;

    internal static string PathOf(GameObject go)
    {
        var names = new List<string>();
        for (var t = go.transform; t is not null; t = t.parent) names.Add(t.gameObject.name);
        names.Reverse();
        return string.Join('/', names);
    }
}
