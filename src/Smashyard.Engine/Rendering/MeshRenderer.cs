/*
 * Lists itself with the running game's RenderWorld while enabled and leaves on disable;
 * RenderWorld.Add skips duplicates, so enabling twice still lists it once.
 */
namespace Smashyard.Engine.Rendering;

/// <summary>Draws the object's mesh with a material.</summary>
public sealed class MeshRenderer : Behaviour
{
    public Material? material;
    public Material? sharedMaterial { get => material; set => material = value; }
    public bool castShadows = true;

    protected override void OnEnable() => RenderWorld.Add(RenderWorld.current.renderers, this);
    protected override void OnDisable() => RenderWorld.current.renderers.Remove(this);
}
