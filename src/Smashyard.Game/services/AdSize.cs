namespace Smashyard.Game;

/// <summary>Banner sizes the game asks for.</summary>
public enum AdSize
{
    /// <summary>Full screen width, height chosen by the provider.</summary>
    SmartBanner,
    /// <summary>The 300 x 250 rectangle beside dialogs.</summary>
    MediumRectangle,
}
