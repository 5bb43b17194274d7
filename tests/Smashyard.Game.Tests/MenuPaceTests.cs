/*
 * Checks how the main menu sets the target frame rate. With the software renderer the rate falls
 * after a quiet spell and comes back on pointer, key or wheel input. With a graphics card, or once
 * the pacing component is disabled, the target is 0. Simulated time is stepped on either side of
 * the quiet limit.
 */
using System.Numerics;
using Smashyard.Testing;

namespace Smashyard.Game.Tests;

public class MenuPaceTests
{
    private static TestGame SoftwareMenu()
    {
        var g = new TestGame();
        g.Host.SoftwareRenderer = true;
        return Boots.ToMainMenu(g);
    }

    [Theory]
    [InlineData("pointer")]
    [InlineData("key")]
    [InlineData("scroll")]
    public void AStillSoftwareMenuSlowsDownAndInputBringsItBack(string input)
    {
        using var g = SoftwareMenu();
        g.Context.Input.mousePosition = new Vector2(640, 400);
        g.RunSeconds(0.5f);
        Assert.Equal(MenuPace.SoftwareMenuFps, g.Context.Application.targetFrameRate);
        // Half a second past the limit keeps the check clear of the exact frame on which the rate
        // drops.
        g.RunSeconds(MenuPace.QuietAfterSeconds + 0.5f);
        Assert.Equal(MenuPace.SoftwareQuietMenuFps, g.Context.Application.targetFrameRate);

        switch (input)
        {
            case "pointer": g.Context.Input.mousePosition = new Vector2(700, 420); g.Frames(1); break;
            case "key": g.Key(KeyCode.DownArrow); break;
            case "scroll": g.Context.Input.mouseScroll = 1; g.Frames(1); g.Context.Input.mouseScroll = 0; break;
        }
        Assert.Equal(MenuPace.SoftwareMenuFps, g.Context.Application.targetFrameRate);
        // the pace stays up a while after the last input, then drops again
        g.RunSeconds(MenuPace.QuietAfterSeconds - 0.5f);
        Assert.Equal(MenuPace.SoftwareMenuFps, g.Context.Application.targetFrameRate);
        // With the run before it, this makes the quiet limit plus 0.5 s since the input, so the
        // lower rate is due again.
        g.RunSeconds(1f);
        Assert.Equal(MenuPace.SoftwareQuietMenuFps, g.Context.Application.targetFrameRate);
    }

    [Fact]
    public void AMenuWithAGraphicsCardIsNotPacedAndLeavingTheMenuFreesThePace()
    {
        using (var g = Boots.ToMainMenu())
        {
            g.RunSeconds(MenuPace.QuietAfterSeconds + 0.5f);
            Assert.Equal(0, g.Context.Application.targetFrameRate);
        }
        using var s = SoftwareMenu();
        s.RunSeconds(MenuPace.QuietAfterSeconds + 0.5f);
        // Disabling the component stands for leaving the menu: the target must return to 0, not
        // stay at the quiet rate.
        s.Do(() => s.FindOrFail("MainMenu").GetComponent<MenuPace>()!.enabled = false);
        Assert.Equal(0, s.Context.Application.targetFrameRate);
    }
}
