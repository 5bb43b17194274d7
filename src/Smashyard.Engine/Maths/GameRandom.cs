namespace Smashyard.Engine.Maths;

/// <summary>The game's seeded random numbers (xorshift128+), one stream per game.</summary>
public sealed class GameRandom
{
    private ulong s0, s1;

    public GameRandom(int seed) => InitState(seed);

    public void InitState(int seed)
    {
        ulong z = (ulong)(uint)seed + 0x9E3779B97F4A7C15UL;
        s0 = SplitMix(ref z);
        s1 = SplitMix(ref z);
    }

    /// <summary>The generator's whole state: set back, it draws the same numbers again (a replay starts from it).</summary>
    public (ulong, ulong) State
    {
        get => (s0, s1);
        set => (s0, s1) = value;
    }

    private static ulong SplitMix(ref ulong z)
    {
        z += 0x9E3779B97F4A7C15UL;
        ulong x = z;
        x = (x ^ (x >> 30)) * 0xBF58476D1CE4E5B9UL;
        x = (x ^ (x >> 27)) * 0x94D049BB133111EBUL;
        return x ^ (x >> 31);
    }

    private ulong Next()
    {
        ulong x = s0, y = s1;
        s0 = y;
        x ^= x << 23;
        s1 = x ^ y ^ (x >> 17) ^ (y >> 26);
        return s1 + y;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float NextFloat() => (Next() >> 40) * (1f / (1 << 24));

    /// <summary>Integer in [min, max) (max exclusive); min when the range is empty.</summary>
    public int Range(int min, int max) => max <= min ? min : min + (int)((Next() >> 1) % (ulong)(max - min));

    /// <summary>Float in [min, max].</summary>
    public float Range(float min, float max) => min + (max - min) * NextFloat();

    /// <summary>A direction drawn uniformly over the unit sphere (height uniform in [-1, 1], angle round it uniform).</summary>
    public System.Numerics.Vector3 OnUnitSphere()
    {
        float z = 2f * NextFloat() - 1f;
        float a = MathF.Tau * NextFloat();
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        var (sin, cos) = MathF.SinCos(a);
        return new System.Numerics.Vector3(r * cos, r * sin, z);
    }
}
