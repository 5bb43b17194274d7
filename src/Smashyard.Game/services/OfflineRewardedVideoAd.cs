namespace Smashyard.Game;

/// <summary>
/// The offline provider's rewarded video: a house ad that plays for a fixed span of real time. While it plays
/// it still counts as the loaded video, so a second show request keeps the same video running.
/// </summary>
public sealed class OfflineRewardedVideoAd : IRewardedVideoAd
{
    private readonly OfflineAdProvider provider;
    private readonly OfflineLoad load = new();
    private bool loaded;

    internal OfflineRewardedVideoAd(OfflineAdProvider provider) { this.provider = provider; }

    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;
    public event Action? OnAdRewarded;
    public event Action? OnAdClosed;

    public bool IsPlaying { get; private set; }
    public float SecondsLeft { get; private set; }
    public bool IsLoading => load.IsLoading;
    public string? AdUnitId { get; private set; }
    public string? Creative { get; private set; }

    public void LoadAd(AdRequest request, string adUnitId)
    {
        AdUnitId = adUnitId;
        loaded = false;
        load.Start(provider.LoadDelaySeconds);
        provider.Record(adUnitId, request);
    }

    public bool IsLoaded() => loaded || IsPlaying;

    public void Show()
    {
        if (IsPlaying || !loaded) return;
        loaded = false;
        IsPlaying = true;
        SecondsLeft = provider.RewardedVideoSeconds;
    }

    /// <summary>The player closed the video before the end: no reward.</summary>
    internal void Close()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        SecondsLeft = 0f;
        OnAdClosed?.Invoke();
    }

    internal void Advance(float dt)
    {
        if (load.Finished(dt))
        {
            if (provider.FailLoads) OnAdFailedToLoad?.Invoke(provider.FailureMessage);
            else
            {
                loaded = true;
                Creative = provider.NextCreative();
                OnAdLoaded?.Invoke();
            }
        }
        if (!IsPlaying) return;
        SecondsLeft -= dt;
        if (SecondsLeft > 0f) return;
        IsPlaying = false;
        SecondsLeft = 0f;
        OnAdRewarded?.Invoke();
        OnAdClosed?.Invoke();
    }
}
