using System.Formats.Tar;
using System.IO.Compression;
using System.Xml.Linq;

namespace Smashyard.Packaging.Tests;

/// <summary>
/// Every archive, built once by scripts/package.sh into a folder outside the checkout (publishing takes a minute or
/// two), and the Linux ones unpacked into an empty folder beside it.
/// </summary>
public sealed class PackagedBuild : IDisposable
{
    public static readonly TimeSpan PackagingLimit = TimeSpan.FromMinutes(10);

    public PackagedBuild()
    {
        Repository = FindRepository();
        Version = XDocument.Load(Path.Combine(Repository, "Directory.Build.props")).Descendants("Version").Single().Value;
        Work = Tool.NewDir("smashyard-packaged-");
        Artifacts = Path.Combine(Work, "artifacts");
        Packaging = Tool.Run("bash", [Path.Combine(Repository, "scripts", "package.sh")], PackagingLimit, env =>
        {
            env["ARTIFACTS"] = Artifacts;
            // the test host's build settings belong to its own build, not to the one the script starts
            foreach (var key in env.Keys.Where(k => k.StartsWith("MSBuild", StringComparison.OrdinalIgnoreCase) || k.StartsWith("VSTEST", StringComparison.Ordinal)).ToList())
                env.Remove(key);
        });
        if (Packaging.ExitCode != 0) return;
        Unpacked = Path.Combine(Work, "unpacked");
        Directory.CreateDirectory(Unpacked);
        foreach (var target in new[] { Target.LinuxX64, Target.Server })
        {
            using var file = File.OpenRead(Archive(target));
            using var gz = new GZipStream(file, CompressionMode.Decompress);
            TarFile.ExtractToDirectory(gz, Unpacked, overwriteFiles: false);
        }
        Game = Path.Combine(Unpacked, $"Smashyard-{Version}-linux-x64");
        Server = Path.Combine(Unpacked, $"Smashyard-Server-{Version}-linux-x64", "Smashyard.Server");
        CleanBin = MakeCleanBin();
    }

    public string Repository { get; }
    /// <summary>The version Directory.Build.props gives.</summary>
    public string Version { get; }
    public string Work { get; }
    public string Artifacts { get; }
    public Tool.Result Packaging { get; }
    public string Unpacked { get; } = "";
    /// <summary>The unpacked game's folder, with its start script.</summary>
    public string Game { get; } = "";
    public string Server { get; } = "";
    /// <summary>A folder of the few commands the start script and the window probe use, and no dotnet.</summary>
    public string CleanBin { get; } = "";

    public string Archive(Target target) => Path.Combine(Artifacts, target.ArchiveName(Version));

    /// <summary>
    /// A player's environment: nothing of .NET (no dotnet on the PATH, no DOTNET_ROOT or other DOTNET_ variables);
    /// <paramref name="keepDisplay"/> keeps the virtual screen's variables.
    /// </summary>
    public void Clean(IDictionary<string, string?> env, bool keepDisplay = false)
    {
        var keep = keepDisplay ? new[] { "DISPLAY", "XAUTHORITY" } : [];
        foreach (var key in env.Keys.Where(k => !keep.Contains(k)).ToList()) env.Remove(key);
        env["HOME"] = Path.Combine(Work, "home");
        env["PATH"] = CleanBin;
        env["TMPDIR"] = Path.GetTempPath();
    }

    private string MakeCleanBin()
    {
        var bin = Path.Combine(Work, "bin");
        Directory.CreateDirectory(bin);
        Directory.CreateDirectory(Path.Combine(Work, "home"));
        foreach (var name in new[] { "sh", "dirname", "readlink", "grep", "mkdir", "sleep", "head", "kill", "xdotool", "xprop" })
            if (Tool.OnPath(name) is { } path) File.CreateSymbolicLink(Path.Combine(bin, name), path);
        return bin;
    }

    private static string FindRepository()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Smashyard.sln"))) return d.FullName;
        throw new InvalidOperationException("the repository is not above " + AppContext.BaseDirectory);
    }

    /// <summary>The archives and what was unpacked are a few hundred megabytes: they go with the tests.</summary>
    public void Dispose()
    {
        try { Directory.Delete(Work, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>The version the game's assemblies carry (the tests compare it with the props file's).</summary>
    public static string AssemblyVersion => GameVersion.Current;
}
