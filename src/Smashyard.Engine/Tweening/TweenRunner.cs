namespace Smashyard.Engine.Tweening;

/// <summary>
/// Advances the tweens of one game: scaled ones after Update, real-time ones after LateUpdate. Tweens
/// created during a pass start moving on the next one. Running tweens allocate nothing per frame.
/// </summary>
public sealed class TweenRunner
{
    private readonly List<Tween> tweens = new(64);

    /// <summary>Tweens running or waiting (sequence members count with their sequence).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in tweens) if (t.isActive && !t.inSequence) n++;
            return n;
        }
    }

    internal void Add(Tween t) => tweens.Add(t);

    internal void Update(float dt, bool realTime)
    {
        if (float.IsNaN(dt) || dt < 0) dt = 0;
        int n = tweens.Count;
        for (int i = 0; i < n; i++)
        {
            var t = tweens[i];
            if (!t.isActive || t.inSequence || t.realTime != realTime) continue;
            t.Advance(dt);
        }
        tweens.RemoveAll(static t => !t.isActive || t.inSequence);
    }

    public int Kill(object target, bool complete)
    {
        int n = 0;
        // Completing may start new tweens on the same target from a callback; those are left alone.
        int count = tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var t = tweens[i];
            if (!t.isActive || t.inSequence || !ReferenceEquals(t.Target, target)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    public bool IsTweening(object target)
    {
        foreach (var t in tweens)
            if (t.isActive && !t.inSequence && ReferenceEquals(t.Target, target)) return true;
        return false;
    }
}
