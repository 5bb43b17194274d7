using System.Reflection;

namespace Smashyard.Engine.Hosting;

/// <summary>The game's version, set once in Directory.Build.props and carried by every assembly.</summary>
public static class GameVersion
{
    public static string Current { get; } = Read();

    static string Read()
    {
        var info = typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(info)) return "0.0.0";
        var plus = info.IndexOf('+');
        return plus >= 0 ? info[..plus] : info;
    }
}
