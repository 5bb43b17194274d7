using System.Runtime.InteropServices;

namespace Smashyard.Engine.Storage;

/// <summary>
/// Tells regular files from directories and special files (pipes, devices, sockets) without opening them:
/// opening a pipe for reading blocks until something writes to it. .NET has no public call for the file type,
/// so on Linux this asks statx, whose layout is the same on every architecture.
/// </summary>
internal static partial class FileTypes
{
    private const int AtFdCwd = -100;
    private const uint StatxType = 0x1, StatxIno = 0x100; // STATX_TYPE, STATX_INO
    private const int EmptyPath = 0x1000; // AT_EMPTY_PATH
    private const int ModeOffset = 28, InoOffset = 32, DevMajorOffset = 136, DevMinorOffset = 140; // in struct statx
    private const int TypeMask = 0xF000, RegularType = 0x8000, DirectoryType = 0x4000;
    private const int NoEntry = 2, NotADirectory = 20; // ENOENT, ENOTDIR
    private static bool noStatx;

    public static FileKind KindOf(string path)
    {
        if (OperatingSystem.IsLinux() && !Volatile.Read(ref noStatx))
        {
            try { return Statx(path); }
            catch (EntryPointNotFoundException) { Volatile.Write(ref noStatx, true); }
            catch (DllNotFoundException) { Volatile.Write(ref noStatx, true); }
        }
        if (Directory.Exists(path)) return FileKind.Directory;
        // without statx (other systems) special files cannot be told apart and count as regular
        return File.Exists(path) ? FileKind.Regular : FileKind.Missing;
    }

    private static unsafe FileKind Statx(string path)
    {
        byte* buffer = stackalloc byte[256];
        if (StatxCall(AtFdCwd, path, 0, StatxType, buffer) != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            // a name we cannot look at (EACCES, ELOOP, ...) is left to the open that follows, which reports it
            return errno is NoEntry or NotADirectory ? FileKind.Missing : FileKind.Regular;
        }
        int mode = *(ushort*)(buffer + ModeOffset);
        return (mode & TypeMask) switch
        {
            RegularType => FileKind.Regular,
            DirectoryType => FileKind.Directory,
            _ => FileKind.Special,
        };
    }

    /// <summary>
    /// The device and inode <paramref name="path"/> names, or that of the open <paramref name="fd"/> when the path is
    /// empty (Linux only; false elsewhere or when it cannot be told).
    /// </summary>
    public static unsafe bool TryIdentity(string path, int fd, out (uint Major, uint Minor, ulong Inode) id)
    {
        id = default;
        if (!OperatingSystem.IsLinux() || Volatile.Read(ref noStatx)) return false;
        byte* buffer = stackalloc byte[256];
        try
        {
            int rc = path.Length == 0 ? StatxCall(fd, "", EmptyPath, StatxIno, buffer) : StatxCall(AtFdCwd, path, 0, StatxIno, buffer);
            if (rc != 0) return false;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { return false; }
        id = (*(uint*)(buffer + DevMajorOffset), *(uint*)(buffer + DevMinorOffset), *(ulong*)(buffer + InoOffset));
        return true;
    }

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int StatxCall(int dirFd, string path, int flags, uint mask, byte* buffer);
}
