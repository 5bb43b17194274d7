/*
 * Reads a .zip or .tar.gz into a dictionary from entry name to mode, length and leading bytes,
 * then tests that dictionary against the entries the target must have. Each required entry is
 * paired with a check that returns null when it passes or a short reason when it fails, and the
 * reasons are gathered into one list, so a single run reports several faults. The format checks
 * work on raw header bytes at fixed offsets and start no program. The entry names repeat the paths
 * PackageLayout creates, so a path renamed there must be renamed here too.
 */
using System.Buffers.Binary;
using System.Formats.Tar;
using System.IO.Compression;
using System.Text;

namespace Smashyard.Packaging;

/// <summary>
/// Looks inside a built archive for the parts a player's system needs: the executable for the right processor
/// (and executable once unpacked), the native drawing library, the runtime, the icon and, on macOS, the bundle.
/// The Windows and macOS builds cannot be started here, so this is what stands for running them.
/// </summary>
public static class ArchiveCheck
{
    /// <summary>
    /// Bytes kept of an ordinary entry. A header field or load command beyond this point is
    /// invisible to the checks, so a new check that looks deeper needs a larger value.
    /// </summary>
    private const int HeadBytes = 4096;
    private const ushort ElfX64 = 0x3E, PeX64 = 0x8664;
    private const int MachOX64 = 0x01000007, MachOArm64 = 0x0100000C;
    private const uint CodeSignature = 0x1D;

    /// <summary>An archive member: its Unix mode, size and first bytes.</summary>
    public sealed record Member(UnixFileMode Mode, long Length, byte[] Head)
    {
        /// <summary>
        /// Decodes just the kept head, so a text check on a longer file sees its first 4096 bytes
        /// and no more.
        /// </summary>
        public string Text => Encoding.UTF8.GetString(Head);
        /// <summary>
        /// Tests the owner's bit alone; the group and other bits play no part.
        /// </summary>
        public bool IsExecutable => (Mode & UnixFileMode.UserExecute) != 0;
    }

    /// <summary>What is wrong with <paramref name="archive"/> as the <paramref name="target"/> download; empty when nothing is.</summary>
    public static List<string> Problems(Target target, string archive, string version)
    {
        var problems = new List<string>();
        Dictionary<string, Member> m;
        try { m = Read(archive); }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            // Without a member list no entry can be looked up, so the read failure is returned as
            // the sole problem.
            return [$"{archive} cannot be read: {e.Message}"];
        }

        // Adds at most one problem per entry: a missing entry is reported without running its
        // check, and a null from the check means it passed. Names are compared case-sensitively
        // and must include the top folder.
        void Need(string name, Func<Member, string?> check)
        {
            if (!m.TryGetValue(name, out var member)) problems.Add($"{name} is missing");
            else if (check(member) is { } why) problems.Add($"{name}: {why}");
        }

