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
    private const uint StatxType = 0x1; // STATX_TYPE
    private const int ModeOffset = 28; // stx_mode in struct statx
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

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int StatxCall(int dirFd, string path, int flags, uint mask, byte* buffer);
}
