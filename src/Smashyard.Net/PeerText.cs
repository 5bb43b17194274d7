using System.Globalization;
using System.Text;

namespace Smashyard.Net;

/// <summary>
/// Text from the other end made safe for a log line: control, format (bidirectional, zero-width) and line
/// characters become \u escapes, a backslash doubles, and it is cut short. A name can then neither forge a line
/// nor steer a terminal.
/// </summary>
public static class PeerText
{
    public const int MaxLength = 80;

    public static string Escape(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        StringBuilder? sb = null;
        int n = Math.Min(text.Length, MaxLength);
        for (int i = 0; i < n; i++)
        {
            char c = text[i];
            bool plain = c != '\\' && CharUnicodeInfo.GetUnicodeCategory(c) is not (UnicodeCategory.Control or UnicodeCategory.Format
                or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator or UnicodeCategory.Surrogate
                or UnicodeCategory.PrivateUse or UnicodeCategory.OtherNotAssigned);
            // a well-formed surrogate pair is one printable character
            if (char.IsHighSurrogate(c) && i + 1 < n && char.IsLowSurrogate(text[i + 1]))
            {
                sb?.Append(c).Append(text[i + 1]);
                i++;
                continue;
            }
            if (plain) { sb?.Append(c); continue; }
            sb ??= new StringBuilder(text, 0, i, n + 16);
            if (c == '\\') sb.Append(@"\\");
            else sb.Append(@"\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
        }
        string s = sb?.ToString() ?? text[..n];
        return text.Length > MaxLength ? s + "…" : s;
    }
}
