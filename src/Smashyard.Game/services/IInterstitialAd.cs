namespace Smashyard.Game;

/// <summary>A full-screen ad of the ad provider, used once.</summary>
public interface IInterstitialAd
{
    void LoadAd(AdRequest request);
    bool IsLoaded();
    void Show();
    void Destroy();
}
