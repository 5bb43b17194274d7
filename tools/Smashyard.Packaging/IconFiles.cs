using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Smashyard.Engine.UI;

namespace Smashyard.Packaging;

/// <summary>The icon file formats the packages carry: PNG (Linux), ICO (Windows) and ICNS (macOS), the last two
/// holding PNG images, which every system since Windows Vista and macOS 10.7 reads.</summary>
public static class IconFiles
{
    public static readonly int[] IcoSizes = [16, 24, 32, 48, 64, 256];

    /// <summary>ICNS image types by pixel size (the @2x types share sizes with larger plain ones).</summary>
    public static readonly (string Type, int Size)[] IcnsTypes =
    [
        ("icp4", 16), ("icp5", 32), ("ic11", 32), ("icp6", 64), ("ic12", 64), ("ic07", 128),
        ("ic08", 256), ("ic13", 256), ("ic09", 512), ("ic14", 512), ("ic10", 1024),
    ];

    private static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary>An 8-bit RGBA PNG of the image.</summary>
    public static byte[] Png(SpriteImage image)
    {
        var ms = new MemoryStream();
        ms.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, image.width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), image.height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        Chunk(ms, "IHDR", header);
        var raw = new MemoryStream();
        using (var z = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
            for (int y = 0; y < image.height; y++)
            {
                z.WriteByte(0); // no filter
                z.Write(image.rgba, y * image.width * 4, image.width * 4);
            }
        Chunk(ms, "IDAT", raw.ToArray());
        Chunk(ms, "IEND", []);
        return ms.ToArray();
    }

    /// <summary>A Windows icon holding one PNG per size.</summary>
    public static byte[] Ico(Func<int, SpriteImage> draw)
    {
        var images = IcoSizes.Select(s => Png(draw(s))).ToArray();
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write((ushort)0); w.Write((ushort)1); w.Write((ushort)images.Length);
        int offset = 6 + 16 * images.Length;
        for (int i = 0; i < images.Length; i++)
        {
            int size = IcoSizes[i];
            w.Write((byte)(size >= 256 ? 0 : size)); // 0 stands for 256
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)0); w.Write((byte)0); // no palette, reserved
            w.Write((ushort)1); w.Write((ushort)32); // planes, bits per pixel
            w.Write(images[i].Length);
            w.Write(offset);
            offset += images[i].Length;
        }
        foreach (var png in images) w.Write(png);
        return ms.ToArray();
    }

    /// <summary>A macOS icon holding one PNG per type.</summary>
    public static byte[] Icns(Func<int, SpriteImage> draw)
    {
        var bySize = new Dictionary<int, byte[]>();
        var body = new MemoryStream();
        foreach (var (type, size) in IcnsTypes)
        {
            if (!bySize.TryGetValue(size, out var png)) bySize[size] = png = Png(draw(size));
            body.Write(Encoding.ASCII.GetBytes(type));
            WriteBigEndian(body, 8 + png.Length);
            body.Write(png);
        }
        var ms = new MemoryStream();
        ms.Write("icns"u8);
        WriteBigEndian(ms, 8 + (int)body.Length);
        body.WriteTo(ms);
        return ms.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        WriteBigEndian(s, data.Length);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        uint crc = Crc(Crc(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        WriteBigEndian(s, (int)crc);
    }

    private static void WriteBigEndian(Stream s, int value)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(b, value);
        s.Write(b);
    }

    private static uint Crc(uint crc, byte[] data)
    {
        foreach (byte b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}
