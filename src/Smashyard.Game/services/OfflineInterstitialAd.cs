namespace Smashyard.Game;

/// <summary>A full-screen house ad of the offline provider. Once shown it stays until the player closes it.</summary>
public sealed class OfflineInterstitialAd : IInterstitialAd
{
    private readonly OfflineAdProvider provider;
    private float loadLeft = -1f;
    private bool loaded;

    internal OfflineInterstitialAd(OfflineAdProvider provider, string adUnitId)
    {
        this.provider = provider;
        AdUnitId = adUnitId;
    }

    public string AdUnitId { get; }
    public bool IsDestroyed { get; private set; }
    public bool IsLoading => loadLeft >= 0f;
    public string? Creative { get; private set; }

    public void LoadAd(AdRequest request)
    {
        if (IsDestroyed) return;
        loaded = false;
        loadLeft = provider.LoadDelaySeconds;
        provider.Record(AdUnitId, request);
    }

    public bool IsLoaded() => loaded && !IsDestroyed;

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
        loadLeft = -1f;
    }

    internal void Advance(float dt)
    {
        if (loadLeft < 0f || IsDestroyed) return;
        loadLeft -= dt;
        if (loadLeft > 0f) return;
        loadLeft = -1f;
        if (provider.FailLoads) return;
        loaded = true;
        Creative = provider.NextCreative();
    }
}
