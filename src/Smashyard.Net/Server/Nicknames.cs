using System.Globalization;
using System.Text;
using Smashyard.Net.Protocol;

namespace Smashyard.Net.Server;

/// <summary>
/// The server's rule for nicknames: trimmed, printable characters only, at most 16 of them, and unique within a
/// room (hits are addressed by nickname, so two equal names would be ambiguous).
/// </summary>
public static class Nicknames
{
    public const string Fallback = "Player";

    public static string Clean(string? raw) => Clean(raw, NetInfo.MaxNicknameLength, Fallback);

    /// <summary>Trimmed printable text elements, at most <paramref name="maxElements"/>; the fallback when none are left.</summary>
    public static string Clean(string? raw, int maxElements, string fallback)
    {
        if (string.IsNullOrWhiteSpace(raw)) return fallback;
        var sb = new StringBuilder(maxElements);
        var e = StringInfo.GetTextElementEnumerator(raw.Trim());
        int count = 0;
        while (e.MoveNext() && count < maxElements)
        {
            string element = e.GetTextElement();
            if (!IsPrintable(element)) continue;
            sb.Append(element);
            count++;
        }
        string s = sb.ToString().Trim();
        return s.Length == 0 ? fallback : s;
    }

    private static bool IsPrintable(string element)
    {
        var cat = CharUnicodeInfo.GetUnicodeCategory(element, 0);
        return cat is not (UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.Surrogate
            or UnicodeCategory.PrivateUse or UnicodeCategory.OtherNotAssigned or UnicodeCategory.LineSeparator
            or UnicodeCategory.ParagraphSeparator);
    }

    /// <summary>The clean name, or the first of "name 2", "name 3", ... (shortened to fit) that nobody else holds.</summary>
    public static string Unique(string clean, Func<string, bool> taken)
    {
        if (!taken(clean)) return clean;
        var elements = StringInfo.ParseCombiningCharacters(clean);
        for (int n = 2; ; n++)
        {
            string suffix = " " + n.ToString(CultureInfo.InvariantCulture);
            int keep = Math.Max(1, NetInfo.MaxNicknameLength - suffix.Length);
            string head = elements.Length > keep ? clean[..elements[keep]] : clean;
            string candidate = head.TrimEnd() + suffix;
            if (!taken(candidate)) return candidate;
        }
    }
}
