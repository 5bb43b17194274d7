namespace Smashyard.Game;

/// <summary>
/// What the game pays out. Prices live beside their keys in <see cref="Constant"/> and the truck catalogue;
/// these are the rewards, which the menus' captions are built from.
/// </summary>
public static class Economy
{
    /// <summary>Coins for a won level, any mode.</summary>
    public const int LevelReward = 2000;

    /// <summary>Coins for a hit on an opponent's truck.</summary>
    public const int HitReward = 50;

    /// <summary>Coins for a video watched from the main menu's coin bar or the level unlock dialog.</summary>
    public const int CoinVideoReward = 300;

    /// <summary>Coins for a video watched in the garage.</summary>
    public const int GarageVideoReward = 350;

    /// <summary>Coins paid for claiming daily-reward day N at index N - 1; later days pay trophies, not coins.</summary>
    public static readonly IReadOnlyList<int> DailyCoins = new[] { 500, 1000, 1500, 1700, 2000 };
}
