using System.Globalization;

namespace Smashyard.Engine.Storage;

/// <summary>What a path names, as far as a store of the profile cares.</summary>
public enum FileKind { Missing, Regular, Directory, Special }

/// <summary>How reading a file of the profile went.</summary>
public enum ReadOutcome
{
    /// <summary>There is no such file: a fresh start.</summary>
    Missing,
    Read,
    /// <summary>The name is taken by a directory, a pipe, a device or a socket; it is never opened.</summary>
    NotAFile,
    /// <summary>The file is there but could not be read, even after a few tries.</summary>
    Unreadable,
    /// <summary>The file is larger than its store ever writes; it is not read.</summary>
    TooLarge,
}

/// <summary>The file moves the profile's stores share: atomic replacement, careful reads, and keeping an unusable file aside.</summary>
public static class DurableFile
{
    /// <summary>How many copies kept aside (<c>&lt;file&gt;.corrupt-*</c>) stay; older ones are removed.</summary>
    public const int KeptAside = 5;
    private const int ReadAttempts = 10;
    private const int ReadRetryMilliseconds = 100;
    private const string AsideMark = ".corrupt-";
    private const string StampFormat = "yyyyMMdd'T'HHmmss'Z'";

    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="content"/> through a temp file of this writer's own:
    /// write, fsync, rename, then sync the directory. A crash at any point leaves either the old file or the new one,
    /// and a failure leaves no temp file. Throws IOException or UnauthorizedAccessException on failure.
    /// </summary>
    public static void Replace(string path, ReadOnlySpan<byte> content)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        if (KindOf(path) == FileKind.Directory) throw new IOException($"{path} is a directory, not a file");
        // a name of our own: what another run (or another user) left under a temp name can never block this write
        string tempPath = $"{path}.{Environment.ProcessId}.{Guid.NewGuid().ToString("N")[..8]}.tmp";
        try
        {
            using (var fs = new FileStream(tempPath, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.None))
            {
                fs.Write(content);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tempPath, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(tempPath); } catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
            throw;
        }
        DirectorySync.Flush(dir);
    }

    /// <summary>
    /// Removes the temp files that writes of <paramref name="path"/> in earlier runs left behind (a crash between
    /// writing and renaming). Only call it while holding the profile, so no live writer's temp file is taken.
    /// Anything under such a name that is not a plain file is left alone. Returns how many were removed.
    /// </summary>
    public static int RemoveStaleTemps(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        string name = Path.GetFileName(path);
        int removed = 0;
        try
        {
            foreach (var temp in Directory.EnumerateFiles(dir, name + ".*tmp"))
            {
                string rest = Path.GetFileName(temp)[name.Length..];
                if (rest != ".tmp" && !(rest.StartsWith('.') && rest.EndsWith(".tmp", StringComparison.Ordinal))) continue;
                if (KindOf(temp) != FileKind.Regular) continue;
                try { File.Delete(temp); removed++; }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return removed;
    }

    /// <summary>
    /// Reads a whole file of the profile. Only regular files are opened (a pipe would block for ever, a device may
    /// never end); a read that fails for a passing reason (a lock held by another program, EAGAIN) is tried again
    /// for about a second before it counts as unreadable; a file longer than <paramref name="maxBytes"/> is not read
    /// (a store never writes one, and a huge one would only cost memory). <paramref name="problem"/> says what was
    /// wrong, for the log.
    /// </summary>
    public static ReadOutcome Read(string path, int maxBytes, out byte[] bytes, out string problem)
    {
        bytes = Array.Empty<byte>();
        problem = "";
        for (int attempt = 1; ; attempt++)
        {
            switch (KindOf(path))
            {
                case FileKind.Missing: return ReadOutcome.Missing;
                case FileKind.Directory: problem = "is a directory, not a file"; return ReadOutcome.NotAFile;
                case FileKind.Special: problem = "is not a regular file (a pipe, device or socket) and is not read"; return ReadOutcome.NotAFile;
            }
            try
            {
                using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1);
                // read to the end, but never past the limit: the length said at the open can change while reading
                using var content = new MemoryStream((int)Math.Clamp(fs.Length, 0, maxBytes));
                var chunk = new byte[16 << 10];
                int got;
                while ((got = fs.Read(chunk, 0, (int)Math.Min(chunk.Length, maxBytes + 1L - content.Length))) > 0)
                {
                    content.Write(chunk, 0, got);
                    if (content.Length > maxBytes)
                    {
                        problem = $"is larger than {SizeText(maxBytes)} and is not read";
                        return ReadOutcome.TooLarge;
                    }
                }
                bytes = content.ToArray();
                return ReadOutcome.Read;
            }
            catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
            {
                return ReadOutcome.Missing; // gone between the look and the read
            }
            catch (UnauthorizedAccessException e)
            {
                problem = $"cannot be read ({e.Message})";
                return ReadOutcome.Unreadable;
            }
            catch (IOException e)
            {
                problem = $"cannot be read ({e.Message})";
                if (attempt >= ReadAttempts) return ReadOutcome.Unreadable;
            }
#pragma warning disable RS0030 // start-up, before the first frame: waiting out a passing lock beats losing the profile
            Thread.Sleep(ReadRetryMilliseconds);
#pragma warning restore RS0030
        }
    }

    /// <summary>
    /// Reads a file of the profile by <see cref="Read"/>'s rules and moves an unusable one aside. Returns the bytes, or
    /// null when there is nothing to use: then <paramref name="problem"/> is null for a missing file, else what was wrong
    /// and where the file went, for the store's one log line ("is a directory, not a file; it was moved to ...").
    /// </summary>
    public static byte[]? ReadOrSetAside(string path, int maxBytes, IWallClock clock, out string? problem)
    {
        var outcome = Read(path, maxBytes, out byte[] bytes, out string why);
        problem = null;
        switch (outcome)
        {
            case ReadOutcome.Read: return bytes;
            case ReadOutcome.Missing: return null;
            default:
                problem = SetAside(path, why, clock);
                return null;
        }
    }

    /// <summary>Moves a file that cannot be used aside; returns "why; it was moved to ..." for the log line.</summary>
    public static string SetAside(string path, string why, IWallClock clock) => $"{why}; it {MoveAside(path, clock)}";

    private static string SizeText(int bytes) => bytes >= 1 << 20 ? $"{bytes >> 20} MiB" : bytes >= 1 << 10 ? $"{bytes >> 10} KiB" : $"{bytes} bytes";

    /// <summary>What <paramref name="path"/> names (following symbolic links).</summary>
    public static FileKind KindOf(string path) => FileTypes.KindOf(path);

    /// <summary>
    /// Moves an unusable file to <c>&lt;path&gt;.corrupt-&lt;UTC time&gt;</c> (numbered when that name is taken) so that
    /// nothing is lost, and removes the oldest such copies beyond <see cref="KeptAside"/>; returns what happened, for the
    /// log line ("was moved to settings.json.corrupt-20260101T120000Z" or "could not be moved aside (why)").
    /// </summary>
    public static string MoveAside(string path, IWallClock clock) => Aside(path, clock, copy: false, out _);

    /// <summary>
    /// Like <see cref="MoveAside"/>, but the file stays where it is: for a file that is still used but of which
    /// something will be dropped at the next write. <paramref name="outcome"/> says what happened, for the log line.
    /// </summary>
    public static bool TryCopyAside(string path, IWallClock clock, out string outcome)
    {
        outcome = Aside(path, clock, copy: true, out bool done);
        return done;
    }

    private static string Aside(string path, IWallClock clock, bool copy, out bool done)
    {
        done = false;
        string stamp = clock.UtcNow.ToString(StampFormat, CultureInfo.InvariantCulture);
        string target = path + AsideMark + stamp;
        for (int n = 2; KindOf(target) != FileKind.Missing; n++) target = $"{path}{AsideMark}{stamp}-{n}";
        try
        {
            if (copy) File.Copy(path, target);
            else if (KindOf(path) == FileKind.Directory) Directory.Move(path, target);
            else File.Move(path, target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"could not be {(copy ? "copied" : "moved")} aside ({e.Message})";
        }
        done = true;
        PruneAside(path);
        return $"was {(copy ? "copied" : "moved")} to {Path.GetFileName(target)}";
    }

    /// <summary>Removes the oldest plain-file copies kept aside beyond <see cref="KeptAside"/>.</summary>
    private static void PruneAside(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        string prefix = Path.GetFileName(path) + AsideMark;
        var copies = new List<(string Stamp, int N, string Path)>();
        try
        {
            foreach (var f in Directory.EnumerateFiles(dir, prefix + "*"))
            {
                string rest = Path.GetFileName(f)[prefix.Length..];
                int dash = rest.IndexOf('-');
                string stamp = dash < 0 ? rest : rest[..dash];
                int n = 1;
                if (!DateTime.TryParseExact(stamp, StampFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out _)) continue;
                if (dash >= 0 && !int.TryParse(rest[(dash + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out n)) continue;
                if (KindOf(f) == FileKind.Regular) copies.Add((stamp, n, f));
            }
            copies.Sort((a, b) => a.Stamp != b.Stamp ? string.CompareOrdinal(b.Stamp, a.Stamp) : b.N.CompareTo(a.N));
            foreach (var c in copies.Skip(KeptAside))
            {
                try { File.Delete(c.Path); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
