/*
 * A zero-length tween that runs its action on reaching progress 1.
 */
namespace Smashyard.Engine.Tweening;

/// <summary>A point in a sequence that runs an action.</summary>
internal sealed class CallbackTween : Tween
{
    private readonly Action action;
    private bool ran;

    public CallbackTween(Action action) : base(null, 0) { this.action = action; }

    protected override void Capture() { }

    protected override void ApplyProgress(float progress)
    {
        // Rewind applies progress 0, which re-arms the action for a sequence's next loop.
        if (progress >= 1 && !ran) { ran = true; action(); }
        else if (progress <= 0) ran = false;
    }
}
