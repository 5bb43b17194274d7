namespace Smashyard.Engine.Rendering;

/// <summary>
/// The textures materials, billboards and particles name, each painted in code once on first use (or ahead,
/// on a worker). The engine's own (soft, shadow, glow, disc, white) are always there; the game registers its
/// surfaces. Names are case-insensitive; the backend only uploads what it finds here.
/// </summary>
public sealed class TextureLibrary
{
    /// <summary>Metres of world per repeat of a world-mapped surface without a size of its own.</summary>
    public const float DefaultTileMetres = 4f;

    private readonly Dictionary<string, (Lazy<TexturePixels> Pixels, float TileMetres)> entries = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<string> names = new();

    public TextureLibrary() => BuiltInTextures.Register(this);

    /// <summary>Every texture by name, in the order registered.</summary>
    public IReadOnlyList<string> Names => names;

    /// <summary>Adds (or replaces) a texture; <paramref name="paint"/> runs once, on whichever thread first needs it.</summary>
    public void Register(string name, Func<TexturePixels> paint, float tileMetres = DefaultTileMetres)
    {
        if (!entries.ContainsKey(name)) names.Add(name);
        entries[name] = (new Lazy<TexturePixels>(paint, LazyThreadSafetyMode.ExecutionAndPublication), tileMetres);
    }

    /// <summary>The pixels of a texture (painted now if not yet); null for no name or an unknown one.</summary>
    public TexturePixels? Pixels(string? name) => name is not null && entries.TryGetValue(name, out var e) ? e.Pixels.Value : null;

    /// <summary>Metres of world per texture repeat for the world-mapped surfaces.</summary>
    public float TileMetres(string? name) => name is not null && entries.TryGetValue(name, out var e) ? e.TileMetres : DefaultTileMetres;

    /// <summary>Paints every texture not painted yet (call it from a worker to take the work off the first frames).</summary>
    public void PaintAll()
    {
        foreach (var e in entries.Values.ToArray()) _ = e.Pixels.Value;
    }
}
