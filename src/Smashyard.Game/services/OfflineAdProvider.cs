namespace Smashyard.Game;

/// <summary>
/// The built-in ad provider: house ads for the game's own modes, with no network. Loads finish after a short
/// delay of the loop's real time; what is on screen can be read back so the menus can draw it and close it.
/// House interstitials pace themselves: none before the player's first level has started, none while a level is
/// played or paused or its result is still being read, and at most one every three minutes. A paced interstitial
/// simply reports that it is not loaded yet, so callers request another and go on. Rewarded videos are the
/// player's own choice and are never paced.
/// </summary>
public sealed class OfflineAdProvider : IAdProvider
{
    private const int MaxRecordedRequests = 200;

    public static readonly IReadOnlyList<string> HouseAds = new[]
    {
        "Free Mode: endless waves of trucks",
        "Tug of War: drag your rival over the line",
        "Race Mode: first truck to the finish wins",
        "Stunt Mode: ramps, jumps and flips",
        "Deadly Ladder: one truck against the arena",
        "Online Derby: wreck three other players",
    };

    private readonly List<OfflineBannerView> banners = new();
    private readonly List<OfflineInterstitialAd> interstitials = new();
    private readonly List<(string AdUnitId, AdRequest Request)> requests = new();
    private readonly OfflineRewardedVideoAd rewarded;
    private Action? initCallback;
    private float initLeft = -1f;
    private int nextCreative;
    private float sinceInterstitial = float.PositiveInfinity;

    public OfflineAdProvider() { rewarded = new OfflineRewardedVideoAd(this); }

    public float LoadDelaySeconds { get; set; } = 0.5f;
    public float InitDelaySeconds { get; set; } = 0.2f;
    public float RewardedVideoSeconds { get; set; } = 5f;
    /// <summary>Makes every load fail with <see cref="FailureMessage"/> (for tests and offline checks).</summary>
    public bool FailLoads { get; set; }
    public string FailureMessage { get; set; } = "No house ad to show.";
    /// <summary>Shortest real time from the close of one interstitial to the next.</summary>
    public float InterstitialSpacingSeconds { get; set; } = 180f;
    /// <summary>Serves no interstitial before <see cref="FirstLevelStarted"/> says the player's first level has begun.</summary>
    public bool InterstitialsWaitForFirstLevel { get; set; } = true;
    /// <summary>Whether the player's first level has started; unset counts as not yet.</summary>
    public Func<bool>? FirstLevelStarted { get; set; }
    /// <summary>Whether play holds interstitials back now (a level running, paused, or its result not read yet); unset counts as no.</summary>
    public Func<bool>? PlayHoldsInterstitials { get; set; }

    /// <summary>Whether an interstitial may be served now.</summary>
    public bool InterstitialAllowed =>
        sinceInterstitial >= InterstitialSpacingSeconds
        && (!InterstitialsWaitForFirstLevel || FirstLevelStarted?.Invoke() == true)
        && PlayHoldsInterstitials?.Invoke() != true;

    public bool IsInitialized { get; private set; }
    public bool? MediationConsent { get; private set; }
    public bool PauseAppOnBackground { get; private set; }
    public RequestConfiguration? Configuration { get; private set; }

    /// <summary>The most recent loads (ad unit and request), oldest first.</summary>
    public IReadOnlyList<(string AdUnitId, AdRequest Request)> Requests => requests;
    public IReadOnlyList<OfflineBannerView> Banners => banners;
    public IReadOnlyList<OfflineInterstitialAd> Interstitials => interstitials;
    public IRewardedVideoAd RewardedVideo => rewarded;

    /// <summary>The banner shown at the top of the screen, if any.</summary>
    public OfflineBannerView? TopBanner
    {
        get
        {
            for (int i = banners.Count - 1; i >= 0; i--)
                if (banners[i].Position == AdPosition.Top && banners[i].IsShowing) return banners[i];
            return null;
        }
    }

    /// <summary>The current large banner (shown or hidden), if any.</summary>
    public OfflineBannerView? LargeBanner
    {
        get
        {
            for (int i = banners.Count - 1; i >= 0; i--)
                if (banners[i].Size == AdSize.MediumRectangle && !banners[i].IsDestroyed) return banners[i];
            return null;
        }
    }

    public OfflineInterstitialAd? ShowingInterstitial
    {
        get => showing;
        internal set
        {
            showing = value;
            if (value is not null) sinceInterstitial = 0f;
        }
    }
    private OfflineInterstitialAd? showing;
    public bool RewardedShowing => rewarded.IsPlaying;
    public float RewardedSecondsLeft => rewarded.SecondsLeft;

    public void CloseInterstitial() => ShowingInterstitial = null;
    public void CloseRewarded() => rewarded.Close();

    public void SetMediationConsent(bool consent) => MediationConsent = consent;
    public void SetAppPauseOnBackground(bool pause) => PauseAppOnBackground = pause;
    public void SetRequestConfiguration(RequestConfiguration configuration) => Configuration = configuration;

    public void Initialize(Action onComplete)
    {
        initCallback = onComplete;
        initLeft = InitDelaySeconds;
    }

    public IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position) => Add(new OfflineBannerView(this, adUnitId, size, position, 0, 0));

    public IBannerView CreateBanner(string adUnitId, AdSize size, int x, int y) => Add(new OfflineBannerView(this, adUnitId, size, null, x, y));

    public IInterstitialAd CreateInterstitial(string adUnitId)
    {
        interstitials.RemoveAll(static a => a.IsDestroyed);
        var ad = new OfflineInterstitialAd(this, adUnitId);
        interstitials.Add(ad);
        return ad;
    }

    public void Advance(float realSeconds)
    {
        if (initLeft >= 0f)
        {
            initLeft -= realSeconds;
            if (initLeft <= 0f)
            {
                initLeft = -1f;
                IsInitialized = true;
                var cb = initCallback;
                initCallback = null;
                cb?.Invoke();
            }
        }
        // The spacing counts from the close of the last interstitial.
        if (showing is null && !float.IsPositiveInfinity(sinceInterstitial)) sinceInterstitial += realSeconds;
        for (int i = 0; i < banners.Count; i++) banners[i].Advance(realSeconds);
        for (int i = 0; i < interstitials.Count; i++) interstitials[i].Advance(realSeconds);
        rewarded.Advance(realSeconds);
    }

    internal void Record(string adUnitId, AdRequest request)
    {
        if (requests.Count >= MaxRecordedRequests) requests.RemoveRange(0, MaxRecordedRequests / 2);
        requests.Add((adUnitId, request));
    }

    internal string NextCreative() => HouseAds[nextCreative++ % HouseAds.Count];

    private OfflineBannerView Add(OfflineBannerView banner)
    {
        // Destroyed banners are dropped when the next one is made, so the list stays as long as what is live.
        banners.RemoveAll(static b => b.IsDestroyed);
        banners.Add(banner);
        return banner;
    }
}
