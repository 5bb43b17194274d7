namespace Smashyard.Engine.Rendering;

/// <summary>
/// The pixels of a square texture (straight RGBA, rows from the top). For tiling ones <see cref="Rgba"/>
/// holds the whole mip chain (level 0 first, each half the size), built beside the painting because the
/// driver's mipmap generation was slow.
/// </summary>
public sealed record TexturePixels(byte[] Rgba, int Size, bool Tiling, int Mipmaps)
{
    /// <summary>A texture that repeats over a surface: its mip chain is built from <paramref name="level0"/>.</summary>
    public static TexturePixels Tiled(byte[] level0, int size) => new(MipChain(level0, size, out int levels), size, true, levels);

    /// <summary>A texture drawn once over a quad (particles, shadows): one level, clamped at its edges.</summary>
    public static TexturePixels Single(byte[] rgba, int size) => new(rgba, size, false, 1);

    /// <summary>Level 0 followed by each 2x2 box-filtered level down to 1x1 (sizes are powers of two).</summary>
    public static byte[] MipChain(byte[] level0, int size, out int levels)
    {
        levels = 1;
        int total = level0.Length;
        for (int s = size; s > 1; s /= 2) { levels++; total += (s / 2) * (s / 2) * 4; }
        var chain = new byte[total];
        Buffer.BlockCopy(level0, 0, chain, 0, level0.Length);
        int src = 0, dst = level0.Length;
        for (int s = size; s > 1; s /= 2)
        {
            int h = s / 2;
            for (int y = 0; y < h; y++)
                for (int x = 0; x < h; x++)
                    for (int c = 0; c < 4; c++)
                    {
                        int a = src + ((2 * y) * s + 2 * x) * 4 + c, b = a + s * 4;
                        chain[dst + (y * h + x) * 4 + c] = (byte)((chain[a] + chain[a + 4] + chain[b] + chain[b + 4] + 2) >> 2);
                    }
            src = dst;
            dst += h * h * 4;
        }
        return chain;
    }

    /// <summary>A colour value 0..1 as a byte, rounded.</summary>
    public static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
