namespace Smashyard.Game;

/// <summary>The provider's single rewarded-video object. Its events may come from any thread.</summary>
public interface IRewardedVideoAd
{
    event Action? OnAdLoaded;
    event Action<string>? OnAdFailedToLoad;
    /// <summary>The player watched the video to the end.</summary>
    event Action? OnAdRewarded;
    event Action? OnAdClosed;
    void LoadAd(AdRequest request, string adUnitId);
    bool IsLoaded();
    void Show();
}
