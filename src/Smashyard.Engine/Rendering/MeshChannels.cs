namespace Smashyard.Engine.Rendering;

/// <summary>The vertex arrays of a mesh, for telling a renderer which ones changed.</summary>
[Flags]
public enum MeshChannels
{
    None = 0,
    Positions = 1,
    Normals = 2,
    Colors = 4,
    Uv = 8,
    All = Positions | Normals | Colors | Uv,
}
