using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Smashyard.Engine.Storage;

/// <summary>
/// One game per profile: an exclusive lock on <c>&lt;profile&gt;/smashyard.lock</c>, held for the life of the process.
/// The operating system drops it when the process ends, however it ends (a crash or a kill included), so a stale
/// lock file never keeps anyone out. The file holds the holder's process id, for the message of a refused start.
/// The lock is never silently off: a lock file that cannot be used is mended or the start is refused.
/// </summary>
public sealed partial class ProfileLock : IDisposable
{
    public const string FileName = "smashyard.lock";
    private const int SharingViolation = 32, LockViolation = 33; // Windows: the low word of the HResult
    private const int LinuxWouldBlock = 11, BsdWouldBlock = 35; // Unix: .NET gives the flock errno as the HResult
    private const int ReadOnly = 0; // O_RDONLY
    private const int LockExclusive = 2, LockNonBlocking = 4; // LOCK_EX, LOCK_NB
    private FileStream? stream;

    private ProfileLock(FileStream stream, string path)
    {
        this.stream = stream;
        FilePath = path;
    }

    public string FilePath { get; }

    /// <summary>What had to be mended to take the lock (a stale file of another user removed, a directory moved aside), for the log; null if nothing.</summary>
    public string? Repaired { get; private set; }

    public enum Outcome { Acquired, InUse, Failed }

    private const int Attempts = 3;

    /// <summary>
    /// Takes the profile. <see cref="Outcome.InUse"/>: another process holds it (<paramref name="detail"/> names it
    /// when it can be told); nothing in the profile was changed. A lock file that cannot be opened is mended when
    /// nothing holds it: a stale one (of another user, say, after a run with sudo) is removed and made anew, a
    /// directory or a special file in its place is moved aside. <see cref="Outcome.Failed"/>: that was not possible
    /// (<paramref name="detail"/> says why); the lock is never silently off, so the caller does not start.
    /// </summary>
    public static Outcome TryAcquire(string profileDir, out ProfileLock? held, out string detail)
    {
        held = null;
        detail = "";
        string path = Path.Combine(profileDir, FileName);
        string? repaired = null;
        for (int attempt = 0; attempt < Attempts; attempt++)
        {
            var kind = DurableFile.KindOf(path);
            if (kind is FileKind.Directory or FileKind.Special)
            {
                string what = kind == FileKind.Directory ? "was a directory" : "was not a regular file (a pipe, device or socket)";
                string outcome = DurableFile.MoveAside(path, new SystemWallClock());
                if (DurableFile.KindOf(path) is FileKind.Directory or FileKind.Special)
                {
                    detail = $"{path} {what} and {outcome}";
                    return Outcome.Failed;
                }
                repaired = $"{path} {what}; it {outcome}";
            }
            FileStream fs;
            try
            {
                // FileShare.None is an exclusive flock on Unix and a sharing lock on Windows; neither outlives the process
                fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 1);
            }
            catch (IOException e) when (HeldByAnother(e))
            {
                detail = HolderOf(path);
                return Outcome.InUse;
            }
            catch (Exception e) when ((e is IOException or UnauthorizedAccessException) && DurableFile.KindOf(path) == FileKind.Missing)
            {
                detail = $"{path} cannot be made ({e.Message})";
                return Outcome.Failed;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                switch (RemoveIfStale(path, out string why))
                {
                    case Stale.Removed:
                        repaired = $"{path} could not be opened ({e.Message}) and nothing held it: {why}";
                        continue;
                    case Stale.Held:
                        detail = why;
                        return Outcome.InUse;
                    default:
                        detail = $"{path} cannot be opened ({e.Message}) and {why}";
                        return Outcome.Failed;
                }
            }
            // .NET's own lock can be switched off (DOTNET_SYSTEM_IO_DISABLEFILELOCKING); ask for it once more ourselves
            if (!OperatingSystem.IsWindows() && Flock(fs.SafeFileHandle, LockExclusive | LockNonBlocking) != 0)
            {
                fs.Dispose();
                detail = HolderOf(path);
                return Outcome.InUse;
            }
            // another start may have removed the file as stale between our open and our lock: then the lock is on a
            // file no one else can find, and the name must be taken again
            if (!StillNamedBy(fs, path))
            {
                fs.Dispose();
                continue;
            }
            try
            {
                fs.SetLength(0);
                fs.Write(Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n"));
            }
            catch (IOException) { } // the id is a courtesy for the message; the lock is what counts
            held = new ProfileLock(fs, path) { Repaired = repaired };
            return Outcome.Acquired;
        }
        detail = $"{path} kept changing while it was being locked";
        return Outcome.Failed;
    }

