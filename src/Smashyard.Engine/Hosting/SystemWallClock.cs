/*
 * Reads the machine's real date and time anew on each access.
 */
namespace Smashyard.Engine.Hosting;

#pragma warning disable RS0030 // the one place that reads the machine's clock
public sealed class SystemWallClock : IWallClock
{
    public DateTime UtcNow => DateTime.UtcNow;
    public DateTime LocalNow => DateTime.Now;
}
#pragma warning restore RS0030
