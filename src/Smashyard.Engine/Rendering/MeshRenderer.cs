namespace Smashyard.Engine;

/// <summary>Draws the object's mesh with a material.</summary>
public sealed class MeshRenderer : Behaviour
{
    public Material? material;
    public Material? sharedMaterial { get => material; set => material = value; }
    public bool castShadows = true;
}
