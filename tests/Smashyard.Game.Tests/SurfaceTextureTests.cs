/*
 * Starts a TestGame and reads textures back by name from its library, to check what the game has
 * registered rather than the code that draws it. One test checks the shape and tile length of
 * single surfaces; the other compares the crowd frames with each other.
 */
using Smashyard.Game.Content;
using Smashyard.Testing;

namespace Smashyard.Game.Tests;

public class SurfaceTextureTests
{
    [Theory]
    [InlineData("dirt", 8f)]
    [InlineData("ASPHALT", 6f)]
    [InlineData("checker", 8f)]
    [InlineData("crowd", 4f)]
    [InlineData("crowd cheer", 4f)]
    [InlineData("crowd wave", 4f)]
    public void TheGamesSurfacesAreRegisteredAsTilingTexturesWithTheirWholeMipChain(string name, float metres)
    {
        using var g = new TestGame();
        var library = g.Context.Textures;
        var p = library.Pixels(name);
        Assert.NotNull(p);
        Assert.True(p!.Tiling);
        Assert.Equal(256, p.Size);
        // Halving 256 down to 1 takes eight steps, so nine levels, the full size included, are the
        // whole chain.
        Assert.Equal(9, p.Mipmaps);
        Assert.Equal(metres, library.TileMetres(name));
        // the engine's own stay beside them
        Assert.NotNull(library.Pixels("shadow"));
    }

    /// <summary>The crowd's frames show the same people in other poses: most pixels agree, the arms do not.</summary>
    [Fact]
    public void TheCrowdFramesAreTheSameCrowdMoving()
    {
        using var g = new TestGame();
        var frames = CrowdTextures.Frames.Select(n => g.Context.Textures.Pixels(n)!).ToArray();
        Assert.Equal(3, frames.Length);
        for (int a = 0; a < frames.Length; a++)
            for (int b = a + 1; b < frames.Length; b++)
            {
                // Counts pixels, not bytes: the loop below steps four bytes at a time and leaves
                // alpha out of the comparison.
                int size = frames[a].Size * frames[a].Size, same = 0;
                Assert.Equal(frames[a].Size, frames[b].Size);
                for (int i = 0; i < size * 4; i += 4)
                    if (frames[a].Rgba[i] == frames[b].Rgba[i] && frames[a].Rgba[i + 1] == frames[b].Rgba[i + 1] && frames[a].Rgba[i + 2] == frames[b].Rgba[i + 2]) same++;
                // With a side of 256 there are 65536 pixels, so between 39322 and 64225 must
                // agree. Fewer would mean another crowd, more a crowd that hardly moves.
                Assert.InRange(same, size * 0.6, size * 0.98);
            }
    }
}
