/*
 * Wraps one OfflineAdProvider and forwards every call to it, so ads behave as they do offline
 * while tests can inspect how the game started them. Only the consent and initialization calls are
 * recorded, each before it is forwarded.
 */
namespace Smashyard.Game.Tests;

/// <summary>The offline provider with a count of how often the game starts it and with which consent.</summary>
public sealed class MenuCountingAdProvider : IAdProvider
{
    public readonly OfflineAdProvider Inner = new();
    public int Initializations;
    /// <summary>
    /// Keeps order and repeats, so comparing it with a one-element array also proves that consent
    /// was passed on just once.
    /// </summary>
    public readonly List<bool> Consents = new();

    public void SetMediationConsent(bool consent) { Consents.Add(consent); Inner.SetMediationConsent(consent); }
    public void SetAppPauseOnBackground(bool pause) => Inner.SetAppPauseOnBackground(pause);
    public void Initialize(Action onComplete) { Initializations++; Inner.Initialize(onComplete); }
    public void SetRequestConfiguration(RequestConfiguration configuration) => Inner.SetRequestConfiguration(configuration);
    public IRewardedVideoAd RewardedVideo => Inner.RewardedVideo;
    public IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position) => Inner.CreateBanner(adUnitId, size, position);
    public IBannerView CreateBanner(string adUnitId, AdSize size, int x, int y) => Inner.CreateBanner(adUnitId, size, x, y);
    public IInterstitialAd CreateInterstitial(string adUnitId) => Inner.CreateInterstitial(adUnitId);
    public void Advance(float realSeconds) => Inner.Advance(realSeconds);
}