        switch (target)
        {
            case Target.LinuxX64:
            {
                var top = $"Smashyard-{version}-linux-x64/";
                Need(top + "smashyard", f => !f.IsExecutable ? "the start script is not executable" : !f.Text.StartsWith("#!/bin/sh", StringComparison.Ordinal) ? "not a shell script" : null);
                // The ?? chain gives the first reason found: a file without the execute bit is
                // reported for that, and its ELF header is then not examined.
                Need(top + "lib/Smashyard", f => Executable(f) ?? Elf(f));
                Need(top + "lib/libraylib.so", Elf);
                Need(top + "lib/libcoreclr.so", Elf);
                Need(top + "lib/Smashyard.dll", _ => null);
                Need(top + "smashyard.png", f => PngSize(f) == 256 ? null : "not a 256-pixel PNG");
                Need(top + "smashyard.desktop", f => f.Text.StartsWith("[Desktop Entry]", StringComparison.Ordinal) && f.Text.Contains("\nExec=") && f.Text.Contains("\nIcon=") ? null : "not a desktop entry with Exec and Icon");
                break;
            }
            case Target.WinX64:
            {
                var top = $"Smashyard-{version}-win-x64/";
                // The icon search runs once the PE header has passed. It needs the complete file,
                // which Head keeps because this name ends in .exe and holds a single slash.
                Need(top + "Smashyard.exe", f => Pe(f, program: true) ?? (CarriesIcon(f) ? null : "carries no icon"));
                Need(top + "raylib.dll", f => Pe(f, program: false));
                Need(top + "coreclr.dll", f => Pe(f, program: false));
                Need(top + "Smashyard.dll", _ => null);

                break;
            }
            case Target.OsxArm64 or Target.OsxX64:
            {
                // Both macOS targets share the same bundle paths, which carry no version or
                // processor; the version is therefore looked for in Info.plist and the processor
                // in each Mach-O header.
                int cpu = target == Target.OsxArm64 ? MachOArm64 : MachOX64;
                const string contents = "Smashyard.app/Contents/";
                Need(contents + "Info.plist", f => f.Text.Contains("<key>CFBundleExecutable</key><string>Smashyard</string>") && f.Text.Contains($"<string>{version}</string>")
                    && f.Text.Contains("<key>CFBundleIconFile</key><string>smashyard.icns</string>") ? null : "does not name the executable, the icon and the version");
                Need(contents + "MacOS/Smashyard", f => Executable(f) ?? MachO(f, cpu));
                Need(contents + "MacOS/libraylib.dylib", f => MachO(f, cpu));
                Need(contents + "MacOS/libcoreclr.dylib", f => MachO(f, cpu));
                Need(contents + "MacOS/Smashyard.dll", _ => null);
                Need(contents + "Resources/smashyard.icns", f => f.Head is [(byte)'i', (byte)'c', (byte)'n', (byte)'s', ..] ? null : "not an icns file");
                break;
            }
            case Target.Server:
                Need($"Smashyard-Server-{version}-linux-x64/Smashyard.Server", f => Executable(f) ?? Elf(f));
                break;
        }
        return problems;
    }

    /// <summary>The members of a .zip or .tar.gz by name (folders end in '/'); of a Windows program the whole file
    /// (its icon is inside).</summary>
    public static Dictionary<string, Member> Read(string archive)
    {
        var members = new Dictionary<string, Member>(StringComparer.Ordinal);
        if (archive.EndsWith(".zip", StringComparison.OrdinalIgnoreCase))
        {
            using var zip = ZipFile.OpenRead(archive);
            foreach (var e in zip.Entries)
            {
                using var s = e.Open();
                // The upper 16 bits of the zip attributes hold the Unix mode with its file type.
                // The mask drops the type and any sign bits from the shift: 0x81ED0000 becomes
                // 0x1ED, which is octal 755. A repeated name replaces the earlier member.
                members[e.FullName] = new Member((UnixFileMode)((e.ExternalAttributes >> 16) & 0xFFF), e.Length, Head(s, e.FullName));
            }
        }
        else
        {
            using var file = File.OpenRead(archive);
            using var gz = new GZipStream(file, CompressionMode.Decompress);
            using var tar = new TarReader(gz);
            while (tar.GetNextEntry() is { } e)
            {
                // Gives tar folders the trailing slash that zip folders have, so both formats
                // yield the same names.
                var name = e.EntryType == TarEntryType.Directory && !e.Name.EndsWith('/') ? e.Name + "/" : e.Name;
                // The head must be taken before the next GetNextEntry call, because the gzip
                // stream cannot seek back. An entry without data gets an empty head.
                members[name] = new Member(e.Mode, e.Length, e.DataStream is { } s ? Head(s, name) : []);
            }
        }
        return members;
    }

    private static byte[] Head(Stream s, string name)
    {
        // A program at the root or one folder down is kept whole, since its icon can lie far
        // beyond the first 4096 bytes.
        if (name.EndsWith(".exe", StringComparison.OrdinalIgnoreCase) && name.Count(c => c == '/') <= 1)
        {
            var whole = new MemoryStream();
            s.CopyTo(whole);
            return whole.ToArray();
        }
        var buffer = new byte[HeadBytes];
        // A decompressing stream may return fewer bytes than asked, so one plain Read could cut
        // the head short. ReadAtLeast continues until the buffer is full or the entry ends, and
        // the trim keeps Length equal to the bytes really read.
        int n = s.ReadAtLeast(buffer, HeadBytes, throwOnEndOfStream: false);
        return buffer[..n];
    }

    /// <summary>Whether a Windows program holds the icon's largest image: a 256-pixel PNG among its resources.</summary>
    private static bool CarriesIcon(Member f)
    {
        // The PNG signature, the IHDR length 13 and its type, then width and height as big-endian
        // numbers: 0, 0, 1, 0 is 256.
        ReadOnlySpan<byte> png256 = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R', 0, 0, 1, 0, 0, 0, 1, 0];
        return f.Head.AsSpan().IndexOf(png256) >= 0;
    }

    private static string? Executable(Member f) => f.IsExecutable ? null : "not executable";

    /// <summary>
    /// The processor is the 16-bit little-endian number at offset 18, so the length test must come
    /// before the read.
    /// </summary>
    private static string? Elf(Member f) =>
        f.Head is [0x7F, (byte)'E', (byte)'L', (byte)'F', ..] && f.Head.Length > 20 && BinaryPrimitives.ReadUInt16LittleEndian(f.Head.AsSpan(18)) == ElfX64
            ? null : "not an x86-64 ELF file";

    private static string? MachO(Member f, int cpu)
    {
        // These four bytes are the 64-bit Mach-O magic number in little-endian order; the CPU type
        // follows at offset 4, hence the minimum of 8 bytes.
        if (f.Head is not [0xCF, 0xFA, 0xED, 0xFE, ..] || f.Head.Length < 8) return "not a 64-bit Mach-O file";
        int found = BinaryPrimitives.ReadInt32LittleEndian(f.Head.AsSpan(4));
        if (found != cpu) return $"built for CPU type 0x{found:X8}, not 0x{cpu:X8}";
        // The signature command is demanded for arm64 alone; an x64 file passes once its CPU type
        // matches.
        return cpu != MachOArm64 || HasLoadCommand(f.Head, CodeSignature) ? null : "not signed (Apple silicon runs no unsigned code)";
    }

    /// <summary>Whether the load commands after the 32-byte header (as far as the head holds them) include <paramref name="command"/>.</summary>
    private static bool HasLoadCommand(byte[] head, uint command)
    {
        // Offset 16 holds the number of load commands. Each starts with a 4-byte kind and a 4-byte
        // size that covers the whole command, so one of size 72 at offset 32 puts the next at 104.
        int count = BinaryPrimitives.ReadInt32LittleEndian(head.AsSpan(16)), at = 32;
        for (int i = 0; i < count && at + 8 <= head.Length; i++)
        {
            if (BinaryPrimitives.ReadUInt32LittleEndian(head.AsSpan(at)) == command) return true;
            int size = BinaryPrimitives.ReadInt32LittleEndian(head.AsSpan(at + 4));
            // A command is at least its own 8 bytes; a size of 0 would keep the loop on the same
            // spot.
            if (size < 8) return false;
            at += size;
        }
        return false;
    }

    /// <summary>An x64 PE file; the program must also open no console window (the Windows GUI subsystem).</summary>
    private static string? Pe(Member f, bool program)
    {
        var h = f.Head;
        if (h is not [(byte)'M', (byte)'Z', ..] || h.Length < 0x40) return "not a Windows executable";
        // The four bytes at 0x3C give the position of the PE header, which is why 0x40 bytes are
        // required above.
        int pe = BinaryPrimitives.ReadInt32LittleEndian(h.AsSpan(0x3C));
        // 24 bytes cover the signature and file header, and 70 reach the end of the subsystem
        // field at offset 68 of the optional header. With the header at 128, the head must hold
        // 222 bytes.
        if (pe < 0 || pe + 24 + 70 > h.Length || !h.AsSpan(pe, 4).SequenceEqual("PE\0\0"u8)) return "no PE header";
        if (BinaryPrimitives.ReadUInt16LittleEndian(h.AsSpan(pe + 4)) != PeX64) return "not built for x64";
        const ushort gui = 2;
        if (program && BinaryPrimitives.ReadUInt16LittleEndian(h.AsSpan(pe + 24 + 68)) != gui) return "opens a console window (not the GUI subsystem)";
        return null;
    }

    /// <summary>
    /// Returns the width alone, from offset 16; the height is not compared. Anything that is not a
    /// PNG gives -1, which cannot equal a wanted size.
    /// </summary>
    private static int PngSize(Member f) =>
        f.Head is [0x89, (byte)'P', (byte)'N', (byte)'G', ..] && f.Head.Length >= 24 ? BinaryPrimitives.ReadInt32BigEndian(f.Head.AsSpan(16)) : -1;
}
