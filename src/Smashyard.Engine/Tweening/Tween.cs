using System.Numerics;
using Smashyard.Engine.UI;

namespace Smashyard.Engine.Tweening;

/// <summary>
/// Animates one property of one object from its value when the tween starts (after its delay) to an end
/// value over a duration. Set up fluently:
/// <c>Tween.AnchoredPosition(rect, to, 0.5f).SetEase(Ease.OutBack).SetDelay(0.2f).SetUpdate(realTime: true)</c>.
/// Tweens run on scaled game time unless set to real time, ease OutQuad unless told otherwise, and are
/// dropped when their target is destroyed.
/// </summary>
public abstract class Tween
{
    internal object? target;
    internal float duration;
    internal float delay;
    internal int loops = 1;
    internal LoopType loopType;
    internal Ease ease = Ease.OutQuad;
    internal bool realTime;
    internal bool inSequence;
    private Action? onStart, onComplete, onUpdate, onStepComplete;
    private double elapsed;
    private bool started, captured, completed;
    private int loopIndex;

    protected Tween(object? target, float duration)
    {
        this.target = target;
        this.duration = float.IsNaN(duration) ? 0 : MathF.Max(0, duration);
        isActive = true;
    }

    /// <summary>Running or waiting; false once completed or killed.</summary>
    public bool isActive { get; internal set; }
    public bool isComplete => completed;
    public bool isPaused { get; private set; }
    public object? Target => target;
    /// <summary>Seconds since the tween was created (delay included).</summary>
    public float elapsedTime => (float)elapsed;

    /// <summary>Length of one loop plus the delay; endless loops count once.</summary>
    public float totalDuration => delay + duration * Math.Max(1, loops);

    public Tween SetEase(Ease e) { ease = e; return this; }
    public Tween SetDelay(float seconds) { delay = float.IsNaN(seconds) ? 0 : MathF.Max(0, seconds); return this; }
    /// <summary>Plays <paramref name="count"/> times; -1 loops for ever.</summary>
    public Tween SetLoops(int count, LoopType type = LoopType.Restart) { loops = count < 0 ? -1 : Math.Max(1, count); loopType = type; return this; }
    /// <summary>Real time keeps running while the game's time scale is 0.</summary>
    public Tween SetUpdate(bool realTime) { this.realTime = realTime; return this; }
    public Tween SetTarget(object? t) { target = t; return this; }
    public Tween OnStart(Action a) { onStart += a; return this; }
    public Tween OnComplete(Action a) { onComplete += a; return this; }
    public Tween OnUpdate(Action a) { onUpdate += a; return this; }
    public Tween OnStepComplete(Action a) { onStepComplete += a; return this; }
    public Tween Pause() { isPaused = true; return this; }
    public Tween Play() { isPaused = false; return this; }

    /// <summary>Stops the tween where it is, or first jumps it to its end (firing its completion) when <paramref name="complete"/>.</summary>
    public void Kill(bool complete = false)
    {
        if (!isActive) return;
        if (complete && TargetAlive) Finish(Math.Max(1, loops) - 1);
        isActive = false;
    }

    /// <summary>Jumps to the end and completes.</summary>
    public void Complete() => Kill(complete: true);

    internal bool TargetAlive => target is not EngineObject eo || eo;

    /// <summary>Moves time on; true when the tween is over (completed, killed or its target gone).</summary>
    internal bool Advance(float dt)
    {
        if (!isActive) return true;
        if (!TargetAlive) { isActive = false; return true; }
        if (isPaused) return false;
        return Goto(elapsed + dt);
    }

    /// <summary>Brings the tween to <paramref name="time"/> seconds after its creation.</summary>
    internal bool Goto(double time)
    {
        if (completed) return true;
        elapsed = time;
        if (time < delay) return false;
        if (!started)
        {
            started = true;
            if (!captured) { Capture(); captured = true; }
            onStart?.Invoke();
            if (!isActive) return true;
        }
        double local = time - delay;
        if (duration <= 0 || (loops > 0 && local >= (double)duration * loops))
        {
            if (loops < 0) { ApplyLoop(0, 1); onUpdate?.Invoke(); return false; }
            Finish(loops - 1);
            if (!inSequence) isActive = false;
            return true;
        }
        int idx = (int)(local / duration);
        double frac = (local - (double)idx * duration) / duration;
        if (idx > loopIndex)
        {
            loopIndex = idx;
            onStepComplete?.Invoke();
            if (!isActive) return true;
            LoopRestarted();
        }
        ApplyLoop(idx, (float)frac);
        onUpdate?.Invoke();
        return false;
    }

    private void Finish(int lastLoop)
    {
        if (!started)
        {
            started = true;
            if (!captured) { Capture(); captured = true; }
            onStart?.Invoke();
        }
        ApplyLoop(Math.Max(0, lastLoop), 1f);
        completed = true;
        onUpdate?.Invoke();
        onComplete?.Invoke();
    }

