namespace Smashyard.Net.Protocol;

/// <summary>
/// Custom properties of a room or a player: string keys, values int, float, double, string, bool or a nested
/// table. A null value in an update removes the key.
/// </summary>
public sealed class PropertyTable : Dictionary<string, object?>
{
    public PropertyTable() : base(StringComparer.Ordinal) { }
    public PropertyTable(IDictionary<string, object?> source) : base(source, StringComparer.Ordinal) { }

    /// <summary>Applies an update: null values remove, others set.</summary>
    public void Merge(PropertyTable update)
    {
        foreach (var (k, v) in update)
        {
            if (v is null) Remove(k);
            else this[k] = v;
        }
    }

    public PropertyTable Only(IEnumerable<string> keys)
    {
        var t = new PropertyTable();
        foreach (var k in keys)
            if (TryGetValue(k, out var v)) t[k] = v;
        return t;
    }
}
