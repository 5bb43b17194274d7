using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Smashyard.Engine.Raylib;

/// <summary>
/// What the desktop remembers about the player's machine, apart from the game's settings store: window size
/// and mode, the three volumes, and key bindings (game key → the physical key that drives it).
/// Kept in &lt;profile dir&gt;/preferences.json.
/// </summary>
public sealed class DesktopPreferences
{
    public const int MinWindowWidth = 640, MinWindowHeight = 360;

    public int windowWidth = 1280;
    public int windowHeight = 720;
    public bool fullscreen;
    public float masterVolume = 1f;
    public float musicVolume = 0.8f;
    public float effectsVolume = 1f;
    /// <summary>The chosen quality preset; -1 until the player chooses one.</summary>
    public int qualityLevel = -1;
    public bool showFps;
    /// <summary>Game key → physical key, both by their KeyCode names. Keys not listed drive themselves.</summary>
    public readonly Dictionary<KeyCode, KeyCode> keyBindings = new();
    /// <summary>The last start drew in software (a software rasteriser caps the quality the game detects).</summary>
    public bool softwareRenderer;
    /// <summary>Lower the 3D resolution while frames come too slowly, and raise it again when they don't.</summary>
    public bool dynamicResolution;

    /// <summary>Set by changes; cleared by a save.</summary>
    public bool dirty;

    /// <summary>The physical key that drives a game key.</summary>
    public KeyCode PhysicalKeyFor(KeyCode gameKey) => keyBindings.TryGetValue(gameKey, out var k) ? k : gameKey;

    /// <summary>The largest window a file may ask for (the screen clamps it further once the window knows it).</summary>
    public const int MaxWindowSide = 16384;
    /// <summary>Far beyond what <see cref="Save"/> writes (well under a kilobyte).</summary>
    public const int MaxFileBytes = 64 << 10;

    /// <summary>
    /// Reads the file; a missing file gives the defaults. A bad one (not JSON, a name given twice, too large, unreadable,
    /// a directory or a special file in its place) gives the defaults and one log line, and is moved aside. Values of
    /// the wrong type fall back one by one, as in the settings store: one log line names them all, and the file as
    /// found is copied aside first, since the next save drops them.
    /// </summary>
    public static DesktopPreferences Load(string path, Action<LogLevel, string> log, IWallClock clock)
    {
        DurableFile.RemoveStaleTemps(path);
        if (DurableFile.ReadOrSetAside(path, MaxFileBytes, clock, out string? problem) is not { } bytes)
        {
            if (problem is not null) log(LogLevel.Warning, $"Desktop preferences: {path} {problem}; using the defaults.");
            return new DesktopPreferences();
        }
        var ignored = new List<string>();
        try
        {
            var p = Parse(bytes, ignored);
            if (ignored.Count > 0)
            {
                DurableFile.TryCopyAside(path, clock, out string outcome);
                log(LogLevel.Warning, $"Desktop preferences in {path}: ignored {string.Join("; ", ignored)} (the file as found {outcome}).");
            }
            return p;
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            string outcome = DurableFile.MoveAside(path, clock);
            log(LogLevel.Warning, $"Desktop preferences in {path} are not valid JSON ({LogText.Printable(e.Message, 120)}); using the defaults (the old file {outcome}).");
            return new DesktopPreferences();
        }
    }

