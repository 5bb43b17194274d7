using Smashyard.Engine.UI;

namespace Smashyard.Engine.Raylib;

/// <summary>How the desktop window is opened.</summary>
public sealed class RaylibHostOptions
{
    public string Title { get; init; } = "Smashyard";
    /// <summary>The window's icon in the sizes the game draws it (straight RGBA); none keeps the system's.</summary>
    public IReadOnlyList<SpriteImage> Icons { get; init; } = [];
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool ShowFps { get; init; }
    public bool VSync { get; init; } = true;
    /// <summary>Desktop-only preferences (window, volumes, key bindings): &lt;profile dir&gt;/preferences.json.</summary>
    public string? PreferencesPath { get; init; }
    /// <summary>Frame cap; null caps at the monitor's rate when vsync is on (it does nothing on some desktops), 0 = none.</summary>
    public int? TargetFps { get; init; }
    /// <summary>Opens the window hidden (benchmarks and screenshots under a virtual screen).</summary>
    public bool Hidden { get; init; }
}
