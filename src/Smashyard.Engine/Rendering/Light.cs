namespace Smashyard.Engine.Rendering;

public enum LightType { Directional, Point, Spot }

/// <summary>A light. The renderer uses the brightest directional light as the sun; point lights add glow.</summary>
public sealed class Light : Behaviour
{
    public LightType type = LightType.Directional;
    public Color color = Color.white;
    public float intensity = 1f;
    public float range = 10f;

    protected override void OnEnable() => RenderWorld.Add(RenderWorld.current.lights, this);
    protected override void OnDisable() => RenderWorld.current.lights.Remove(this);
}
