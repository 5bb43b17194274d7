using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Smashyard.Game;

/// <summary>
/// Appends one JSON object per event to a file: the UTC time, the session and the event name. Only a regular file is
/// appended to (opening a pipe for writing waits for a reader, for ever): a directory, a pipe or a device in its place,
/// or a file grown past <see cref="MaxFileBytes"/>, is moved aside with one log line and a new file begun. A file that
/// cannot be written turns the file off for the session with one log line; the events still count in the game.
/// </summary>
public sealed class JsonLinesAnalyticsSink : IAnalyticsSink
{
    /// <summary>Years of play; a larger file is moved aside rather than grown further.</summary>
    public const long MaxFileBytes = 64L << 20;
    private readonly string path;
    private readonly IWallClock clock;
    private readonly Logger log;
    private bool off;

    public JsonLinesAnalyticsSink(string path, IWallClock clock, string sessionId, Logger log)
    {
        this.path = path;
        this.clock = clock;
        this.log = log;
        SessionId = sessionId;
    }

    public string SessionId { get; }
    public string FilePath => path;

    public void Send(string eventName)
    {
        if (off) return;
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("t", clock.UtcNow.ToUniversalTime().ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
            json.WriteString("session", SessionId);
            json.WriteString("event", eventName);
            json.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        if (!SetAsideIfUnfit()) return;
        try
        {
            Append(buffer);
        }
        catch (UnauthorizedAccessException e)
        {
            // a file this user may not write (left by a run as another user): kept aside, and a file of our own begun
            string problem = DurableFile.SetAside(path, $"cannot be written ({e.Message})", clock);
            try
            {
                Append(buffer);
                log.Write(LogLevel.Warning, $"Analytics: {path} {problem}; a new file is begun.");
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException) { TurnOff(again); }
        }
        catch (IOException e) { TurnOff(e); }
    }

    private void Append(MemoryStream buffer)
    {
        using var file = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        file.Write(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    private void TurnOff(Exception e)
    {
        off = true;
        log.Write(LogLevel.Error, $"Analytics: cannot write {path} ({e.Message}); the events of this session are not kept in the file.");
    }

    // False when an unfit file could not be moved aside: it is not opened, and the file is off for the session.
    private bool SetAsideIfUnfit()
    {
        string? why = DurableFile.KindOf(path) switch
        {
            FileKind.Directory => "is a directory, not a file",
            FileKind.Special => "is not a regular file (a pipe, device or socket) and is not written",
            FileKind.Regular when new FileInfo(path).Length > MaxFileBytes => $"is larger than {MaxFileBytes >> 20} MiB",
            _ => null,
        };
        if (why is null) return true;
        string problem = DurableFile.SetAside(path, why, clock);
        off = DurableFile.KindOf(path) is FileKind.Directory or FileKind.Special;
        log.Write(off ? LogLevel.Error : LogLevel.Warning, $"Analytics: {path} {problem}; " +
                  (off ? "the events of this session are not kept in the file." : "a new file is begun."));
        return !off;
    }

    /// <summary>Reads the lines back (for tools and tests).</summary>
    public IReadOnlyList<string> ReadLines() => DurableFile.KindOf(path) == FileKind.Regular ? File.ReadAllLines(path, Encoding.UTF8) : Array.Empty<string>();
}
