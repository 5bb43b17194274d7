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
}
