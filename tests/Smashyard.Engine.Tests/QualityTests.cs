/*
 * Checks how a requested quality level becomes the level in use, through a whole game context and
 * on the bare settings state. A software renderer sets an upper limit that the game's requests
 * cannot pass but the player's choice can.
 */
namespace Smashyard.Engine.Tests;

public class QualityTests
{
    [Theory]
    [InlineData(false, 4, 4)]
    [InlineData(false, 9, 5)]
    [InlineData(true, 4, QualitySettingsState.SoftwareRendererLevel)]
    [InlineData(true, 0, 0)]
    public void ASoftwareRasteriserCapsTheLevelTheGameAsksFor(bool software, int asked, int given)
    {
        var dir = Directory.CreateTempSubdirectory("smashyard-quality-");
        var ctx = new GameContext(new GameOptions { ProfileDir = dir.FullName, BackgroundSettingsWriter = false },
            new HeadlessHost { SoftwareRenderer = software });
        using (var loop = new GameLoop(ctx))
        {
            // Already true before anything is requested, so the starting level respects the limit
            // as well.
            Assert.True(ctx.Quality.Level <= ctx.Quality.MaxLevel);
            // The limit only lowers: 4 comes down to the software level while 0 stays 0, and on
            // hardware 9 becomes 5.
            ctx.Quality.SetQualityLevel(asked, true);
            Assert.Equal(given, ctx.Quality.Level);
        }
        dir.Delete(true);
    }

    [Fact]
    public void ALevelThePlayerChoosesLiftsTheSoftwareCap()
    {
        var q = new QualitySettingsState();
        q.LimitTo(QualitySettingsState.SoftwareRendererLevel);
        q.SetQualityLevel(4, true);
        Assert.Equal(QualitySettingsState.SoftwareRendererLevel, q.Level);
        // Same number as the refused request; only the method differs.
        q.ChooseQualityLevel(4);
        Assert.Equal(4, q.Level);
    }

    [Fact]
    public void TheSoftwareLevelDrawsWithoutMultisamplingAtAReduced3dResolution()
    {
        var p = QualitySettingsState.Presets[QualitySettingsState.SoftwareRendererLevel];
        Assert.Equal(0, p.AntiAliasing);
        Assert.InRange(p.RenderScale, 0.5f, 0.8f);
        Assert.All(QualitySettingsState.Presets, q => Assert.InRange(q.RenderScale, 0.25f, 1f));
    }
}
