/*
 * Rasterises the icon sprites at 64 pixels without starting a game, judges their shape by pixel
 * alpha and compares sprites by key.
 */
using Smashyard.Engine.UI;

namespace Smashyard.Game.Tests;

public class IconArtTests
{
    [Theory]
    [InlineData(IconKind.Coin)]
    [InlineData(IconKind.Lock)]
    [InlineData(IconKind.Settings)]
    [InlineData(IconKind.Restart)]
    public void IconsRasteriseToAnOpaqueCentreShapeOnAClearBorder(IconKind kind)
    {
        var img = Sprite.Icon(kind, size: 64).Rasterize(1f);
        Assert.Equal(64, img.width);
        Assert.Equal(0f, img.GetPixel(0, 0).a);
        int opaque = 0;
        for (int y = 0; y < 64; y++) for (int x = 0; x < 64; x++) if (img.GetPixel(x, y).a > 0.5f) opaque++;
        // Of 4096 pixels, 409 to 3276 must be more than half opaque, so neither a nearly empty
        // picture nor a filled square passes.
        Assert.InRange(opaque, 64 * 64 / 10, 64 * 64 * 8 / 10);
    }

    [Fact]
    public void EqualIconsShareOneLookAndOtherIconsDoNot()
    {
        Assert.Equal(Sprite.Icon(IconKind.Coin, size: 64).key, Sprite.Icon(IconKind.Coin, size: 64).key);
        Assert.NotEqual(Sprite.Icon(IconKind.Coin, size: 64).key, Sprite.Icon(IconKind.Lock, size: 64).key);
    }
}
