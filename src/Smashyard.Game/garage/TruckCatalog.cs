using Smashyard.Game.Content;

namespace Smashyard.Game;

/// <summary>One truck of the game: its number (= its index in the catalogue), its model, price and lock key.</summary>
public sealed record TruckEntry(int Number, Func<TruckModel> BuildModel)
{
    /// <summary>Coins the garage asks for it; truck 0 is always owned and costs nothing.</summary>
    public int Price => Number < Constant.CarPrices.Count ? Constant.CarPrices[Number] : 0;

    /// <summary>The settings key that marks it bought; empty for truck 0.</summary>
    public string LockKey => Number < Constant.CarLockKeys.Count ? Constant.CarLockKeys[Number] : "";
}

/// <summary>
/// The trucks of the game. The garage's carousel, the player and opponent templates and the spawners all
/// take their count from here, so a new truck is one line.
/// </summary>
public static class TruckCatalog
{
    public static readonly IReadOnlyList<TruckEntry> All = new TruckEntry[]
    {
        new(0, PickupTruck.Build),
        new(1, StockCar.Build),
        new(2, OffRoader.Build),
        new(3, TowTruck.Build),
        new(4, DerbyBus.Build),
        new(5, ArmouredHauler.Build),
    };

    public static int Count => All.Count;

    /// <summary>The highest truck number.</summary>
    public static int Last => All.Count - 1;
}
