namespace Smashyard.Engine.Hosting;

/// <summary>Facts about the machine.</summary>
public static class SystemInfo
{
    /// <summary>System memory in megabytes.</summary>
    public static int systemMemorySize => GameContext.Current.Application.SystemMemoryMB;
    public static int processorCount => Environment.ProcessorCount;
    /// <summary>The graphics driver's renderer name ("" headless).</summary>
    public static string graphicsDeviceName => GameContext.Current.Host.GraphicsDevice;
    /// <summary>True when a software rasteriser draws the frames.</summary>
    public static bool graphicsDeviceSoftware => GameContext.Current.Host.SoftwareRenderer;
}
