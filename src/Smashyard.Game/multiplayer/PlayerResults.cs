using System.Globalization;
using Smashyard.Engine.UI;
using Smashyard.Net.Client;

namespace Smashyard.Game;

/// <summary>One row of the ranking: name, hits, coins from hits.</summary>
public sealed class PlayerResults : Behaviour
{
    public Text? PlayerNameText;
    public Text? PlayerScoreText;
    public Text? PlayerCoins;

    public void ResultData(NetPlayer player) => ResultData(player.NickName, Hits(player), Coins(player));

    public void ResultData(string name, int hits, int coins)
    {
        if (PlayerNameText is not null) PlayerNameText.text = name;
        if (PlayerScoreText is not null) PlayerScoreText.text = hits.ToString(CultureInfo.InvariantCulture);
        if (PlayerCoins is not null) PlayerCoins.text = coins.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A player's "Hits"; one who has not published any yet has 0.</summary>
    public static int Hits(NetPlayer p) => p.CustomProperties.TryGetValue(MultiplayerHealthScript.HitsKey, out var v) && v is int n ? n : 0;

    public static int Coins(NetPlayer p) => p.CustomProperties.TryGetValue(MultiplayerHealthScript.HitsCoinKey, out var v) && v is int n ? n : 0;
}
