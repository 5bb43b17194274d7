/*
 * Packs a small fake published folder for one target and compares what ArchiveCheck reports with
 * the row's expected text. Publish writes the folder, taking its binaries from Elf, MachO and Pe,
 * which fill a few header fields in otherwise zeroed arrays. The row's fault string is matched by
 * exact text inside Publish, so a misspelt fault yields a whole package and the row then fails for
 * want of its problem. The working folder is removed even when an assertion throws.
 */
using System.Buffers.Binary;

namespace Smashyard.Packaging.Tests;

/// <summary>The check that stands for starting the Windows and macOS builds, which cannot run here, must see a
/// missing or wrong part: a fake published folder with real file headers is packaged, once whole and once broken.</summary>
public class ArchiveCheckTests
{
    private const string Version = "9.8.7";

    [Theory]
    [InlineData("linux-x64", "", "")]
    [InlineData("win-x64", "", "")]
    [InlineData("osx-arm64", "", "")]
    [InlineData("server", "", "")]
    [InlineData("linux-x64", "no drawing library", "lib/libraylib.so is missing")]
    [InlineData("linux-x64", "program not executable", "lib/Smashyard: not executable")]
    [InlineData("osx-arm64", "drawing library for Intel", "MacOS/libraylib.dylib: built for CPU type 0x01000007, not 0x0100000C")]
    [InlineData("osx-x64", "program not executable", "MacOS/Smashyard: not executable")]
    [InlineData("osx-arm64", "program unsigned", "MacOS/Smashyard: not signed")]
    [InlineData("win-x64", "console program", "Smashyard.exe: opens a console window")]
    [InlineData("win-x64", "no drawing library", "raylib.dll is missing")]
    [InlineData("win-x64", "program without icon", "Smashyard.exe: carries no icon")]
    public void TheCheckNamesTheMissingOrWrongPart(string targetName, string fault, string expected)
    {
        var target = TargetNames.Parse(targetName)!.Value;
        var dir = Tool.NewDir("smashyard-check-");
        try
        {
            var published = Path.Combine(dir, "published");
            Publish(target, published, fault);
            var folder = PackageLayout.Lay(target, published, Version, Path.Combine(dir, "layout"));
            var archive = Path.Combine(dir, target.ArchiveName(Version));
            if (archive.EndsWith(".zip", StringComparison.Ordinal)) Archives.Zip(folder, archive);
            else Archives.TarGz(folder, archive);

            var problems = ArchiveCheck.Problems(target, archive, Version);
            // An empty expectation demands no problems at all. Otherwise one problem must contain
            // the text, and further problems are tolerated, since a single fault may be reported
            // in more than one way.
            if (expected.Length == 0) Assert.Empty(problems);
            else Assert.Contains(problems, p => p.Contains(expected, StringComparison.Ordinal));
        }
        finally { Tool.RemoveDir(dir); }
    }

    /// <summary>What dotnet publish leaves for the target: the executable, the runtime and the drawing library, with their real headers.</summary>
    private static void Publish(Target target, string dir, string fault)
    {
        Directory.CreateDirectory(dir);
        void Put(string name, byte[] head, bool executable = false)
        {
            var path = Path.Combine(dir, name);
            File.WriteAllBytes(path, head);
            // The execute bits are added to the mode the file already has. Without this step a
            // newly written file has none, which is how the "program not executable" fault arises.
            // Setting a Unix mode throws on Windows, so these rows need a Unix system.
            if (executable) File.SetUnixFileMode(path, File.GetUnixFileMode(path) | UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute);
        }
        bool runnable = fault != "program not executable";
        bool withRaylib = fault != "no drawing library";
        File.WriteAllText(Path.Combine(dir, "Smashyard.dll"), "managed code");
        File.WriteAllText(Path.Combine(dir, "Smashyard.pdb"), "symbols players do not get");
        switch (target)
        {
            case Target.LinuxX64:
                Put("Smashyard", Elf(), runnable);
                if (withRaylib) Put("libraylib.so", Elf());
                Put("libcoreclr.so", Elf());
                break;
            case Target.WinX64:
                // Subsystem 2 is a windowed program and 3 a console one. The two libraries carry 3
                // even in the row that expects no problems, so the console check must leave them
                // alone.
                Put("Smashyard.exe", Pe(subsystem: fault == "console program" ? 3 : 2, icon: fault != "program without icon"));
                if (withRaylib) Put("raylib.dll", Pe(subsystem: 3));
                Put("coreclr.dll", Pe(subsystem: 3));
                break;
            case Target.OsxArm64 or Target.OsxX64:
                int cpu = target == Target.OsxArm64 ? 0x0100000C : 0x01000007;
                Put("Smashyard", MachO(cpu, signed: fault != "program unsigned"), runnable);
                // Only this library changes under the fault: for osx-arm64 it gets 0x01000007
                // while the program and libcoreclr keep 0x0100000C, which are the two numbers in
                // the expected message. For osx-x64 the fault would change nothing, as cpu already
                // is 0x01000007.
                if (withRaylib) Put("libraylib.dylib", MachO(fault == "drawing library for Intel" ? 0x01000007 : cpu));
                Put("libcoreclr.dylib", MachO(cpu));
                break;
            case Target.Server:
                Put("Smashyard.Server", Elf(), runnable);
                break;
        }
    }

