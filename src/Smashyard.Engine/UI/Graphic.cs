namespace Smashyard.Engine.UI;

/// <summary>Something drawn on a canvas: a colour, and whether it catches the pointer.</summary>
public abstract class Graphic : Behaviour
{
    public Color color = Color.white;
    /// <summary>Catches the pointer (and blocks what lies below it).</summary>
    public bool raycastTarget = true;
    /// <summary>Tint of the control that owns this graphic (hover, pressed, disabled), set by the control.</summary>
    internal Color stateTint = Color.white;

    public RectTransform rectTransform => gameObject.rectTransform ?? throw new InvalidOperationException($"'{name}' needs a rect transform");

    /// <summary>Colour as drawn: own colour times the control's current tint (group alpha not included).</summary>
    public Color drawColor => color * stateTint;
}
