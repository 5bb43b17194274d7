using System.Globalization;
using System.Numerics;
using Smashyard.Engine.UI;

namespace Smashyard.Game;

/// <summary>
/// Draws the offline provider's ads over every scene, on real time: the top banner strip, the large banner
/// at its position, the interstitial (closable after 2 s, also with the back key) and the rewarded video
/// (a countdown, then the reward; closing it early pays nothing). While an ad covers the screen it takes
/// the input: menus ask <see cref="TookInputThisFrame"/> before they react to the back key.
/// </summary>
public sealed class AdOverlay : Behaviour
{
    public const float InterstitialCloseDelay = 2f;
    /// <summary>Height of the banner strip in reference pixels; the menu layouts keep it free.</summary>
    public const float BannerHeight = 56f;
    private const float MediumRectangleWidthDp = 300f, MediumRectangleHeightDp = 250f;

    public Canvas? canvas;
    public GameObject? bannerStrip;
    public Text? bannerText;
    public GameObject? bigBanner;
    public Text? bigBannerText;
    public GameObject? interstitial;
    public Text? interstitialText;
    public GameObject? interstitialClose;
    public Text? interstitialWait;
    public GameObject? rewarded;
    public Text? rewardedText;
    public Text? rewardedCountdown;
    public Button? skipButton;

    private float interstitialShownFor;
    private OfflineInterstitialAd? lastInterstitial;
    private int lastCountdown = -1;
    private string? bannerCreative;

    private sealed class Holder
    {
        public AdOverlay? instance;
        public int inputFrame = -1;
    }

    private static Holder H => GameContext.Current.Slot<Holder>();

    /// <summary>An ad covers the screen now, or one was closed by a key or button this frame.</summary>
    public static bool TookInputThisFrame
    {
        get
        {
            var h = H;
            if (h.inputFrame == Time.frameCount) return true;
            return h.instance != null && h.instance.CoversScreen;
        }
    }

    public bool CoversScreen => (interstitial != null && interstitial.activeSelf) || (rewarded != null && rewarded.activeSelf);

    /// <summary>The overlay of the running game, made (and kept across scene loads) on first use.</summary>
    public static AdOverlay Ensure()
    {
        var h = H;
        if (h.instance != null) return h.instance;
        h.instance = AdOverlayBuilder.Build();
        DontDestroyOnLoad(h.instance.gameObject);
        return h.instance;
    }

    protected override void OnDestroy()
    {
        var h = H;
        if (h.instance == this) h.instance = null;
    }

    protected override void LateUpdate()
    {
        var ads = AdServices.Offline;
        if (ads is null)
        {
            Show(bannerStrip, false);
            Show(bigBanner, false);
            Show(interstitial, false);
            Show(rewarded, false);
            return;
        }
        UpdateBanner(ads);
        UpdateBigBanner(ads);
        UpdateInterstitial(ads);
        UpdateRewarded(ads);
        KeepKeyboardOnTheAd();
    }

    // Enter and the confirm button act on the selected control; under a full-screen ad that is the ad's own button.
    private void KeepKeyboardOnTheAd()
    {
        if (!CoversScreen) return;
        var ui = GameContext.Current.UI;
        Selectable? wanted = null;
        if (interstitial != null && interstitial.activeSelf && interstitialClose != null && interstitialClose.activeSelf) wanted = interstitialClose.GetComponent<Button>();
        else if (rewarded != null && rewarded.activeSelf && skipButton != null) wanted = skipButton;
        if (ui.selected != wanted) ui.SetSelected(wanted);
    }

    private static void Show(GameObject? go, bool on)
    {
        if (go != null && go.activeSelf != on) go.SetActive(on);
    }

    private void UpdateBanner(OfflineAdProvider ads)
    {
        var top = ads.TopBanner;
        Show(bannerStrip, top is not null);
        if (top is null || bannerText == null || ReferenceEquals(top.Creative, bannerCreative)) return;
        bannerCreative = top.Creative;
        bannerText.text = "AD  |  " + (bannerCreative ?? "");
    }

