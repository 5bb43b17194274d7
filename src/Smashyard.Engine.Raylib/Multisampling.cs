namespace Smashyard.Engine.Raylib;

/// <summary>How many samples a pixel of the 3D view gets: what the preset asks for, as far as the driver goes.</summary>
internal static class Multisampling
{
    /// <summary>
    /// The samples a preset's 3D view gets. A software rasteriser shades every sample as a whole pixel, so it draws
    /// with one whatever the preset; the driver is asked for its most (<paramref name="driverMost"/>) only when
    /// samples are wanted.
    /// </summary>
    public static int ForPreset(QualityPreset preset, bool softwareRenderer, Func<int> driverMost) =>
        softwareRenderer || preset.AntiAliasing < 2 ? 0 : Samples(preset.AntiAliasing, driverMost());

    /// <summary>
    /// The asked samples, lowered to the driver's most and to a power of two; 0 (one sample, no multisampled
    /// picture) when either side has fewer than two.
    /// </summary>
    public static int Samples(int asked, int driverMost)
    {
        int most = Math.Min(asked, driverMost);
        if (most < 2) return 0;
        int samples = 2;
        while (samples * 2 <= most) samples *= 2;
        return samples;
    }
}
