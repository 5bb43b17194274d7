using System.Numerics;
using Smashyard.Engine.UI;

namespace Smashyard.Game;

/// <summary>
/// Keeps each block header of a scrolling level strip over the middle of the window while its block is there,
/// so the header reads in the middle of the view instead of at the middle of a block wider than the view.
/// </summary>
public sealed class StripHeaders : Behaviour
{
    public const float HeaderWidth = 260f;
    public float viewportWidth;

    private readonly List<(RectTransform Header, float Left, float Right)> blocks = new();

    public void Add(RectTransform header, float left, float right) => blocks.Add((header, left, right));

    protected override void LateUpdate()
    {
        var strip = gameObject.rectTransform;
        if (strip is null) return;
        float viewCentre = -strip.anchoredPosition.X + viewportWidth * 0.5f;
        for (int i = 0; i < blocks.Count; i++)
        {
            var (header, left, right) = blocks[i];
            float half = MathF.Min(HeaderWidth, right - left) * 0.5f;
            // Over the window's middle while its block is there; otherwise at the end of its block nearest the middle.
            float x = Math.Clamp(viewCentre, left + half, right - half);
            var at = header.anchoredPosition;
            if (at.X != x) header.anchoredPosition = new Vector2(x, at.Y);
        }
    }
}
