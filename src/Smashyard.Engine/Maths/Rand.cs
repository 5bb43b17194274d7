/*
 * Forwards to the current GameContext's GameRandom, so callers share one sequence: an extra draw
 * anywhere shifts the numbers that follow, and InitState restarts the sequence for all of them.
 */
namespace Smashyard.Engine.Maths;

/// <summary>Random numbers of the running game (seeded per game, so runs repeat).</summary>
public static class Rand
{
    public static float value => GameContext.Current.Random.NextFloat();
    public static int Range(int minInclusive, int maxExclusive) => GameContext.Current.Random.Range(minInclusive, maxExclusive);
    public static float Range(float minInclusive, float maxInclusive) => GameContext.Current.Random.Range(minInclusive, maxInclusive);
    public static System.Numerics.Vector3 onUnitSphere => GameContext.Current.Random.OnUnitSphere();
    public static void InitState(int seed) => GameContext.Current.Random.InitState(seed);
}
