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

    /// <summary>Set by changes; cleared by a save.</summary>
    public bool dirty;

    /// <summary>The physical key that drives a game key.</summary>
    public KeyCode PhysicalKeyFor(KeyCode gameKey) => keyBindings.TryGetValue(gameKey, out var k) ? k : gameKey;

    /// <summary>Reads the file; a missing file gives the defaults, a bad one the defaults and a log line (and is moved aside).</summary>
    public static DesktopPreferences Load(string path, Action<LogLevel, string> log, IWallClock clock)
    {
        var p = new DesktopPreferences();
        string text;
        try
        {
            if (!File.Exists(path)) return p;
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log(LogLevel.Warning, $"Desktop preferences could not be read ({e.Message}); using the defaults.");
            return p;
        }
        JsonObject? root;
        try { root = JsonNode.Parse(text) as JsonObject; }
        catch (JsonException) { root = null; }
        if (root is null)
        {
            string outcome = DurableFile.MoveAside(path, clock);
            log(LogLevel.Warning, $"Desktop preferences in {path} are not valid JSON; using the defaults (the old file {outcome}).");
            return p;
        }
        p.windowWidth = ReadInt(root, "windowWidth", p.windowWidth, MinWindowWidth, 16384, log);
        p.windowHeight = ReadInt(root, "windowHeight", p.windowHeight, MinWindowHeight, 16384, log);
        p.fullscreen = ReadBool(root, "fullscreen", p.fullscreen, log);
        p.masterVolume = ReadVolume(root, "masterVolume", p.masterVolume, log);
        p.musicVolume = ReadVolume(root, "musicVolume", p.musicVolume, log);
        p.effectsVolume = ReadVolume(root, "effectsVolume", p.effectsVolume, log);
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
                    log(LogLevel.Warning, $"Desktop preferences: ignored the key binding '{gameName}' -> '{node?.ToJsonString()}'.");
            }
        }
        return p;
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
            ["qualityLevel"] = qualityLevel,
            ["showFps"] = showFps,
            ["keyBindings"] = binds,
        };
        try
        {
            DurableFile.Replace(path, path + ".tmp", Encoding.UTF8.GetBytes(root.ToJsonString(new JsonSerializerOptions { WriteIndented = true })));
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
