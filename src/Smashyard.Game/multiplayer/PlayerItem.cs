/*
 * Fills one row of a player list, from a live player or with fixed text for an AI number; both
 * paths write the same labels, so the later call wins, and a label left null is skipped.
 */
using System.Globalization;
using Smashyard.Engine.UI;
using Smashyard.Net.Client;

namespace Smashyard.Game;

/// <summary>One row of the room's player list.</summary>
public sealed class PlayerItem : Behaviour
{
    public Text? PlayerNameText;
    public Text? PlayerIdText;
    public Text? YouText;

    public void RefreshData(NetPlayer player)
    {
        if (PlayerNameText is not null) PlayerNameText.text = player.NickName;
        if (PlayerIdText is not null) PlayerIdText.text = player.ActorNumber.ToString(CultureInfo.InvariantCulture);
        YouText?.gameObject.SetActive(player.IsLocal);
        Debug.LogDebug("Refresh Data Called ------->>>>> ");
    }

    /// <summary>A placeholder opponent's row.</summary>
    public void AiName(int carNum)
    {
        (string name, string id) = carNum switch { 1 => ("Waston", " 160"), 2 => ("Siri", " 180"), _ => ("", "") };
        // Any number but 1 or 2 gives empty strings, which blank the row instead of leaving its
        // earlier text.
        if (PlayerNameText is not null) PlayerNameText.text = name;
        if (PlayerIdText is not null) PlayerIdText.text = id;
        YouText?.gameObject.SetActive(false);
    }

    /// <summary>Puts the row at a place of its list, top to bottom.</summary>
    public void Place(int index, float rowHeight) => VerticalStack.Place(transform, index, rowHeight);

    public void AnimateRemoveItem()
    {
        var parent = transform.parent;
        // Under an inactive parent the row is not destroyed and stays a child, so callers can't
        // count on it being gone.
        if (parent is null || parent.gameObject.activeInHierarchy) Destroy(gameObject);
    }
}
