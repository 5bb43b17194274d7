using System.Numerics;

namespace Smashyard.Engine.UI;

/// <summary>A label drawn with the game's font. It does not catch the pointer unless asked to.</summary>
public class Text : Graphic
{
    public string text = "";
    /// <summary>Height of a line in reference pixels.</summary>
    public float fontSize = 28;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    /// <summary>Long lines break at spaces to fit the width; off, they run past it.</summary>
    public bool wrap = true;
    public bool bold = true;
    /// <summary>Shrinks the font (down to minFontSize) until the text fits its rectangle.</summary>
    public bool shrinkToFit;
    public float minFontSize = 10;
    public float lineSpacing = 1f;
    /// <summary>A dark rim around every glyph keeps labels readable over the 3D view.</summary>
    public bool outline;
    public Color outlineColor = new(0, 0, 0, 0.85f);
    public float outlineWidth = 2f;
    public bool shadow;
    public Color shadowColor = new(0, 0, 0, 0.6f);
    /// <summary>Shadow offset in reference pixels (y up: negative is below).</summary>
    public Vector2 shadowOffset = new(2, -2);

    public Text() { raycastTarget = false; }
}
