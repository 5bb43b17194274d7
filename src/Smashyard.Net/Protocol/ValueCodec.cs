/*
 * Encodes dynamically typed values as a tag byte followed by the payload. Tables and argument
 * lists are counted sequences of such values, and a table may hold further tables, so PutValue and
 * PutTable call each other, as do ReadValue and ReadTable. The depth passed along limits that
 * recursion. Writers throw ArgumentException for what cannot be sent, readers throw
 * MalformedMessageException.
 */
using LiteNetLib.Utils;

namespace Smashyard.Net.Protocol;

/// <summary>Tagged values of properties and remote-call arguments.</summary>
public static class ValueCodec
{
    /// <summary>
    /// These numbers are the wire format, so changing one breaks the exchange with a peer that
    /// still uses the old value.
    /// </summary>
    private const byte Null = 0, Int = 1, Double = 2, Text = 3, Bool = 4, Table = 5, Float = 6;

    /// <summary>
    /// Lets a caller test a value before writing it. String lengths are not examined here; PutText
    /// checks those.
    /// </summary>
    public static bool IsSupported(object? v, int depth = 0) => v switch
    {
        null or int or double or float or string or bool => true,
        PropertyTable t => depth < NetInfo.MaxTableDepth && t.Count <= NetInfo.MaxTableEntries && t.Values.All(x => IsSupported(x, depth + 1)),
        _ => false,
    };

    /// <summary>
    /// Matches exact runtime types without numeric conversion, so a boxed long or byte reaches the
    /// default case and throws.
    /// </summary>
    public static void PutValue(this NetDataWriter w, object? v, int depth = 0)
    {
        switch (v)
        {
            case null: w.Put(Null); break;
            case int i: w.Put(Int); w.Put(i); break;
            case double d: w.Put(Double); w.Put(d); break;
            case float f: w.Put(Float); w.Put(f); break;
            case string s: w.Put(Text); w.PutText(s); break;
            case bool b: w.Put(Bool); w.Put(b ? (byte)1 : (byte)0); break;
            // Depth grows only on entering a nested table. From a root table at depth 0, three
            // levels of nested tables pass and the next one, at depth 4, throws.
            case PropertyTable t: w.Put(Table); w.PutTable(t, depth + 1); break;
            default: throw new ArgumentException($"values of type {v.GetType().Name} cannot travel; use int, float, double, string, bool or a table");
        }
    }

    public static void PutTable(this NetDataWriter w, PropertyTable t, int depth = 0)
    {
        // A throw here leaves the bytes already put in the writer, such as the message id.
        if (depth > NetInfo.MaxTableDepth || t.Count > NetInfo.MaxTableEntries) throw new ArgumentException("table too large or too deep");
        w.Put((ushort)t.Count);
        foreach (var (k, v) in t)
        {
            w.PutText(k);
            w.PutValue(v, depth);
        }
    }

    public static object? ReadValue(ref PacketReader r, int depth = 0)
    {
        byte tag = r.ReadByte();
        return tag switch
        {
            Null => null,
            Int => r.ReadInt(),
            Double => r.ReadDouble(),
            Float => r.ReadFloat(),
            Text => r.ReadString(),
            Bool => r.ReadBool(),
            Table => ReadTable(ref r, depth + 1),
            _ => throw new MalformedMessageException($"unknown value tag {tag}"),
        };
    }

    public static PropertyTable ReadTable(ref PacketReader r, int depth = 0)
    {
        // Checked before the count is read, with the same bound as PutTable, so input cannot drive
        // the recursion deeper.
        if (depth > NetInfo.MaxTableDepth) throw new MalformedMessageException("table nested too deep");
        int n = r.ReadUShort();
        if (n > NetInfo.MaxTableEntries) throw new MalformedMessageException($"table of {n} entries");
        var t = new PropertyTable();
        for (int i = 0; i < n; i++)
        {
            string k = r.ReadString(256);
            // Assigning through the indexer means a repeated key keeps its last value, where Add
            // would throw. A null value is stored, which Merge later treats as a removal.
            t[k] = ReadValue(ref r, depth);
        }
        return t;
    }

    public static void PutArgs(this NetDataWriter w, object?[] args)
    {
        if (args.Length > NetInfo.MaxArgs) throw new ArgumentException("too many arguments");
        w.Put((byte)args.Length);
        // Each argument starts again at depth 0, so one nested table does not reduce the depth
        // left for the next.
        foreach (var a in args) w.PutValue(a);
    }

    public static object?[] ReadArgs(ref PacketReader r)
    {
        int n = r.ReadByte();
        // The limit of 16 is applied before the array is allocated; zero arguments give an empty
        // array.
        if (n > NetInfo.MaxArgs) throw new MalformedMessageException($"{n} arguments");
        var a = new object?[n];
        for (int i = 0; i < n; i++) a[i] = ReadValue(ref r);
        return a;
    }
}
