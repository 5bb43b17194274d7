using System.Numerics;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace Smashyard.Engine.Raylib;

/// <summary>
/// Everything one drawn frame sent to the GPU for its 3D views, in order: the render benchmark replays it
/// in a bare raylib loop so both sides draw exactly the same meshes with the same settings.
/// </summary>
public sealed class FrameRecord
{
    public readonly List<ViewRecord> Views = new();
    /// <summary>Size of the picture the views were drawn into (the window, or the scaled 3D target).</summary>
    public int TargetWidth, TargetHeight;
    /// <summary>Samples per pixel of that picture (0 for one: it was not multisampled).</summary>
    public int Samples;
}

/// <summary>One camera's view of a recorded frame.</summary>
public sealed class ViewRecord
{
    public int X, Y, Width, Height;
    public Matrix4x4 View, Projection;
    public Vector3 CameraPosition, SunDirection, SunColor, Ambient, FogColor, SkyTop, SkyHorizon, SkyGround;
    public float Far, DrawDistance, FogDensity;
    public bool Fog, Sky, ClearColour;
    public Raylib_cs.Color Background;
    public int PointCount;
    public Vector3[] PointPositions = Array.Empty<Vector3>(), PointColors = Array.Empty<Vector3>();
    public float[] PointRanges = Array.Empty<float>();
    public readonly List<ItemRecord> Items = new();
    /// <summary>The camera-facing quads drawn after the meshes (blob shadows, billboards, particles), in order.</summary>
    public readonly List<EffectRecord> Effects = new();
}

/// <summary>
/// One mesh drawn in a view, with the material values the lit shader got for it; drawn as copies in one call when
/// <see cref="Instances"/> holds their model matrices (then <see cref="Model"/> is unused).
/// </summary>
public readonly record struct ItemRecord(RlMesh[] Parts, Matrix4x4 Model, Raylib_cs.Color Albedo, Texture2D Texture,
    LitSurface Surface, bool Transparent, Matrix4x4[]? Instances = null);

/// <summary>One effect quad: its texture, corners (world space), colour, and whether it was added rather than blended.</summary>
public readonly record struct EffectRecord(uint Texture, Vector3 A, Vector3 B, Vector3 C, Vector3 D, Raylib_cs.Color Colour, bool Additive);
