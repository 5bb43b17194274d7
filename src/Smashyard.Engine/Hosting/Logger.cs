namespace Smashyard.Engine.Hosting;

/// <summary>How much a log line matters. Debug lines are diagnostics: kept in memory, written out only when verbose.</summary>
public enum LogLevel { Debug = -1, Info = 0, Warning = 1, Error = 2 }

/// <summary>The game's log: a file in the profile dir, the console, and the recent lines kept for tests.</summary>
public sealed class Logger : IDisposable
{
    private readonly object gate = new();
    private readonly StreamWriter? file;
    private readonly FileStream? stream;
    private readonly bool echo;
    private readonly bool verbose;
    private readonly IWallClock clock;
    private readonly List<(LogLevel Level, string Text)> lines = new();

    /// <param name="verbose">Debug lines reach the file and the console too (they are always kept in <see cref="Lines"/>).</param>
    public Logger(string profileDir, bool echoToConsole, IWallClock clock, bool verbose = false)
    {
        echo = echoToConsole;
        this.verbose = verbose;
        this.clock = clock;
        try
        {
            Directory.CreateDirectory(profileDir);
            FilePath = Path.Combine(profileDir, "smashyard.log");
            // opening a pipe for writing waits for a reader, for ever at start-up
            switch (Storage.DurableFile.KindOf(FilePath))
            {
                case Storage.FileKind.Directory: throw new IOException($"{FilePath} is a directory, not a file");
                case Storage.FileKind.Special: throw new IOException($"{FilePath} is not a regular file (a pipe, device or socket)");
            }
            // unbuffered below the writer: after a failed write nothing is left for a finalizer to flush
            stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 1);
            file = new StreamWriter(stream) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"[warning] cannot open the log file in {profileDir}: {e.Message}; the game runs without a log file");
        }
    }

    public string? FilePath { get; }
    public int ErrorCount { get; private set; }

    public IReadOnlyList<(LogLevel Level, string Text)> Lines
    {
        get { lock (gate) return lines.ToArray(); }
    }

    public bool Contains(string text)
    {
        lock (gate)
            foreach (var l in lines) if (l.Text.Contains(text, StringComparison.Ordinal)) return true;
        return false;
    }

    public void Write(LogLevel level, string text) => Write(level, text, echo: true);

    /// <summary>Writes a line; <paramref name="echo"/> false keeps it off the console (for a line the caller prints itself).</summary>
    public void Write(LogLevel level, string text, bool echo)
    {
        // a debug line left out of the file and the console is never formatted
        string? line = level != LogLevel.Debug || verbose ? Format(level, text) : null;
        // one lock for the kept lines and the file, so both hold the lines of several threads in the same order
        lock (gate)
        {
            if (level == LogLevel.Error) ErrorCount++;
            lines.Add((level, text));
            if (lines.Count > 20000) lines.RemoveRange(0, 10000);
            if (line is not null) try { file?.WriteLine(line); } catch (IOException) { }
        }
        if (line is null) return;
        if (echo && this.echo)
        {
            // a closed terminal (after SIGHUP) or a full pipe must not end the game
            try
            {
                if (level <= LogLevel.Info) Console.Out.WriteLine(line);
                else Console.Error.WriteLine(line);
            }
            catch (IOException) { }
        }
    }

    private string Format(LogLevel level, string text)
    {
        string tag = level switch { LogLevel.Debug => "debug", LogLevel.Warning => "warning", LogLevel.Error => "error", _ => "info" };
        return $"{clock.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} [{tag}] {text}";
    }

    /// <summary>Closes the file. On a full disk the last flush may fail; that is not worth a crash at the very end.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            try { file?.Dispose(); }
            catch (IOException) { stream?.Dispose(); }
        }
    }
}
