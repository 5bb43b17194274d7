using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Smashyard.Engine.Raylib;

/// <summary>
/// Uploads the textures of a <see cref="TextureLibrary"/> on first use and keeps them; it paints nothing
/// itself, so a new texture of the game needs no change here.
/// </summary>
public sealed class TextureCache : IDisposable
{
    private readonly Dictionary<string, Texture2D> cache = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<string> unknownLogged = new(StringComparer.OrdinalIgnoreCase);
    private readonly Action<string> warn;
    private TextureLibrary? library;

    public TextureCache(Action<string> warn) { this.warn = warn; }

    /// <summary>
    /// The library textures come from. A new one is painted ahead on a worker thread, so a scene's first frame
    /// only uploads (painting the tiling ones took most of that frame); one still being painted is waited for.
    /// </summary>
    public TextureLibrary? Library
    {
        get => library;
        set
        {
            if (ReferenceEquals(library, value)) return;
            Clear();
            library = value;
            if (value is not null) ThreadPool.QueueUserWorkItem(_ => value.PaintAll());
        }
    }

    /// <summary>Metres of world per texture repeat for the world-mapped surfaces.</summary>
    public float TileMetres(string? name) => library?.TileMetres(name) ?? TextureLibrary.DefaultTileMetres;

    /// <summary>The texture of that name; null for no name or an unknown one (logged once).</summary>
    public Texture2D? Get(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (cache.TryGetValue(name, out var t)) return t;
        var painted = library?.Pixels(name);
        if (painted is null)
        {
            if (unknownLogged.Add(name)) warn($"No texture called '{name}'; drawing the surface without one.");
            return null;
        }
        t = Upload(painted);
        cache[name] = t;
        return t;
    }

    private static unsafe Texture2D Upload(TexturePixels p)
    {
        Texture2D tex;
        fixed (byte* px = p.Rgba)
        {
            var img = new Image { Data = px, Width = p.Size, Height = p.Size, Mipmaps = p.Mipmaps, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = LoadTextureFromImage(img);
        }
        SetTextureFilter(tex, p.Tiling ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        SetTextureWrap(tex, p.Tiling ? TextureWrap.Repeat : TextureWrap.Clamp);
        return tex;
    }

    private void Clear()
    {
        foreach (var t in cache.Values) UnloadTexture(t);
        cache.Clear();
        unknownLogged.Clear();
    }

    public void Dispose() => Clear();
}
