/*
 * Builds each event as a complete JSON line in memory, then opens the file, appends the line and
 * closes it again, letting any I/O error pass to the caller.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Smashyard.Game;

/// <summary>Appends one JSON object per event to a file: the UTC time, the session and the event name.</summary>
public sealed class JsonLinesAnalyticsSink : IAnalyticsSink
{
    private readonly string path;
    private readonly IWallClock clock;

    public JsonLinesAnalyticsSink(string path, IWallClock clock, string sessionId)
    {
        this.path = path;
        this.clock = clock;
        SessionId = sessionId;
    }

    public string SessionId { get; }
    public string FilePath => path;

    public void Send(string eventName)
    {
        using var buffer = new MemoryStream();
        // The inner block disposes the writer, which flushes the JSON into the buffer before the
        // newline is added.
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("t", clock.UtcNow.ToUniversalTime().ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
            json.WriteString("session", SessionId);
            json.WriteString("event", eventName);
            json.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        using var file = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        // GetBuffer returns the whole backing array, which can be longer than the data, so Length
        // limits the write.
        file.Write(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>Reads the lines back (for tools and tests).</summary>
    public IReadOnlyList<string> ReadLines() => File.Exists(path) ? File.ReadAllLines(path, Encoding.UTF8) : Array.Empty<string>();
}