    private enum Stale { Removed, Held, Unknown }

    /// <summary>
    /// A lock file this user cannot open for writing (another user's): when nothing holds a lock on it, it is removed,
    /// which the directory's owner may do whoever owns the file. Whether anything holds it is asked with a lock of our
    /// own on a read-only handle, or, when even reading is refused, from the kernel's table of locks.
    /// </summary>
    private static Stale RemoveIfStale(string path, out string why)
    {
        if (OperatingSystem.IsWindows())
        {
            why = "the reason cannot be told on this system";
            return Stale.Unknown;
        }
        int fd = Open(path, ReadOnly);
        try
        {
            if (fd >= 0)
            {
                if (FlockFd(fd, LockExclusive | LockNonBlocking) != 0)
                {
                    why = HolderOf(path);
                    return Stale.Held;
                }
            }
            else if (!FileTypes.TryIdentity(path, -1, out var id) || LockedInKernelTable(id) is not { } locked)
            {
                why = "whether another copy holds it cannot be told";
                return Stale.Unknown;
            }
            else if (locked)
            {
                why = "another process";
                return Stale.Held;
            }
            // still holding our lock on the old file while it goes, so no one can take that one meanwhile
            File.Delete(path);
            why = "the stale file was removed and made anew";
            return Stale.Removed;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = $"the stale file cannot be removed ({e.Message})";
            return Stale.Unknown;
        }
        finally
        {
            if (fd >= 0) Close(fd);
        }
    }

    /// <summary>Whether /proc/locks lists a lock on the file; null when the table cannot be read.</summary>
    private static bool? LockedInKernelTable((uint Major, uint Minor, ulong Inode) id)
    {
        string wanted = $"{id.Major:x2}:{id.Minor:x2}:{id.Inode.ToString(CultureInfo.InvariantCulture)}";
        try
        {
            foreach (var line in File.ReadLines("/proc/locks"))
            {
                // "1: FLOCK  ADVISORY  WRITE 1234 08:01:5678 0 EOF" (blocked waiters carry a "->" before the type)
                var fields = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                foreach (var f in fields)
                    if (string.Equals(f, wanted, StringComparison.OrdinalIgnoreCase)) return true;
            }
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    private static bool StillNamedBy(FileStream fs, string path)
    {
        int fd = (int)fs.SafeFileHandle.DangerousGetHandle();
        if (!FileTypes.TryIdentity("", fd, out var held)) return true; // cannot be told here: as before
        return FileTypes.TryIdentity(path, -1, out var named) && named == held;
    }

    private static bool HeldByAnother(IOException e) => OperatingSystem.IsWindows()
        ? (e.HResult & 0xFFFF) is SharingViolation or LockViolation
        : e.HResult == (OperatingSystem.IsLinux() ? LinuxWouldBlock : BsdWouldBlock);

    /// <summary>"process 1234" from the lock file, or a plain description when it cannot be read.</summary>
    private static string HolderOf(string path)
    {
        const string unknown = "another process";
        if (OperatingSystem.IsWindows()) return unknown; // the holder's sharing lock keeps readers out
        // read past the lock: .NET would ask for a shared lock of its own and be refused
        int fd = Open(path, ReadOnly);
        if (fd < 0) return unknown;
        try
        {
            var buffer = new byte[32];
            int n = Read(fd, buffer, buffer.Length);
            if (n <= 0) return unknown;
            return int.TryParse(Encoding.ASCII.GetString(buffer, 0, n).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out int pid) && pid > 0
                ? $"process {pid}" : unknown;
        }
        finally { Close(fd); }
    }

    /// <summary>Releases the profile. The file stays: removing it could let two later starts lock two different files.</summary>
    public void Dispose()
    {
        stream?.Dispose();
        stream = null;
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "read", SetLastError = true)]
    private static partial int Read(int fd, byte[] buffer, nint count);

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int Flock(Microsoft.Win32.SafeHandles.SafeFileHandle fd, int operation);

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int FlockFd(int fd, int operation);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
