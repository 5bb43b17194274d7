namespace Smashyard.Game;

/// <summary>The game's built-in policy addresses; scenes hand them to the components that open them.</summary>
public static class MenuLinks
{
    public const string PrivacyPolicy = "https://smashyard.example/privacy-policy";
    public const string TermsAndConditions = "https://smashyard.example/terms";
}