    private static byte[] Elf()
    {
        var h = new byte[64];
        "\u007FELF"u8.CopyTo(h);
        // These bytes mark a 64-bit, little-endian file of ELF version 1; the 0x3E at offset 18 is
        // the machine type x86-64.
        h[4] = 2; h[5] = 1; h[6] = 1;
        BinaryPrimitives.WriteUInt16LittleEndian(h.AsSpan(18), 0x3E);
        return h;
    }

    /// <summary>A Mach-O header with two load commands: a segment, then the code signature (when signed).</summary>
    private static byte[] MachO(int cpu, bool signed = true)
    {
        // The parts are the 32-byte header, a 72-byte segment command and a 16-byte signature
        // command. The second command therefore starts at 32 + 72 = 104, with its size field at
        // 108.
        var h = new byte[32 + 72 + 16];
        BinaryPrimitives.WriteUInt32LittleEndian(h, 0xFEEDFACF);
        BinaryPrimitives.WriteInt32LittleEndian(h.AsSpan(4), cpu);
        // The command count must agree with what is written below: an unsigned file declares 1,
        // and its last 16 bytes stay zero.
        BinaryPrimitives.WriteInt32LittleEndian(h.AsSpan(16), signed ? 2 : 1);
        BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(32), 0x19); // a 64-bit segment
        BinaryPrimitives.WriteInt32LittleEndian(h.AsSpan(36), 72);
        if (signed)
        {
            BinaryPrimitives.WriteUInt32LittleEndian(h.AsSpan(104), 0x1D);
            BinaryPrimitives.WriteInt32LittleEndian(h.AsSpan(108), 16);
        }
        return h;
    }

    /// <summary>A PE header; with <paramref name="icon"/>, the icon's 256-pixel PNG among the resources further on.</summary>
    private static byte[] Pe(int subsystem, bool icon = false)
    {
        var h = new byte[0x4000];
        // The PNG starts at 0x1100, leaving 0x4000 - 0x1100 = 12032 bytes; a larger image would
        // make CopyTo throw.
        if (icon) IconFiles.Png(Smashyard.Game.AppIcon.Draw(256)).CopyTo(h.AsSpan(0x1100));
        h[0] = (byte)'M'; h[1] = (byte)'Z';
        const int pe = 0x80;
        BinaryPrimitives.WriteInt32LittleEndian(h.AsSpan(0x3C), pe);
        "PE\0\0"u8.CopyTo(h.AsSpan(pe));
        BinaryPrimitives.WriteUInt16LittleEndian(h.AsSpan(pe + 4), 0x8664);
        // The optional header follows the 4-byte signature and the 20-byte file header, hence 24,
        // and its subsystem field lies 68 bytes in: 0x80 + 24 + 68 = 0xDC.
        BinaryPrimitives.WriteUInt16LittleEndian(h.AsSpan(pe + 24 + 68), (ushort)subsystem);
        return h;
    }
}
