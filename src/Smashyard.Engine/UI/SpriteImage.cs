/*
 * Holds a picture as one flat byte array, four bytes per pixel, whose length is checked on
 * construction.
 */
namespace Smashyard.Engine.UI;

/// <summary>Rasterised sprite art: straight (not premultiplied) RGBA bytes, rows from the top.</summary>
public sealed class SpriteImage
{
    public SpriteImage(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4) throw new ArgumentException("pixel data does not match the size");
        this.width = width;
        this.height = height;
        // The array is kept, not copied, so later writes to it show here.
        this.rgba = rgba;
    }

    public readonly int width, height;
    public readonly byte[] rgba;

    public Color GetPixel(int x, int y)
    {
        // At width 8, pixel (3, 2) starts at byte 76.
        int i = (y * width + x) * 4;
        return Color.FromBytes(rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
    }
}
