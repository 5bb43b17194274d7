/*
 * Builds a whole WAV file in memory: Encode writes the 44-byte header, then lets ToPcm16 convert
 * the samples straight into the rest of the same array, and Write saves the result.
 */
namespace Smashyard.Engine.Audio;

/// <summary>16-bit PCM WAV encoding of clips, for devices that stream from memory and for checking clips by ear.</summary>
public static class WavFile
{
    /// <summary>Converts float samples to 16-bit, clipping anything outside -1..1.</summary>
    public static void ToPcm16(ReadOnlySpan<float> src, Span<short> dst)
    {
        int n = Math.Min(src.Length, dst.Length);
        for (int i = 0; i < n; i++)
        {
            float v = src[i];
            // Clamp passes NaN through, so NaN becomes silence before the cast.
            if (float.IsNaN(v)) v = 0;
            // The scale is symmetric: -1 gives -32767 and 1 gives 32767, so -32768 is not
            // produced.
            dst[i] = (short)MathF.Round(Math.Clamp(v, -1f, 1f) * 32767f);
        }
    }

    public static byte[] Encode(AudioClip clip)
    {
        var samples = clip.GetSamples();
        int dataBytes = samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var w = new BinaryWriter(new MemoryStream(bytes));
        w.Write("RIFF"u8);
        // The RIFF size leaves out its own first 8 bytes, hence 44 - 8 = 36 plus the data.
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)clip.channels);
        w.Write(clip.frequency);
        w.Write(clip.frequency * clip.channels * 2);
        w.Write((short)(clip.channels * 2));
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        w.Flush();
        ToPcm16(samples, System.Runtime.InteropServices.MemoryMarshal.Cast<byte, short>(bytes.AsSpan(44)));
        return bytes;
    }

    public static void Write(string path, AudioClip clip) => File.WriteAllBytes(path, Encode(clip));
}
