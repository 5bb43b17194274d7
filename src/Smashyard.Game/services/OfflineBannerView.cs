/*
 * Simulates a banner load with a delay instead of a network. LoadAd starts the delay, the
 * provider's Advance passes in the elapsed time, and the call that finds the load finished raises
 * either the loaded or the failed event. Destroy is final: later loads and ticks do nothing.
 */
namespace Smashyard.Game;

/// <summary>A house-ad banner of the offline provider: at a screen edge or at a position.</summary>
public sealed class OfflineBannerView : IBannerView
{
    private readonly OfflineAdProvider provider;
    private readonly OfflineLoad load = new();

    internal OfflineBannerView(OfflineAdProvider provider, string adUnitId, AdSize size, AdPosition? position, int x, int y)
    {
        this.provider = provider;
        AdUnitId = adUnitId;
        Size = size;
        Position = position;
        X = x;
        Y = y;
    }

    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;

    public string AdUnitId { get; }
    public AdSize Size { get; }
    /// <summary>The screen edge, or null when placed at (X, Y) in density-independent units.</summary>
    public AdPosition? Position { get; }
    public int X { get; }
    public int Y { get; }
    public bool IsLoaded { get; private set; }
    /// <summary>
    /// Starts true and loading leaves it alone, so a Hide before the load ends keeps the banner off
    /// screen.
    /// </summary>
    public bool IsVisible { get; private set; } = true;
    public bool IsDestroyed { get; private set; }
    public bool IsShowing => IsLoaded && IsVisible && !IsDestroyed;
    /// <summary>The house ad on the banner once loaded.</summary>
    public string? Creative { get; private set; }
    public AdRequest? Request { get; private set; }

    public void LoadAd(AdRequest request)
    {
        if (IsDestroyed) return;
        Request = request;
        load.Start(provider.LoadDelaySeconds);
        provider.Record(AdUnitId, request);
    }

    public void Show() => IsVisible = true;
    public void Hide() => IsVisible = false;

    public void Destroy()
    {
        IsDestroyed = true;
        load.Cancel();
    }

    internal void Advance(float dt)
    {
        if (IsDestroyed || !load.Finished(dt)) return;
        // A failed reload leaves IsLoaded and Creative as they were, so an earlier ad stays up.
        if (provider.FailLoads)
        {
            OnAdFailedToLoad?.Invoke(provider.FailureMessage);
            return;
        }
        // State is set before the event so that handlers already see the new ad.
        IsLoaded = true;
        Creative = provider.NextCreative();
        OnAdLoaded?.Invoke();
    }
}
