namespace Smashyard.Packaging;

/// <summary>The names a target goes by: on the command line, for the .NET runtime, and as a download.</summary>
public static class TargetNames
{
    public static Target? Parse(string name) => name switch
    {
        "linux-x64" => Target.LinuxX64,
        "win-x64" => Target.WinX64,
        "osx-arm64" => Target.OsxArm64,
        "osx-x64" => Target.OsxX64,
        "server" => Target.Server,
        _ => null,
    };

    public static string Rid(this Target t) => t switch
    {
        Target.WinX64 => "win-x64",
        Target.OsxArm64 => "osx-arm64",
        Target.OsxX64 => "osx-x64",
        _ => "linux-x64",
    };

    /// <summary>The file players download.</summary>
    public static string ArchiveName(this Target t, string version) => t switch
    {
        Target.Server => $"Smashyard-Server-{version}-linux-x64.tar.gz",
        Target.LinuxX64 => $"Smashyard-{version}-linux-x64.tar.gz",
        _ => $"Smashyard-{version}-{t.Rid()}.zip",
    };
}
