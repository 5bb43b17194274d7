using System.Collections.Concurrent;
using System.ComponentModel;
using System.Diagnostics;
using Raylib_cs;

namespace Smashyard.Engine.Raylib;

/// <summary>
/// The game's TrueType fonts, found through fontconfig at run time and rasterised at a few pixel sizes so
/// text stays crisp at every size. Without fontconfig or a usable font it falls back to raylib's own font.
/// The lookup and the rasterising run on worker threads from the moment the library is made (before the
/// first frame is drawn); a frame only uploads an atlas that is ready, or waits for the one it needs.
/// </summary>
internal sealed class FontLibrary : IDisposable
{
    private static readonly int[] Sizes = { 12, 14, 16, 18, 20, 24, 28, 32, 36, 40, 48, 56, 64, 72, 84, 96, 112, 128 };
    /// <summary>The sizes most screens show at a 1280 × 720 window, rasterised first (headings and buttons are bold).</summary>
    private static readonly int[] FirstSizes = { 20, 24, 28, 32, 48, 56, 96, 16, 18, 36, 40, 64 };
    private const int Padding = 4;
    private static readonly bool[] Styles = { true, false };
    private readonly Dictionary<(bool Bold, int Size), Font> fonts = new();
    private readonly ConcurrentDictionary<(bool Bold, int Size), Lazy<Task<Atlas?>>> atlases = new();
    private readonly int[] codepoints;
    private readonly ConcurrentQueue<string> warnings = new();
    private readonly Task<FontFiles> files;
    private bool restQueued;

    /// <summary>A rasterised size waiting for its upload: glyph data and atlas image in raylib's own memory.</summary>
    private sealed unsafe class Atlas(GlyphInfo* glyphs, Rectangle* recs, Raylib_cs.Image image, int count, int size)
    {
        public readonly GlyphInfo* Glyphs = glyphs;
        public readonly Rectangle* Recs = recs;
        public readonly Raylib_cs.Image Image = image;
        public readonly int Count = count, Size = size;
    }

    private sealed record FontFiles(string? RegularPath, byte[]? Regular, string? BoldPath, byte[]? Bold);

