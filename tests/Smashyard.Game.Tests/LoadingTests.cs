/*
 * Tests how the loading scene drains its bar and how it gives way to the scene it was asked for.
 * OpenLoading writes the target's name into Constant.CurrentScene before it loads the loading
 * scene, so the name is already there when that scene starts, and returns the game one frame in.
 * The tests then step frames or seconds and watch the active scene, the bar through Fill, the log
 * and the two banners.
 */
using Smashyard.Engine.UI;
using Smashyard.Testing;

namespace Smashyard.Game.Tests;

public class LoadingTests
{
    private static TestGame OpenLoading(float loadSeconds, string? target)
    {
        var g = Boots.ToMainMenu(new TestGame(asyncLoadSeconds: loadSeconds));
        g.Do(() =>
        {
            Constant.CurrentScene = target;
            SceneManager.LoadScene(Constant.LoadingScreen);
        });
        g.Frames(1);
        Assert.Equal("Loading", g.ActiveScene);
        return g;
    }

    private static float Fill(TestGame g) => g.FindOrFail("LoadingFiller").GetComponent<Image>()!.fillAmount;

    [Theory]
    [InlineData(1f)]
    [InlineData(6.5f)]
    public void BarDrainsAtItsRateUntilTheTargetReplacesTheLoadingScene(float loadSeconds)
    {
        using var g = OpenLoading(loadSeconds, "GamePlay");
        // Starts at 1 because OpenLoading has already run one frame of the loading scene.
        int frames = 1;
        float fill = Fill(g);
        while (g.ActiveScene == "Loading" && frames < 600)
        {
            // Read before the step, so the last value is still at hand once the target has
            // replaced the scene and its bar.
            fill = Fill(g);
            Assert.Equal(MathF.Max(0f, 1f - 0.2f * frames * TestGame.FrameTime), fill, 0.005f);
            g.Frames(1);
            frames++;
        }
        Assert.Equal("GamePlay", g.ActiveScene);
        Assert.InRange(frames * TestGame.FrameTime, loadSeconds - 0.05f, loadSeconds + 0.05f);
        // A 1 s load leaves the bar at 0.8. At 6.5 s the formula gives -0.3, so the bar must rest
        // at 0, which it reaches after 5 s.
        Assert.Equal(MathF.Max(0f, 1f - 0.2f * loadSeconds), fill, 0.02f);
    }

    [Theory]
    [InlineData(null, 1f)]
    [InlineData("NoSuchScene", 0f)]
    public void WithoutATargetThatLoadsTheLoadingSceneStays(string? target, float fillAfterwards)
    {
        using var g = OpenLoading(0.5f, target);
        // Six seconds outlasts both the 0.5 s load and the 5 s drain: a null target leaves the bar
        // full, an unknown name lets it run empty.
        g.RunSeconds(6f);
        Assert.Equal("Loading", g.ActiveScene);
        Assert.Equal(fillAfterwards, Fill(g), 0.001f);
        Assert.True(target is null ? g.LogContains("no scene was requested") : g.LogContains("'NoSuchScene' couldn't be loaded"));
    }

    [Fact]
    public void LoadingScreenEndsWithTheTopBannerAndTheLargeBannerHidden()
    {
        using var g = OpenLoading(3f, Constant.HomeScreen);
        var ads = g.Do(() => AdServices.Offline!);
        g.RunSeconds(1f);
        Assert.Equal("smashyard-banner", ads.TopBanner?.AdUnitId);
        var large = ads.LargeBanner!;
        Assert.True(large.IsLoaded);
        Assert.False(large.IsVisible);
        Assert.NotNull(g.Do(() => Camera.main));

        Assert.True(g.RunUntil(() => g.ActiveScene == "MainMenu", 3f));
        // The same large banner object has to outlive the scene change, still not showing.
        Assert.Same(large, ads.LargeBanner);
        Assert.False(large.IsShowing);
    }
}
