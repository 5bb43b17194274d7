using System.Numerics;

namespace Smashyard.Engine.Rendering;

/// <summary>The six planes of a view volume, for culling objects that cannot be seen.</summary>
public struct Frustum
{
    private Vector4 p0, p1, p2, p3, p4, p5;

    /// <summary>From a view-projection matrix (row vectors, clip depth -w..w).</summary>
    public static Frustum FromViewProjection(Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum
        {
            p0 = c4 + c1, p1 = c4 - c1, p2 = c4 + c2, p3 = c4 - c2, p4 = c4 + c3, p5 = c4 - c3,
        };
    }

    /// <summary>Whether a world-space box may be visible (false only when it is wholly outside one plane).</summary>
    public readonly bool Intersects(Vector3 center, Vector3 extents) =>
        Inside(p0, center, extents) && Inside(p1, center, extents) && Inside(p2, center, extents)
        && Inside(p3, center, extents) && Inside(p4, center, extents) && Inside(p5, center, extents);

    public readonly bool Intersects(Bounds worldBounds) => Intersects(worldBounds.center, worldBounds.extents);

    private static bool Inside(Vector4 p, Vector3 c, Vector3 e)
    {
        float d = p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W;
        float r = MathF.Abs(p.X) * e.X + MathF.Abs(p.Y) * e.Y + MathF.Abs(p.Z) * e.Z;
        return d + r >= 0;
    }

    /// <summary>The world-space box around local bounds moved by a matrix (row vectors).</summary>
    public static Bounds Transform(Bounds local, Matrix4x4 m)
    {
        var c = Vector3.Transform(local.center, m);
        var e = local.extents;
        var w = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds(c, w * 2f);
    }
}
