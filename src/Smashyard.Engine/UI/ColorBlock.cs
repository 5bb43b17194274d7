namespace Smashyard.Engine.UI;

/// <summary>The tints of a control's graphic per state, and how long a change of tint takes (real time).</summary>
public struct ColorBlock
{
    public Color normalColor, highlightedColor, pressedColor, disabledColor;
    public float fadeDuration;

    public static ColorBlock Default => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(1.12f, 1.12f, 1.12f),
        pressedColor = new Color(0.78f, 0.78f, 0.78f),
        disabledColor = new Color(0.55f, 0.55f, 0.55f, 0.6f),
        fadeDuration = 0.08f,
    };

    public readonly Color For(SelectionState s) => s switch
    {
        SelectionState.Highlighted => highlightedColor,
        SelectionState.Pressed => pressedColor,
        SelectionState.Disabled => disabledColor,
        _ => normalColor,
    };
}
