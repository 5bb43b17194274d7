
namespace Smashyard.Game;

/// <summary>
/// Keeps one banner, one interstitial and one rewarded video of the ad provider, shows them when menus and the
/// HUD ask, and pays a finished rewarded video to the component that asked for it. Every provider event is
/// handed to the game thread at the next frame before it changes anything.
/// </summary>
public sealed class AdController : Behaviour
{
    public const string LogTag = "[Ads] ";
    public const string TargetingKeyword = "trucks";

    public string BannerID = "smashyard-banner";
    public string InterstitialID = "smashyard-interstitial";
    public string RewardedID = "smashyard-rewarded";
    public bool consentStatus;

    public IBannerView? bannerView;
    public IInterstitialAd? interstitialAd;
    public IRewardedVideoAd? rewardBasedVideo;
    public RewardedVideoListenrer? RewardedcallbackObj;

    private MainThreadDispatcher? dispatcher;
    private IRewardedVideoAd? subscribed;
    private Action? onLoaded, onRewarded, onClosed;
    private Action<string>? onFailed;

    /// <summary>The live controller of the running game (the first one created).</summary>
    public static AdController? AdUtility
    {
        get => GameContext.Current.Slot<Shared>().utility;
        set => GameContext.Current.Slot<Shared>().utility = value;
    }

    public static bool IsInitialized => GameContext.Current.Slot<Shared>().initialized;

    private static bool isInitialized
    {
        set => GameContext.Current.Slot<Shared>().initialized = value;
    }

    private static IAdProvider Sdk => AdServices.Provider;

    protected override void Awake()
    {
        if (AdUtility == null)
        {
            AdUtility = this;
            dispatcher = MainThreadDispatcher.Instance;
            DontDestroyOnLoad(gameObject);
        }
        else
        {
            Destroy(gameObject);
        }
    }

    public void Initialize(bool consent)
    {
        dispatcher ??= MainThreadDispatcher.Instance;
        var queue = dispatcher;
        consentStatus = consent;
        Sdk.SetMediationConsent(consent);
        Sdk.SetAppPauseOnBackground(true);

        var configuration = new RequestConfiguration { TagForChildDirectedTreatment = ChildDirectedTreatment.Unspecified };
        Sdk.Initialize(() => queue.Enqueue(OnInitializationComplete));
        Sdk.SetRequestConfiguration(configuration);

        rewardBasedVideo = Sdk.RewardedVideo;
        RequestAndLoadRewardedAd();
        Subscribe(rewardBasedVideo, queue);
    }

    /// <summary>A changed answer: the mediated network hears it and every later request carries it.</summary>
    public void SetConsent(bool consent)
    {
        consentStatus = consent;
        Sdk.SetMediationConsent(consent);
    }

    private void OnInitializationComplete()
    {
        isInitialized = true;
        ShowAdvertisements();
    }

    /// <summary>Subscribes once per rewarded-video object, so a second Initialize does not pay twice.</summary>
    private void Subscribe(IRewardedVideoAd video, MainThreadDispatcher queue)
    {
        if (subscribed == video) return;
        if (subscribed is not null) Unsubscribe(subscribed);
        onLoaded = () => queue.Enqueue(HandleRewardBasedVideoLoaded);
        onFailed = message => queue.Enqueue(() => HandleRewardBasedVideoFailedToLoad(message));
        onRewarded = () => queue.Enqueue(HandleRewardBasedVideoRewarded);
        onClosed = () => queue.Enqueue(HandleRewardBasedVideoClosed);
        video.OnAdLoaded += onLoaded;
        video.OnAdFailedToLoad += onFailed;
        video.OnAdRewarded += onRewarded;
        video.OnAdClosed += onClosed;
        subscribed = video;
    }

    private void Unsubscribe(IRewardedVideoAd video)
    {
        video.OnAdLoaded -= onLoaded;
        video.OnAdFailedToLoad -= onFailed;
        video.OnAdRewarded -= onRewarded;
        video.OnAdClosed -= onClosed;
        subscribed = null;
    }

    protected override void OnDestroy()
    {
        if (subscribed is not null) Unsubscribe(subscribed);
    }

