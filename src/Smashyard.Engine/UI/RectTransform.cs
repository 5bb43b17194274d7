using System.Numerics;

namespace Smashyard.Engine.UI;

/// <summary>The rectangle of a UI element inside its parent: anchors, pivot, position and size in reference pixels.</summary>
public sealed class RectTransform : Transform
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100, 100);
}
