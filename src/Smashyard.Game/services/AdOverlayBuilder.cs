/*
 * Creates the widgets that AdOverlay drives, all under one root canvas object. Build makes the
 * four ad surfaces first, then adds the AdOverlay component and hands it the references, and only
 * then connects the buttons to it. FullScreenAd lays out the part that the interstitial and the
 * rewarded video share. Texts start empty and surfaces start hidden, because AdOverlay.LateUpdate
 * fills and shows them from the offline provider's state.
 */
using Smashyard.Engine.UI;

namespace Smashyard.Game;

/// <summary>Builds the ad overlay's canvas: banner strip, large banner, interstitial and rewarded-video screens.</summary>
internal static class AdOverlayBuilder
{
    public const int SortingOrder = 1000;

    /// <summary>
    /// Makes a new canvas on each call and does not register it; AdOverlay.Ensure stores the result
    /// and keeps it across scene loads, so callers go through Ensure.
    /// </summary>
    public static AdOverlay Build()
    {
        var root = MenuWidgets.Canvas("AdOverlay", SortingOrder);
        var house = Sprite.Panel(10, new Color(1f, 0.93f, 0.55f), new Color(0.98f, 0.72f, 0.2f), 3, new Color(0.45f, 0.25f, 0.05f));
        var dark = new Color(0.12f, 0.08f, 0.02f);

        var strip = MenuWidgets.Panel("AdBanner", root, house);
        strip.Rt().Place(new(0, 1), new(1, 1), new(0.5f, 1), System.Numerics.Vector2.Zero, new(0, AdOverlay.BannerHeight));
        var stripText = MenuWidgets.FullLabel("AdBannerText", strip, "", 26, dark, outline: false);

        // Gets no place or size here: AdOverlay.UpdateBigBanner sets both while the banner shows,
        // from the provider's position and the screen's density.
        var big = MenuWidgets.Panel("AdBigBanner", root, house);
        MenuWidgets.Label("AdBigBannerTag", big, "AD", 22, dark).gameObject.At(0, 1, 26, -18, 44, 28);
        var bigText = MenuWidgets.FullLabel("AdBigBannerText", big, "", 34, dark, outline: false);
        // Below the "AD" tag in the corner, so a long line never runs into it.
        bigText.gameObject.Fill(14, 10, 14, 40);

        var (inter, interText) = FullScreenAd(root, "AdInterstitial", "ADVERTISEMENT", 0, house, dark);
        var wait = MenuWidgets.Label("AdInterstitialWait", inter, "", 26, MenuWidgets.Muted);
        wait.gameObject.At(0.5f, 0, 0, 60, 700, 40);
        // The click action is empty because the overlay that handles it does not exist yet; the
        // listener is added once it does.
        var close = MenuWidgets.Button("AdClose", inter, "CLOSE", MenuWidgets.Red(), () => { }, 28, IconKind.Close).gameObject.At(1, 1, -120, -110, 200, 64);

        var (rew, rewText) = FullScreenAd(root, "AdRewarded", "REWARDED VIDEO", 20, house, dark);
        var countdown = MenuWidgets.Label("AdRewardedCountdown", rew, "", 40, MenuWidgets.Gold, outline: true);
        countdown.gameObject.At(0.5f, 0, 0, 110, 600, 60);
        var skip = MenuWidgets.Button("AdSkip", rew, "SKIP (NO REWARD)", MenuWidgets.Grey(), () => { }, 24, IconKind.Close).gameObject.At(1, 1, -170, -110, 300, 60);

        // AdOverlay skips a reference that is null, so a widget left out here stays unchanged
        // without any error.
        var overlay = root.AddComponent<AdOverlay>(o =>
        {
            o.canvas = root.GetComponent<Canvas>();
            o.bannerStrip = strip;
            o.bannerText = stripText;
            o.bigBanner = big;
            o.bigBannerText = bigText;
            o.interstitial = inter;
            o.interstitialText = interText;
            o.interstitialClose = close;
            o.interstitialWait = wait;
            o.rewarded = rew;
            o.rewardedText = rewText;
            o.rewardedCountdown = countdown;
            o.skipButton = skip.GetComponent<Button>();
        });
        close.GetComponent<Button>()!.onClick.AddListener(overlay.CloseInterstitial);
        skip.GetComponent<Button>()!.onClick.AddListener(overlay.SkipRewarded);
        // CoversScreen reads the active flags of the two full-screen ads, so leaving either active
        // would make menus ignore the back key until the first LateUpdate.
        strip.SetActive(false);
        big.SetActive(false);
        inter.SetActive(false);
        rew.SetActive(false);
        return overlay;
    }

    /// <summary>A screen-filling ad: a dark shade with the house card and its tag; returns the screen and the card's text.</summary>
    private static (GameObject Screen, Text Text) FullScreenAd(GameObject root, string name, string tag, float cardY, Sprite house, Color dark)
    {
        var screen = MenuWidgets.Panel(name, root, null, new Color(0.03f, 0.03f, 0.06f, 0.97f));
        screen.Fill();
        var card = MenuWidgets.Panel(name + "Card", screen, house).At(0.5f, 0.5f, 0, cardY, 900, 420);
        MenuWidgets.Label(name + "Tag", card, tag, 26, dark).gameObject.At(0.5f, 1, 0, -34, 400, 36);
        var text = MenuWidgets.Label(name + "Text", card, "", 54, dark);
        // The top inset of 70 keeps the text below the tag.
        text.gameObject.Fill(40, 80, 40, 70);
        return (screen, text);
    }
}
