namespace Smashyard.Engine.Rendering;

/// <summary>How a surface looks: a colour that multiplies vertex colours, and an optional texture.</summary>
public sealed class Material
{
    public Material(string name, Color color)
    {
        this.name = name;
        this.color = color;
    }

    public string name;
    public Color color;
    /// <summary>A procedural texture by name (the backend makes it), or null.</summary>
    public string? textureName;
    /// <summary>Ignores lighting (sky, glow, UI in 3D).</summary>
    public bool unlit;
    public float glossiness = 0.2f;
    public Color emission = Color.black;
}
