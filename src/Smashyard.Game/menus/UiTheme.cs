using Smashyard.Engine.UI;

namespace Smashyard.Game;

/// <summary>The game's UI colours and looks by role; the same look <see cref="MenuWidgets"/> builds every screen with.</summary>
public static class UiTheme
{
    public static Color Text => MenuWidgets.Ink;
    public static Color TextDim => MenuWidgets.Muted;
    public static Color Accent => MenuWidgets.Gold;
    public static Color Danger => MenuWidgets.Danger;
    /// <summary>The dark trough of bars, sliders and lists.</summary>
    public static Color Track => MenuWidgets.Track;

    public static Sprite PanelSprite() => MenuWidgets.DarkPanel();

    public static Sprite ButtonSprite(ButtonStyle s) => s switch
    {
        ButtonStyle.Primary => MenuWidgets.Orange(),
        ButtonStyle.Secondary => MenuWidgets.Blue(),
        ButtonStyle.Warning => MenuWidgets.Green(),
        ButtonStyle.Danger => MenuWidgets.Red(),
        _ => MenuWidgets.Grey(),
    };
}