    /// <summary>A new request for every load: test devices, keyword, extras, and non-personalised without consent.</summary>
    public AdRequest CreateAdRequest()
    {
        var request = new AdRequest { TagForChildDirectedTreatment = false };
        request.TestDevices.Add("SIMULATOR");
        request.TestDevices.Add("0123456789ABCDEF0123456789ABCDEF");
        request.Keywords.Add(TargetingKeyword);
        request.Extras["color_bg"] = "9B30FF";
        if (!consentStatus) request.Extras["npa"] = "1";
        return request;
    }

    public void showBannerad() => ShowBanner(AdSize.SmartBanner, AdPosition.Top);

    public void ShowBanner(AdSize adSize, AdPosition adPosition)
    {
        DestroyBannerAd();
        bannerView = Sdk.CreateBanner(BannerID, adSize, adPosition);
        bannerView.LoadAd(CreateAdRequest());
    }

    public void DestroyBannerAd()
    {
        if (bannerView is null) return;
        bannerView.Destroy();
        bannerView = null;
    }

    public void ShowAdvertisements()
    {
        ShowBanner(AdSize.SmartBanner, AdPosition.Top);
        RequestAndLoadInterstitialAd();
        RequestAndLoadRewardedAd();
    }

    public void RequestAndLoadInterstitialAd()
    {
        DestroyInterstitialAd();
        interstitialAd = Sdk.CreateInterstitial(InterstitialID);
        interstitialAd.LoadAd(CreateAdRequest());
    }

    public void ShowInterstitialAd()
    {
        // An uninitialised controller shows no ads, even when the provider finished a load before consent.
        if (IsInitialized && interstitialAd is not null && interstitialAd.IsLoaded()) interstitialAd.Show();
        else log("Interstitial ad is not ready yet");
        RequestAndLoadInterstitialAd();
    }

    public void DestroyInterstitialAd()
    {
        if (interstitialAd is null) return;
        interstitialAd.Destroy();
        interstitialAd = null;
    }

    public void RequestAndLoadRewardedAd()
    {
        log("Requesting Rewarded Ad.");
        // Before initialisation the provider's single video object is taken here, so the request still goes out.
        rewardBasedVideo ??= Sdk.RewardedVideo;
        rewardBasedVideo.LoadAd(CreateAdRequest(), RewardedID);
    }

    /// <summary>Shows the rewarded video for <paramref name="callingScript"/>; false when none is loaded.</summary>
    public bool ShowRewardedAd(Component? callingScript)
    {
        if (!IsInitialized || rewardBasedVideo is null || !rewardBasedVideo.IsLoaded())
        {
            log("Cant Show Rewarded Video, Ad not Loaded Yet.");
            RequestAndLoadRewardedAd();
            return false;
        }
        if (callingScript is not null) RewardedcallbackObj = callingScript as RewardedVideoListenrer;
        rewardBasedVideo.Show();
        return true;
    }

    private void HandleRewardBasedVideoLoaded() => log("HandleRewardBasedVideoLoaded event received");

    private void HandleRewardBasedVideoFailedToLoad(string message) =>
        log("HandleRewardBasedVideoFailedToLoad event received with message: " + message);

    private void HandleRewardBasedVideoRewarded()
    {
        log("Rewarded Video Complete User Shall be rewarded");
        var receiver = RewardedcallbackObj;
        // A receiver whose object was destroyed meanwhile (its scene closed) cannot be paid.
        if (receiver is null || receiver is EngineObject { } gone && !gone)
        {
            log("Call Back Object is Null, Cant Reward Users. Needs a Fix in Code.");
            return;
        }
        receiver.RewardedVideoComplete();
    }

    private void HandleRewardBasedVideoClosed()
    {
        log("HandleRewardBasedVideoClosed event received");
        RequestAndLoadRewardedAd();
    }

    /// <summary>Writes an advertising line to the log behind the fixed tag.</summary>
    public static void log(string msg) => Debug.LogDebug(LogTag + msg);

    private sealed class Shared
    {
        public AdController? utility;
        public bool initialized;
    }
}
