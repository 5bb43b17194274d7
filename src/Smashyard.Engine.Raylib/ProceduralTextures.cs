using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Smashyard.Engine.Raylib;

/// <summary>
/// The textures materials and sprites name, painted in code on first use. Tiling surfaces are mostly
/// neutral so the vertex and material colours set the hue.
/// </summary>
public sealed class ProceduralTextures : IDisposable
{
    /// <summary>Every texture painted in code; an unknown name draws the surface without one.</summary>
    public static readonly IReadOnlyList<string> Names = new[] { "checker", "asphalt", "dirt", "crowd", "soft", "shadow", "glow", "disc", "white" };

    private readonly Dictionary<string, Texture2D> cache = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, Lazy<Painting>> paintings = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<string> unknownLogged = new(StringComparer.OrdinalIgnoreCase);
    private readonly Action<string> warn;

    /// <summary>The pixels of one texture, painted once; its upload happens on the render thread.</summary>
    /// <summary>The pixels of one texture, painted once; for tiling ones <see cref="Rgba"/> holds the whole mip chain
    /// (level 0 first, each half the size), built beside the painting because the driver's mipmap generation was slow.</summary>
    public sealed record Painting(byte[] Rgba, int Size, bool Tiling, int Mipmaps);

    public ProceduralTextures(Action<string> warn)
    {
        this.warn = warn;
        foreach (var n in Names) paintings[n] = new Lazy<Painting>(() => PaintKnown(n), LazyThreadSafetyMode.ExecutionAndPublication);
    }

    /// <summary>
    /// Paints every texture on a worker thread, so a scene's first frame only uploads them (painting the
    /// tiling ones took most of that frame). A texture still being painted when it is needed is waited for.
    /// </summary>
    public void PaintAhead() => ThreadPool.QueueUserWorkItem(_ => { foreach (var l in paintings.Values) _ = l.Value; });

    /// <summary>Metres of world per texture repeat for the world-mapped surfaces.</summary>
    public static float TileMetres(string? name) => name?.ToLowerInvariant() switch
    {
        "checker" => 8f,
        "asphalt" => 6f,
        "dirt" => 8f,
        "crowd" => 12f,
        _ => 4f,
    };

    /// <summary>The pixels of a known texture (painted now, or already by <see cref="PaintAhead"/>); null for an unknown name.</summary>
    public Painting? Pixels(string name) => paintings.TryGetValue(name, out var p) ? p.Value : null;

    /// <summary>The texture of that name; null for no name or an unknown one (logged once).</summary>
    public Texture2D? Get(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (cache.TryGetValue(name, out var t)) return t;
        var painted = Pixels(name);
        if (painted is null)
        {
            if (unknownLogged.Add(name)) warn($"No texture called '{name}'; drawing the surface without one.");
            return null;
        }
        t = Upload(painted);
        cache[name] = t;
        return t;
    }

    private static Painting PaintKnown(string name) =>
        Paint(name, out int size, out bool tiling) is { } px
            ? tiling ? new Painting(MipChain(px, size, out int levels), size, true, levels) : new Painting(px, size, false, 1)
            : throw new ArgumentException($"no painter for '{name}'");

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

    private static unsafe Texture2D Upload(Painting p)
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

    private static byte[]? Paint(string name, out int size, out bool tiling)
    {
        tiling = true;
        switch (name)
        {
            case "checker": size = 256; return Checker(size);
            case "asphalt": size = 256; return Noise(size, 11, (n, fine) => Grey(0.55f + 0.25f * n + 0.25f * (fine > 0.93f ? 1 : 0) - 0.15f * (fine < 0.05f ? 1 : 0)));
            case "dirt": size = 256; return Noise(size, 23, (n, fine) => Tint(0.62f + 0.35f * n + 0.1f * (fine - 0.5f), 1.0f, 0.9f, 0.75f));
            case "crowd": size = 256; return Crowd(size);
            case "soft": tiling = false; size = 64; return Radial(size, d => { float k = Math.Clamp(1f - d * d, 0f, 1f); return k * k; });
            case "shadow": tiling = false; size = 64; return Shadow(size);
            case "glow": tiling = false; size = 64; return Radial(size, d => MathF.Pow(Math.Clamp(1f - d, 0f, 1f), 3f));
            case "disc": tiling = false; size = 64; return Radial(size, d => Math.Clamp((1f - d) * 8f, 0f, 1f));
            case "white": tiling = false; size = 4; return Radial(size, _ => 1f, solid: true);
            default: size = 0; return null;
        }
    }

