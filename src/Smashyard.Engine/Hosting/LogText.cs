using System.Globalization;
using System.Text;

namespace Smashyard.Engine.Hosting;

/// <summary>Makes text from files and scripts safe to print on one line of a terminal or the log.</summary>
public static class LogText
{
    /// <summary>
    /// Control, format and line-separator characters are shown escaped (<c>\n</c>, <c>\0</c>, <c>\x1B</c>, <c>\u202E</c>),
    /// so that nothing read from a file can move the cursor, colour the terminal or start a line of its own;
    /// text longer than <paramref name="longest"/> characters is cut and ends in "...".
    /// </summary>
    public static string Printable(string s, int longest = 400)
    {
        bool clean = s.Length <= longest;
        foreach (char ch in s) if (NeedsEscape(ch)) { clean = false; break; }
        if (clean) return s;
        var b = new StringBuilder(Math.Min(s.Length, longest) + 16);
        for (int i = 0; i < s.Length; i++)
        {
            if (b.Length >= longest) { b.Append("..."); break; }
            char ch = s[i];
            if (char.IsSurrogatePair(s, i)) { b.Append(ch).Append(s[++i]); continue; }
            if (!NeedsEscape(ch)) { b.Append(ch); continue; }
            b.Append(ch switch
            {
                '\0' => "\\0",
                '\t' => "\\t",
                '\n' => "\\n",
                '\r' => "\\r",
                < '\u0100' => "\\x" + ((int)ch).ToString("X2", CultureInfo.InvariantCulture),
                _ => "\\u" + ((int)ch).ToString("X4", CultureInfo.InvariantCulture),
            });
        }
        return b.ToString();
    }

    private static bool NeedsEscape(char ch) =>
        char.IsControl(ch) || char.IsSurrogate(ch) || CharUnicodeInfo.GetUnicodeCategory(ch) is
            UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator;
}
