/*
 * Measures how far a point lies from a shape's outline, as pure arithmetic with no shared state.
 * Distances come out in the units of the inputs, so a caller must judge edge width in those same
 * units. Results combine: Union and Subtract take two distances and give another.
 */
using System.Numerics;

namespace Smashyard.Engine.UI;

/// <summary>Signed distances to simple shapes (negative inside), the building blocks of the icons.</summary>
public static class Sdf
{
    public static float Circle(Vector2 p, Vector2 c, float r) => (p - c).Length() - r;

    public static float Box(Vector2 p, Vector2 half)
    {
        var d = Vector2.Abs(p) - half;
        // Outside, the first term is the distance to the nearest side or corner; inside it is zero
        // and the second term takes over. With half (2, 1) and p at the centre, d is (-2, -1) and
        // the result is -1.
        return Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0f);
    }

    public static float RoundBox(Vector2 p, Vector2 half, float r)
    {
        // Capped at the shorter half side, or the shrunken box below would get a negative size.
        r = MathF.Min(r, MathF.Min(half.X, half.Y));
        return Box(p, half - new Vector2(r)) - r;
    }

    public static float RoundBox(Vector2 p, Vector2 c, Vector2 half, float r) => RoundBox(p - c, half, r);

    /// <summary>A capsule: the segment a-b thickened by <paramref name="r"/>.</summary>
    public static float Segment(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        var pa = p - a; var ba = b - a;
        // Position of the nearest point along a-b, held to the ends; a and b must differ, as their
        // squared distance is the divisor.
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length() - r;
    }

    /// <summary>A filled polygon (any simple outline, either winding).</summary>
    public static float Polygon(Vector2 p, Vector2[] v)
    {
        float d = Vector2.Dot(p - v[0], p - v[0]);
        float s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i]; var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, Vector2.Dot(b, b));
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            // Each edge crossing on one side of p flips the sign, so an odd count means inside.
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    }

    /// <summary>A ring of radius r and half-thickness t, kept between two angles (radians, counter-clockwise from start), with round ends.</summary>
    public static float Arc(Vector2 p, Vector2 c, float r, float t, float start, float span)
    {
        var q = p - c;
        float a = MathF.Atan2(q.Y, q.X) - start;
        a %= MathF.Tau;
        if (a < 0) a += MathF.Tau;
        // The angle now lies in 0..Tau from start; beyond the span, the nearer end cap decides.
        if (a <= span) return MathF.Abs(q.Length() - r) - t;
        var e0 = c + new Vector2(MathF.Cos(start), MathF.Sin(start)) * r;
        var e1 = c + new Vector2(MathF.Cos(start + span), MathF.Sin(start + span)) * r;
        return MathF.Min((p - e0).Length(), (p - e1).Length()) - t;
    }

    public static Vector2 Rotate(Vector2 p, float radians)
    {
        float c = MathF.Cos(radians), s = MathF.Sin(radians);
        return new Vector2(c * p.X - s * p.Y, s * p.X + c * p.Y);
    }

    public static float Union(float a, float b) => MathF.Min(a, b);
    /// <summary>
    /// Negating b swaps its inside and outside, leaving a without b.
    /// </summary>
    public static float Subtract(float a, float b) => MathF.Max(a, -b);
}
