namespace Smashyard.Game;

/// <summary>What one day of the reward calendar gives: an amount of a unit ("500 Coins"), or a named prize with no amount.</summary>
public sealed record DailyReward(int reward, string unit)
{
    /// <summary>How the calendar labels the day.</summary>
    public string Label => reward >= 1 ? $"{reward} {unit}" : unit;
}
