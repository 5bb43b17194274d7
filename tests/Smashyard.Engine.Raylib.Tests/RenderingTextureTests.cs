using Smashyard.Engine.Raylib;

namespace Smashyard.Engine.Raylib.Tests;

public class RenderingTextureTests
{
    private static byte AlphaAt(ProceduralTextures.Painting p, float u, float v)
    {
        // u, v in [-1, 1] across the quad
        int x = (int)MathF.Round((u + 1) * 0.5f * (p.Size - 1)), y = (int)MathF.Round((v + 1) * 0.5f * (p.Size - 1));
        return p.Rgba[(y * p.Size + x) * 4 + 3];
    }

    [Fact]
    public void EveryNamedTextureIsPaintedOnceWhetherAheadOrOnDemand()
    {
        var t = new ProceduralTextures(_ => { });
        t.PaintAhead();
        foreach (var name in ProceduralTextures.Names)
        {
            var p = t.Pixels(name.ToUpperInvariant());
            Assert.NotNull(p);
            int levels = p!.Tiling ? (int)Math.Log2(p.Size) + 1 : 1, bytes = 0;
            for (int l = 0, s = p.Size; l < levels; l++, s /= 2) bytes += s * s * 4;
            Assert.Equal(levels, p.Mipmaps);
            Assert.Equal(bytes, p.Rgba.Length);
            Assert.Same(p, t.Pixels(name));
        }
        Assert.Null(t.Pixels("no such texture"));
    }

    [Theory]
    [InlineData(0f, 0f, 255, 255)]       // the middle is fully dark
    [InlineData(1f, 1f, 230, 255)]       // the footprint's corner (where a box-shaped body ends) is still dark
    [InlineData(1f, 0f, 230, 255)]       // so is the middle of its side
    [InlineData(1.2f, 0f, 1, 200)]       // beyond the footprint it fades
    [InlineData(1.45f, 0f, 0, 5)]        // and is gone at the quad's edge
    [InlineData(1.45f, 1.45f, 0, 5)]
    public void TheBlobShadowCoversTheWholeFootprintAndFadesAroundIt(float fu, float fv, int min, int max)
    {
        var p = new ProceduralTextures(_ => { }).Pixels("shadow")!;
        // footprint coordinates: 1 is the footprint's half size, the quad spans ShadowSpread of it
        float k = 1f / ProceduralTextures.ShadowSpread;
        int a = AlphaAt(p, fu * k, fv * k);
        Assert.InRange(a, min, max);
    }

    [Fact]
    public void TheMipChainAveragesEachLevelDownToOnePixel()
    {
        // 4x4: left half black, right half white, alpha 255
        var px = new byte[4 * 4 * 4];
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 4; x++)
            {
                int i = (y * 4 + x) * 4;
                byte v = x < 2 ? (byte)0 : (byte)255;
                px[i] = px[i + 1] = px[i + 2] = v; px[i + 3] = 255;
            }
        var chain = ProceduralTextures.MipChain(px, 4, out int levels);
        Assert.Equal(3, levels);
        Assert.Equal((16 + 4 + 1) * 4, chain.Length);
        Assert.Equal(px, chain[..64]);
        Assert.Equal(new byte[] { 0, 0, 0, 255, 255, 255, 255, 255, 0, 0, 0, 255, 255, 255, 255, 255 }, chain[64..80]);
        Assert.Equal(new byte[] { 128, 128, 128, 255 }, chain[80..]);

        var dirt = new ProceduralTextures(_ => { }).Pixels("dirt")!;
        Assert.Equal(9, dirt.Mipmaps);
    }
}
