namespace Smashyard.Engine.Raylib;

/// <summary>The desktop window: frame pacing, input, drawing, sound.</summary>
public sealed class RaylibHost : IGameHost, IDisposable
{
    private readonly RaylibHostOptions options;

    public RaylibHost(RaylibHostOptions options) { this.options = options; }

    public bool IsHeadless => false;
    public int ScreenWidth => options.Width;
    public int ScreenHeight => options.Height;
    public float Dpi => 96;

    /// <summary>Opens the window; false (with the reason) when there is no display.</summary>
    public bool Open(out string error)
    {
        error = "the window is not built yet";
        return false;
    }

    /// <summary>Runs frames until the game quits or the window is closed. beforeFrame gets the frame's real delta.</summary>
    public void Run(GameLoop loop, Action<float>? beforeFrame = null) { }

    public void Render(GameContext context) { }
    public void OpenUrl(string url) { }
    public bool TakeScreenshot(string path, out string error) { error = "no window"; return false; }
    public void Vibrate(float seconds) { }
    public void Dispose() { }
}
