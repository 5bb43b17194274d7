namespace Smashyard.Game;

/// <summary>A component that receives the reward of a rewarded video it asked for.</summary>
public interface RewardedVideoListenrer
{
    void RewardedVideoComplete();
}
