using System.Globalization;

namespace Smashyard.Engine.Storage;

/// <summary>The file moves the profile's stores share: atomic replacement, and keeping an unusable file aside.</summary>
public static class DurableFile
{
    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="content"/> through <paramref name="tempPath"/>: write, fsync,
    /// rename, then sync the directory. A crash at any point leaves either the old file or the new one. Throws IOException
    /// or UnauthorizedAccessException on failure.
    /// </summary>
    public static void Replace(string path, string tempPath, ReadOnlySpan<byte> content)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        using (var fs = new FileStream(tempPath, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.None))
        {
            fs.Write(content);
            fs.Flush(flushToDisk: true);
        }
        File.Move(tempPath, path, overwrite: true);
        DirectorySync.Flush(dir);
    }

    /// <summary>
    /// Moves an unusable file to <c>&lt;path&gt;.corrupt-&lt;UTC time&gt;</c> (numbered when that name is taken) so that
    /// nothing is lost; returns what happened, for the log line.
    /// </summary>
    public static string MoveAside(string path, IWallClock clock)
    {
        string stamp = clock.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string target = path + ".corrupt-" + stamp;
        for (int n = 2; File.Exists(target) || Directory.Exists(target); n++) target = $"{path}.corrupt-{stamp}-{n}";
        try
        {
            File.Move(path, target);
            return $"moved to {Path.GetFileName(target)}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"and could not be moved aside ({e.Message})";
        }
    }
}
