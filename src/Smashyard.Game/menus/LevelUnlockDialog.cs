using System.Globalization;
using Smashyard.Engine;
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
        int balance = Settings.GetInt(Constant.PlayerCoins, Constant.defaultPlayerCoins);
        if (titleText != null) titleText.text = "UNLOCK LEVEL " + offeredLevel.ToString(CultureInfo.InvariantCulture);
        if (priceText != null) priceText.text = "PRICE: " + price.ToString("N0", CultureInfo.InvariantCulture) + " COINS";
        if (balanceText != null) balanceText.text = "YOU HAVE: " + balance.ToString("N0", CultureInfo.InvariantCulture) + " COINS";
        bool shortOfCoins = balance < price;
        shortNotice?.SetActive(shortOfCoins);
        if (shortText != null && shortOfCoins)
            shortText.text = "NOT ENOUGH COINS: YOU NEED " + (price - balance).ToString("N0", CultureInfo.InvariantCulture) + " MORE";
    }
}
