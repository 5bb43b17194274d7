using Smashyard.Engine.UI;

namespace Smashyard.Game;

/// <summary>Writes what a promotion shows (a mode of the game) into its caption.</summary>
public class PromoCaption : Behaviour
{
    public CrossPromotion? promotion;
    public IconAdHandler? icon;
    public Text? caption;
    public string prefix = "";

    private string? shown;

    protected override void Update()
    {
        var now = promotion != null ? promotion.ShownSprite : icon != null ? icon.ShownSprite : null;
        if (ReferenceEquals(now, shown) || caption == null) return;
        shown = now;
        caption.text = prefix + (now ?? "");
    }
}
