namespace Smashyard.Engine.Replays;

/// <summary>The game's clocks at the moment a recorded scene was built; playback sets them back to these.</summary>
public readonly record struct ReplayStart(float Time, float UnscaledTime, float FixedTime, double RealtimeSinceStartup,
    int FrameCount, float FixedAccumulator, float TimeScale, int ScreenWidth, int ScreenHeight);
