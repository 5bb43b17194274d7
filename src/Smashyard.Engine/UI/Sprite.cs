using System.Numerics;

namespace Smashyard.Engine.UI;

/// <summary>
/// Art described in code: rounded panels with a border and a vertical gradient, discs, vector drawings, or raw pixels.
/// The backend rasterises each look once (at the scale it needs) and caches the texture.
/// </summary>
public sealed class Sprite
{
    private readonly SpriteImage? pixels;

    private Sprite(SpriteKey key, Vector4 border, SpriteImage? pixels = null)
    {
        this.key = key;
        this.border = border;
        this.pixels = pixels;
    }

    public readonly SpriteKey key;
    /// <summary>Slice insets in reference pixels: left, bottom, right, top.</summary>
    public readonly Vector4 border;
    public int width => key.Width;
    public int height => key.Height;
    public SpriteShape shape => key.Shape;

    /// <summary>A plain white square (tinted by the image colour).</summary>
    public static Sprite Solid() => new(new SpriteKey(SpriteShape.Solid, null, 8, 8, 0, Color.white, Color.white, 0, default, null), Vector4.Zero);

    /// <summary>
    /// A rounded panel for sliced images: <paramref name="top"/> fades to <paramref name="bottom"/>, with an
    /// optional border. Corners keep their size however large the panel is drawn.
    /// </summary>
    public static Sprite Panel(float radius, Color top, Color bottom, float borderWidth = 0, Color borderColor = default)
    {
        radius = Math.Clamp(radius, 0, 48);
        borderWidth = Math.Clamp(borderWidth, 0, 16);
        float slice = MathF.Ceiling(MathF.Max(radius, borderWidth)) + 2;
        int size = (int)Math.Max(32, slice * 2 + 8);
        return new Sprite(new SpriteKey(SpriteShape.Panel, null, size, size, radius, top, bottom, borderWidth, borderColor, null),
            new Vector4(slice, slice, slice, slice));
    }

    /// <summary>A disc, optionally with a border ring.</summary>
    public static Sprite Circle(Color color, int size = 64, float borderWidth = 0, Color borderColor = default) =>
        new(new SpriteKey(SpriteShape.Circle, null, size, size, size * 0.5f, color, color, borderWidth, borderColor, null), Vector4.Zero);

    /// <summary>A vector drawing in <paramref name="color"/> (white tints well); an outline keeps it readable over the 3D view.</summary>
    public static Sprite Vector(IVectorArt art, Color color, int size = 64, float outlineWidth = 0, Color outlineColor = default) =>
        new(new SpriteKey(SpriteShape.Icon, art, size, size, 0, color, color, outlineWidth, outlineColor, null), Vector4.Zero);

    /// <summary>Art given pixel by pixel (straight RGBA, rows from the top).</summary>
    public static Sprite FromPixels(SpriteImage image)
    {
        var s = new Sprite(default, Vector4.Zero, image);
        return s.WithKey(new SpriteKey(SpriteShape.Pixels, null, image.width, image.height, 0, default, default, 0, default, s));
    }

    private Sprite WithKey(SpriteKey k) => new(k, border, pixels);

    /// <summary>
    /// The pixels of this art at <paramref name="scale"/> times its reference size (for crisp drawing on large
    /// screens). Pixel sprites always give their own pixels.
    /// </summary>
    public SpriteImage Rasterize(float scale = 1f)
    {
        if (key.Shape == SpriteShape.Pixels) return pixels ?? key.PixelOwner!.pixels!;
        scale = Math.Clamp(scale, 0.25f, 8f);
        int w = Math.Max(1, (int)MathF.Round(width * scale)), h = Math.Max(1, (int)MathF.Round(height * scale));
        return SpriteRasterizer.Rasterize(key, w, h, scale);
    }
}