    public FontLibrary()
    {
        var cps = new List<int>();
        for (int c = 32; c < 127; c++) cps.Add(c);
        for (int c = 160; c < 384; c++) cps.Add(c); // Latin-1 and Latin Extended-A: most European nicknames
        cps.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0x00D7 });
        codepoints = cps.ToArray();
        files = Task.Run(FindFiles);
        foreach (int s in FirstSizes) { Prepare(true, s); Prepare(false, s); }
    }

    public bool HasTrueType => Files().RegularPath is not null || Files().BoldPath is not null;

    /// <summary>The font to draw text of <paramref name="pixelSize"/> screen pixels with.</summary>
    public Font Get(bool bold, float pixelSize)
    {
        int size = Sizes[^1];
        foreach (var s in Sizes) if (s >= pixelSize - 0.5f) { size = s; break; }
        if (fonts.TryGetValue((bold, size), out var f)) return f;
        f = Upload(bold, size);
        fonts[(bold, size)] = f;
        return f;
    }

    /// <summary>After the first frame: every other size is rasterised in the background too, so no later screen waits.</summary>
    public void PrepareTheRest()
    {
        if (restQueued) return;
        restQueued = true;
        foreach (int s in Sizes) { Prepare(true, s); Prepare(false, s); }
    }

    /// <summary>Uploads the first size of the first screens, in their order, whose rasterising is done by now (none is waited for).</summary>
    public void UploadOneReady()
    {
        foreach (int s in FirstSizes)
            foreach (bool bold in Styles)
            {
                if (fonts.ContainsKey((bold, s)) || !Prepare(bold, s).IsCompleted) continue;
                fonts[(bold, s)] = Upload(bold, s);
                return;
            }
    }

    /// <summary>Whether rasterising <paramref name="size"/> has been started (for the tests: the first sizes start with the library).</summary>
    internal bool Started(bool bold, int size) => atlases.TryGetValue((bold, size), out var a) && a.IsValueCreated;

    /// <summary>Hands the warnings of the worker threads to the game's log (on the drawing thread).</summary>
    public void FlushWarnings(Logger log)
    {
        while (warnings.TryDequeue(out var w)) log.Write(LogLevel.Warning, w);
    }

    private void Warn(string text) => warnings.Enqueue(text);

    public static bool IsDefault(Font f) => f.Texture.Id == Raylib_cs.Raylib.GetFontDefault().Texture.Id;

    /// <summary>Starts rasterising a size on a worker (once the font files are found), unless it was started before.</summary>
    private Task<Atlas?> Prepare(bool bold, int size) =>
        atlases.GetOrAdd((bold, size), k => new Lazy<Task<Atlas?>>(() =>
            files.ContinueWith(_ => Rasterise(k.Bold, k.Size), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default))).Value;

    private FontFiles Files() => files.GetAwaiter().GetResult();

    private unsafe Font Upload(bool bold, int size)
    {
        var atlas = Prepare(bold, size).GetAwaiter().GetResult();
        if (atlas is null) return Raylib_cs.Raylib.GetFontDefault();
        var texture = Raylib_cs.Raylib.LoadTextureFromImage(atlas.Image);
        Raylib_cs.Raylib.UnloadImage(atlas.Image);
        Raylib_cs.Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return new Font { BaseSize = atlas.Size, GlyphCount = atlas.Count, GlyphPadding = Padding, Texture = texture, Recs = atlas.Recs, Glyphs = atlas.Glyphs };
    }

    /// <summary>On a worker: the glyphs of one size and their atlas image (no GPU work), or null to use the built-in font.</summary>
    private unsafe Atlas? Rasterise(bool bold, int size)
    {
        var ff = Files();
        var (path, data) = bold ? (ff.BoldPath ?? ff.RegularPath, ff.Bold ?? ff.Regular) : (ff.RegularPath ?? ff.BoldPath, ff.Regular ?? ff.Bold);
        if (data is null) return null;
        GlyphInfo* glyphs;
        fixed (byte* p = data)
        fixed (int* cps = codepoints)
            glyphs = Raylib_cs.Raylib.LoadFontData(p, data.Length, size, cps, codepoints.Length, FontType.Default);
        if (glyphs is null)
        {
            Warn($"Font '{path}' could not be rasterised at {size} px; using the built-in font.");
            return null;
        }
        Rectangle* recs;
        var image = Raylib_cs.Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, Padding, 0);
        return new Atlas(glyphs, recs, image, codepoints.Length, size);
    }

    private FontFiles FindFiles()
    {
        string? bold = FcMatch("sans:style=Bold:fontformat=TrueType");
        string? regular = FcMatch("sans:style=Regular:fontformat=TrueType") ?? bold;
        if (bold is null && regular is null)
            Warn("No TrueType font found through fontconfig; texts use the built-in font.");
        byte[]? Read(string? path)
        {
            if (path is null) return null;
            try { return File.ReadAllBytes(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Warn($"Font '{path}' could not be read ({e.Message}); using the built-in font.");
                return null;
            }
        }
        var r = Read(regular);
        var b = bold == regular ? r : Read(bold);
        return new FontFiles(r is null ? null : regular, r, b is null ? null : bold, b);
    }

    /// <summary>Asks fontconfig for a font file, without a shell; null when there is none usable.</summary>
    private string? FcMatch(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, CreateNoWindow = true };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p is null) return null;
            var output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(3000)) { try { p.Kill(); } catch (InvalidOperationException) { } return null; }
            var path = output.Trim();
            var ext = Path.GetExtension(path).ToLowerInvariant();
            if (p.ExitCode != 0 || path.Length == 0 || !File.Exists(path) || ext is not (".ttf" or ".otf")) return null;
            return path;
        }
        catch (Exception e) when (e is Win32Exception or IOException or InvalidOperationException)
        {
            Warn($"fontconfig is not available ({e.Message}).");
            return null;
        }
    }

    public unsafe void Dispose()
    {
        // atlases rasterised but never drawn: their memory is raylib's to free
        foreach (var (key, lazy) in atlases)
        {
            if (fonts.ContainsKey(key) || !lazy.IsValueCreated) continue;
            var atlas = lazy.Value.GetAwaiter().GetResult();
            if (atlas is null) continue;
            Raylib_cs.Raylib.UnloadImage(atlas.Image);
            Raylib_cs.Raylib.UnloadFontData(atlas.Glyphs, atlas.Count);
            Raylib_cs.Raylib.MemFree(atlas.Recs);
        }
        atlases.Clear();
        foreach (var f in fonts.Values)
            if (!IsDefault(f)) Raylib_cs.Raylib.UnloadFont(f);
        fonts.Clear();
    }
}
