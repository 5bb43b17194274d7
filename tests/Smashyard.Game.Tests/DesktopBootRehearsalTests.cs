using Smashyard.Desktop;

namespace Smashyard.Game.Tests;

/// <summary>The windowless copy of the game the program boots while its window opens.</summary>
public class DesktopBootRehearsalTests
{
    [Fact]
    public async Task TheCopyReachesTheMenuInAScratchProfileThatGoesAwayAfterwards()
    {
        var warnings = new List<string>();
        var rehearsal = BootRehearsal.Start(software: true, text => { lock (warnings) warnings.Add(text); });
        var copy = await rehearsal.Menu.WaitAsync(TimeSpan.FromSeconds(60));

        Assert.NotNull(copy);
        Assert.Equal(Constant.HomeScreen, copy!.Scenes.Active.name);
        Assert.True(copy.Host.IsHeadless);
        // it picks the quality the window will: a software rasteriser's cap
        Assert.True(copy.Quality.Level <= QualitySettingsState.SoftwareRendererLevel);
        string scratch = rehearsal.ScratchDir!;
        Assert.StartsWith(Path.GetTempPath(), scratch);
        Assert.True(File.Exists(Path.Combine(scratch, "settings.json")), "the copy's boot writes its counters into its own profile");

        await rehearsal.Release().WaitAsync(TimeSpan.FromSeconds(60));
        Assert.False(Directory.Exists(scratch));
        Assert.Empty(copy.Scenes.Active.GetRootGameObjects());
        Assert.Empty(warnings);
    }
}
