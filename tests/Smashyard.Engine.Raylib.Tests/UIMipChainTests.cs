namespace Smashyard.Engine.Raylib.Tests;

/// <summary>The smaller levels of a sprite texture, made before the upload: their sizes, their layout and their pixels.</summary>
public class UIMipChainTests
{
    [Theory]
    [InlineData(64, 64, new[] { 64, 32, 16, 8, 4, 2, 1 }, new[] { 64, 32, 16, 8, 4, 2, 1 })]
    [InlineData(40, 40, new[] { 40, 20, 10, 5, 2, 1 }, new[] { 40, 20, 10, 5, 2, 1 })]
    [InlineData(48, 12, new[] { 48, 24, 12, 6, 3, 1 }, new[] { 12, 6, 3, 1, 1, 1 })]
    [InlineData(1, 1, new[] { 1 }, new[] { 1 })]
    [InlineData(1, 5, new[] { 1, 1, 1 }, new[] { 5, 2, 1 })]
    public void TheChainRunsDownToOnePixelAndIsLaidOutLevelAfterLevel(int w, int h, int[] widths, int[] heights)
    {
        var top = new byte[w * h * 4];
        new Random(7).NextBytes(top);
        var chain = MipChain.Build(top, w, h, out int levels);

        Assert.Equal(widths.Length, levels);
        Assert.Equal(levels, MipChain.Levels(w, h));
        Assert.Equal(widths.Zip(heights, (a, b) => a * b * 4).Sum(), chain.Length);
        Assert.Equal(top, chain[..top.Length]); // the first level is the picture itself
    }

    [Fact]
    public void EvenSizesAverageEachTwoByTwoBlockAndOddOnesStayInRange()
    {
        // 4 × 2: two blocks, left black/white stripes (mean 127.5 → 128), right a flat colour; alpha averaged as it is
        byte[] P(byte r, byte g, byte b, byte a) => [r, g, b, a];
        var px = new[]
        {
            P(0, 0, 0, 255), P(255, 255, 255, 255), P(10, 20, 30, 0), P(10, 20, 30, 0),
            P(255, 255, 255, 255), P(0, 0, 0, 255), P(10, 20, 30, 200), P(10, 20, 30, 200),
        }.SelectMany(p => p).ToArray();
        var chain = MipChain.Build(px, 4, 2, out int levels);
        Assert.Equal(3, levels);
        Assert.Equal(new byte[] { 128, 128, 128, 255, 10, 20, 30, 100 }, chain[32..40]);
        Assert.Equal(new byte[] { 69, 74, 79, 178 }, chain[40..44]);

        // an odd size: every value of the smaller levels lies between the darkest and the brightest above
        var odd = new byte[5 * 3 * 4];
        for (int i = 0; i < odd.Length; i++) odd[i] = (byte)(i % 4 == 3 ? 255 : 60 + i % 7 * 20);
        var oddChain = MipChain.Build(odd, 5, 3, out _);
        Assert.All(oddChain[odd.Length..], v => Assert.InRange(v, (byte)60, (byte)255));
    }
}
