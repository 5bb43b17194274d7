/*
 * Builds, under a stage folder, the directory tree that is then archived for one target. Lay
 * chooses the tree by target: it copies the published files first, which also creates the folders,
 * then adds the start script, desktop entry, property list or icon that the system needs. The
 * folder it returns becomes the top entry of the archive, so its name is part of the paths
 * ArchiveCheck looks up.
 */
using System.Reflection;
using Smashyard.Game;

namespace Smashyard.Packaging;

/// <summary>Lays out a published build the way each system expects to find a program.</summary>
public static class PackageLayout
{
    /// <summary>
    /// Octal 755: the owner may also write, everyone may read and run.
    /// </summary>
    private const UnixFileMode Executable = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute |
                                            UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;

    /// <summary>Lays out <paramref name="published"/> under <paramref name="stage"/>; returns the folder to archive.</summary>
    public static string Lay(Target target, string published, string version, string stage)
    {
        switch (target)
        {
            case Target.LinuxX64:
            {
                var top = Path.Combine(stage, $"Smashyard-{version}-linux-x64");
                // Creating lib also creates the top folder, which the writes below rely on.
                CopyProgram(published, Path.Combine(top, "lib"));
                WriteTemplate("smashyard", Path.Combine(top, "smashyard"), version);
                // A newly written text file has no execute bit, and ArchiveCheck rejects a start
                // script without one.
                File.SetUnixFileMode(Path.Combine(top, "smashyard"), Executable);
                WriteTemplate("smashyard.desktop", Path.Combine(top, "smashyard.desktop"), version);
                File.WriteAllBytes(Path.Combine(top, "smashyard.png"), IconFiles.Png(AppIcon.Draw(256)));
                return top;
            }
            case Target.WinX64:
            {
                var top = Path.Combine(stage, $"Smashyard-{version}-win-x64");
                // the icon is inside Smashyard.exe (the publish builds it in), where Explorer and the task bar look
                CopyProgram(published, top);
                return top;
            }
            case Target.OsxArm64 or Target.OsxX64:
            {
                // Both macOS bundles are called Smashyard.app, so the runtime name in between
                // keeps them apart when they share a stage folder.
                var app = Path.Combine(stage, target.Rid(), "Smashyard.app");
                var contents = Path.Combine(app, "Contents");
                // This creates Contents on the way, so Info.plist can be written next; Resources
                // has to be created separately.
                CopyProgram(published, Path.Combine(contents, "MacOS"));
                WriteTemplate("Info.plist", Path.Combine(contents, "Info.plist"), version);
                Directory.CreateDirectory(Path.Combine(contents, "Resources"));
                File.WriteAllBytes(Path.Combine(contents, "Resources", "smashyard.icns"), IconFiles.Icns(AppIcon.Draw));
                return app;
            }
            // The server ends up here; it gets the published files with no script or icon added.
            default:
            {
                var top = Path.Combine(stage, $"Smashyard-Server-{version}-linux-x64");
                CopyProgram(published, top);
                return top;
            }
        }
    }

    /// <summary>The published files, modes kept, without debug symbols (players have no use for them).</summary>
    private static void CopyProgram(string from, string to)
    {
        Directory.CreateDirectory(to);
        // File.Copy does not create folders, so the whole folder tree is made before the first
        // file is copied.
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            if (file.EndsWith(".pdb", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".dbg", StringComparison.OrdinalIgnoreCase)) continue;
            // Copying throws when the destination exists, so the stage must not still hold these
            // files from an earlier run with the same version and target.
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
        }
    }

    private static void WriteTemplate(string name, string path, string version)
    {
        using var s = Assembly.GetExecutingAssembly().GetManifestResourceStream(name) ?? throw new InvalidOperationException($"the template {name} is not built in");
        using var reader = new StreamReader(s);
        File.WriteAllText(path, reader.ReadToEnd().Replace("@VERSION@", version));
    }
}
