using System.Globalization;
using Smashyard.Engine.UI;

namespace Smashyard.Game;

/// <summary>
/// The dialog that offers the next derby level for coins: it names the level, the price and the balance,
/// and says how many coins are missing when the balance is short.
/// </summary>
public class LevelUnlockDialog : Behaviour
{
    public Text? titleText;
    public Text? priceText;
    public Text? balanceText;
    public GameObject? shortNotice;
    public Text? shortText;

    public int offeredLevel;

    public void Open(int level)
    {
        offeredLevel = level;
        gameObject.SetActive(true);
        Refresh();
    }

    public void Close() => gameObject.SetActive(false);

    public bool IsOpen => gameObject.activeInHierarchy;

    public void Refresh()
    {
        int price = Constant.NextLevelUnlockValue;
        int balance = Coins.Balance;
        if (titleText != null) titleText.text = "UNLOCK LEVEL " + offeredLevel.ToString(CultureInfo.InvariantCulture);
        if (priceText != null) priceText.text = "PRICE: " + Coins.Grouped(price) + " COINS";
        if (balanceText != null) balanceText.text = "YOU HAVE: " + Coins.Grouped(balance) + " COINS";
        bool shortOfCoins = balance < price;
        shortNotice?.SetActive(shortOfCoins);
        if (shortText != null && shortOfCoins)
            shortText.text = "NOT ENOUGH COINS: YOU NEED " + Coins.Grouped(price - balance) + " MORE";
    }
}
