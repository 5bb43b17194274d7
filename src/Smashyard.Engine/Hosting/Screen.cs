namespace Smashyard.Engine.Hosting;

/// <summary>The screen (window) of the running game, in pixels.</summary>
public static class Screen
{
    public static int width => GameContext.Current.Host.ScreenWidth;
    public static int height => GameContext.Current.Host.ScreenHeight;
    public static float dpi => GameContext.Current.Host.Dpi;
}
