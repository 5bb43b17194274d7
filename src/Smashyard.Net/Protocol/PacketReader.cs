/*
 * Walks through the bytes of one message, with each read taking its bytes through Take, which
 * checks the bounds and advances the shared position. The message types call the reads in the
 * order their Write methods used. Pass the reader by ref, since a copy would advance only its own
 * position.
 */
using System.Buffers.Binary;
using System.Text;

namespace Smashyard.Net.Protocol;

/// <summary>Bounds-checked reading of one message; every fault is a <see cref="MalformedMessageException"/>.</summary>
public ref struct PacketReader(ReadOnlySpan<byte> data)
{
    private readonly ReadOnlySpan<byte> data = data;
    private int pos;

    public readonly int Remaining => data.Length - pos;
    public readonly bool AtEnd => pos == data.Length;

    private ReadOnlySpan<byte> Take(int n)
    {
        // Comparing with Remaining avoids adding to pos, which could overflow. A failed check
        // leaves pos unchanged: ReadInt with 3 bytes left throws and consumes nothing.
        if (n < 0 || n > Remaining) throw new MalformedMessageException($"message ends early (wanted {n} bytes, {Remaining} left)");
        var s = data.Slice(pos, n);
        pos += n;
        return s;
    }

    public byte ReadByte() => Take(1)[0];
    /// <summary>
    /// Only 0 and 1 are accepted, so each bool has exactly one encoding.
    /// </summary>
    public bool ReadBool() => ReadByte() switch { 0 => false, 1 => true, var b => throw new MalformedMessageException($"bool byte {b}") };
    public ushort ReadUShort() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));
    public int ReadInt() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));
    public float ReadFloat() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));
    public double ReadDouble() => BinaryPrimitives.ReadDoubleLittleEndian(Take(8));

    public float ReadFiniteFloat()
    {
        float f = ReadFloat();
        if (!float.IsFinite(f)) throw new MalformedMessageException("non-finite number");
        return f;
    }

    public string ReadString(int maxBytes = NetInfo.MaxStringBytes)
    {
        int n = ReadUShort();
        if (n > maxBytes) throw new MalformedMessageException($"string of {n} bytes (limit {maxBytes})");
        // The second constructor argument makes decoding throw on invalid bytes instead of putting
        // replacement characters in the text.
        try { return new UTF8Encoding(false, true).GetString(Take(n)); }
        catch (DecoderFallbackException) { throw new MalformedMessageException("string is not UTF-8"); }
    }

    /// <summary>
    /// Called after the last field, so a message longer than its layout is rejected too.
    /// </summary>
    public void ExpectEnd()
    {
        if (!AtEnd) throw new MalformedMessageException($"{Remaining} trailing bytes");
    }
}
