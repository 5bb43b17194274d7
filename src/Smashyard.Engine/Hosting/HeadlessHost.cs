namespace Smashyard.Engine.Hosting;

/// <summary>A host without a window: the screen has a fixed size and nothing is drawn.</summary>
public sealed class HeadlessHost : IGameHost
{
    public bool IsHeadless => true;
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;
    public float Dpi { get; set; } = 96;
    /// <summary>Lets a test pose as a machine that draws in software.</summary>
    public bool SoftwareRenderer { get; set; }
    public List<string> OpenedUrls { get; } = new();
    public int Vibrations { get; private set; }
    /// <summary>Preferences a program or test gives the game (none by default).</summary>
    public IPlayerPreferences? Preferences { get; set; }

    public void Render(GameContext context) { }
    public void OpenUrl(string url) => OpenedUrls.Add(url);

    public bool TakeScreenshot(string path, out string error)
    {
        error = "screenshots need a window; this run is headless";
        return false;
    }

    public void Vibrate(float seconds) => Vibrations++;
}
