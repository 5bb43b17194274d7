/*
 * Turns script lines into checked ScriptCommand records and stops at the first bad line. Each line
 * loses its comment and is split at the first space into verb and rest; the shape found for the
 * verb then decides how the rest is cut and how many arguments may come out. Validate checks the
 * values with TryParseSeconds and TryParseKey, which ScriptRunner calls again when it executes the
 * command, so both sides agree on what is valid. No state is kept between calls.
 */
using System.Globalization;

namespace Smashyard.Engine.Automation;

/// <summary>
/// Reads automation scripts: one command a line, '#' starts a comment. Arguments are separated by spaces;
/// double quotes group an argument that holds spaces. For commands with a single name argument the rest
/// of the line is the name, so `expect-scene GamePlay tug of war` needs no quotes.
/// </summary>
public static class ScriptParser
{
    /// <summary>
    /// Min and Max bound the argument count; RestIsOne makes the whole rest of the line one
    /// argument. This table is searched before the game's own, so a game command with one of these
    /// verbs is not reached.
    /// </summary>
    private static readonly Dictionary<string, (int Min, int Max, bool RestIsOne)> verbs = new(StringComparer.Ordinal)
    {
        ["wait"] = (1, 1, false),
        ["press"] = (1, 1, true),
        ["key"] = (1, 1, false),
        ["hold"] = (2, 2, false),
        ["expect-scene"] = (1, 1, true),
        ["expect-active"] = (1, 1, true),
        ["wait-active"] = (2, 2, false),
        ["expect-text"] = (2, 2, false),
        ["type"] = (2, 2, false),
        ["dump-settings"] = (1, 1, true),
        ["screenshot"] = (1, 1, true),
        ["quit"] = (0, 0, false),
    };

    /// <summary>Parses a whole script; the error names the line and what is wrong (printable: control characters escaped, cut).</summary>
    public static List<ScriptCommand> Parse(IEnumerable<string> lines, out string? error, ScriptCommandTable? extra = null)
    {
        // After an error the list still holds the commands before the bad line, so callers must
        // look at the error and not at the list.
        var result = ParseLines(lines, out error, extra);
        if (error is not null) error = LogText.Printable(error);
        return result;
    }

    private static List<ScriptCommand> ParseLines(IEnumerable<string> lines, out string? error, ScriptCommandTable? extra)
    {
        var result = new List<ScriptCommand>();
        error = null;
        int n = 0;
        foreach (var raw in lines)
        {
            // Blank and comment lines count too, so the number matches the line in the script,
            // starting at 1.
            n++;
            string text = StripComment(raw).Trim();
            if (text.Length == 0) continue;
            int sp = text.IndexOf(' ');
            string verb = sp < 0 ? text : text[..sp];
            string rest = sp < 0 ? "" : text[(sp + 1)..].Trim();
            if (!verbs.TryGetValue(verb, out var shape) && !TryExtra(extra, verb, out shape))
            {
                error = $"script line {n}: unknown command '{verb}' in \"{text}\"";
                return result;
            }
            string[] args;
            if (shape.RestIsOne)
                args = rest.Length == 0 ? Array.Empty<string>() : new[] { Unquote(rest) };
            else if (verb is "expect-text" or "type")
                args = SplitNameAndText(rest);
            else if (verb == "wait-active")
                args = SplitSecondsAndName(rest);
            else
                args = Tokenize(rest);
            if (args.Length < shape.Min || args.Length > shape.Max)
            {
                error = $"script line {n}: '{verb}' takes {Describe(shape.Min, shape.Max)}, found {args.Length} in \"{text}\"";
                return result;
            }
            var cmd = new ScriptCommand(n, text, verb, args);
            string? bad = Validate(cmd);
            if (bad is not null)
            {
                error = $"script line {n}: {bad} in \"{text}\"";
                return result;
            }
            result.Add(cmd);
        }
        return result;
    }

    /// <summary>
    /// Game commands are always cut by Tokenize, so their arguments need quotes when they hold
    /// spaces.
    /// </summary>
    private static bool TryExtra(ScriptCommandTable? extra, string verb, out (int Min, int Max, bool RestIsOne) shape)
    {
        shape = default;
        if (extra is null || !extra.TryGet(verb, out var e)) return false;
        shape = (e.MinArgs, e.MaxArgs, false);
        return true;
    }

    private static string Describe(int min, int max) => min == max ? (min == 0 ? "no argument" : $"{min} argument(s)") : $"{min} to {max} arguments";

