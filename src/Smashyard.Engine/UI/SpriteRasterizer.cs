/*
 * Rasterize allocates a zeroed RGBA buffer, lets one painter chosen by the key's shape fill it,
 * and wraps it in a SpriteImage. The painters sample at pixel centres, turn distance into coverage
 * and store bytes through Put. Panels and discs measure in pixels, icons in their own -1..1 space
 * with y up, which is why Coverage is told the size of a pixel. Nothing is kept between calls.
 */
using System.Numerics;

namespace Smashyard.Engine.UI;

/// <summary>
/// Turns sprite descriptions into pixels with signed distance fields: shapes are exact at every size and
/// their edges are anti-aliased over one pixel.
/// </summary>
internal static class SpriteRasterizer
{
    public static SpriteImage Rasterize(SpriteKey key, int w, int h, float scale)
    {
        var px = new byte[w * h * 4];
        switch (key.Shape)
        {
            case SpriteShape.Panel: Panel(key, w, h, scale, px); break;
            case SpriteShape.Circle: Disc(key, w, h, scale, px); break;
            case SpriteShape.Icon: Icon(key, w, h, scale, px); break;
            // Other shapes become opaque white, whatever colours the key holds.
            default: Array.Fill(px, (byte)255); break;
        }
        return new SpriteImage(w, h, px);
    }

    private static void Panel(SpriteKey k, int w, int h, float scale, byte[] px)
    {
        var half = new Vector2(w * 0.5f, h * 0.5f);
        float r = k.Radius * scale, b = k.BorderWidth * scale;
        for (int y = 0; y < h; y++)
        {
            var fill = Color.Lerp(k.ColorA, k.ColorB, (y + 0.5f) / h);
            for (int x = 0; x < w; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f) - half;
                // The half-pixel inset puts the straight sides through the centres of the
                // outermost pixels, where d is 0 and coverage 0.5.
                float d = Sdf.RoundBox(p, half - new Vector2(0.5f), r);
                var c = fill;
                // Blends into the border over one pixel around depth b: with b = 3 the blend
                // starts at d = -3.5 and is complete at -2.5.
                if (b > 0) c = Color.Lerp(fill, k.BorderColor, Math.Clamp(d + b + 0.5f, 0f, 1f));
                Put(px, (y * w + x) * 4, c, Coverage(d, 1f));
            }
        }
    }

    private static void Disc(SpriteKey k, int w, int h, float scale, byte[] px)
    {
        var half = new Vector2(w * 0.5f, h * 0.5f);
        float r = MathF.Min(half.X, half.Y) - 0.5f, b = k.BorderWidth * scale;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f) - half;
                float d = p.Length() - r;
                var c = b > 0 ? Color.Lerp(k.ColorA, k.BorderColor, Math.Clamp(d + b + 0.5f, 0f, 1f)) : k.ColorA;
                Put(px, (y * w + x) * 4, c, Coverage(d, 1f));
            }
    }

    private static void Icon(SpriteKey k, int w, int h, float scale, byte[] px)
    {
        // Without art the buffer stays zeroed, giving a fully transparent image.
        if (k.Art is null) return;
        var art = k.Art.Paint(k.ColorA);
        float unit = 2f / MathF.Min(w, h); // icon space spans -1..1 over the shorter side
        float outline = k.BorderWidth * scale * unit;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var p = new Vector2((x + 0.5f - w * 0.5f) * unit, (h * 0.5f - y - 0.5f) * unit);
                // Transparent pixels keep the shape's colour so filtering does not darken the edges.
                var c = (outline > 0 ? k.BorderColor : k.ColorA).WithAlpha(0);
                // The outline goes down first so that the layers, painted in list order, cover its
                // inner part.
                if (outline > 0) c = Over(c, k.BorderColor, Coverage(art.Outer(p) - outline, unit));
                for (int i = 0; i < art.Layers.Count; i++)
                {
                    var (shape, color) = art.Layers[i];
                    c = Over(c, color, Coverage(shape(p), unit));
                }
                Put(px, (y * w + x) * 4, c, 1f);
            }
    }

    /// <summary>
    /// Half at the outline, full from half a pixel inside, none from half a pixel outside; d =
    /// -0.25 with pixel = 1 gives 0.75.
    /// </summary>
    private static float Coverage(float d, float pixel) => Math.Clamp(0.5f - d / pixel, 0f, 1f);

    /// <summary>Straight-alpha "over": src with coverage on top of dst.</summary>
    private static Color Over(Color dst, Color src, float coverage)
    {
        float sa = src.a * coverage;
        if (sa <= 0) return dst;
        float oa = sa + dst.a * (1 - sa);
        if (oa <= 0) return Color.clear;
        float k = dst.a * (1 - sa);
        // Dividing by the combined alpha keeps the colour straight: an opaque source at coverage
        // 0.5 over a clear pixel keeps its full colour with alpha 0.5.
        return new Color((src.r * sa + dst.r * k) / oa, (src.g * sa + dst.g * k) / oa, (src.b * sa + dst.b * k) / oa, oa);
    }

    private static void Put(byte[] px, int i, Color c, float coverage)
    {
        px[i] = B(c.r); px[i + 1] = B(c.g); px[i + 2] = B(c.b); px[i + 3] = B(c.a * coverage);
    }

    /// <summary>
    /// Clamped before the cast, so channels outside 0..1 saturate instead of wrapping around.
    /// </summary>
    private static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
