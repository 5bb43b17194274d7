using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Smashyard.Engine.Storage;

/// <summary>
/// One game per profile: an exclusive lock on <c>&lt;profile&gt;/smashyard.lock</c>, held for the life of the process.
/// The operating system drops it when the process ends, however it ends (a crash or a kill included), so a stale
/// lock file never keeps anyone out. The file holds the holder's process id, for the message of a refused start.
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

    public enum Outcome { Acquired, InUse, Failed }

    /// <summary>
    /// Takes the profile. <see cref="Outcome.InUse"/>: another process holds it (<paramref name="detail"/> names it
    /// when it can be told); nothing in the profile was changed. <see cref="Outcome.Failed"/>: the lock file could not be
    /// made (<paramref name="detail"/> says why).
    /// </summary>
    public static Outcome TryAcquire(string profileDir, out ProfileLock? held, out string detail)
    {
        held = null;
        detail = "";
        string path = Path.Combine(profileDir, FileName);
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
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            detail = e.Message;
            return Outcome.Failed;
        }
        // .NET's own lock can be switched off (DOTNET_SYSTEM_IO_DISABLEFILELOCKING); ask for it once more ourselves
        if (!OperatingSystem.IsWindows() && Flock(fs.SafeFileHandle, LockExclusive | LockNonBlocking) != 0)
        {
            fs.Dispose();
            detail = HolderOf(path);
            return Outcome.InUse;
        }
        try
        {
            fs.SetLength(0);
            fs.Write(Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n"));
        }
        catch (IOException) { } // the id is a courtesy for the message; the lock is what counts
        held = new ProfileLock(fs, path);
        return Outcome.Acquired;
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

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
