using Smashyard.Testing;

namespace Smashyard.Game.Tests;

internal static class Boots
{
    /// <summary>A game started from the boot scene and arrived at the main menu.</summary>
    public static TestGame ToMainMenu(TestGame? game = null)
    {
        var g = game ?? new TestGame();
        g.Boot();
        Assert.True(g.RunUntil(() => g.ActiveScene == "MainMenu", 1f), "boot did not reach the main menu");
        return g;
    }

    /// <summary>The main menu of a player past the first level, with the house ads initialised (consent given).</summary>
    public static (TestGame G, AdController Ads, OfflineAdProvider Sdk) ToMainMenuWithAds()
    {
        var g = ToMainMenu();
        var ads = g.Do(() => AdController.AdUtility!);
        var sdk = g.Do(() => AdServices.Offline!);
        g.Do(AdServices.MarkFirstLevelStarted);
        g.Do(() => ads.Initialize(true));
        Assert.True(g.RunUntil(() => AdController.IsInitialized, 2f));
        return (g, ads, sdk);
    }
}
