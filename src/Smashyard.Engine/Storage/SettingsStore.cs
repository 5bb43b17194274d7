namespace Smashyard.Engine.Storage;

/// <summary>
/// The durable key/value store of a profile: 32-bit ints and floats, a fallback per read.
/// </summary>
public sealed class SettingsStore
{
    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly string path;
    private readonly Logger log;

    public SettingsStore(string path, Logger log, IWallClock clock, bool backgroundWriter)
    {
        this.path = path;
        this.log = log;
    }

    public string FilePath => path;
    public int GetInt(string key, int fallback = 0) => ints.TryGetValue(key, out var v) ? v : fallback;
    public float GetFloat(string key, float fallback = 0f) => floats.TryGetValue(key, out var v) ? v : fallback;
    public void SetInt(string key, int value) { floats.Remove(key); ints[key] = value; }
    public void SetFloat(string key, float value) { ints.Remove(key); floats[key] = value; }
    public bool HasKey(string key) => ints.ContainsKey(key) || floats.ContainsKey(key);
    public void DeleteKey(string key) { ints.Remove(key); floats.Remove(key); }
    /// <summary>A copy of every entry, for tools (dump-settings).</summary>
    public (IReadOnlyDictionary<string, int> Ints, IReadOnlyDictionary<string, float> Floats) Snapshot() =>
        (new Dictionary<string, int>(ints), new Dictionary<string, float>(floats));
    public void Save() { }
    internal void EndOfFrame() { }
    public void Close() { }
}
