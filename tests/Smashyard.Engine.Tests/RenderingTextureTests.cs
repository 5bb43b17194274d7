using Smashyard.Engine.Raylib;

namespace Smashyard.Engine.Tests;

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
            Assert.Equal(p!.Size * p.Size * 4, p.Rgba.Length);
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
}
