
namespace Smashyard.Game;

/// <summary>The large (medium-rectangle) banner beside dialogs and on the loading screen; kept across scene loads.</summary>
public sealed class BigBannerAd : Behaviour
{
    public IBannerView? bannerView;
    public AdRequest? bigBannerView_request;
    /// <summary>Consent to personalised ads for this banner's requests; false makes them non-personalised.</summary>
    public bool m_consent = true;
    public string BigBannerId = "smashyard-big-banner";

    private Action? onLoaded;
    private Action<string>? onFailed;

    private static Holder H => GameContext.Current.Slot<Holder>();

    /// <summary>The live large banner; when none is cached, the first one in the scene, which then survives loads.</summary>
    public static BigBannerAd? Instance
    {
        get
        {
            var h = H;
            if (h._instance == null)
            {
                h._instance = FindObjectOfType<BigBannerAd>();
                if (h._instance is not null) DontDestroyOnLoad(h._instance.gameObject);
            }
            return h._instance;
        }
    }

    protected override void Awake()
    {
        AdController.log($"Big banner object '{gameObject.name}' created");
        var h = H;
        if (h._instance == null)
        {
            h._instance = this;
            DontDestroyOnLoad(gameObject);
        }
        else if (!ReferenceEquals(h._instance, this))
        {
            Destroy(gameObject);
        }
    }

    public void showBigBanner(BigBannerPosition position)
    {
        var (wd, hd) = ScreenInDp();
        int x, y;
        switch (position)
        {
            case BigBannerPosition.Left:
                x = wd / 20;
                y = CentredTop(hd) + 15;
                break;
            case BigBannerPosition.Right:
                x = wd - wd / 20 - wd / 3;
                y = CentredTop(hd) + 15;
                break;
            default:
                x = 0;
                y = 0;
                break;
        }
        ShowLargeBanner(0, 0, x, y);
    }

    public void showBigBannerForLOading()
    {
        var (wd, hd) = ScreenInDp();
        ShowLargeBanner(0, 0, wd / 20, CentredTop(hd) + 50);
    }

    /// <summary>Replaces the large banner by a new one at (posX, posY); width and height are not used.</summary>
    public void ShowLargeBanner(int width, int height, int posX, int posY)
    {
        if (bannerView is not null)
        {
            bannerView.OnAdLoaded -= onLoaded;
            bannerView.OnAdFailedToLoad -= onFailed;
            bannerView.Destroy();
        }
        var queue = MainThreadDispatcher.Instance;
        onLoaded ??= () => queue.Enqueue(HandleBigBannerAdLoaded);
        onFailed ??= message => queue.Enqueue(() => HandleBannerFailedToReceiveAd(message));
        bannerView = AdServices.Provider.CreateBanner(BigBannerId, AdSize.MediumRectangle, posX, posY);
        bannerView.OnAdLoaded += onLoaded;
        bannerView.OnAdFailedToLoad += onFailed;

        var request = new AdRequest();
        request.TestDevices.Add("SIMULATOR");
        request.TestDevices.Add("0123456789ABCDEF0123456789ABCDEF");
        if (!m_consent) request.Extras["npa"] = "1";
        bigBannerView_request = request;
        bannerView.LoadAd(request);
    }

    public void hideBigBanner() => bannerView?.Hide();

    private void HandleBigBannerAdLoaded() => AdController.log("HandleBigBannerAdLoaded event received");

    private void HandleBannerFailedToReceiveAd(string message) =>
        AdController.log("HandleBannerFailedToReceiveAd event received with message: " + message);

    /// <summary>Screen size in density-independent units (160 per inch), truncated.</summary>
    private static (int Wd, int Hd) ScreenInDp()
    {
        float dpi = Screen.dpi;
        // A host that cannot tell its density reports 0; treat that as one pixel per unit rather than dividing by zero.
        float d = dpi > 0f ? dpi / 160f : 1f;
        return ((int)(Screen.width / d), (int)(Screen.height / d));
    }

    /// <summary>Top edge that centres the rectangle vertically.</summary>
    private static int CentredTop(int hd) => hd / 2 - (int)(hd / 2.2f) / 2;

    private sealed class Holder { public BigBannerAd? _instance; }
}
