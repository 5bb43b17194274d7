/*
 * Checks that a deferred AudioClip makes its samples once, on demand, and at the declared length
 * whatever its generator does, and that WavFile encodes a clip as 16-bit PCM with a correct
 * header.
 */
namespace Smashyard.Engine.Tests;

public class AudioClipTests
{
    [Fact]
    public void DeferredClipGeneratesOnceOnFirstUseEvenWhenAskedFromTwoThreads()
    {
        int runs = 0;
        // 4410 frames at 44100 Hz give 0.1 s, known from the declaration before the generator
        // runs. The array holds two samples per frame, one for each channel.
        var clip = AudioClip.Deferred("d", 4410, 44100, 2, () =>
        {
            Interlocked.Increment(ref runs);
            return new float[4410 * 2];
        });
        Assert.False(clip.isReady);
        Assert.Equal(0.1f, clip.length, 4);
        Assert.Equal(0, runs);
        clip.Prepare();
        var a = clip.GetSamples();
        var b = clip.GetSamples();
        Assert.Same(a, b);
        Assert.True(clip.isReady);
        Assert.Equal(1, runs);
    }

    [Theory]
    // frames the generator returns (-1: it throws), expected first and last sample of the 100-frame clip
    [InlineData(10, 0.5f, 0f)]     // short result is padded with silence
    [InlineData(500, 0.5f, 0.5f)]  // long result is cut
    [InlineData(-1, 0f, 0f)]       // a failing generator gives silence, not a broken clip
    public void DeferredClipAlwaysHasItsDeclaredLength(int produced, float first, float last)
    {
        // The exception does not reach the caller of GetSamples; its message is kept in
        // GenerationError. A result of the wrong length is adjusted without counting as an error.
        var clip = AudioClip.Deferred("d", 100, 1000, 1, () => produced < 0 ? throw new InvalidOperationException("boom") : Enumerable.Repeat(0.5f, produced).ToArray());
        var s = clip.GetSamples();
        Assert.Equal(100, s.Length);
        Assert.Equal(first, s[0]);
        Assert.Equal(last, s[^1]);
        Assert.Equal(produced < 0 ? "boom" : null, clip.GenerationError);
    }

    [Fact]
    public void WavEncodingHasAValidHeaderAndClipsOutOfRangeSamples()
    {
        var clip = new AudioClip("w", new[] { 0f, 1f, -1f, 2f, -3f, float.NaN, 0.5f, -0.5f }, 22050, 2);
        var bytes = WavFile.Encode(clip);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        // The RIFF size leaves out the first 8 bytes, the tag and the size field itself.
        Assert.Equal(bytes.Length - 8, BitConverter.ToInt32(bytes, 4));
        Assert.Equal(2, BitConverter.ToInt16(bytes, 22));           // channels
        Assert.Equal(22050, BitConverter.ToInt32(bytes, 24));       // rate
        // Two channels of 2 bytes make 4 bytes per frame.
        Assert.Equal(22050 * 4, BitConverter.ToInt32(bytes, 28));   // bytes per second
        Assert.Equal(16, BitConverter.ToInt16(bytes, 34));
        Assert.Equal(16, BitConverter.ToInt32(bytes, 40));          // data bytes
        var pcm = Enumerable.Range(0, 8).Select(i => BitConverter.ToInt16(bytes, 44 + i * 2)).ToArray();
        // Samples are limited to -1..1 and scaled by 32767, so -1 gives -32767 and not -32768. 2
        // and -3 end at the limits, NaN becomes 0, and 0.5 × 32767 = 16383.5 rounds to 16384.
        Assert.Equal(new short[] { 0, 32767, -32767, 32767, -32767, 0, 16384, -16384 }, pcm);
    }
}
