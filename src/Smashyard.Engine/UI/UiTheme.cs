/*
 * Holds the palette that UiFactory reads while it builds widgets, and turns it into panel and
 * button sprites. Colours are parsed from their hex text on each access and nothing is stored, so
 * an edited value reaches widgets through the sprites and colours they are built with.
 */
namespace Smashyard.Engine.UI;

/// <summary>The game's UI colours and the panel sprites built from them.</summary>
public static class UiTheme
{
    public static Color PanelTop => Color.FromHex("#25324D");
    public static Color PanelBottom => Color.FromHex("#141B2D");
    public static Color PanelBorder => Color.FromHex("#5C7CB8");
    public static Color Text => Color.FromHex("#F4F7FF");
    public static Color TextDim => Color.FromHex("#A9B6D3");
    public static Color Accent => Color.FromHex("#FFC531");
    public static Color Track => Color.FromHex("#0C1220");

    /// <summary>
    /// Neutral, like any value without its own case, falls to the grey-blue default, so an unknown
    /// style still gets colours instead of throwing.
    /// </summary>
    public static (Color Top, Color Bottom, Color Border) Button(ButtonStyle s) => s switch
    {
        ButtonStyle.Primary => (Color.FromHex("#7EE05A"), Color.FromHex("#2E9B2E"), Color.FromHex("#D8FFC4")),
        ButtonStyle.Secondary => (Color.FromHex("#5AB8FF"), Color.FromHex("#2364C8"), Color.FromHex("#CFE9FF")),
        ButtonStyle.Warning => (Color.FromHex("#FFD45A"), Color.FromHex("#E8861C"), Color.FromHex("#FFF1C4")),
        ButtonStyle.Danger => (Color.FromHex("#FF6B5A"), Color.FromHex("#C0262E"), Color.FromHex("#FFD3CC")),
        _ => (Color.FromHex("#4A5878"), Color.FromHex("#2A3350"), Color.FromHex("#8FA2CC")),
    };

    public static Sprite PanelSprite(float radius = 18) => Sprite.Panel(radius, PanelTop, PanelBottom, 3, PanelBorder);

    public static Sprite ButtonSprite(ButtonStyle s, float radius = 16)
    {
        var (top, bottom, border) = Button(s);
        return Sprite.Panel(radius, top, bottom, 3, border);
    }
}
