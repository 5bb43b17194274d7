namespace Smashyard.Desktop;

/// <summary>
/// Where the profile lives when --profile does not say: the place each system keeps a user's application data
/// (the XDG data folder on Linux, the roaming application data on Windows, Application Support on macOS).
/// </summary>
public static class ProfileLocation
{
    public static string Default()
    {
        var system = OperatingSystem.IsWindows() ? ProfileSystem.Windows : OperatingSystem.IsMacOS() ? ProfileSystem.MacOS : ProfileSystem.Linux;
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Choose(For(system, Environment.GetEnvironmentVariable, home),
            For(ProfileSystem.Linux, Environment.GetEnvironmentVariable, home), Directory.Exists);
    }

    /// <summary>
    /// Builds before the per-system folders kept every profile in the XDG folder; where that one exists and the
    /// system's own does not yet, it stays in use, so nobody's progress is left behind by an update.
    /// </summary>
    public static string Choose(string preferred, string earlier, Func<string, bool> exists) =>
        preferred != earlier && !exists(preferred) && exists(earlier) ? earlier : preferred;

    /// <summary>The rule, given the system, its environment and the user's home folder (so each system's rule can be tested anywhere).</summary>
    public static string For(ProfileSystem system, Func<string, string?> environment, string home)
    {
        switch (system)
        {
            case ProfileSystem.Windows:
                // a relative or empty variable is no place to keep progress: the usual folder under the home is used
                var appData = environment("APPDATA");
                return Join('\\', IsWindowsRooted(appData) ? appData! : Join('\\', home, "AppData", "Roaming"), "Smashyard");
            case ProfileSystem.MacOS:
                return Join('/', home, "Library", "Application Support", "Smashyard");
            default:
                // the XDG rule: a relative XDG_DATA_HOME is invalid and ignored
                var xdg = environment("XDG_DATA_HOME");
                return Join('/', xdg is ['/', ..] ? xdg : Join('/', home, ".local", "share"), "smashyard");
        }
    }

    private static bool IsWindowsRooted(string? path) =>
        path is [_, ':', '\\' or '/', ..] && char.IsAsciiLetter(path[0]) || path is ['\\', '\\', _, ..];

    private static string Join(char separator, string first, params string[] rest)
    {
        var path = first.TrimEnd(separator, '/');
        foreach (var part in rest) path += separator + part;
        return path;
    }
}
