using System.Numerics;
using System.Runtime.CompilerServices;
using Color = Smashyard.Engine.Rendering.Color;

namespace Smashyard.Game.Content;

/// <summary>
/// The paint of one truck body as a function of position: base colour with a little wear, rust blotches,
/// road grime low down, and optional stripes supplied by the truck.
/// </summary>
internal sealed class TruckLivery
{
    public required Color Paint { get; init; }
    public Color Rust { get; init; } = new(0.42f, 0.2f, 0.09f);
    /// <summary>0..1, how much of the body is rusted.</summary>
    public float RustAmount { get; init; } = 0.15f;
    /// <summary>Height below which grime darkens the paint.</summary>
    public float GrimeHeight { get; init; } = 0.8f;
    public Color Grime { get; init; } = new(0.22f, 0.18f, 0.14f);
    public int Seed { get; init; } = 1;
    /// <summary>Stripes or panels: return a colour to use instead of the paint, or null.</summary>
    public Func<Vector3, Vector3, Color?>? Pattern { get; init; }

    public Color Shade(Vector3 p, Vector3 n)
    {
        var c = Pattern?.Invoke(p, n) ?? Paint;
        return Weather(c, p);
    }

    /// <summary>Wear, rust and grime over any base colour (used for bumpers and plates too).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Color Weather(Color c, Vector3 p)
    {
        float wear = ModelNoise.Value(p, 0.9f, Seed + 3);
        c *= 0.9f + 0.16f * wear;
        if (RustAmount > 0)
        {
            float rust = ModelNoise.Fractal(p, 0.7f, Seed);
            float edge = 1f - RustAmount;
            if (rust > edge)
            {
                float k = MathF.Min(1f, (rust - edge) / 0.06f);
                var rc = Rust * (0.75f + 0.5f * ModelNoise.Value(p, 0.12f, Seed + 9));
                c = Color.Lerp(c, rc, k);
            }
        }
        if (p.Y < GrimeHeight)
        {
            float g = (GrimeHeight - p.Y) / GrimeHeight;
            g *= 0.55f + 0.45f * ModelNoise.Value(p, 0.35f, Seed + 5);
            c = Color.Lerp(c, Grime, MathF.Min(0.75f, g));
        }
        c.a = 1f;
        return c;
    }
}
