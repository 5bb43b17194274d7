/*
 * Reads the start value through the getter when Capture runs, then writes the eased blend of start
 * and end through the setter on each ApplyProgress, so Capture has to come first.
 */
namespace Smashyard.Engine.Tweening;

/// <summary>A tween of one value read and written through accessors.</summary>
internal sealed class ValueTween<T> : Tween
{
    private readonly Func<T> get;
    private readonly Action<T> set;
    private readonly Func<T, T, float, T> lerp;
    private readonly T end;
    /// <summary>
    /// Stays default(T) until Capture reads the live value.
    /// </summary>
    private T start = default!;

    public ValueTween(object? target, Func<T> get, Action<T> set, T end, float duration, Func<T, T, float, T> lerp) : base(target, duration)
    {
        this.get = get;
        this.set = set;
        this.end = end;
        this.lerp = lerp;
    }

    protected override void Capture() => start = get();
    protected override void ApplyProgress(float progress) => set(lerp(start, end, EaseFunctions.Evaluate(ease, progress)));
}
