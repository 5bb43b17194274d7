/*
 * Stores a box as centre and full size and derives its corners on each read, so writing either
 * field moves min and max with it.
 */
using System.Numerics;

namespace Smashyard.Engine.Rendering;

/// <summary>An axis-aligned box.</summary>
public struct Bounds
{
    public Vector3 center;
    public Vector3 size;

    public Bounds(Vector3 center, Vector3 size)
    {
        this.center = center;
        this.size = size;
    }

    public Vector3 extents => size * 0.5f;
    public Vector3 min => center - extents;
    public Vector3 max => center + extents;

    public bool Contains(Vector3 p)
    {
        var lo = min; var hi = max;
        return p.X >= lo.X && p.X <= hi.X && p.Y >= lo.Y && p.Y <= hi.Y && p.Z >= lo.Z && p.Z <= hi.Z;
    }

    /// <summary>Distance from a point to the box (0 inside it).</summary>
    public readonly float DistanceTo(Vector3 p)
    {
        // Inside axes are cut to 0: size 2 at the origin and p (4, 5, 0) give (3, 4, 0), so 5.
        var d = Vector3.Max(Vector3.Zero, Vector3.Abs(p - center) - size * 0.5f);
        return d.Length();
    }

    public void Encapsulate(Vector3 p)
    {
        // Both corners are taken before either field is written, because min and max derive from
        // both.
        var lo = Vector3.Min(min, p); var hi = Vector3.Max(max, p);
        center = (lo + hi) * 0.5f;
        size = hi - lo;
    }
}