    private void ApplyLoop(int idx, float progress)
    {
        if (loopType == LoopType.Yoyo && idx % 2 == 1) progress = 1 - progress;
        ApplyProgress(progress);
    }

    /// <summary>Back to before its start (sequences replaying), keeping the start value it took.</summary>
    internal void Rewind()
    {
        if (captured && TargetAlive) ApplyProgress(0);
        elapsed = 0;
        started = false;
        completed = false;
        loopIndex = 0;
    }

    /// <summary>Reads the start value from the target.</summary>
    protected abstract void Capture();
    /// <summary>Sets the target to the value at a linear progress 0..1 of one loop (easing is applied here).</summary>
    protected abstract void ApplyProgress(float progress);
    /// <summary>A new loop begins.</summary>
    protected virtual void LoopRestarted() { }

    // ---- creating tweens ----

    private static TweenRunner Runner => GameContext.Current.Tweens;

    private static Tween Start(Tween t) { Runner.Add(t); return t; }

    private static Tween Value<T>(object target, Func<T> get, Action<T> set, T to, float duration, Func<T, T, float, T> lerp) =>
        Start(new ValueTween<T>(target, get, set, to, duration, lerp));

    private static Color LerpC(Color a, Color b, float t) => new(MathUtil.LerpUnclamped(a.r, b.r, t), MathUtil.LerpUnclamped(a.g, b.g, t), MathUtil.LerpUnclamped(a.b, b.b, t), MathUtil.LerpUnclamped(a.a, b.a, t));

    /// <summary>World position.</summary>
    public static Tween Move(Transform t, Vector3 to, float duration) => Value(t, () => t.position, v => t.position = v, to, duration, Vector3.Lerp);
    public static Tween LocalMove(Transform t, Vector3 to, float duration) => Value(t, () => t.localPosition, v => t.localPosition = v, to, duration, Vector3.Lerp);
    /// <summary>World rotation to Euler angles (degrees), along the shortest way.</summary>
    public static Tween Rotate(Transform t, Vector3 toEuler, float duration) => Rotate(t, MathUtil.FromEuler(toEuler), duration);
    public static Tween Rotate(Transform t, Quaternion to, float duration) => Value(t, () => t.rotation, v => t.rotation = v, to, duration, Quaternion.Slerp);
    public static Tween LocalRotate(Transform t, Vector3 toEuler, float duration) =>
        Value(t, () => t.localRotation, v => t.localRotation = v, MathUtil.FromEuler(toEuler), duration, Quaternion.Slerp);
    public static Tween Scale(Transform t, Vector3 to, float duration) => Value(t, () => t.localScale, v => t.localScale = v, to, duration, Vector3.Lerp);
    /// <summary>Uniform scale.</summary>
    public static Tween Scale(Transform t, float to, float duration) => Scale(t, new Vector3(to, to, to), duration);
    public static Tween AnchoredPosition(RectTransform r, Vector2 to, float duration) =>
        Value(r, () => r.anchoredPosition, v => r.anchoredPosition = v, to, duration, Vector2.Lerp);
    public static Tween SizeDelta(RectTransform r, Vector2 to, float duration) => Value(r, () => r.sizeDelta, v => r.sizeDelta = v, to, duration, Vector2.Lerp);
    /// <summary>Alpha of a canvas group.</summary>
    public static Tween Fade(CanvasGroup g, float to, float duration) => Value(g, () => g.alpha, v => g.alpha = v, to, duration, MathUtil.LerpUnclamped);
    /// <summary>Alpha of an image's or a text's colour.</summary>
    public static Tween Fade(Graphic g, float to, float duration) => Value(g, () => g.color.a, v => g.color.a = v, to, duration, MathUtil.LerpUnclamped);
    public static Tween Colour(Graphic g, Color to, float duration) => Value(g, () => g.color, v => g.color = v, to, duration, LerpC);
    public static Tween FillAmount(Image i, float to, float duration) => Value(i, () => i.fillAmount, v => i.fillAmount = v, to, duration, MathUtil.LerpUnclamped);
    /// <summary>Any float, handed to <paramref name="set"/> every frame; the target (for Kill) is optional.</summary>
    public static Tween Float(float from, float to, float duration, Action<float> set, object? target = null) =>
        Start(new ValueTween<float>(target, () => from, set, to, duration, MathUtil.LerpUnclamped));

    /// <summary>An empty sequence to append tweens, intervals and callbacks to.</summary>
    public static Sequence Sequence()
    {
        var s = new Sequence();
        Runner.Add(s);
        return s;
    }

    /// <summary>Kills every tween on <paramref name="target"/>; with <paramref name="complete"/> they first jump to their end. Returns how many.</summary>
    public static int Kill(object target, bool complete = false) => Runner.Kill(target, complete);

    /// <summary>Whether a tween is running or waiting on <paramref name="target"/>.</summary>
    public static bool IsTweening(object target) => Runner.IsTweening(target);
}
