namespace Smashyard.Engine.Hosting;

/// <summary>The calendar clock. Game logic runs on Time; only calendars, logs and file names read this.</summary>
public interface IWallClock
{
    DateTime UtcNow { get; }
    DateTime LocalNow { get; }
}
