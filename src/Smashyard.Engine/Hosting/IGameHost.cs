namespace Smashyard.Engine.Hosting;

/// <summary>What the program that runs the game provides: a screen (or none), drawing, URLs, screenshots.</summary>
public interface IGameHost
{
    bool IsHeadless { get; }
    int ScreenWidth { get; }
    int ScreenHeight { get; }
    float Dpi { get; }
    /// <summary>Draws the current frame (3D per camera, canvases, recorded Gui commands).</summary>
    void Render(GameContext context);
    /// <summary>Opens an address that was already checked to be http or https.</summary>
    void OpenUrl(string url);
    /// <summary>Writes the last drawn frame to a PNG file.</summary>
    bool TakeScreenshot(string path, out string error);
    void Vibrate(float seconds);
    /// <summary>What draws the frames (the graphics driver's renderer name); empty without a screen.</summary>
    string GraphicsDevice => "";
    /// <summary>True when the frames are drawn by a software rasteriser rather than a graphics card.</summary>
    bool SoftwareRenderer => false;
    /// <summary>The player's machine preferences, or null where the host keeps none.</summary>
    IPlayerPreferences? Preferences => null;
}
