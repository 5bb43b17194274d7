namespace Smashyard.Engine.Rendering;

/// <summary>
/// Plays keyframed clips on this object's transform (local position and rotation): start cameras, cut-scene
/// cameras, moving props. Runs on scaled game time unless told otherwise; events fire once each time the
/// playhead passes them, also across loops and ping-pong turns.
/// </summary>
public sealed class Animation : Behaviour
{
    private const int MaxTurnsPerFrame = 64;
    private readonly Dictionary<string, AnimationClip> clips = new();
    private AnimationClip? playing;
    private float playhead;
    private bool forward = true;
    private bool atStart;

    /// <summary>The clip played by <see cref="Play()"/> and on start when <see cref="playAutomatically"/>.</summary>
    public AnimationClip? clip;
    public bool playAutomatically = true;
    public float speed = 1f;
    public bool useUnscaledTime;

    public bool isPlaying => playing is not null;
    public AnimationClip? currentClip => playing;
    /// <summary>Seconds into the playing clip.</summary>
    public float time => playhead;

    public void AddClip(AnimationClip c)
    {
        clips[c.name] = c;
        clip ??= c;
    }

    public AnimationClip? GetClip(string clipName) => clips.TryGetValue(clipName, out var c) ? c : null;
    public bool IsPlaying(string clipName) => playing is not null && playing.name == clipName;

    protected override void Start()
    {
        if (playAutomatically && clip is not null && playing is null) Play(clip);
    }

    /// <summary>Plays the default clip from its start.</summary>
    public bool Play() => clip is not null && Play(clip);

    /// <summary>Plays a clip added by name; false (with a log line) when there is none.</summary>
    public bool Play(string clipName)
    {
        var c = GetClip(clipName);
        if (c is null) { Debug.LogWarning($"Animation on '{name}' has no clip called '{clipName}'"); return false; }
        return Play(c);
    }

    public bool Play(AnimationClip c)
    {
        if (!clips.ContainsKey(c.name)) clips[c.name] = c;
        playing = c;
        playhead = 0;
        forward = true;
        atStart = true;
        Apply();
        // events at time zero fire at once, like the first pose
        Advance(0f);
        return true;
    }

    /// <summary>Stops where it is; the transform keeps its pose.</summary>
    public void Stop() => playing = null;

    protected override void Update() => Advance((useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime) * speed);

    /// <summary>Moves the playhead by dt seconds, poses the transform and fires the events passed.</summary>
    public void Advance(float dt)
    {
        var c = playing;
        if (c is null) return;
        float len = c.length;
        if (dt < 0) dt = 0;
        if (len <= 0f)
        {
            FireRange(c, 0f, 0f, true, true);
            playing = null;
            Apply(c, 0f);
            return;
        }
        float remaining = dt;
        for (int turn = 0; turn < MaxTurnsPerFrame && playing == c; turn++)
        {
            if (forward)
            {
                float step = MathF.Min(remaining, len - playhead);
                FireRange(c, playhead, playhead + step, atStart, true);
                atStart = false;
                playhead += step;
                remaining -= step;
                if (playhead < len) break;
                if (c.wrapMode == AnimationWrap.Once) { playhead = len; playing = null; break; }
                if (c.wrapMode == AnimationWrap.Loop) { playhead = 0; atStart = true; }
                else forward = false;
                if (remaining <= 0) break;
            }
            else
            {
                float step = MathF.Min(remaining, playhead);
                FireRange(c, playhead - step, playhead, true, false, backwards: true);
                playhead -= step;
                remaining -= step;
                if (playhead > 0) break;
                forward = true;
                if (remaining <= 0) break;
            }
        }
        Apply(c, playhead);
    }

    private void Apply()
    {
        if (playing is not null) Apply(playing, playhead);
    }

    private void Apply(AnimationClip c, float t)
    {
        if (destroyed) return;
        var tr = transform;
        if (c.HasPosition && c.HasRotation) tr.SetLocalPositionAndRotation(c.SamplePosition(t), c.SampleRotation(t));
        else if (c.HasPosition) tr.localPosition = c.SamplePosition(t);
        else if (c.HasRotation) tr.localRotation = c.SampleRotation(t);
    }

    private void FireRange(AnimationClip c, float from, float to, bool includeFrom, bool includeTo, bool backwards = false)
    {
        var events = c.Events;
        for (int n = 0; n < events.Count; n++)
        {
            int i = backwards ? events.Count - 1 - n : n; // running back, later events come first
            float et = events[i].time;
            bool after = includeFrom ? et >= from : et > from;
            bool before = includeTo ? et <= to : et < to;
            if (!after || !before) continue;
            try { events[i].callback(); }
            catch (Exception e) { Debug.LogError($"Animation event at {et:F2} s of '{c.name}' on '{name}' failed: {e.Message}"); }
            if (playing != c) return; // a callback switched or stopped the clip
        }
    }
}
