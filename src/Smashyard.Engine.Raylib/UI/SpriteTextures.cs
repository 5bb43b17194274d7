using System.Collections.Concurrent;
using Raylib_cs;
using Smashyard.Engine.UI;

namespace Smashyard.Engine.Raylib;

/// <summary>
/// Textures of rasterised sprites, one per look and raster scale (1x, 2x or 4x the reference size, the
/// smallest that is at least as fine as the screen needs). Looks unused for a while are unloaded.
/// </summary>
internal sealed class SpriteTextures : IDisposable
{
    private const int KeepFrames = 900;
    private readonly Dictionary<(SpriteKey Key, int Scale, bool Mipmapped), (Texture2D Tex, int LastUsed)> cache = new();
    private readonly List<(SpriteKey, int, bool)> expired = new();
    /// <summary>Pixels rasterised ahead on other threads (see <see cref="Prepare"/>), waiting for their first upload.</summary>
    private readonly ConcurrentDictionary<(SpriteKey Key, int Scale), SpriteImage> prepared = new();
    private Texture2D white;
    private int frame;

    /// <summary>A white texel, for untextured quads (flat colours and the plain middles of panels).</summary>
    public Texture2D White
    {
        get
        {
            if (white.Id != 0) return white;
            white = Upload(new SpriteImage(1, 1, new byte[] { 255, 255, 255, 255 }), mipmaps: false);
            // one texel filters to itself: nearest sampling gives the same pixels for less work
            Raylib_cs.Raylib.SetTextureFilter(white, TextureFilter.Point);
            return white;
        }
    }

    public void BeginFrame()
    {
        frame++;
        // what was rasterised ahead and not asked for by then belongs to a screen that did not come
        if (frame == KeepFrames) prepared.Clear();
        if (frame % 300 != 0) return;
        expired.Clear();
        foreach (var (k, v) in cache) if (frame - v.LastUsed > KeepFrames) expired.Add(k);
        foreach (var k in expired)
        {
            Raylib_cs.Raylib.UnloadTexture(cache[k].Tex);
            cache.Remove(k);
        }
    }

    /// <summary>The texture of a sprite drawn at <paramref name="pixelScale"/> screen pixels per reference pixel.</summary>
    public Texture2D Get(Sprite s, float pixelScale, out float rasterScale)
    {
        int scale = RasterScale(s, pixelScale);
        rasterScale = s.shape == SpriteShape.Pixels ? 1 : scale;
        // Only a sprite drawn smaller than its pixels needs mipmaps; drawn at its size or larger, trilinear
        // filtering gives the same pixels as bilinear at a good deal more work for a software rasteriser.
        bool minified = pixelScale < rasterScale * 0.98f;
        var key = (s.key, scale, minified);
        if (cache.TryGetValue(key, out var e))
        {
            cache[key] = (e.Tex, frame);
            return e.Tex;
        }
        var tex = Upload(prepared.TryRemove((s.key, scale), out var ahead) ? ahead : s.Rasterize(scale), mipmaps: minified);
        cache[key] = (tex, frame);
        return tex;
    }

    private static int RasterScale(Sprite s, float pixelScale) =>
        s.shape is SpriteShape.Pixels or SpriteShape.Solid ? 1 : pixelScale <= 1.05f ? 1 : pixelScale <= 2.1f ? 2 : 4;

    /// <summary>
    /// Rasterises a sprite as <see cref="Get"/> would for <paramref name="pixelScale"/>, on any thread and without the
    /// graphics context: its first Get only uploads it then. Drawn pixels and solid sprites need nothing.
    /// </summary>
    public void Prepare(Sprite s, float pixelScale)
    {
        if (s.shape is SpriteShape.Pixels or SpriteShape.Solid) return;
        var key = (s.key, RasterScale(s, pixelScale));
        if (!prepared.ContainsKey(key)) prepared.TryAdd(key, s.Rasterize(key.Item2));
    }

    private static unsafe Texture2D Upload(SpriteImage img, bool mipmaps)
    {
        // The smaller levels are made here rather than by the driver: a software rasteriser makes them by drawing,
        // and its first such drawing costs longer than the whole frame it is asked in.
        int levels = 1;
        byte[] data = mipmaps ? MipChain.Build(img.rgba, img.width, img.height, out levels) : img.rgba;
        Texture2D tex;
        fixed (byte* p = data)
        {
            var image = new Raylib_cs.Image { Data = p, Width = img.width, Height = img.height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib_cs.Raylib.LoadTextureFromImage(image);
        }
        Raylib_cs.Raylib.SetTextureFilter(tex, mipmaps && tex.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        return tex;
    }

    public void Dispose()
    {
        foreach (var v in cache.Values) Raylib_cs.Raylib.UnloadTexture(v.Tex);
        cache.Clear();
        if (white.Id != 0) Raylib_cs.Raylib.UnloadTexture(white);
        white = default;
    }
}
