namespace Smashyard.Engine.Rendering;

/// <summary>A flat quad at the object's position that always faces the camera (a lamp glow, a marker, a sprite).</summary>
public sealed class Billboard : Behaviour
{
    public Color color = Color.white;
    /// <summary>Width and height in metres (times the object's scale).</summary>
    public float width = 1f;
    public float height = 1f;
    /// <summary>A procedural texture by name ("glow", "disc", "checker", ...) or null for a plain quad.</summary>
    public string? textureName = "glow";
    /// <summary>Adds light instead of covering what is behind (glows, flares).</summary>
    public bool additive;
    /// <summary>Turns only about the vertical axis (signs, trees) instead of facing the camera fully.</summary>
    public bool upright;

    protected override void OnEnable() => RenderWorld.Add(RenderWorld.current.billboards, this);
    protected override void OnDisable() => RenderWorld.current.billboards.Remove(this);
}
