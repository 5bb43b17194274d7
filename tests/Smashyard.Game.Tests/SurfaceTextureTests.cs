/*
 * Looks up each of the game's surfaces in a running game's texture library and checks its pixel
 * data and its tile size in metres, with one engine texture checked beside them.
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
    [InlineData("crowd", 12f)]
    public void TheGamesSurfacesAreRegisteredAsTilingTexturesWithTheirWholeMipChain(string name, float metres)
    {
        using var g = new TestGame();
        var library = g.Context.Textures;
        var p = library.Pixels(name);
        Assert.NotNull(p);
        Assert.True(p!.Tiling);
        Assert.Equal(256, p.Size);
        // Halving 256 down to 1 gives nine levels, counting the full size.
        Assert.Equal(9, p.Mipmaps);
        Assert.Equal(metres, library.TileMetres(name));
        // the engine's own stay beside them
        Assert.NotNull(library.Pixels("shadow"));
    }
}
