namespace Smashyard.Game;

/// <summary>Which side of the screen the large banner goes to.</summary>
public enum BigBannerPosition
{
    Left = 0,
    Right = 1,
}
