/*
 * Writes the same three lines through a quiet and a verbose logger in a folder of the test's own,
 * then compares what stays in memory with what reached the disk. The logger is closed before the
 * file is read, and Dispose removes the folder after each case.
 */
namespace Smashyard.Engine.Tests;

/// <summary>Debug lines are kept for tests and tools, and reach the log file and the console only when verbose.</summary>
public sealed class LoggerLevelTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "smashyard-logger-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DebugLinesReachTheFileOnlyWhenVerbose(bool verbose)
    {
        using (var log = new Logger(dir, echoToConsole: false, new SystemWallClock(), verbose))
        {
            log.Write(LogLevel.Debug, "Collision Entered");
            log.Write(LogLevel.Info, "Scene 'GamePlay' loaded");
            log.Write(LogLevel.Warning, "a warning");
            // Holds in both cases: the level decides what is written out, not what is kept in
            // Lines.
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Debug && l.Text == "Collision Entered");
            Assert.Equal(0, log.ErrorCount);
        }
        var file = File.ReadAllLines(Path.Combine(dir, "smashyard.log"));
        Assert.Equal(verbose, file.Any(l => l.EndsWith("[debug] Collision Entered", StringComparison.Ordinal)));
        Assert.Contains(file, l => l.EndsWith("[info] Scene 'GamePlay' loaded", StringComparison.Ordinal));
        Assert.Contains(file, l => l.EndsWith("[warning] a warning", StringComparison.Ordinal));
        // The exact count catches a doubled or extra line, which the searches above would miss.
        Assert.Equal(verbose ? 3 : 2, file.Length);
    }
}
