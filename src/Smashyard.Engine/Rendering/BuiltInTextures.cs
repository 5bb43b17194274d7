namespace Smashyard.Engine.Rendering;

/// <summary>The engine's own textures: soft and glowing particles, discs, the blob shadow and plain white.</summary>
public static class BuiltInTextures
{
    /// <summary>Share of the shadow quad's half size that is fully dark.</summary>
    public const float ShadowCore = 0.72f;

    /// <summary>How much larger than the shadow's footprint its quad is drawn, so the footprint itself is fully dark and the fade lies around it.</summary>
    public const float ShadowSpread = 1.45f;

    internal static void Register(TextureLibrary library)
    {
        library.Register("soft", () => TexturePixels.Single(Radial(64, d => { float k = Math.Clamp(1f - d * d, 0f, 1f); return k * k; }), 64));
        library.Register("shadow", () => TexturePixels.Single(Shadow(64), 64));
        library.Register("glow", () => TexturePixels.Single(Radial(64, d => MathF.Pow(Math.Clamp(1f - d, 0f, 1f), 3f)), 64));
        library.Register("disc", () => TexturePixels.Single(Radial(64, d => Math.Clamp((1f - d) * 8f, 0f, 1f)), 64));
        library.Register("white", () => TexturePixels.Single(Radial(4, _ => 1f, solid: true), 4));
    }

    /// <summary>
    /// A blob shadow: a rounded rectangle (so a box-shaped body's corners stay covered) that is fully dark to
    /// <see cref="ShadowCore"/> of the half size and fades out to the edge.
    /// </summary>
    private static byte[] Shadow(int size)
    {
        var px = new byte[size * size * 4];
        float c = (size - 1) * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = MathF.Abs(x - c) / c, v = MathF.Abs(y - c) / c;
                float u4 = u * u * u * u, v4 = v * v * v * v;
                float d = MathF.Pow(u4 * u4 + v4 * v4, 0.125f);
                float k = Math.Clamp((1f - d) / (1f - ShadowCore), 0f, 1f);
                int i = (y * size + x) * 4;
                px[i] = 255; px[i + 1] = 255; px[i + 2] = 255; px[i + 3] = TexturePixels.ToByte(k * k * (3f - 2f * k));
            }
        return px;
    }

    /// <summary>White with alpha falling off from the centre (d = 0) to the edge (d = 1).</summary>
    private static byte[] Radial(int size, Func<float, float> alpha, bool solid = false)
    {
        var px = new byte[size * size * 4];
        float c = (size - 1) * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = solid ? 0 : MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / c;
                int i = (y * size + x) * 4;
                px[i] = 255; px[i + 1] = 255; px[i + 2] = 255; px[i + 3] = TexturePixels.ToByte(alpha(d));
            }
        return px;
    }
}
