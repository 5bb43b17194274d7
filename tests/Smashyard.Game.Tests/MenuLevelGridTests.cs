/*
 * Tests the level grids: which levels are open, how more are opened with coins or a video, and
 * which level a button plays. DerbyAt writes the derby counter and the coins before the menu is
 * loaded again, then opens the derby grid, so that the grid is built from those values. Locks
 * turns the visible padlocks into a string that can be compared at a glance. The last two tests
 * cover the other grids, which have counters of their own.
 */
using Smashyard.Testing;

namespace Smashyard.Game.Tests;

public class MenuLevelGridTests
{
    private static TestGame DerbyAt(int level, int coins = 0)
    {
        var g = MenuHarness.StartMenu(g => { g.SetInt("Level", level); g.SetInt("Coins", coins); });
        g.OpenMode("DerbyCard");
        return g;
    }

    /// <summary>The locks shown over levels 1..30, as a string of 30 characters: 'L' locked, '.' open.</summary>
    private static string Locks(TestGame g) =>
        string.Concat(Enumerable.Range(1, 30).Select(l => g.Active($"Level {l} Lock") ? 'L' : '.'));

    /// <summary>
    /// Each quoted piece stands for ten levels. Level 12 gives ten dots, then two dots and eight L,
    /// then ten L: levels up to the counter are open, the rest are locked.
    /// </summary>
    [Theory]
    [InlineData(1, ".LLLLLLLLL" + "LLLLLLLLLL" + "LLLLLLLLLL")]
    [InlineData(10, ".........." + "LLLLLLLLLL" + "LLLLLLLLLL")]
    [InlineData(12, ".........." + "..LLLLLLLL" + "LLLLLLLLLL")]
    [InlineData(25, ".........." + ".........." + ".....LLLLL")]
    [InlineData(5, ".....LLLLL" + "LLLLLLLLLL" + "LLLLLLLLLL")]
    public void DerbyLocksFollowTheCounter(int level, string expected)
    {
        using var g = DerbyAt(level);
        Assert.Equal(expected, Locks(g));
        // Levels count from 1 and the string from 0. A level without a padlock must also be
        // pressable, and one with a padlock must not.
        for (int l = 1; l <= 30; l++)
            Assert.Equal(expected[l - 1] == '.', g.Interactable($"Level {l}"));
        // The strip rests on the newest level.
        var (x, anchor) = g.Get(() =>
        {
            var menu = EngineObject.FindObjectOfType<MainMenuScript>()!;
            return (menu.LevelContent!.anchoredPosition.X, menu.LevelsPositions[level - 1]!.anchoredPosition.X);
        });
        Assert.Equal(anchor, x);
        // Without this, a strip that never moved would pass if the anchors were all at 0.
        if (level > 10) Assert.True(x < -500);
        // Exactly one border may be visible, the one on the counter's own level.
        Assert.Equal(new[] { $"Level {level} Border" }, Enumerable.Range(1, 30).Select(l => $"Level {l} Border").Where(g.Active));
    }

    /// <summary>
    /// An offered value of 0 means that no dialog opens. At 12, level 13 is offered but 14 is too
    /// far ahead. Being next isn't enough, though: at 10, level 11 is not offered.
    /// </summary>
    [Theory]
    [InlineData(10, "Level 11 Lock", 0)]
    [InlineData(12, "Level 13 Lock", 13)]
    [InlineData(12, "Level 14 Lock", 0)]
    [InlineData(25, "Level 26 Lock", 26)]
    [InlineData(3, "Level 4 Lock", 4)]
    public void OnlyTheNextLevelIsOfferedForCoins(int level, string lockName, int offered)
    {
        using var g = DerbyAt(level);
        g.Press(lockName);
        Assert.Equal(offered != 0, g.Active("LevelUnlockDialog"));
        if (offered != 0) Assert.Equal($"UNLOCK LEVEL {offered}", g.TextOf("UnlockTitle"));
    }

    /// <summary>
    /// The price is 1500, so the rows sit on both sides of it: 1499 coins buy nothing and stay,
    /// 1500 drop to 0 and raise the level from 3 to 4.
    /// </summary>
    [Theory]
    [InlineData(1499, 1499, 3, true)]
    [InlineData(1500, 0, 4, false)]
    public void UnlockNextLevelNeedsTheFullPrice(int coins, int coinsAfter, int levelAfter, bool lockedAfter)
    {
        using var g = DerbyAt(3, coins);
        g.Press("Level 4 Lock");
        Assert.Equal(coins < 1500, g.Active("UnlockShort"));
        g.Press("UnlockLevelButton");
        Assert.Equal(coinsAfter, g.Coins());
        Assert.Equal(levelAfter, g.GetInt("Level"));
        // The stored counter and the one held in memory have to move together.
        Assert.Equal(levelAfter, g.Get(() => Constant.currentLevel));
        Assert.Equal(Coins.Grouped(coinsAfter), g.TextOf("CoinsLabel"));
        if (lockedAfter)
        {
            Assert.True(g.Active("LevelUnlockDialog"));
            // 1500 - 1499 leaves 1 coin missing.
            Assert.Contains("1", g.TextOf("UnlockShort"));
            return;
        }
        // Bought: the dialog closes on the derby grid and the level plays at once.
        Assert.False(g.Active("LevelUnlockDialog"));
        Assert.True(g.Active("DerbyPanel"));
        Assert.False(g.Active("Level 4 Lock"));
        Assert.True(g.Interactable("Level 4"));
    }