    private static DesktopPreferences Parse(byte[] bytes, List<string> ignored)
    {
        using var doc = StrictJson.ParseObject(bytes);
        var root = JsonObject.Create(doc.RootElement)!;
        var p = new DesktopPreferences();
        p.windowWidth = ReadInt(root, "windowWidth", p.windowWidth, MinWindowWidth, MaxWindowSide, ignored);
        p.windowHeight = ReadInt(root, "windowHeight", p.windowHeight, MinWindowHeight, MaxWindowSide, ignored);
        p.fullscreen = ReadBool(root, "fullscreen", p.fullscreen, ignored);
        p.masterVolume = ReadVolume(root, "masterVolume", p.masterVolume, ignored);
        p.musicVolume = ReadVolume(root, "musicVolume", p.musicVolume, ignored);
        p.effectsVolume = ReadVolume(root, "effectsVolume", p.effectsVolume, ignored);
        p.softwareRenderer = ReadBool(root, "softwareRenderer", p.softwareRenderer, ignored);
        p.dynamicResolution = ReadBool(root, "dynamicResolution", p.dynamicResolution, ignored);
        p.qualityLevel = ReadInt(root, "qualityLevel", p.qualityLevel, -1, QualitySettingsState.Presets.Length - 1, ignored);
        p.showFps = ReadBool(root, "showFps", p.showFps, ignored);
        switch (root["keyBindings"])
        {
            case null: break;
            case JsonObject binds:
                foreach (var (gameName, node) in binds)
                {
                    string? physName = node is JsonValue v && v.TryGetValue(out string? s) ? s : null;
                    if (Enum.TryParse(gameName, out KeyCode game) && IsKey(game) && physName is not null
                        && Enum.TryParse(physName, out KeyCode phys) && IsKey(phys))
                        p.keyBindings[game] = phys;
                    else
                        ignored.Add($"the key binding '{LogText.Printable(gameName, 60)}' -> '{LogText.Printable(node?.ToJsonString() ?? "null", 60)}'");
                }
                break;
            default: ignored.Add("'keyBindings' (not an object)"); break;
        }
        return p;
    }

    private static bool IsKey(KeyCode k) => k > KeyCode.None && k < KeyCode.Count && Enum.IsDefined(k);

    // A number out of range is brought into it; a value of the wrong type keeps the default and is named.
    private static int ReadInt(JsonObject root, string key, int fallback, int min, int max, List<string> ignored)
    {
        if (root[key] is null) return fallback;
        if (root[key] is JsonValue v && v.TryGetValue(out double d) && double.IsFinite(d) && d == Math.Floor(d)) return (int)Math.Clamp(d, min, max);
        ignored.Add($"'{key}' (not a whole number; using {fallback})");
        return fallback;
    }

    private static bool ReadBool(JsonObject root, string key, bool fallback, List<string> ignored)
    {
        if (root[key] is null) return fallback;
        if (root[key] is JsonValue v && v.TryGetValue(out bool b)) return b;
        ignored.Add($"'{key}' (not true or false; using {(fallback ? "true" : "false")})");
        return fallback;
    }

    private static float ReadVolume(JsonObject root, string key, float fallback, List<string> ignored)
    {
        if (root[key] is null) return fallback;
        if (root[key] is JsonValue v && v.TryGetValue(out double d) && double.IsFinite(d)) return (float)Math.Clamp(d, 0, 1);
        ignored.Add($"'{key}' (not a number; using {fallback.ToString(System.Globalization.CultureInfo.InvariantCulture)})");
        return fallback;
    }

    /// <summary>Writes the file whole (temp file, then rename), so a crash never leaves half a file.</summary>
    public bool Save(string path, Action<LogLevel, string> log)
    {
        var binds = new JsonObject();
        foreach (var (game, phys) in keyBindings.OrderBy(kv => kv.Key)) binds[game.ToString()] = phys.ToString();
        var root = new JsonObject
        {
            ["windowWidth"] = windowWidth,
            ["windowHeight"] = windowHeight,
            ["fullscreen"] = fullscreen,
            ["masterVolume"] = masterVolume,
            ["musicVolume"] = musicVolume,
            ["effectsVolume"] = effectsVolume,
            ["softwareRenderer"] = softwareRenderer,
            ["dynamicResolution"] = dynamicResolution,
            ["qualityLevel"] = qualityLevel,
            ["showFps"] = showFps,
            ["keyBindings"] = binds,
        };
        try
        {
            DurableFile.Replace(path, Encoding.UTF8.GetBytes(root.ToJsonString(new JsonSerializerOptions { WriteIndented = true })));
            dirty = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log(LogLevel.Warning, $"Desktop preferences could not be saved to {path}: {e.Message}");
            return false;
        }
    }
}
