using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Smashyard.Engine.Storage;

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
    /// <summary>The last start drew in software: the next opens its window without multisampling at once.</summary>
    public bool softwareRenderer;
    /// <summary>Lower the 3D resolution while frames come too slowly, and raise it again when they don't.</summary>
    public bool dynamicResolution;

    /// <summary>Set by changes; cleared by a save.</summary>
    public bool dirty;

    /// <summary>The physical key that drives a game key.</summary>
    public KeyCode PhysicalKeyFor(KeyCode gameKey) => keyBindings.TryGetValue(gameKey, out var k) ? k : gameKey;

    /// <summary>
    /// Reads the file; a missing file gives the defaults, a bad one (not JSON, a name given twice, a directory or a
    /// special file in its place) the defaults, one log line, and is moved aside.
    /// </summary>
    public static DesktopPreferences Load(string path, Action<LogLevel, string> log, IWallClock clock)
    {
        DurableFile.RemoveStaleTemps(path);
        switch (DurableFile.Read(path, out byte[] bytes, out string problem))
        {
            case ReadOutcome.Missing: return new DesktopPreferences();
            case ReadOutcome.Unreadable:
                log(LogLevel.Warning, $"Desktop preferences in {path} {problem}; using the defaults.");
                return new DesktopPreferences();
            case ReadOutcome.NotAFile:
                log(LogLevel.Warning, $"Desktop preferences: {path} {problem}; using the defaults (it {DurableFile.MoveAside(path, clock)}).");
                return new DesktopPreferences();
        }
        var warnings = new List<string>();
        try
        {
            var p = Parse(bytes, (_, text) => warnings.Add(text));
            foreach (var w in warnings) log(LogLevel.Warning, w);
            return p;
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            string outcome = DurableFile.MoveAside(path, clock);
            log(LogLevel.Warning, $"Desktop preferences in {path} are not valid JSON ({LogText.Printable(e.Message, 120)}); using the defaults (the old file {outcome}).");
            return new DesktopPreferences();
        }
    }

    private static DesktopPreferences Parse(byte[] bytes, Action<LogLevel, string> log)
    {
        var text = bytes.AsMemory();
        if (text.Span.StartsWith(Utf8Bom)) text = text[Utf8Bom.Length..];
        using var doc = JsonDocument.Parse(text);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the top level is not an object");
        // JSON allows a name twice, but which one counts is anybody's guess (and JsonObject throws on it)
        if (DuplicateName(doc.RootElement) is { } twice) throw new JsonException($"'{twice}' is given twice");
        var root = JsonObject.Create(doc.RootElement)!;
        var p = new DesktopPreferences();
        p.windowWidth = ReadInt(root, "windowWidth", p.windowWidth, MinWindowWidth, 16384, log);
        p.windowHeight = ReadInt(root, "windowHeight", p.windowHeight, MinWindowHeight, 16384, log);
        p.fullscreen = ReadBool(root, "fullscreen", p.fullscreen, log);
        p.masterVolume = ReadVolume(root, "masterVolume", p.masterVolume, log);
        p.musicVolume = ReadVolume(root, "musicVolume", p.musicVolume, log);
        p.effectsVolume = ReadVolume(root, "effectsVolume", p.effectsVolume, log);
        p.softwareRenderer = ReadBool(root, "softwareRenderer", p.softwareRenderer, log);
        p.dynamicResolution = ReadBool(root, "dynamicResolution", p.dynamicResolution, log);
        p.qualityLevel = ReadInt(root, "qualityLevel", p.qualityLevel, -1, QualitySettingsState.Presets.Length - 1, log);
        p.showFps = ReadBool(root, "showFps", p.showFps, log);
        if (root["keyBindings"] is JsonObject binds)
        {
            foreach (var (gameName, node) in binds)
            {
                string? physName = node is JsonValue v && v.TryGetValue(out string? s) ? s : null;
                if (Enum.TryParse(gameName, out KeyCode game) && IsKey(game) && physName is not null
                    && Enum.TryParse(physName, out KeyCode phys) && IsKey(phys))
                    p.keyBindings[game] = phys;
                else
                    log(LogLevel.Warning, $"Desktop preferences: ignored the key binding '{LogText.Printable(gameName, 60)}' -> '{LogText.Printable(node?.ToJsonString() ?? "null", 60)}'.");
            }
        }
        return p;
    }

    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    private static string? DuplicateName(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Array)
        {
            foreach (var item in e.EnumerateArray())
                if (DuplicateName(item) is { } d) return d;
            return null;
        }
        if (e.ValueKind != JsonValueKind.Object) return null;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in e.EnumerateObject())
        {
            if (!seen.Add(p.Name)) return p.Name;
            if (DuplicateName(p.Value) is { } d) return d;
        }
        return null;
    }

    private static bool IsKey(KeyCode k) => k > KeyCode.None && k < KeyCode.Count && Enum.IsDefined(k);

    private static int ReadInt(JsonObject root, string key, int fallback, int min, int max, Action<LogLevel, string> log)
    {
        if (root[key] is not JsonValue v) return fallback;
        if (v.TryGetValue(out double d) && double.IsFinite(d) && d == Math.Floor(d)) return (int)Math.Clamp(d, min, max);
        log(LogLevel.Warning, $"Desktop preferences: '{key}' is not a whole number; using {fallback}.");
        return fallback;
    }

    private static bool ReadBool(JsonObject root, string key, bool fallback, Action<LogLevel, string> log)
    {
        if (root[key] is not JsonValue v) return fallback;
        if (v.TryGetValue(out bool b)) return b;
        log(LogLevel.Warning, $"Desktop preferences: '{key}' is not true or false; using {fallback}.");
        return fallback;
    }

    private static float ReadVolume(JsonObject root, string key, float fallback, Action<LogLevel, string> log)
    {
        if (root[key] is not JsonValue v) return fallback;
        if (v.TryGetValue(out double d) && double.IsFinite(d)) return (float)Math.Clamp(d, 0, 1);
        log(LogLevel.Warning, $"Desktop preferences: '{key}' is not a number; using {fallback}.");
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
