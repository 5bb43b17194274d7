namespace Smashyard.Engine.UI;

/// <summary>What a sprite's art is made of.</summary>
public enum SpriteShape
{
    Solid,
    Panel,
    Circle,
    Icon,
    Pixels,
}