    private void UpdateBigBanner(OfflineAdProvider ads)
    {
        var big = ads.LargeBanner;
        if (big is null || !big.IsShowing || bigBanner == null)
        {
            Show(bigBanner, false);
            return;
        }
        Show(bigBanner, true);
        if (bigBannerText != null) SetText(bigBannerText, big.Creative ?? "");
        // Positions come in density-independent units from the top left; the canvas counts reference pixels up from the bottom.
        var host = GameContext.Current.Host;
        float d = host.Dpi / 160f;
        float scale = canvas != null ? canvas.ScaleFactor(host.ScreenWidth, host.ScreenHeight) : 1f;
        float toRef = d / MathF.Max(scale, 1e-3f);
        var rt = bigBanner.rectTransform!;
        rt.anchorMin = rt.anchorMax = new Vector2(0, 1);
        rt.pivot = new Vector2(0, 1);
        rt.anchoredPosition = new Vector2(big.X * toRef, -big.Y * toRef);
        rt.sizeDelta = new Vector2(MediumRectangleWidthDp * toRef, MediumRectangleHeightDp * toRef);
    }

    private void UpdateInterstitial(OfflineAdProvider ads)
    {
        var shown = ads.ShowingInterstitial;
        Show(interstitial, shown is not null);
        if (shown is null) { lastInterstitial = null; return; }
        if (!ReferenceEquals(shown, lastInterstitial))
        {
            lastInterstitial = shown;
            interstitialShownFor = 0f;
            if (interstitialText != null) SetText(interstitialText, shown.Creative ?? "");
        }
        else interstitialShownFor += Time.unscaledDeltaTime;
        bool closable = interstitialShownFor >= InterstitialCloseDelay;
        Show(interstitialClose, closable);
        if (interstitialWait != null)
        {
            Show(interstitialWait.gameObject, !closable);
            if (!closable) SetCountdown(interstitialWait, "YOU CAN CLOSE THIS AD IN ", InterstitialCloseDelay - interstitialShownFor);
        }
        if (closable && Input.backPressed) CloseInterstitial();
    }

    private void UpdateRewarded(OfflineAdProvider ads)
    {
        bool on = ads.RewardedShowing;
        Show(rewarded, on);
        if (!on) { lastCountdown = -1; return; }
        if (rewardedText != null && ads.RewardedVideo is OfflineRewardedVideoAd video) SetText(rewardedText, video.Creative ?? "");
        if (rewardedCountdown != null) SetCountdown(rewardedCountdown, "REWARD IN ", ads.RewardedSecondsLeft);
        if (Input.backPressed) SkipRewarded();
    }

    private void SetCountdown(Text t, string prefix, float secondsLeft)
    {
        int s = Math.Max(0, (int)MathF.Ceiling(secondsLeft));
        if (s == lastCountdown && t.text.StartsWith(prefix, StringComparison.Ordinal)) return;
        lastCountdown = s;
        t.text = prefix + s.ToString(CultureInfo.InvariantCulture);
    }

    private static void SetText(Text t, string s)
    {
        if (t.text != s) t.text = s;
    }

    /// <summary>The interstitial's close button (shown after the delay).</summary>
    public void CloseInterstitial()
    {
        var ads = AdServices.Offline;
        if (ads?.ShowingInterstitial is null || interstitialShownFor < InterstitialCloseDelay) return;
        ads.CloseInterstitial();
        H.inputFrame = Time.frameCount;
        Show(interstitial, false);
    }

    /// <summary>Closes the rewarded video before its end: no reward.</summary>
    public void SkipRewarded()
    {
        var ads = AdServices.Offline;
        if (ads is null || !ads.RewardedShowing) return;
        ads.CloseRewarded();
        H.inputFrame = Time.frameCount;
        Show(rewarded, false);
    }
}
