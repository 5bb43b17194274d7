namespace Smashyard.Engine.Hosting;

/// <summary>How a game is started: where its profile lives, its seed and clocks.</summary>
public sealed class GameOptions
{
    public required string ProfileDir { get; init; }
    public int Seed { get; init; } = 12345;
    public IWallClock WallClock { get; init; } = new SystemWallClock();
    public bool EchoLogToConsole { get; init; } = true;
    /// <summary>The log file and console show the debug lines too (the game's own diagnostics).</summary>
    public bool VerboseLog { get; init; }
    /// <summary>Hand settings writes to a background thread (the game); tests may write inline.</summary>
    public bool BackgroundSettingsWriter { get; init; } = true;
    /// <summary>Seconds of loop time an asynchronous scene load takes before it reports done.</summary>
    public float AsyncLoadSeconds { get; init; } = 0.6f;
    /// <summary>
    /// Seconds per physics step. 1/60 s rather than 0.02 s: the raycast tyres and the solver stay stiff and stable
    /// at it, and a 60 Hz display gets exactly one step per frame (no beat between steps and frames).
    /// </summary>
    public const float DefaultFixedDeltaTime = 1f / 60f;
    public float FixedDeltaTime { get; init; } = DefaultFixedDeltaTime;
}
