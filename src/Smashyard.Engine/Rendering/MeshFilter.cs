namespace Smashyard.Engine.Rendering;

/// <summary>Holds the mesh an object shows.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? mesh;
    public Mesh? sharedMesh { get => mesh; set => mesh = value; }
}
