using Smashyard.Engine;
using Smashyard.Engine.UI;

namespace Smashyard.Game;

/// <summary>Builds the ad overlay's canvas: banner strip, large banner, interstitial and rewarded-video screens.</summary>
internal static class AdOverlayBuilder
{
    public const int SortingOrder = 1000;

    public static AdOverlay Build()
    {
        var root = MenuWidgets.Canvas("AdOverlay", SortingOrder);
        var house = Sprite.Panel(10, new Color(1f, 0.93f, 0.55f), new Color(0.98f, 0.72f, 0.2f), 3, new Color(0.45f, 0.25f, 0.05f));
        var dark = new Color(0.12f, 0.08f, 0.02f);

        var strip = MenuWidgets.Panel("AdBanner", root, house);
        strip.Rt().Place(new(0, 1), new(1, 1), new(0.5f, 1), System.Numerics.Vector2.Zero, new(0, AdOverlay.BannerHeight));
        var stripText = MenuWidgets.FullLabel("AdBannerText", strip, "", 26, dark, outline: false);

        var big = MenuWidgets.Panel("AdBigBanner", root, house);
        MenuWidgets.Label("AdBigBannerTag", big, "AD", 22, dark).gameObject.At(0, 1, 26, -18, 44, 28);
        var bigText = MenuWidgets.FullLabel("AdBigBannerText", big, "", 34, dark, outline: false);

        var inter = MenuWidgets.Panel("AdInterstitial", root, null, new Color(0.03f, 0.03f, 0.06f, 0.97f));
        inter.Fill();
        var interCard = MenuWidgets.Panel("AdInterstitialCard", inter, house).At(0.5f, 0.5f, 0, 0, 900, 420);
        MenuWidgets.Label("AdInterstitialTag", interCard, "ADVERTISEMENT", 26, dark).gameObject.At(0.5f, 1, 0, -34, 400, 36);
        var interText = MenuWidgets.Label("AdInterstitialText", interCard, "", 54, dark);
        interText.gameObject.Fill(40, 80, 40, 70);
        var wait = MenuWidgets.Label("AdInterstitialWait", inter, "", 26, MenuWidgets.Muted);
        wait.gameObject.At(0.5f, 0, 0, 60, 700, 40);
        var close = MenuWidgets.Button("AdClose", inter, "CLOSE", MenuWidgets.Red(), () => { }, 28, IconKind.Close).gameObject.At(1, 1, -120, -110, 200, 64);

        var rew = MenuWidgets.Panel("AdRewarded", root, null, new Color(0.03f, 0.03f, 0.06f, 0.97f));
        rew.Fill();
        var rewCard = MenuWidgets.Panel("AdRewardedCard", rew, house).At(0.5f, 0.5f, 0, 20, 900, 420);
        MenuWidgets.Label("AdRewardedTag", rewCard, "REWARDED VIDEO", 26, dark).gameObject.At(0.5f, 1, 0, -34, 400, 36);
        var rewText = MenuWidgets.Label("AdRewardedText", rewCard, "", 54, dark);
        rewText.gameObject.Fill(40, 80, 40, 70);
        var countdown = MenuWidgets.Label("AdRewardedCountdown", rew, "", 40, MenuWidgets.Gold, outline: true);
        countdown.gameObject.At(0.5f, 0, 0, 110, 600, 60);
        var skip = MenuWidgets.Button("AdSkip", rew, "SKIP (NO REWARD)", MenuWidgets.Grey(), () => { }, 24, IconKind.Close).gameObject.At(1, 1, -170, -110, 300, 60);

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
        strip.SetActive(false);
        big.SetActive(false);
        inter.SetActive(false);
        rew.SetActive(false);
        return overlay;
    }
}
