using System.Runtime.InteropServices;

namespace Smashyard.Engine.Storage;

/// <summary>
/// Makes a rename durable: on Unix a rename is only on disk once its directory is synced, which .NET
/// cannot do through FileStream (a directory cannot be opened as one).
/// </summary>
internal static partial class DirectorySync
{
    private const int ReadOnly = 0; // O_RDONLY
    private const int InvalidArgument = 22; // EINVAL

    public static void Flush(string dir)
    {
        if (OperatingSystem.IsWindows()) return; // NTFS journals the rename itself
        int fd = Open(dir, ReadOnly);
        if (fd < 0) throw new IOException($"cannot open {dir} to sync it (errno {Marshal.GetLastPInvokeError()})");
        try
        {
            // some file systems cannot sync a directory (EINVAL) and order the rename themselves
            if (Fsync(fd) != 0 && Marshal.GetLastPInvokeError() is int errno && errno != InvalidArgument)
                throw new IOException($"cannot sync {dir} (errno {errno})");
        }
        finally { Close(fd); }
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
