namespace Smashyard.Game;

/// <summary>
/// A software rasteriser draws the menu on the processor: while only the showroom turns, half the frames show it
/// as well, and the machine keeps its cores for everything else.
/// </summary>
public sealed class MenuPace : Behaviour
{
    public const int SoftwareMenuFps = 30;

    protected override void OnEnable()
    {
        if (SystemInfo.graphicsDeviceSoftware) Application.targetFrameRate = SoftwareMenuFps;
    }

    protected override void OnDisable() => Application.targetFrameRate = 0;
}
