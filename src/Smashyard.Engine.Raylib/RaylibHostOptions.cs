namespace Smashyard.Engine.Raylib;

/// <summary>How the desktop window is opened.</summary>
public sealed class RaylibHostOptions
{
    public string Title { get; init; } = "Smashyard";
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool ShowFps { get; init; }
    public bool VSync { get; init; } = true;
    /// <summary>Desktop-only preferences (window, volumes, key bindings): &lt;profile dir&gt;/preferences.json.</summary>
    public string? PreferencesPath { get; init; }
}
