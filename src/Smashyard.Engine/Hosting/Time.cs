/*
 * Static access to the clocks in the current GameContext's TimeState. The context is looked up on
 * each access, so values follow whichever game is current.
 */
namespace Smashyard.Engine.Hosting;

/// <summary>Game time of the running game. Scaled by timeScale; unscaled values run through freezes.</summary>
public static class Time
{
    private static TimeState S => GameContext.Current.Time;
    public static float timeScale
    {
        get => S.timeScale;
        set => S.timeScale = value < 0 ? 0 : value;
    }
    /// <summary>
    /// Inside a fixed step this gives the fixed length, so shared movement code suits both passes.
    /// </summary>
    public static float deltaTime => S.inFixedStep ? S.fixedDeltaTime : S.deltaTime;
    public static float unscaledDeltaTime => S.unscaledDeltaTime;
    public static float fixedDeltaTime { get => S.fixedDeltaTime; set => S.fixedDeltaTime = value; }
    public static float time => S.inFixedStep ? S.fixedTime : S.time;
    public static float unscaledTime => S.unscaledTime;
    public static float realtimeSinceStartup => (float)S.realtimeSinceStartup;
    public static int frameCount => S.frameCount;
}
