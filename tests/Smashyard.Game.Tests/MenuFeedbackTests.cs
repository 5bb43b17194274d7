/*
 * Tests the messages that tell the player what a press has done or why it was refused. Each test
 * starts a menu through MenuHarness, presses a control or opens a link, and compares Toast.Current
 * with the exact text. Where it matters, the state behind the message, such as coins or buttons,
 * is checked too.
 */
namespace Smashyard.Game.Tests;

/// <summary>Presses that do nothing visible are a fault: locks, refusals, rewards and links all say something.</summary>
public class MenuFeedbackTests
{
    [Theory]
    [InlineData("DeadlyCard", "Deadly")]
    [InlineData("StuntCard", "Stunt")]
    [InlineData("TugOfWarCard", "TugOfWar")]
    [InlineData("RaceCard", "Race")]
    public void LockedLevelsOfTheTenLevelGridsShowAPadlockAndSayWhy(string card, string prefix)
    {
        // Derby level 7 opens the tug of war and race cards, which would otherwise show the lock
        // dialog. The grids' own counters are left alone, so only level 1 is open in each.
        using var g = MenuHarness.StartMenu(setup: g => g.SetInt(Constant.level, 7));
        g.OpenMode(card);
        Assert.False(g.Active(prefix + " 1 Lock"));
        Assert.True(g.Active(prefix + " 2 Lock"));
        Assert.True(g.Active(prefix + " 10 Lock"));
        g.Press(prefix + " 3 Lock");
        Assert.Equal(GridLock.Message(3), g.Get(() => Toast.Current));
        // The line above compares the toast with the same helper, so this one pins the wording. It
        // names the level before the pressed one: lock 3 asks for a win in level 2.
        Assert.Equal("LOCKED: WIN LEVEL 2 TO OPEN LEVEL 3", GridLock.Message(3));
    }

    [Fact]
    public void ACoinVideoIsConfirmedOnScreen()
    {
        using var g = MenuHarness.StartMenu();
        g.RunSeconds(1f); // the rewarded video has loaded
        g.Press("CoinsVideoButton");
        Assert.True(g.RunUntil(() => g.Get(() => Toast.Current) is not null, 7f));
        Assert.Equal("+300 COINS", g.Get(() => Toast.Current));
        // A fresh profile has no coins, so the label shows just the 300 from the video.
        Assert.Equal("300", g.TextOf("CoinsLabel"));
        // The extra 0.1 s steps past the end of the toast's display time.
        g.RunSeconds(Toast.ShowSeconds + 0.1f);
        Assert.Null(g.Get(() => Toast.Current));
    }

    [Fact]
    public void BuyingWithTooFewCoinsIsRefusedVisibly()
    {
        using var g = MenuHarness.StartMenu();
        g.OpenMode("DerbyCard");
        g.Press("Level 1");
        g.Press("GarageRightButton");
        g.Press("GarageBuyButton");
        // With 0 coins the missing amount is the car's whole price. The refusal must also leave
        // the buy button in place and the coins at 0.
        Assert.Equal("NOT ENOUGH COINS: YOU NEED 5,000 MORE", g.Get(() => Toast.Current));
        Assert.True(g.Active("GarageBuyButton"));
        Assert.Equal(0, g.Coins());
    }

    [Fact]
    public void ALinkThatCannotBeOpenedSaysSo()
    {
        using var g = MenuHarness.StartMenu();
        // A failed link must both return false and leave the toast, while the policy page opens
        // normally.
        Assert.False(g.Get(() => MenuLinks.Open("market://details?id=not a store id")));
        Assert.Equal("THIS LINK COULD NOT BE OPENED ON THIS COMPUTER", g.Get(() => Toast.Current));
        Assert.True(g.Get(() => MenuLinks.Open(MenuLinks.PrivacyPolicy)));
    }
}
