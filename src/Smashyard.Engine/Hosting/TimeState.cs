/*
 * Mutable clock values of one game, which Time reads and partly writes without storing anything
 * itself.
 */
namespace Smashyard.Engine.Hosting;

/// <summary>The clocks of one game, advanced by the loop.</summary>
public sealed class TimeState
{
    public const float MaxDelta = 1f / 3f;
    public float timeScale = 1f;
    public float deltaTime;
    public float unscaledDeltaTime;
    public float fixedDeltaTime = 0.02f;
    public float time;
    public float unscaledTime;
    public float fixedTime;
    public double realtimeSinceStartup;
    public int frameCount;
    /// <summary>
    /// While true, Time.deltaTime and Time.time answer with the fixed-step values.
    /// </summary>
    public bool inFixedStep;
    public int maxFixedStepsPerFrame = 10;
    internal float fixedAccumulator;
}
