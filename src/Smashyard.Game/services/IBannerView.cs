namespace Smashyard.Game;

/// <summary>A banner of the ad provider. Its events may come from any thread.</summary>
public interface IBannerView
{
    event Action? OnAdLoaded;
    event Action<string>? OnAdFailedToLoad;
    /// <summary>Loads the banner; it is displayed once loaded unless it was hidden.</summary>
    void LoadAd(AdRequest request);
    void Show();
    void Hide();
    void Destroy();
}