    private static (byte, byte, byte) Grey(float v) { byte b = ToByte(v); return (b, b, b); }
    private static (byte, byte, byte) Tint(float v, float r, float g, float b) => (ToByte(v * r), ToByte(v * g), ToByte(v * b));
    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    private static byte[] Checker(int size)
    {
        var px = new byte[size * size * 4];
        int cell = size / 8;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                bool dark = ((x / cell) + (y / cell)) % 2 == 1;
                byte v = dark ? (byte)150 : (byte)235;
                int i = (y * size + x) * 4;
                px[i] = v; px[i + 1] = v; px[i + 2] = v; px[i + 3] = 255;
            }
        return px;
    }

    /// <summary>Tileable value noise (octaves on a wrapping lattice) plus a per-pixel grain.</summary>
    private static byte[] Noise(int size, int seed, Func<float, float, (byte r, byte g, byte b)> shade)
    {
        var rnd = new GameRandom(seed);
        var px = new byte[size * size * 4];
        var lattices = new (int cells, float[] values, float weight)[] { (8, Array.Empty<float>(), 0.5f), (16, Array.Empty<float>(), 0.3f), (64, Array.Empty<float>(), 0.2f) };
        for (int o = 0; o < lattices.Length; o++)
        {
            var vals = new float[lattices[o].cells * lattices[o].cells];
            for (int i = 0; i < vals.Length; i++) vals[i] = rnd.NextFloat();
            lattices[o].values = vals;
        }
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float n = 0;
                foreach (var (cells, vals, weight) in lattices)
                {
                    float fx = x * cells / (float)size, fy = y * cells / (float)size;
                    int x0 = (int)fx, y0 = (int)fy;
                    float tx = fx - x0, ty = fy - y0;
                    tx = tx * tx * (3 - 2 * tx); ty = ty * ty * (3 - 2 * ty);
                    int x1 = (x0 + 1) % cells, y1 = (y0 + 1) % cells;
                    float a = vals[y0 * cells + x0], b = vals[y0 * cells + x1], c = vals[y1 * cells + x0], d = vals[y1 * cells + x1];
                    n += weight * (a + (b - a) * tx + (c - a) * ty + (a - b - c + d) * tx * ty);
                }
                var (r, g, bl) = shade(n - 0.5f, rnd.NextFloat());
                int i = (y * size + x) * 4;
                px[i] = r; px[i + 1] = g; px[i + 2] = bl; px[i + 3] = 255;
            }
        return px;
    }

    /// <summary>Rows of small spectators: shirts and heads in many colours over dark seats.</summary>
    private static byte[] Crowd(int size)
    {
        var rnd = new GameRandom(5);
        var px = new byte[size * size * 4];
        for (int i = 0; i < px.Length; i += 4) { px[i] = 40; px[i + 1] = 40; px[i + 2] = 48; px[i + 3] = 255; }
        const int cellW = 8, cellH = 16;
        for (int cy = 0; cy < size / cellH; cy++)
            for (int cx = 0; cx < size / cellW; cx++)
            {
                if (rnd.NextFloat() < 0.08f) continue; // an empty seat here and there
                float hue = rnd.NextFloat();
                var (sr, sg, sb) = Hue(hue, 0.55f + 0.35f * rnd.NextFloat());
                float skin = 0.55f + 0.4f * rnd.NextFloat();
                int jitter = rnd.Range(-1, 2);
                for (int y = 0; y < cellH; y++)
                    for (int x = 0; x < cellW; x++)
                    {
                        int gx = cx * cellW + x, gy = cy * cellH + y + jitter;
                        if (gy < 0 || gy >= size) continue;
                        float dx = x - 3.5f;
                        bool head = y >= 2 && y <= 5 && dx * dx + (y - 3.5f) * (y - 3.5f) <= 4.5f;
                        bool body = y >= 6 && y <= 13 && MathF.Abs(dx) <= 3f - (y == 6 ? 1 : 0);
                        if (!head && !body) continue;
                        int i = (gy * size + gx) * 4;
                        if (head) { px[i] = ToByte(skin); px[i + 1] = ToByte(skin * 0.78f); px[i + 2] = ToByte(skin * 0.62f); }
                        else { px[i] = sr; px[i + 1] = sg; px[i + 2] = sb; }
                    }
            }
        return px;
    }

    private static (byte, byte, byte) Hue(float h, float v)
    {
        float r = Math.Clamp(MathF.Abs(h * 6 - 3) - 1, 0, 1), g = Math.Clamp(2 - MathF.Abs(h * 6 - 2), 0, 1), b = Math.Clamp(2 - MathF.Abs(h * 6 - 4), 0, 1);
        return (ToByte(v * (0.35f + 0.65f * r)), ToByte(v * (0.35f + 0.65f * g)), ToByte(v * (0.35f + 0.65f * b)));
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
                px[i] = 255; px[i + 1] = 255; px[i + 2] = 255; px[i + 3] = ToByte(k * k * (3f - 2f * k));
            }
        return px;
    }

    /// <summary>Share of the shadow quad's half size that is fully dark.</summary>
    public const float ShadowCore = 0.72f;

    /// <summary>How much larger than the shadow's footprint its quad is drawn, so the footprint itself is fully dark and the fade lies around it.</summary>
    public const float ShadowSpread = 1.45f;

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
                px[i] = 255; px[i + 1] = 255; px[i + 2] = 255; px[i + 3] = ToByte(alpha(d));
            }
        return px;
    }

    public void Dispose()
    {
        foreach (var t in cache.Values) UnloadTexture(t);
        cache.Clear();
    }
}
