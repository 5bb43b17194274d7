namespace Smashyard.Engine.Hosting;

/// <summary>Facts about the machine.</summary>
public static class SystemInfo
{
    /// <summary>System memory in megabytes.</summary>
    public static int systemMemorySize => GameContext.Current.Application.SystemMemoryMB;
    public static int processorCount => Environment.ProcessorCount;
}
