/*
 * Forwards static calls to the application state, host and options of the game entered on the
 * calling thread.
 */
namespace Smashyard.Engine.Hosting;

/// <summary>Application services of the running game.</summary>
public static class Application
{
    /// <summary>
    /// Looked up on every access, so it throws InvalidOperationException outside a
    /// GameContext.Enter scope.
    /// </summary>
    private static ApplicationState S => GameContext.Current.Application;
    /// <summary>
    /// Sets a flag; the current frame still runs to its end.
    /// </summary>
    public static void Quit() => S.Quit();
    public static bool OpenURL(string url) => S.OpenURL(url);
    public static NetworkReachability internetReachability => S.Reachability;
    public static bool isHeadless => GameContext.Current.Host.IsHeadless;
    public static void Vibrate() => S.Vibrate();
    public static int targetFrameRate { get => S.targetFrameRate; set => S.targetFrameRate = value; }
    public static string persistentDataPath => GameContext.Current.Options.ProfileDir;
    public static string version => "1.0.0";
}
