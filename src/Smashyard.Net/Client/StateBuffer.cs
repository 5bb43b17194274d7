using System.Numerics;
using Smashyard.Net.Protocol;

namespace Smashyard.Net.Client;

/// <summary>
/// The last few state samples of a remote object, and where it should be drawn: about 100 ms behind the newest
/// sample, interpolated between samples, extrapolated along the sent velocity for a short while when samples stop.
/// </summary>
public sealed class StateBuffer
{
    public const double InterpolationDelay = 0.1;
    public const double MaxExtrapolation = 0.25;
    private const int Capacity = 16;

    private readonly double[] times = new double[Capacity];
    private readonly Pose[] poses = new Pose[Capacity];
    private int count;
    private int newest = -1;
    private ushort lastSequence;

    public int Count => count;
    /// <summary>Samples accepted since the object appeared.</summary>
    public long Received { get; private set; }
    public bool HasSamples => count > 0;

    public void Add(ushort sequence, double time, in Pose pose)
    {
        // Sequence numbers wrap; anything not newer than the last one is late and dropped.
        if (count > 0 && (short)(sequence - lastSequence) <= 0) return;
        lastSequence = sequence;
        newest = (newest + 1) % Capacity;
        times[newest] = time;
        poses[newest] = pose;
        if (count < Capacity) count++;
        Received++;
    }

    /// <summary>The newest sample as it was sent.</summary>
    public bool TryGetLatest(out double time, out Pose pose)
    {
        time = count > 0 ? times[newest] : 0;
        pose = count > 0 ? poses[newest] : default;
        return count > 0;
    }

    /// <summary>The pose to show at <paramref name="now"/> (server time); false without samples.</summary>
    public bool Sample(double now, out Pose pose)
    {
        pose = default;
        if (count == 0) return false;
        double t = now - InterpolationDelay;
        var latest = poses[newest];
        if (t >= times[newest])
        {
            float dt = (float)Math.Min(t - times[newest], MaxExtrapolation);
            pose = latest with { Position = latest.Position + latest.Velocity * dt };
            return true;
        }
        for (int i = 1; i < count; i++)
        {
            int a = (newest - i + Capacity) % Capacity;
            int b = (a + 1) % Capacity;
            if (t >= times[a])
            {
                double span = times[b] - times[a];
                float k = span <= 1e-9 ? 1f : (float)((t - times[a]) / span);
                pose = Lerp(poses[a], poses[b], k);
                return true;
            }
        }
        pose = poses[(newest - count + 1 + Capacity) % Capacity];
        return true;
    }

    private static Pose Lerp(in Pose a, in Pose b, float k) => new(
        Vector3.Lerp(a.Position, b.Position, k),
        Quaternion.Slerp(a.Rotation, b.Rotation, k),
        Vector3.Lerp(a.Velocity, b.Velocity, k),
        Vector3.Lerp(a.AngularVelocity, b.AngularVelocity, k));
}
