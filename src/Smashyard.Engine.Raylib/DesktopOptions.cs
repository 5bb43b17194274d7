namespace Smashyard.Engine.Raylib;

/// <summary>
/// The player's preferences as the game sees them, kept in a <see cref="DesktopPreferences"/> and written to
/// its file. The window tells it how to apply a changed mode or size (a headless run applies nothing).
/// </summary>
public sealed class DesktopOptions : IPlayerPreferences
{
    private readonly string? path;
    private readonly Action<LogLevel, string> log;

    public DesktopOptions(DesktopPreferences prefs, string? path, Action<LogLevel, string> log)
    {
        Prefs = prefs;
        this.path = path;
        this.log = log;
    }

    /// <summary>Reads the file (see <see cref="DesktopPreferences.Load"/>) and keeps writing to it.</summary>
    public static DesktopOptions Load(string path, Action<LogLevel, string> log, IWallClock clock) =>
        new(DesktopPreferences.Load(path, log, clock), path, log);

    public DesktopPreferences Prefs { get; }
    /// <summary>Called when the window mode or size changed.</summary>
    public Action? WindowChanged { get; set; }

    public float MasterVolume { get => Prefs.masterVolume; set => Set(ref Prefs.masterVolume, Math.Clamp(value, 0f, 1f)); }
    public float MusicVolume { get => Prefs.musicVolume; set => Set(ref Prefs.musicVolume, Math.Clamp(value, 0f, 1f)); }
    public float EffectsVolume { get => Prefs.effectsVolume; set => Set(ref Prefs.effectsVolume, Math.Clamp(value, 0f, 1f)); }

    public bool Fullscreen
    {
        get => Prefs.fullscreen;
        set
        {
            if (Set(ref Prefs.fullscreen, value)) WindowChanged?.Invoke();
        }
    }

    public int WindowWidth => Prefs.windowWidth;
    public int WindowHeight => Prefs.windowHeight;

    public void SetWindowSize(int width, int height)
    {
        width = Math.Clamp(width, DesktopPreferences.MinWindowWidth, DesktopPreferences.MaxWindowSide);
        height = Math.Clamp(height, DesktopPreferences.MinWindowHeight, DesktopPreferences.MaxWindowSide);
        if (width == Prefs.windowWidth && height == Prefs.windowHeight) return;
        Prefs.windowWidth = width;
        Prefs.windowHeight = height;
        Prefs.dirty = true;
        WindowChanged?.Invoke();
    }

    public int QualityLevel
    {
        get => Prefs.qualityLevel;
        set => Set(ref Prefs.qualityLevel, Math.Clamp(value, -1, QualitySettingsState.Presets.Length - 1));
    }

    /// <summary>The command line asked for the counter this run: it shows, and the tick says so, until the player turns it off.</summary>
    public bool FrameRateShownByCommandLine { get; set; }

    public bool ShowFrameRate
    {
        get => Prefs.showFps || FrameRateShownByCommandLine;
        set
        {
            FrameRateShownByCommandLine = false;
            Set(ref Prefs.showFps, value);
        }
    }

    public KeyCode PhysicalKeyFor(KeyCode gameKey) => Prefs.PhysicalKeyFor(gameKey);

    public void SetBinding(KeyCode gameKey, KeyCode physicalKey)
    {
        if (Prefs.PhysicalKeyFor(gameKey) == physicalKey) return;
        if (physicalKey == gameKey) Prefs.keyBindings.Remove(gameKey);
        else Prefs.keyBindings[gameKey] = physicalKey;
        Prefs.dirty = true;
    }

    public void ResetBindings()
    {
        if (Prefs.keyBindings.Count == 0) return;
        Prefs.keyBindings.Clear();
        Prefs.dirty = true;
    }

    public bool Save() => path is null || !Prefs.dirty || Prefs.Save(path, log);

    // Stores a changed preference and marks the file for saving; true when the value changed.
    private bool Set<T>(ref T field, T value) where T : IEquatable<T>
    {
        if (field.Equals(value)) return false;
        field = value;
        Prefs.dirty = true;
        return true;
    }
}
