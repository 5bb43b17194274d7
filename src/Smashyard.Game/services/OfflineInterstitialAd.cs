namespace Smashyard.Game;

/// <summary>A full-screen house ad of the offline provider. Once shown it stays until the player closes it.</summary>
public sealed class OfflineInterstitialAd : IInterstitialAd
{
    private readonly OfflineAdProvider provider;
    private readonly OfflineLoad load = new();
    private bool loaded;

    internal OfflineInterstitialAd(OfflineAdProvider provider, string adUnitId)
    {
        this.provider = provider;
        AdUnitId = adUnitId;
    }

    public string AdUnitId { get; }
    public bool IsDestroyed { get; private set; }
    public bool IsLoading => load.IsLoading;
    public string? Creative { get; private set; }

    public void LoadAd(AdRequest request)
    {
        if (IsDestroyed) return;
        loaded = false;
        load.Start(provider.LoadDelaySeconds);
        provider.Record(AdUnitId, request);
    }

    /// <summary>Loaded and allowed by the provider's pacing.</summary>
    public bool IsLoaded() => loaded && !IsDestroyed && provider.InterstitialAllowed;

    /// <summary>Shows a loaded ad once; it then belongs to the screen, and destroying this object does not close it.</summary>
    public void Show()
    {
        if (!IsLoaded() || provider.ShowingInterstitial is not null) return;
        loaded = false;
        provider.ShowingInterstitial = this;
    }

    public void Destroy()
    {
        IsDestroyed = true;
        load.Cancel();
    }

    internal void Advance(float dt)
    {
        if (IsDestroyed || !load.Finished(dt)) return;
        if (provider.FailLoads) return;
        loaded = true;
        Creative = provider.NextCreative();
    }
}