    /// <summary>
    /// Runs after the count check, which guarantees the Args entries indexed here. Verbs without a
    /// case, the game's own among them, pass unchecked.
    /// </summary>
    private static string? Validate(ScriptCommand c)
    {
        switch (c.Verb)
        {
            case "wait":
                return TryParseSeconds(c.Args[0], out _) ? null : $"'{c.Args[0]}' is not a number of seconds";
            case "hold":
                if (!TryParseKey(c.Args[0], out _)) return $"'{c.Args[0]}' is not a key";
                return TryParseSeconds(c.Args[1], out _) ? null : $"'{c.Args[1]}' is not a number of seconds";
            case "key":
                return TryParseKey(c.Args[0], out _) ? null : $"'{c.Args[0]}' is not a key";
            case "wait-active":
                return TryParseSeconds(c.Args[0], out _) ? null : $"'{c.Args[0]}' is not a number of seconds";
            case "screenshot" or "dump-settings":
                // Reached by a quoted empty name: it counts as one argument, and Unquote leaves
                // nothing of it.
                if (c.Args[0].Length == 0) return $"{c.Verb} needs a file name";
                return c.Args[0].AsSpan().IndexOfAny(Path.GetInvalidPathChars()) < 0 ? null : $"'{c.Args[0]}' is not a usable file name";
        }
        return null;
    }

    /// <summary>`wait-active S NAME`: the seconds, then the rest of the line as the name.</summary>
    private static string[] SplitSecondsAndName(string rest)
    {
        int sp = rest.IndexOf(' ');
        if (sp < 0) return rest.Length == 0 ? Array.Empty<string>() : new[] { rest };
        string name = Unquote(rest[(sp + 1)..].Trim());
        // An empty name is dropped, so the count check reports one argument instead of the runner
        // waiting for a nameless object.
        return name.Length == 0 ? new[] { rest[..sp] } : new[] { rest[..sp], name };
    }

    /// <summary>
    /// The invariant culture makes "0.5" mean the same on every machine. Zero is accepted; negative
    /// values, NaN and infinity are not.
    /// </summary>
    public static bool TryParseSeconds(string s, out float seconds) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out seconds) && seconds >= 0 && float.IsFinite(seconds);

    public static bool TryParseKey(string s, out KeyCode key)
    {
        key = s.ToLowerInvariant() switch
        {
            "esc" => KeyCode.Escape,
            "enter" => KeyCode.Return,
            "up" => KeyCode.UpArrow,
            "down" => KeyCode.DownArrow,
            "left" => KeyCode.LeftArrow,
            "right" => KeyCode.RightArrow,
            _ => KeyCode.None,
        };
        if (key != KeyCode.None) return true;
        // Must come before Enum.TryParse, which would read "5" as the enum's numeric value 5 and
        // not as the key Alpha5.
        if (s.Length == 1 && char.IsAsciiDigit(s[0])) { key = KeyCode.Alpha0 + (s[0] - '0'); return true; }
        // None and Count are members but not keys, and IsDefined drops numbers that match no
        // member.
        return Enum.TryParse(s, ignoreCase: true, out key) && key is not (KeyCode.None or KeyCode.Count) && Enum.IsDefined(key);
    }

    /// <summary>
    /// A '#' inside double quotes is kept: `type Name "a #b" # note` becomes `type Name "a #b" `.
    /// An unclosed quote protects the rest of the line.
    /// </summary>
    private static string StripComment(string line)
    {
        bool quoted = false;
        for (int i = 0; i < line.Length; i++)
        {
            if (line[i] == '"') quoted = !quoted;
            else if (line[i] == '#' && !quoted) return line[..i];
        }
        return line;
    }

    /// <summary>
    /// Removes one outer pair only; a lone quote character is too short to be a pair and stays.
    /// </summary>
    private static string Unquote(string s) => s.Length >= 2 && s[0] == '"' && s[^1] == '"' ? s[1..^1] : s;

    private static string[] SplitNameAndText(string rest)
    {
        if (rest.Length == 0) return Array.Empty<string>();
        string name, text;
        if (rest[0] == '"')
        {
            int close = rest.IndexOf('"', 1);
            // An unclosed quote yields a single argument, which the count check then rejects.
            if (close < 0) return new[] { rest };
            name = rest[1..close];
            text = rest[(close + 1)..].Trim();
        }
        else
        {
            int sp = rest.IndexOf(' ');
            if (sp < 0) return new[] { rest };
            name = rest[..sp];
            text = rest[(sp + 1)..].Trim();
        }
        // Text is measured before unquoting, so `type Name ""` keeps two arguments, the second
        // empty, while `type Name` has one and fails.
        return text.Length == 0 ? new[] { name } : new[] { name, Unquote(text) };
    }

    /// <summary>
    /// A quote groups only at the start of an argument: `a "b c"` gives a and b c, but `a"b c"`
    /// gives a"b and c".
    /// </summary>
    private static string[] Tokenize(string rest)
    {
        var list = new List<string>();
        int i = 0;
        while (i < rest.Length)
        {
            if (rest[i] == ' ') { i++; continue; }
            if (rest[i] == '"')
            {
                int close = rest.IndexOf('"', i + 1);
                // An unclosed quote runs to the end of the line; i then lands one past the end,
                // which ends the loop.
                if (close < 0) close = rest.Length;
                list.Add(rest[(i + 1)..Math.Min(close, rest.Length)]);
                i = close + 1;
            }
            else
            {
                int sp = rest.IndexOf(' ', i);
                if (sp < 0) sp = rest.Length;
                list.Add(rest[i..sp]);
                i = sp;
            }
        }
        return list.ToArray();
    }
}
