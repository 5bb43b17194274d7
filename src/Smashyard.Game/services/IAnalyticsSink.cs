namespace Smashyard.Game;

/// <summary>Where design events go. A sink may throw; the caller of the analytics never sees it.</summary>
public interface IAnalyticsSink
{
    void Send(string eventName);
}
