using System.Numerics;
using System.Runtime.CompilerServices;

namespace Smashyard.Game.Content;

/// <summary>
/// Deterministic hash noise for paint wear, rust and scatter: the same position always gives the same
/// value, so a model built twice is identical and nothing depends on the game's random stream.
/// </summary>
public static class ModelNoise
{
    /// <summary>A value in [0, 1) from three integer coordinates and a seed.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Hash(int x, int y, int z, int seed)
    {
        unchecked
        {
            uint h = (uint)seed * 0x9E3779B1u;
            h ^= (uint)x * 0x85EBCA77u; h = (h << 13) | (h >> 19);
            h ^= (uint)y * 0xC2B2AE3Du; h = (h << 11) | (h >> 21);
            h ^= (uint)z * 0x27D4EB2Fu;
            h ^= h >> 15; h *= 0x2C1B3C6Du; h ^= h >> 12; h *= 0x297A2D39u; h ^= h >> 15;
            return (h & 0xFFFFFF) / 16777216f;
        }
    }

    /// <summary>Smooth value noise in [0, 1) with features about <paramref name="scale"/> metres apart.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Value(Vector3 p, float scale, int seed)
    {
        var q = p / scale;
        int x0 = (int)MathF.Floor(q.X), y0 = (int)MathF.Floor(q.Y), z0 = (int)MathF.Floor(q.Z);
        float fx = Smooth(q.X - x0), fy = Smooth(q.Y - y0), fz = Smooth(q.Z - z0);
        float L(float a, float b, float t) => a + (b - a) * t;
        float c00 = L(Hash(x0, y0, z0, seed), Hash(x0 + 1, y0, z0, seed), fx);
        float c10 = L(Hash(x0, y0 + 1, z0, seed), Hash(x0 + 1, y0 + 1, z0, seed), fx);
        float c01 = L(Hash(x0, y0, z0 + 1, seed), Hash(x0 + 1, y0, z0 + 1, seed), fx);
        float c11 = L(Hash(x0, y0 + 1, z0 + 1, seed), Hash(x0 + 1, y0 + 1, z0 + 1, seed), fx);
        return L(L(c00, c10, fy), L(c01, c11, fy), fz);
    }

    /// <summary>Two octaves of <see cref="Value"/>, for blotches with ragged edges.</summary>
    public static float Fractal(Vector3 p, float scale, int seed) =>
        Value(p, scale, seed) * 0.65f + Value(p, scale * 0.37f, seed + 17) * 0.35f;

    private static float Smooth(float t) => t * t * (3f - 2f * t);
}
