using System.ComponentModel;
using System.Diagnostics;
using Raylib_cs;

namespace Smashyard.Engine.Raylib;

/// <summary>
/// The game's TrueType fonts, found through fontconfig at run time and rasterised at a few pixel sizes so
/// text stays crisp at every size. Without fontconfig or a usable font it falls back to raylib's own font.
/// </summary>
internal sealed class FontLibrary : IDisposable
{
    private static readonly int[] Sizes = { 12, 14, 16, 18, 20, 24, 28, 32, 36, 40, 48, 56, 64, 72, 84, 96, 112, 128 };
    private readonly Dictionary<(bool Bold, int Size), Font> fonts = new();
    private readonly int[] codepoints;
    private readonly Logger? log;
    private string? regularPath, boldPath;
    private bool looked;

    public FontLibrary(Logger? log)
    {
        this.log = log;
        var cps = new List<int>();
        for (int c = 32; c < 127; c++) cps.Add(c);
        for (int c = 160; c < 384; c++) cps.Add(c); // Latin-1 and Latin Extended-A: most European nicknames
        cps.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0x00D7 });
        codepoints = cps.ToArray();
    }

    public bool HasTrueType => Lookup() is not null;

    /// <summary>The font to draw text of <paramref name="pixelSize"/> screen pixels with.</summary>
    public Font Get(bool bold, float pixelSize)
    {
        int size = Sizes[^1];
        foreach (var s in Sizes) if (s >= pixelSize - 0.5f) { size = s; break; }
        if (fonts.TryGetValue((bold, size), out var f)) return f;
        f = Load(bold, size);
        fonts[(bold, size)] = f;
        return f;
    }

    public static bool IsDefault(Font f) => f.Texture.Id == Raylib_cs.Raylib.GetFontDefault().Texture.Id;

    private unsafe Font Load(bool bold, int size)
    {
        Lookup();
        var path = bold ? boldPath ?? regularPath : regularPath ?? boldPath;
        if (path is not null)
        {
            var f = Raylib_cs.Raylib.LoadFontEx(path, size, codepoints, codepoints.Length);
            if (Raylib_cs.Raylib.IsFontValid(f) && f.GlyphCount > 0)
            {
                Raylib_cs.Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
                return f;
            }
            log?.Write(LogLevel.Warning, $"Font '{path}' could not be loaded at {size} px; using the built-in font.");
            if (bold) boldPath = null; else regularPath = null;
        }
        return Raylib_cs.Raylib.GetFontDefault();
    }

    private string? Lookup()
    {
        if (!looked)
        {
            looked = true;
            boldPath = FcMatch("sans:style=Bold:fontformat=TrueType");
            regularPath = FcMatch("sans:style=Regular:fontformat=TrueType") ?? boldPath;
            if (boldPath is null && regularPath is null)
                log?.Write(LogLevel.Warning, "No TrueType font found through fontconfig; texts use the built-in font.");
        }
        return boldPath ?? regularPath;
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
            log?.Write(LogLevel.Warning, $"fontconfig is not available ({e.Message}).");
            return null;
        }
    }

    public void Dispose()
    {
        foreach (var f in fonts.Values)
            if (!IsDefault(f)) Raylib_cs.Raylib.UnloadFont(f);
        fonts.Clear();
    }
}
