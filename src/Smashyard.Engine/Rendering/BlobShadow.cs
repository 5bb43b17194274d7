using System.Numerics;

namespace Smashyard.Engine.Rendering;

/// <summary>
/// A soft dark disc on the ground under the object: a cheap shadow that grounds vehicles. It fades and
/// widens as the object rises, and vanishes when the object is far above the ground.
/// </summary>
public sealed class BlobShadow : Behaviour
{
    /// <summary>Half size of the disc along the object's right (x) and forward (z) axes, in metres.</summary>
    public float radiusX = 2.1f;
    public float radiusZ = 3.5f;
    public float opacity = 0.6f;
    /// <summary>The height of the ground the disc lies on.</summary>
    public float groundHeight;
    /// <summary>Above this height over the ground the shadow is gone.</summary>
    public float fadeHeight = 6f;

    protected override void OnEnable() => RenderWorld.Add(RenderWorld.current.blobShadows, this);
    protected override void OnDisable() => RenderWorld.current.blobShadows.Remove(this);

    /// <summary>Where the disc lies, its half sizes and its darkness now; false when nothing is to be drawn.</summary>
    public bool Footprint(out Vector3 center, out Vector3 axisX, out Vector3 axisZ, out float alpha)
    {
        var t = transform;
        var p = t.position;
        float height = p.Y - groundHeight;
        center = new Vector3(p.X, groundHeight + 0.03f, p.Z);
        // the disc follows the heading only, so it stays flat when the body rolls or pitches
        var fwd = t.forward;
        var flat = new Vector3(fwd.X, 0, fwd.Z);
        flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : -Vector3.UnitZ;
        var right = new Vector3(-flat.Z, 0, flat.X);
        float k = fadeHeight <= 0 ? 1f : Math.Clamp(height / fadeHeight, 0f, 1f);
        float grow = 1f + 0.5f * k;
        var s = t.lossyScale;
        axisX = right * (radiusX * MathF.Abs(s.X) * grow);
        axisZ = -flat * (radiusZ * MathF.Abs(s.Z) * grow);
        alpha = height < -0.5f ? 0f : opacity * (1f - k);
        return alpha > 0.005f;
    }
}
