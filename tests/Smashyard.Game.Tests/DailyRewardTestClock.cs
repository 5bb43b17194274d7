namespace Smashyard.Game.Tests;

/// <summary>A calendar clock the test sets by hand.</summary>
public sealed class DailyRewardTestClock : IWallClock
{
    public DateTime LocalNow { get; set; } = new(2026, 3, 10, 9, 30, 0, DateTimeKind.Local);
    public DateTime UtcNow => LocalNow.ToUniversalTime();
    public int Today => DateOnly.FromDateTime(LocalNow).DayNumber;
}
