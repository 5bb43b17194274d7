using System.Text.Json;

namespace Smashyard.Engine.Storage;

/// <summary>The one way the profile's small JSON files are parsed: an object at the top, every name once.</summary>
public static class StrictJson
{
    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    /// <summary>
    /// Parses <paramref name="bytes"/> (a leading BOM of a hand-edited file allowed). Throws JsonException when it is
    /// not JSON, the top level is not an object, or a name is given twice at any depth: JSON allows that, but which
    /// one counts is anybody's guess, and JsonObject throws on it later, far from the file.
    /// </summary>
    public static JsonDocument ParseObject(byte[] bytes)
    {
        var text = bytes.AsMemory();
        if (text.Span.StartsWith(Utf8Bom)) text = text[Utf8Bom.Length..];
        var doc = JsonDocument.Parse(text);
        try
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException($"the top level is {Article(doc.RootElement.ValueKind)}, not an object");
            if (DuplicateName(doc.RootElement) is { } twice) throw new JsonException($"\"{LogText.Printable(twice, 60)}\" is given twice");
            return doc;
        }
        catch
        {
            doc.Dispose();
            throw;
        }
    }

    private static string Article(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.Null => "null",
        _ => "true or false",
    };

    private static string? DuplicateName(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Array)
        {
            foreach (var item in e.EnumerateArray())
                if (DuplicateName(item) is { } d) return d;
            return null;
        }
        if (e.ValueKind != JsonValueKind.Object) return null;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in e.EnumerateObject())
        {
            if (!seen.Add(p.Name)) return p.Name;
            if (DuplicateName(p.Value) is { } d) return d;
        }
        return null;
    }
}
