/*
 * Stateless maths for rotations, angles and easing. Public angles are in degrees and converted to
 * radians only around the trigonometric calls. Wrap360 underlies the other angle helpers: ToEuler
 * normalises its results with it, and WrapAngle builds on it to give LerpAngle the short way
 * round.
 */
using System.Numerics;

namespace Smashyard.Engine.Maths;

/// <summary>Angles, look rotations and interpolation helpers the game uses.</summary>
public static class MathUtil
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>Euler degrees (pitch about X, yaw about Y, roll about Z) to a rotation.</summary>
    public static Quaternion FromEuler(Vector3 deg) =>
        Quaternion.CreateFromYawPitchRoll(deg.Y * Deg2Rad, deg.X * Deg2Rad, deg.Z * Deg2Rad);

    public static Quaternion FromEuler(float x, float y, float z) => FromEuler(new Vector3(x, y, z));

    /// <summary>Inverse of <see cref="FromEuler(Vector3)"/>, each angle in [0, 360).</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        // yaw (Y), pitch (X), roll (Z) for the Y-X-Z order of CreateFromYawPitchRoll
        float sinp = 2f * (q.W * q.X - q.Y * q.Z);
        // Rounding can push sinp just past 1 or -1, where Asin would return NaN, so those cases
        // become exactly 90 or -90 degrees.
        float pitch = MathF.Abs(sinp) >= 1f ? MathF.CopySign(MathF.PI / 2, sinp) : MathF.Asin(sinp);
        float yaw = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
        float roll = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        return new Vector3(Wrap360(pitch * Rad2Deg), Wrap360(yaw * Rad2Deg), Wrap360(roll * Rad2Deg));
    }

    public static float Wrap360(float a)
    {
        // The remainder keeps the sign of its input, hence the shift below: -30 becomes 330, and
        // 725 becomes 5.
        a %= 360f;
        return a < 0 ? a + 360f : a;
    }

    /// <summary>Signed angle in (-180, 180].</summary>
    public static float WrapAngle(float a)
    {
        a = Wrap360(a);
        // 270 becomes -90, while exactly 180 stays 180.
        return a > 180f ? a - 360f : a;
    }

    /// <summary>A rotation whose forward (-Z) points along <paramref name="forward"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        // Normalising a near-zero direction would give NaN or a meaningless axis.
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        forward = Vector3.Normalize(forward);
        // CreateWorld takes cross products of forward and up, which vanish when the two are
        // parallel. The replacement is Y, or Z when forward itself is nearly vertical.
        if (MathF.Abs(Vector3.Dot(forward, Vector3.Normalize(up))) > 0.9999f)
            up = MathF.Abs(forward.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitZ;
        var m = Matrix4x4.CreateWorld(Vector3.Zero, forward, up);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;
    /// <summary>
    /// Equal ends return 0 instead of dividing by zero.
    /// </summary>
    public static float InverseLerp(float a, float b, float v) => a == b ? 0f : Math.Clamp((v - a) / (b - a), 0f, 1f);
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Math.Clamp(t, 0f, 1f));
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, Math.Clamp(t, 0f, 1f));
    public static float Clamp01(float v) => Math.Clamp(v, 0f, 1f);

    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDelta)
    {
        var d = target - current;
        float len = d.Length();
        // Landing on the target prevents overshoot; the zero-length test also avoids a division by
        // zero when maxDelta is negative.
        return len <= maxDelta || len == 0 ? target : current + d / len * maxDelta;
    }

    /// <summary>Critically damped approach, as used by follow cameras.</summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime, x = omega * dt;
        // Approximates e^-x. From 0 to 10 at rest, with smoothTime 1 and dt 0.5, x is 1, exp about
        // 0.368, the result about 2.63 and the new velocity about 7.37. The caller must keep
        // velocity between calls.
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        return target + (change + temp) * exp;
    }

    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float dt)
    {
        float vx = velocity.X, vy = velocity.Y, vz = velocity.Z;
        var r = new Vector3(SmoothDamp(current.X, target.X, ref vx, smoothTime, dt), SmoothDamp(current.Y, target.Y, ref vy, smoothTime, dt), SmoothDamp(current.Z, target.Z, ref vz, smoothTime, dt));
        velocity = new Vector3(vx, vy, vz);
        return r;
    }

    /// <summary>
    /// From 350 to 10 at t 0.5, the difference -340 wraps to 20, giving 360; the result is not
    /// wrapped.
    /// </summary>
    public static float LerpAngle(float a, float b, float t) => a + WrapAngle(b - a) * Math.Clamp(t, 0f, 1f);
}
