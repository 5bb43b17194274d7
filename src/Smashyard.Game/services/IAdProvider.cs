namespace Smashyard.Game;

/// <summary>The advertising SDK as the game uses it.</summary>
public interface IAdProvider
{
    /// <summary>Consent for personalised ads, handed to the mediated second network.</summary>
    void SetMediationConsent(bool consent);
    /// <summary>Whether the app pauses while an ad is shown in the background (only some platforms honour it).</summary>
    void SetAppPauseOnBackground(bool pause);
    /// <summary>Starts initialisation; <paramref name="onComplete"/> may be called on any thread.</summary>
    void Initialize(Action onComplete);
    void SetRequestConfiguration(RequestConfiguration configuration);
    IRewardedVideoAd RewardedVideo { get; }
    IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position);
    /// <summary>A banner at a position in density-independent units from the top left.</summary>
    IBannerView CreateBanner(string adUnitId, AdSize size, int x, int y);
    IInterstitialAd CreateInterstitial(string adUnitId);
    /// <summary>Called once per frame with real seconds; a provider with threads of its own ignores it.</summary>
    void Advance(float realSeconds);
}