    [Fact]
    public void BuyingALevelOfTheThirdBlockMakesItPlayable()
    {
        // The coins cover one level exactly. Level 23 opens and 24 stays closed, so a purchase
        // moves the counter by a single step.
        using var g = DerbyAt(22, 1500);
        g.Press("Level 23 Lock");
        g.Press("UnlockLevelButton");
        Assert.Equal(23, g.GetInt("Level"));
        Assert.False(g.Active("Level 23 Lock"));
        Assert.True(g.Interactable("Level 23"));
        Assert.False(g.Interactable("Level 24"));
    }

    /// <summary>
    /// One level from each block of ten, to show that Selected_Level gets the overall number: 15,
    /// not 5 within its block.
    /// </summary>
    [Theory]
    [InlineData(25, "Level 3", 3)]
    [InlineData(25, "Level 15", 15)]
    [InlineData(25, "Level 23", 23)]
    public void EveryLevelButtonPlaysItsOwnLevel(int level, string button, int played)
    {
        using var g = DerbyAt(level);
        g.Press(button);
        Assert.Equal(played, g.Get(() => Constant.Selected_Level));
        Assert.True(g.Active("GarageGoButton"));
        Assert.Contains("LevelPlay_Pressed", g.Get(() => CustomAnalytics.SentEvents.ToArray()));
    }

    [Fact]
    public void DerbyVideoOpensTheNextLevelAndSkippingPaysNothing()
    {
        using var g = DerbyAt(9);
        g.RunSeconds(1f);
        g.Press("DerbyVideoButton");
        Assert.True(g.Active("AdRewarded"));
        g.Press("AdSkip");
        g.RunSeconds(1f);
        // A skipped video must leave the counter at 9.
        Assert.Equal(9, g.GetInt("Level"));

        g.Press("DerbyVideoButton");
        Assert.True(g.RunUntil(() => g.GetInt("Level") == 10, 7f));
        Assert.True(g.RunUntil(() => !g.Active("AdRewarded"), 1f));
        Assert.True(g.Interactable("Level 10"));
        Assert.False(g.Active("Level 10 Lock"));
        // At level 10 the grid no longer offers the video.
        Assert.False(g.Active("DerbyVideoButton"));
    }

    [Fact]
    public void DeadlyGridOpensOnlyItsFirstLevelOnAFreshProfile()
    {
        using var g = MenuHarness.StartMenu();
        // Removes the counter altogether, so the grid has to manage without a stored value and
        // still open level 1.
        g.Do(() => g.Context.Settings.DeleteKey("deadlyUnlockedLevels"));
        g.OpenMode("DeadlyCard");
        Assert.True(g.Interactable("Deadly 1"));
        Assert.False(g.Interactable("Deadly 2"));
        g.Press("Deadly 1");
        Assert.Equal(1, g.Get(() => Constant.Selected_Level));
    }

    [Theory]
    [InlineData("TugOfWarCard", "TugOfWar", "LevelTugOfWar")]
    [InlineData("RaceCard", "Race", "LevelRaceMode")]
    [InlineData("StuntCard", "Stunt", "LevelStunt")]
    public void TenLevelGridsFollowTheirOwnCounter(string card, string prefix, string key)
    {
        // Derby level 7 opens the tug of war and race cards. The different value 3 for the grid's
        // own counter shows which one it follows: by the derby counter, level 4 would be open as
        // well.
        using var g = MenuHarness.StartMenu(g => { g.SetInt("Level", 7); g.SetInt(key, 3); });
        g.OpenMode(card);
        Assert.Equal(new[] { true, true, true, false }, Enumerable.Range(1, 4).Select(l => g.Interactable($"{prefix} {l}")));
        g.Press($"{prefix} 3");
        Assert.Equal(3, g.Get(() => Constant.Selected_Level));
        if (prefix == "TugOfWar") Assert.Contains("LevelPlay_TugOfWar_Pressed3", g.Get(() => CustomAnalytics.SentEvents.ToArray()));
    }
}
