namespace Smashyard.Engine.Hosting;

/// <summary>
/// What the player sets for this machine, apart from the game's settings store: volumes, window mode and
/// size, graphics quality, the frame counter and key bindings (game key → the physical key that drives it).
/// Changes apply at once; <see cref="Save"/> writes them.
/// </summary>
public interface IPlayerPreferences
{
    float MasterVolume { get; set; }
    float MusicVolume { get; set; }
    float EffectsVolume { get; set; }
    bool Fullscreen { get; set; }
    int WindowWidth { get; }
    int WindowHeight { get; }
    /// <summary>The windowed size (kept while fullscreen, used when the window comes back).</summary>
    void SetWindowSize(int width, int height);
    /// <summary>The chosen quality preset, or -1 when the player never chose one.</summary>
    int QualityLevel { get; set; }
    bool ShowFrameRate { get; set; }
    /// <summary>The physical key that drives a game key (itself unless bound).</summary>
    KeyCode PhysicalKeyFor(KeyCode gameKey);
    /// <summary>Binds a game key; binding it to itself removes the binding.</summary>
    void SetBinding(KeyCode gameKey, KeyCode physicalKey);
    void ResetBindings();
    /// <summary>Writes the preferences; false (and a log line) when they could not be written.</summary>
    bool Save();
}
