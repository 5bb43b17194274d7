namespace Smashyard.Engine.Hosting;

/// <summary>The log of the running game.</summary>
public static class Debug
{
    /// <summary>A diagnostic line: kept for tests, in the log file only with --verbose.</summary>
    public static void LogDebug(object? message) => GameContext.Current.Log.Write(LogLevel.Debug, message?.ToString() ?? "null");

    public static void Log(object? message) => GameContext.Current.Log.Write(LogLevel.Info, message?.ToString() ?? "null");
    public static void LogWarning(object? message) => GameContext.Current.Log.Write(LogLevel.Warning, message?.ToString() ?? "null");
    /// <summary>
    /// Also raises the logger's ErrorCount, which the other levels leave alone.
    /// </summary>
    public static void LogError(object? message) => GameContext.Current.Log.Write(LogLevel.Error, message?.ToString() ?? "null");
}
