/*
 * Checks how many samples Multisampling picks from a wish and the driver's limit, first from plain
 * numbers and then from the quality presets. ForPreset takes the limit as a callback, so the last
 * two tests count its calls to show when the driver is left unasked.
 */
namespace Smashyard.Engine.Raylib.Tests;

public sealed class RenderingMultisamplingTests
{
    /// <summary>
    /// The smaller of the two numbers is rounded down to a power of two, and a result below 2
    /// becomes 0. Asking for 8 where the driver has 6 gives 4, and asking for 4 where it has 1
    /// gives 0.
    /// </summary>
    [Theory]
    // asked, the driver's most, given
    [InlineData(0, 8, 0)]
    [InlineData(1, 8, 0)]
    [InlineData(2, 8, 2)]
    [InlineData(3, 8, 2)]
    [InlineData(4, 8, 4)]
    [InlineData(8, 8, 8)]
    [InlineData(8, 4, 4)]
    [InlineData(8, 6, 4)]
    [InlineData(16, 32, 16)]
    [InlineData(4, 1, 0)]
    [InlineData(4, 0, 0)]
    [InlineData(8, -1, 0)]
    public void SamplesAreTheAskedOnesWithinTheDriverAsAPowerOfTwo(int asked, int driverMost, int given) =>
        Assert.Equal(given, Multisampling.Samples(asked, driverMost));

    [Theory]
    // level, the driver's most, samples: each preset gets its own (Low none, Medium two, Ultra eight) where the driver has them
    [InlineData(0, 8, 0)]
    [InlineData(1, 8, 0)]
    [InlineData(2, 8, 2)]
    [InlineData(3, 8, 4)]
    [InlineData(4, 8, 4)]
    [InlineData(5, 8, 8)]
    [InlineData(5, 4, 4)]
    public void WithAGraphicsCardEachPresetDrawsWithItsOwnSamples(int level, int driverMost, int samples) =>
        Assert.Equal(samples, Multisampling.ForPreset(QualitySettingsState.Presets[level], false, () => driverMost));

    [Fact]
    public void ASoftwareRasteriserDrawsEveryPresetWithOneSampleWithoutAskingTheDriver()
    {
        int asked = 0;
        // The callback would offer 8, so the zeros must come from the software flag.
        foreach (var preset in QualitySettingsState.Presets)
            Assert.Equal(0, Multisampling.ForPreset(preset, true, () => { asked++; return 8; }));
        Assert.Equal(0, asked);
    }

    [Fact]
    public void APresetWithoutSamplesDoesNotAskTheDriver()
    {
        int asked = 0;
        Assert.Equal(0, Multisampling.ForPreset(QualitySettingsState.Presets[1], false, () => { asked++; return 8; }));
        Assert.Equal(0, asked);
        // A preset that does want samples asks exactly once, which proves that the counter works.
        Assert.Equal(4, Multisampling.ForPreset(QualitySettingsState.Presets[4], false, () => { asked++; return 8; }));
        Assert.Equal(1, asked);
    }
}
