namespace Smashyard.Engine.Tweening;

/// <summary>
/// Tweens laid out on one timeline: appended ones play one after another, joined ones alongside the last
/// appended, with intervals and callbacks in between. The sequence loops, delays and is killed as a whole.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<(float At, Tween Tween)> items = new();
    private float cursor, lastStart;

    internal Sequence() : base(null, 0) { ease = Ease.Linear; }

    public Sequence Append(Tween t) { lastStart = cursor; Insert(cursor, t); cursor = lastStart + t.totalDuration; return this; }

    public Sequence Join(Tween t)
    {
        Insert(lastStart, t);
        cursor = MathF.Max(cursor, lastStart + t.totalDuration);
        return this;
    }

    public Sequence Insert(float at, Tween t)
    {
        if (t.inSequence || t == this) throw new InvalidOperationException("a tween can belong to one sequence only");
        t.inSequence = true;
        // An endless child would never let the sequence end; inside a sequence it plays once.
        if (t.loops < 0) t.loops = 1;
        int i = items.Count;
        while (i > 0 && items[i - 1].At > at) i--;
        items.Insert(i, (MathF.Max(0, at), t));
        duration = MathF.Max(duration, MathF.Max(0, at) + t.totalDuration);
        return this;
    }

    public Sequence AppendInterval(float seconds) { cursor += MathF.Max(0, seconds); duration = MathF.Max(duration, cursor); return this; }
    public Sequence AppendCallback(Action a) { Insert(cursor, new CallbackTween(a)); return this; }

    protected override void Capture() { }

    protected override void ApplyProgress(float progress)
    {
        double time = EaseFunctions.Evaluate(ease, progress) * (double)duration;
        for (int i = 0; i < items.Count; i++)
        {
            var (at, t) = items[i];
            if (!t.isActive || !t.TargetAlive || time < at) continue;
            t.Goto(time - at);
        }
    }

    protected override void LoopRestarted()
    {
        for (int i = items.Count - 1; i >= 0; i--) items[i].Tween.Rewind();
    }
}
