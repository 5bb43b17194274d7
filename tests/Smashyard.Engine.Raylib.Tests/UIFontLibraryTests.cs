namespace Smashyard.Engine.Raylib.Tests;

/// <summary>The fonts are rasterised on workers from the moment the library is made, before any text asks for them.</summary>
public class UIFontLibraryTests
{
    [Fact]
    public void TheFirstSizesStartRasterisingWhenTheLibraryIsMadeAndTheRestOnlyWhenAsked()
    {
        using var fonts = new FontLibrary();
        foreach (int size in new[] { 20, 24, 28, 32, 48, 56, 96 })
        {
            Assert.True(fonts.Started(true, size), $"bold {size} px was not started");
            Assert.True(fonts.Started(false, size), $"regular {size} px was not started");
        }
        Assert.False(fonts.Started(true, 128));
        fonts.PrepareTheRest();
        Assert.True(fonts.Started(true, 128));
        Assert.True(fonts.Started(false, 12));
    }
}
