using System.Globalization;
using System.Reflection;

namespace Smashyard.Game;

public static partial class Constant
{
    private static readonly FieldInfo[] RunFields = typeof(State).GetFields(BindingFlags.Public | BindingFlags.Instance);

    /// <summary>The shared run-time values (the mode, the chosen level...) as text, for a replay to start from.</summary>
    public static void SaveRunValues(IDictionary<string, string> into)
    {
        foreach (var f in RunFields)
            if (f.GetValue(S) is { } v) into[f.Name] = Convert.ToString(v, CultureInfo.InvariantCulture) ?? "";
    }

    /// <summary>Sets the run-time values back to saved ones; a value that does not read as its field is left as it is.</summary>
    public static void RestoreRunValues(IReadOnlyDictionary<string, string> from)
    {
        foreach (var f in RunFields)
        {
            if (!from.TryGetValue(f.Name, out var text)) { if (!f.FieldType.IsValueType) f.SetValue(S, null); continue; }
            try { f.SetValue(S, f.FieldType == typeof(string) ? text : Convert.ChangeType(text, Nullable.GetUnderlyingType(f.FieldType) ?? f.FieldType, CultureInfo.InvariantCulture)); }
            catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException) { }
        }
    }
}
