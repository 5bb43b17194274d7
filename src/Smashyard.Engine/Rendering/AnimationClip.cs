using System.Numerics;

namespace Smashyard.Engine.Rendering;

/// <summary>
/// Keyframes for a transform over time: local position and rotation keys, the way the clip wraps, how it
/// interpolates, and events at times. Keys may be added in any order.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<PositionKey> positions = new();
    private readonly List<RotationKey> rotations = new();
    private readonly List<AnimationEvent> events = new();
    private bool sorted = true;

    public AnimationClip(string name) { this.name = name; }

    public string name;
    public AnimationWrap wrapMode = AnimationWrap.Once;
    public AnimationInterpolation interpolation = AnimationInterpolation.Linear;
    /// <summary>The clip's length; when not set, the time of its last key or event.</summary>
    public float? lengthOverride;

    public IReadOnlyList<PositionKey> PositionKeys { get { Sort(); return positions; } }
    public IReadOnlyList<RotationKey> RotationKeys { get { Sort(); return rotations; } }
    public IReadOnlyList<AnimationEvent> Events { get { Sort(); return events; } }
    public bool HasPosition => positions.Count > 0;
    public bool HasRotation => rotations.Count > 0;

    public float length
    {
        get
        {
            if (lengthOverride is { } l) return MathF.Max(0f, l);
            float end = 0;
            foreach (var k in positions) end = MathF.Max(end, k.time);
            foreach (var k in rotations) end = MathF.Max(end, k.time);
            foreach (var e in events) end = MathF.Max(end, e.time);
            return end;
        }
    }

    public AnimationClip AddPosition(float time, Vector3 value) { positions.Add(new(time, value)); sorted = false; return this; }
    public AnimationClip AddRotation(float time, Quaternion value) { rotations.Add(new(time, Quaternion.Normalize(value))); sorted = false; return this; }
    public AnimationClip AddEvent(float time, Action callback) { events.Add(new(time, callback)); sorted = false; return this; }

    private void Sort()
    {
        if (sorted) return;
        positions.Sort(static (a, b) => a.time.CompareTo(b.time));
        rotations.Sort(static (a, b) => a.time.CompareTo(b.time));
        events.Sort(static (a, b) => a.time.CompareTo(b.time));
        sorted = true;
    }

    /// <summary>The position at a time within the clip (held before the first key and after the last).</summary>
    public Vector3 SamplePosition(float t)
    {
        Sort();
        var k = positions;
        if (k.Count == 0) return Vector3.Zero;
        if (t <= k[0].time) return k[0].value;
        if (t >= k[^1].time) return k[^1].value;
        int i = Segment(k, t);
        var a = k[i]; var b = k[i + 1];
        float u = (t - a.time) / MathF.Max(b.time - a.time, 1e-6f);
        if (interpolation == AnimationInterpolation.Linear) return Vector3.Lerp(a.value, b.value, u);
        // Catmull-Rom through the keys: the path bends smoothly through every key
        var p0 = i > 0 ? k[i - 1].value : a.value - (b.value - a.value);
        var p3 = i + 2 < k.Count ? k[i + 2].value : b.value + (b.value - a.value);
        if (i == 0 || i + 2 >= k.Count) u = u * u * (3f - 2f * u); // ease at the ends so the camera starts and stops softly
        return CatmullRom(p0, a.value, b.value, p3, u);
    }

    /// <summary>The rotation at a time within the clip.</summary>
    public Quaternion SampleRotation(float t)
    {
        Sort();
        var k = rotations;
        if (k.Count == 0) return Quaternion.Identity;
        if (t <= k[0].time) return k[0].value;
        if (t >= k[^1].time) return k[^1].value;
        int i = Segment(k, t);
        var a = k[i]; var b = k[i + 1];
        float u = (t - a.time) / MathF.Max(b.time - a.time, 1e-6f);
        if (interpolation == AnimationInterpolation.Smooth) u = u * u * (3f - 2f * u);
        return Quaternion.Normalize(Quaternion.Slerp(a.value, b.value, u));
    }

    private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float u)
    {
        float u2 = u * u, u3 = u2 * u;
        return 0.5f * (2f * p1 + (p2 - p0) * u + (2f * p0 - 5f * p1 + 4f * p2 - p3) * u2 + (3f * p1 - p0 - 3f * p2 + p3) * u3);
    }

    private static int Segment(List<PositionKey> k, float t)
    {
        int lo = 0, hi = k.Count - 2;
        while (lo < hi) { int mid = (lo + hi + 1) >> 1; if (k[mid].time <= t) lo = mid; else hi = mid - 1; }
        return lo;
    }

    private static int Segment(List<RotationKey> k, float t)
    {
        int lo = 0, hi = k.Count - 2;
        while (lo < hi) { int mid = (lo + hi + 1) >> 1; if (k[mid].time <= t) lo = mid; else hi = mid - 1; }
        return lo;
    }
}
