using System.Buffers;
using System.Globalization;
using System.Text.Json;

namespace Smashyard.Engine.Storage;

/// <summary>
/// The durable key/value store of a profile: 32-bit ints and floats, a fallback per read.
/// The game thread owns the live entries; at the end of a frame with changes it copies them into a
/// hand-off buffer that a writer thread turns into <c>settings.json</c> (temp file, fsync, rename,
/// fsync of the directory), so a frame's changes reach the disk together and the game never waits on it.
/// </summary>
public sealed class SettingsStore
{
    private const string IntsSection = "ints", FloatsSection = "floats";
    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];
    /// <summary>Far beyond any profile the game writes (a few kilobytes); a larger file is not the game's.</summary>
    public const int MaxFileBytes = 16 << 20;

    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly HashSet<string> warnedNonFinite = new(StringComparer.Ordinal);
    private readonly string path;
    private readonly Logger log;
    private readonly IWallClock clock;

    // Guards the live entries: the game thread is the writer of them, but tests and tools may read.
    private readonly object gate = new();
    private long generation;
    private long handedGeneration;

    // The hand-off between the game thread and the writer thread.
    private readonly object handoff = new();
    private Dictionary<string, int> pendingInts = new(StringComparer.Ordinal), writerInts = new(StringComparer.Ordinal);
    private Dictionary<string, float> pendingFloats = new(StringComparer.Ordinal), writerFloats = new(StringComparer.Ordinal);
    private long pendingGeneration;
    private long takenGeneration;
    private bool stopping;
    private Thread? writer;

    // Only one write of the file at a time, and never an older state over a newer one.
    private readonly object fileGate = new();
    private readonly ArrayBufferWriter<byte> json = new(4096);
    private Utf8JsonWriter? jsonWriter;
    private long durableGeneration;
    private bool failing;
    // entries of the file as found that the next write drops: the file is copied aside before that write
    private string? droppedOnWrite;

    public SettingsStore(string path, Logger log, IWallClock clock, bool backgroundWriter)
    {
        this.path = path;
        this.log = log;
        this.clock = clock;
        Load();
        if (backgroundWriter)
        {
            writer = new Thread(WriterLoop) { IsBackground = true, Name = "settings writer" };
            writer.Start();
        }
    }

    public string FilePath => path;

    /// <summary>Counts changes; bumped by every Set and Delete that changes something (game thread).</summary>
    public long Generation { get { lock (gate) return generation; } }

    /// <summary>The latest generation known to be on disk (any thread).</summary>
    public long DurableGeneration => Interlocked.Read(ref durableGeneration);

    public int GetInt(string key, int fallback = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) return ints.TryGetValue(key, out var v) ? v : fallback;
    }

    public float GetFloat(string key, float fallback = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) return floats.TryGetValue(key, out var v) ? v : fallback;
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            bool removed = floats.Remove(key);
            if (!removed && ints.TryGetValue(key, out var old) && old == value) return;
            ints[key] = value;
            generation++;
        }
    }

    /// <summary>Stores a float. NaN and infinities cannot be written as JSON numbers: such a write is refused and logged.</summary>
    public void SetFloat(string key, float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!float.IsFinite(value))
        {
            bool first;
            lock (gate) first = warnedNonFinite.Add(key);
            if (first)
                log.Write(LogLevel.Warning, $"Settings: '{key}' was not set to {value.ToString(CultureInfo.InvariantCulture)}: only finite numbers can be stored; the key keeps its value.");
            return;
        }
        lock (gate)
        {
            bool removed = ints.Remove(key);
            if (!removed && floats.TryGetValue(key, out var old) && old.Equals(value)) return;
            floats[key] = value;
            generation++;
        }
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) return ints.ContainsKey(key) || floats.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (ints.Remove(key) | floats.Remove(key)) generation++;
        }
    }

    /// <summary>A copy of every entry, for tools (dump-settings).</summary>
    public (IReadOnlyDictionary<string, int> Ints, IReadOnlyDictionary<string, float> Floats) Snapshot()
    {
        lock (gate) return (new Dictionary<string, int>(ints), new Dictionary<string, float>(floats));
    }

    /// <summary>Writes every entry to disk now and returns once the file is on disk.</summary>
    public void Save()
    {
        lock (fileGate)
        {
            long gen;
            lock (gate)
            {
                gen = generation;
                handedGeneration = gen;
                Serialize(ints, floats);
            }
            WriteFile(gen);
        }
    }

    /// <summary>End of a frame: changes made in it go to the writer (or, without one, to disk now).</summary>
    internal void EndOfFrame()
    {
        if (writer is null)
        {
            bool dirty;
            lock (gate) dirty = generation != handedGeneration;
            if (dirty) Save();
            return;
        }
        lock (gate)
        {
            if (generation == handedGeneration) return;
            handedGeneration = generation;
            lock (handoff)
            {
                Copy(ints, pendingInts);
                Copy(floats, pendingFloats);
                pendingGeneration = generation;
                Monitor.Pulse(handoff);
            }
        }
    }

    /// <summary>Quit: stops the writer and writes everything at once.</summary>
    public void Close()
    {
        var w = writer;
        if (w is not null)
        {
            lock (handoff)
            {
                stopping = true;
                Monitor.Pulse(handoff);
            }
            w.Join();
            writer = null;
        }
        bool needed;
        lock (gate) needed = generation != DurableGeneration;
        if (needed) Save();
    }

    private static void Copy<T>(Dictionary<string, T> from, Dictionary<string, T> to)
    {
        to.Clear();
        foreach (var kv in from) to[kv.Key] = kv.Value;
    }

    private void WriterLoop()
    {
        while (true)
        {
            long gen;
            lock (handoff)
            {
                while (!stopping && pendingGeneration <= takenGeneration)
                {
                    if (takenGeneration > DurableGeneration)
                    {
                        // the last write failed: try again in a second, or sooner with newer entries
                        Monitor.Wait(handoff, 1000);
                        break;
                    }
                    Monitor.Wait(handoff);
                }
                if (stopping) return;
                if (pendingGeneration > takenGeneration)
                {
                    (pendingInts, writerInts) = (writerInts, pendingInts);
                    (pendingFloats, writerFloats) = (writerFloats, pendingFloats);
                    takenGeneration = pendingGeneration;
                }
                gen = takenGeneration;
            }
            lock (fileGate)
            {
                if (gen <= DurableGeneration) continue; // a Save already wrote this or newer
                Serialize(writerInts, writerFloats);
                WriteFile(gen);
            }
        }
    }

    private void Serialize(Dictionary<string, int> i, Dictionary<string, float> f)
    {
        json.ResetWrittenCount();
        var w = jsonWriter ??= new Utf8JsonWriter(json, new JsonWriterOptions { Indented = true });
        w.Reset(json);
        w.WriteStartObject();
        w.WriteStartObject(IntsSection);
        foreach (var kv in i) w.WriteNumber(kv.Key, kv.Value);
        w.WriteEndObject();
        w.WriteStartObject(FloatsSection);
        foreach (var kv in f) w.WriteNumber(kv.Key, kv.Value);
        w.WriteEndObject();
        w.WriteEndObject();
        w.Flush();
    }

    /// <summary>Writes the serialized entries through a temp file; a crash at any point leaves the old or the new file.</summary>
    private void WriteFile(long gen)
    {
        try
        {
            if (droppedOnWrite is not null && !KeepOriginalAside())
                throw new IOException($"the original file could not be kept aside before dropping {droppedOnWrite}");
            DurableFile.Replace(path, json.WrittenSpan);
            if (failing) log.Write(LogLevel.Info, $"Settings: writing {path} works again; the progress is being kept again.");
            failing = false;
            if (gen > DurableGeneration) Interlocked.Exchange(ref durableGeneration, gen);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // one line per run of failures; the writer tries again about once a second
            if (!failing)
                log.Write(LogLevel.Error, $"Settings: cannot write {path} ({e.Message}): the progress of this session is not being kept " +
                                          "until the file can be written again. The game goes on and tries again every second.");
            failing = true;
        }
    }

    private void Load()
    {
        // the profile is ours alone now (the program holds its lock), so temp files under our names are leftovers
        DurableFile.RemoveStaleTemps(path);
        switch (DurableFile.Read(path, MaxFileBytes, out byte[] bytes, out string problem))
        {
            case ReadOutcome.Missing: return; // a fresh profile
            case ReadOutcome.NotAFile or ReadOutcome.Unreadable or ReadOutcome.TooLarge:
                MoveAside(problem);
                return;
        }

        var dropped = new List<string>();
        try
        {
            var text = bytes.AsMemory();
            if (text.Span.StartsWith(Utf8Bom)) text = text[Utf8Bom.Length..]; // hand-edited files may carry one
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new JsonException("the top level is not an object");
            var loadedInts = new Dictionary<string, int>(StringComparer.Ordinal);
            var loadedFloats = new Dictionary<string, float>(StringComparer.Ordinal);
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var section in root.EnumerateObject())
            {
                bool isInts = section.NameEquals(IntsSection);
                if (!isInts && !section.NameEquals(FloatsSection))
                {
                    dropped.Add($"the section \"{LogText.Printable(section.Name, 60)}\"");
                    continue;
                }
                if (section.Value.ValueKind != JsonValueKind.Object) throw new JsonException($"\"{section.Name}\" is not an object");
                seen.Clear();
                foreach (var entry in section.Value.EnumerateObject())
                {
                    var v = entry.Value;
                    string name = entry.Name;
                    // a name given twice: the last one counts, the earlier ones are dropped
                    if (!seen.Add(name))
                    {
                        if (isInts && loadedInts.TryGetValue(name, out int earlierInt)) dropped.Add(Described(section.Name, name, earlierInt));
                        else if (!isInts && loadedFloats.TryGetValue(name, out float earlierFloat)) dropped.Add(Described(section.Name, name, earlierFloat));
                    }
                    if (isInts && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int iv)) loadedInts[name] = iv;
                    else if (!isInts && v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float fv) && float.IsFinite(fv)) loadedFloats[name] = fv;
                    else
                    {
                        if (isInts) loadedInts.Remove(name); else loadedFloats.Remove(name);
                        dropped.Add(Described(section.Name, name, v));
                    }
                }
            }
            // a key in both sections was written by something else; the float copy is dropped
            foreach (var k in loadedInts.Keys)
                if (loadedFloats.Remove(k, out float f)) dropped.Add(Described(FloatsSection, k, f));
            foreach (var kv in loadedInts) ints[kv.Key] = kv.Value;
            foreach (var kv in loadedFloats) floats[kv.Key] = kv.Value;
        }
        // invalid UTF-8 inside a key only shows when the key is decoded, as InvalidOperationException
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            MoveAside($"does not parse ({e.Message})");
            return;
        }
        if (dropped.Count == 0) return;
        const int Named = 20;
        string names = string.Join(", ", dropped.Take(Named)) + (dropped.Count > Named ? $" and {dropped.Count - Named} more" : "");
        droppedOnWrite = names;
        string kept = KeepOriginalAside(out string outcome) ? $"the original {outcome}" : $"the original {outcome} and is not overwritten until it can be kept";
        log.Write(LogLevel.Warning, $"Settings: {path} holds {dropped.Count} {(dropped.Count == 1 ? "entry" : "entries")} that {(dropped.Count == 1 ? "is not a 32-bit value and is" : "are not 32-bit values and are")} left out: {names}; {kept}.");
    }

    /// <summary>One dropped entry for the log: its section, its name and its value as written (cut, control characters escaped).</summary>
    private static string Described(string section, string name, JsonElement value) => Described(section, name, value.GetRawText());

    private static string Described(string section, string name, int value) => Described(section, name, value.ToString(CultureInfo.InvariantCulture));

    private static string Described(string section, string name, float value) => Described(section, name, value.ToString("R", CultureInfo.InvariantCulture));

    private static string Described(string section, string name, string raw) => $"{section}.{LogText.Printable(name, 60)} ({LogText.Printable(raw, 60)})";

    /// <summary>Copies the file as it was found aside, once, before a write drops entries of it.</summary>
    private bool KeepOriginalAside() => KeepOriginalAside(out _);

    private bool KeepOriginalAside(out string outcome)
    {
        outcome = "";
        if (droppedOnWrite is null) return true;
        if (!DurableFile.TryCopyAside(path, clock, out outcome)) return false;
        droppedOnWrite = null;
        return true;
    }

    /// <summary>Keeps an unusable file for inspection and starts from fallbacks; says so in exactly one error line.</summary>
    private void MoveAside(string why)
    {
        string outcome = DurableFile.MoveAside(path, clock);
        log.Write(LogLevel.Error, $"Settings: {path} {why}; it {outcome}. Starting from defaults.");
    }
}
