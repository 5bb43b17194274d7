using System.Globalization;

namespace Smashyard.Desktop;

/// <summary>The program's options.</summary>
public sealed class CommandLine
{
    public bool Headless { get; private set; }
    public string ProfileDir { get; private set; } = ProfileLocation.Default();
    /// <summary>The longest run --seconds asks for (about three years); beyond it the loop clock would lose its precision.</summary>
    public const double MaxSeconds = 1e8;

    /// <summary>Seconds of game-loop time after which the run stops; null: no limit.</summary>
    public double? Seconds { get; private set; }
    public string? Script { get; private set; }
    public bool ShowFps { get; private set; }
    public int Seed { get; private set; } = 20261222;
    public string? StartScene { get; private set; }
    public bool Help { get; private set; }
    public bool Version { get; private set; }
    /// <summary>The log file shows the game's debug lines too.</summary>
    public bool Verbose { get; private set; }
    /// <summary>The room server for online play ("host:port"); without it the game serves itself on this machine.</summary>
    public string? Server { get; private set; }
    /// <summary>A replay file to watch.</summary>
    public string? Replay { get; private set; }

    public const string Usage = """
        usage: Smashyard [options]
          --headless         run without a window, at a fixed 1/60 s frame, as fast as it can
          --profile DIR      the profile directory (default: $XDG_DATA_HOME/smashyard or ~/.local/share/smashyard;
                             %APPDATA%\Smashyard on Windows, ~/Library/Application Support/Smashyard on macOS)
          --seconds N        stop after N seconds of game-loop time (a script not finished by then fails)
          --script FILE      run an automation script (one command a line; see README.md)
          --show-fps         draw frame time and frames per second in the bottom right corner (clear of the top banner)
          --seed N           seed of the game's random numbers
          --scene NAME       go straight to a scene once the game has booted (for development)
          --server HOST:PORT the room server for online play (default: this machine)
          --verbose          the log also shows the game's debug lines (contacts, damage, ads, lobby)
          --version          print the game's version and exit
          --replay FILE      watch a recorded level (the profile's replays folder keeps the last 10)
          --help             this text
        exit codes: 0 a normal end, 1 a script failed or was cut short, 2 a bad command line,
                    3 the profile is in use by another copy of the game
        """;

    /// <summary>Runs in another profile directory than the one asked for (a replay plays in a scratch one).</summary>
    public void UseProfile(string dir) => ProfileDir = dir;

    /// <summary>Parses the arguments; the error says which one is wrong.</summary>
    public static CommandLine? Parse(string[] args, out string? error)
    {
        var c = new CommandLine();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? Value()
            {
                if (i + 1 < args.Length) return args[++i];
                return null;
            }
            // the value after the option, unless it is missing or blank
            string? Word()
            {
                var v = Value();
                return string.IsNullOrWhiteSpace(v) ? null : v;
            }
            switch (a)
            {
                case "--headless": c.Headless = true; break;
                case "--show-fps": c.ShowFps = true; break;
                case "--verbose": c.Verbose = true; break;
                case "--help" or "-h": c.Help = true; break;
                case "--version": c.Version = true; break;
                case "--profile":
                    if (Word() is not { } p) return Needs(a, "a directory", out error);
                    c.ProfileDir = Path.GetFullPath(p);
                    break;
                case "--seconds":
                    // double.TryParse takes "Infinity" and "NaN", and 1e39 is infinite as a float: all refused
                    if (!double.TryParse(Value(), NumberStyles.Float, CultureInfo.InvariantCulture, out double s) || !(s >= 0 && s <= MaxSeconds))
                        return Needs(a, $"a number of seconds from 0 to {MaxSeconds.ToString("0", CultureInfo.InvariantCulture)}", out error);
                    c.Seconds = s;
                    break;
                case "--script":
                    if (Word() is not { } f) return Needs(a, "a file", out error);
                    c.Script = f;
                    break;
                case "--seed":
                    if (!int.TryParse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed)) return Needs(a, "a whole number", out error);
                    c.Seed = seed;
                    break;
                case "--scene":
                    if (Word() is not { } sc) return Needs(a, "a scene name", out error);
                    c.StartScene = sc;
                    break;
                case "--replay":
                    if (Word() is not { } rp) return Needs(a, "a replay file", out error);
                    c.Replay = rp;
                    break;
                case "--server":
                    if (Word() is not { } sv) return Needs(a, "host:port", out error);
                    c.Server = sv;
                    break;
                default:
                    error = $"unknown option '{a}'";
                    return null;
            }
        }
        return c;
    }

    // No command line: the option lacks what it needs, and the error says what that is.
    private static CommandLine? Needs(string option, string what, out string error)
    {
        error = $"{option} needs {what}";
        return null;
    }
}
