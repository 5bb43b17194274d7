namespace Smashyard.Engine.Raylib;

/// <summary>
/// The full chain of smaller levels of a straight-alpha RGBA picture, down to one pixel, laid one after another
/// as the texture upload reads them: each level half the size of the one above (rounded down, at least 1), each
/// pixel the bilinear average of the area it covers in the level above (a 2 × 2 box where the sizes halve evenly).
/// </summary>
internal static class MipChain
{
    /// <summary>Levels in a full chain for a picture of <paramref name="width"/> × <paramref name="height"/>.</summary>
    public static int Levels(int width, int height)
    {
        int n = 1;
        for (int s = Math.Max(width, height); s > 1; s >>= 1) n++;
        return n;
    }

    public static byte[] Build(byte[] rgba, int width, int height, out int levels)
    {
        levels = Levels(width, height);
        long total = 0;
        for (int i = 0, w = width, h = height; i < levels; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) total += (long)w * h * 4;
        var chain = new byte[total];
        Buffer.BlockCopy(rgba, 0, chain, 0, width * height * 4);
        int src = 0, sw = width, sh = height;
        for (int i = 1; i < levels; i++)
        {
            int dst = src + sw * sh * 4, dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            Halve(chain, src, sw, sh, dst, dw, dh);
            src = dst;
            sw = dw;
            sh = dh;
        }
        return chain;
    }

    private static void Halve(byte[] px, int src, int sw, int sh, int dst, int dw, int dh)
    {
        float kx = sw / (float)dw, ky = sh / (float)dh;
        for (int y = 0; y < dh; y++)
        {
            // the centre of the destination pixel in source pixels, and the two rows either side of it
            float fy = Math.Clamp((y + 0.5f) * ky - 0.5f, 0, sh - 1);
            int y0 = (int)fy, y1 = Math.Min(y0 + 1, sh - 1);
            float ty = fy - y0;
            for (int x = 0; x < dw; x++)
            {
                float fx = Math.Clamp((x + 0.5f) * kx - 0.5f, 0, sw - 1);
                int x0 = (int)fx, x1 = Math.Min(x0 + 1, sw - 1);
                float tx = fx - x0;
                int a = src + (y0 * sw + x0) * 4, b = src + (y0 * sw + x1) * 4, c = src + (y1 * sw + x0) * 4, d = src + (y1 * sw + x1) * 4;
                int o = dst + (y * dw + x) * 4;
                for (int ch = 0; ch < 4; ch++)
                {
                    float top = px[a + ch] + (px[b + ch] - px[a + ch]) * tx;
                    float bottom = px[c + ch] + (px[d + ch] - px[c + ch]) * tx;
                    px[o + ch] = (byte)(top + (bottom - top) * ty + 0.5f);
                }
            }
        }
    }
}
