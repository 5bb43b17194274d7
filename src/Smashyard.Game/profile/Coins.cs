using System.Globalization;

namespace Smashyard.Game;

/// <summary>The player's coin purse, kept in the settings store under <see cref="Constant.PlayerCoins"/>.</summary>
public static class Coins
{
    public static int Balance => Settings.GetInt(Constant.PlayerCoins, Constant.defaultPlayerCoins);

    /// <summary>Adds <paramref name="amount"/> (negative takes away) and returns the new balance.</summary>
    public static int Add(int amount)
    {
        int balance = Balance + amount;
        Settings.SetInt(Constant.PlayerCoins, balance);
        return balance;
    }

    /// <summary>Takes <paramref name="price"/> when the balance covers it; false (and nothing taken) otherwise.</summary>
    public static bool TrySpend(int price)
    {
        if (Balance < price) return false;
        Add(-price);
        return true;
    }

    /// <summary>Stores the starting balance in a profile that has none yet.</summary>
    public static void EnsureStored()
    {
        if (!Settings.HasKey(Constant.PlayerCoins)) Settings.SetInt(Constant.PlayerCoins, Constant.defaultPlayerCoins);
    }

    /// <summary>An amount as the menus' counters show it: plain digits.</summary>
    public static string Plain(int amount) => amount.ToString(CultureInfo.InvariantCulture);

    /// <summary>An amount with thousands separators, as prices and the garage show it ("1,500").</summary>
    public static string Grouped(int amount) => amount.ToString("N0", CultureInfo.InvariantCulture);
}
