namespace Smashyard.Game.Tests;

/// <summary>A wall clock that stands still at a chosen instant.</summary>
internal sealed class FixedClock : IWallClock
{
    public FixedClock(DateTime utc) { UtcNow = utc; }
    public DateTime UtcNow { get; set; }
    public DateTime LocalNow => UtcNow.ToLocalTime();
}
