using System.Numerics;

namespace Smashyard.Game.Content;

/// <summary>A static box collider: centre, full size and rotation in the world.</summary>
public sealed record ArenaCollisionBox(string Name, ArenaPartKind Kind, Vector3 Center, Vector3 Size, Quaternion Rotation)
{
    /// <summary>True when <paramref name="point"/> lies within <paramref name="margin"/> of the box (inside counts as 0).</summary>
    public bool IsNear(Vector3 point, float margin)
    {
        var local = Vector3.Transform(point - Center, Quaternion.Conjugate(Rotation));
        var h = Size * 0.5f;
        var d = Vector3.Max(Vector3.Abs(local) - h, Vector3.Zero);
        return d.Length() <= margin;
    }
}
