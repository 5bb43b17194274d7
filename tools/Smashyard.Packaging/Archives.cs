using System.Formats.Tar;
using System.IO.Compression;

namespace Smashyard.Packaging;

/// <summary>Writes a laid-out folder as the archive players download, keeping each file's Unix mode (the
/// executables must stay executable once unpacked, the macOS bundle's included).</summary>
public static class Archives
{
    /// <summary>A .tar.gz of <paramref name="folder"/>, the folder itself at its top.</summary>
    public static void TarGz(string folder, string archive)
    {
        using var file = File.Create(archive);
        using var gz = new GZipStream(file, CompressionLevel.Optimal);
        TarFile.CreateFromDirectory(folder, gz, includeBaseDirectory: true);
    }

    /// <summary>A .zip of <paramref name="folder"/>, the folder itself at its top.</summary>
    public static void Zip(string folder, string archive)
    {
        var root = Path.GetDirectoryName(Path.GetFullPath(folder))!;
        using var zip = ZipFile.Open(archive, ZipArchiveMode.Create);
        foreach (var path in Directory.EnumerateFileSystemEntries(folder, "*", SearchOption.AllDirectories).Prepend(folder).Order(StringComparer.Ordinal))
        {
            var name = Path.GetRelativePath(root, path).Replace('\\', '/');
            bool dir = Directory.Exists(path);
            var entry = dir ? zip.CreateEntry(name + "/") : zip.CreateEntryFromFile(path, name, CompressionLevel.Optimal);
            // the high half of the external attributes is the Unix mode, with the file type (what unzip and the Finder read)
            int type = dir ? 0x4000 : 0x8000;
            entry.ExternalAttributes = (type | (int)File.GetUnixFileMode(path)) << 16;
        }
    }
}
