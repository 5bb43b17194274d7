namespace Smashyard.Game;

/// <summary>The game's built-in addresses; scenes hand them to the components that open them.</summary>
public static class MenuLinks
{
    public const string PrivacyPolicy = "https://smashyard.example/privacy-policy";
    public const string TermsAndConditions = "https://smashyard.example/terms";

    /// <summary>The game's own store page, in the store scheme the platform maps to <see cref="StoreWebBase"/>.</summary>
    public const string StorePage = "market://details?id=" + Constant.Package_Name;

    /// <summary>Where store-scheme links are shown on the web; the store id follows it.</summary>
    public const string StoreWebBase = "https://store.smashyard.example/details?id=";

    /// <summary>Opens a link; when the desktop has no way to open it the player is told in a toast.</summary>
    public static bool Open(string url)
    {
        if (Application.OpenURL(url)) return true;
        Toast.Show("THIS LINK COULD NOT BE OPENED ON THIS COMPUTER", MenuWidgets.Danger);
        return false;
    }
}
