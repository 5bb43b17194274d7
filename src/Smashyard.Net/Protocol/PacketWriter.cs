/*
 * Adds the id and text encodings to NetDataWriter that the message types share.
 */
using System.Text;
using LiteNetLib.Utils;

namespace Smashyard.Net.Protocol;

/// <summary>Writes in the layout <see cref="PacketReader"/> reads (little-endian, strings as length + UTF-8).</summary>
public static class PacketWriter
{
    public static void PutId(this NetDataWriter w, MessageId id) => w.Put((byte)id);

    public static void PutText(this NetDataWriter w, string s)
    {
        // The limit counts encoded bytes, not characters, and keeps the length within the two-byte
        // prefix. For example, "é" is written as 2, 0 and then its two bytes.
        int n = Encoding.UTF8.GetByteCount(s);
        if (n > NetInfo.MaxStringBytes) throw new ArgumentException($"string of {n} bytes is over the limit", nameof(s));
        w.Put((ushort)n);
        Span<byte> buf = n <= 256 ? stackalloc byte[n] : new byte[n];
        Encoding.UTF8.GetBytes(s, buf);
        w.Put(buf);
    }
}
