/*
 * Tests the mode selection: which cards are locked, what a locked card says, which panel or scene
 * a card leads to, and how the keyboard and the back key move through it. Locks depend on the
 * stored derby and tug of war counters, which the tests write through MenuHarness.StartMenu before
 * the menu is loaded again. The chosen mode lives in static flags on Constant, so some tests check
 * that a refused or abandoned choice leaves none behind. CloseAnyInterstitial clears the ads that
 * would otherwise cover the menu.
 */
using Smashyard.Testing;

namespace Smashyard.Game.Tests;

public class MenuModeSelectionTests
{
    [Fact]
    public void FreshProfileLocksTugOfWarAndRaceAndExplainsWhy()
    {
        using var g = MenuHarness.StartMenu();
        g.Press("PlayButton");
        Assert.True(g.Active("TugOfWarLockCard"));
        Assert.True(g.Active("RaceLockCard"));

        g.Press("TugOfWarCard");
        Assert.True(g.Active("ModeLockDialog"));
        Assert.Equal(MainMenuScript.TugOfWarLockText, g.TextOf("ModeLockText"));
        Assert.False(g.Active("TugOfWarPanel"));
        g.Press("ModeLockOkButton");

        g.Press("RaceCard");
        Assert.True(g.Active("ModeLockDialog"));
        // The dialog says the race's own words; the card keeps the fuller threshold line.
        Assert.Equal("PLAY 7 LEVELS TO UNLOCK THIS MODE", g.TextOf("ModeLockText"));
        Assert.False(g.Active("RacePanel"));
        g.Press("ModeLockOkButton");
        // Both cards use the same dialog, so tug of war is pressed again after the race to show
        // that its text is set anew each time.
        g.Press("TugOfWarCard");
        Assert.Equal("REACH DERBY LEVEL 5 TO UNLOCK TUG OF WAR", g.TextOf("ModeLockText"));
        // A refused press must not leave its mode chosen.
        Assert.False(g.Get(() => Constant.IsTugOfWarMode || Constant.IsDerbyRaceMode));
    }

    /// <summary>The ring is on PLAY from the menu's first frame, so Enter alone starts; a dialog takes the ring while it is open.</summary>
    [Fact]
    public void TheKeyboardRingShowsFromTheFirstFrameAndFollowsDialogs()
    {
        using var g = MenuHarness.StartMenu();
        string? Selected() => g.Get(() => g.Context.UI.selected?.name);
        Assert.Equal("PlayButton", Selected());
        g.Key(KeyCode.Return);
        Assert.True(g.Active("ModeSelection"));
        Assert.NotNull(Selected());
        g.Press("RaceCard");
        Assert.True(g.Active("ModeLockDialog"));
        // The ring moves to the dialog's only needed answer, so the Return below closes it without
        // the mouse.
        Assert.Equal("ModeLockOkButton", Selected());
        g.Key(KeyCode.Return);
        Assert.False(g.Active("ModeLockDialog"));
    }

    /// <summary>The start panel's promotion icon opens the mode its picture names, and a locked one says so.</summary>
    [Theory]
    [InlineData("STUNTS", 0, "StuntPanel")]
    [InlineData("TUG OF WAR", 0, "ModeLockDialog")]
    [InlineData("TUG OF WAR", 5, "TugOfWarPanel")]
    public void ThePromotionIconOpensTheModeItShows(string picture, int derbyLevel, string opens)
    {
        using var g = MenuHarness.StartMenu(g => g.SetInt("Level", derbyLevel));
        // The icon may draw another picture, so it is switched off and on until the wanted one
        // appears. The limit of 40 tries keeps the loop finite; the assertion after it fails if
        // the picture never came.
        for (int attempt = 0; attempt < 40 && g.Get(() => g.FindOrFail("IconAd").GetComponent<IconAdHandler>()!.ShownSprite) != picture; attempt++)
            g.Do(() =>
            {
                var icon = g.FindOrFail("IconAd");
                icon.SetActive(false);
                icon.SetActive(true); // a new draw
            });
        Assert.Equal(picture, g.Get(() => g.FindOrFail("IconAd").GetComponent<IconAdHandler>()!.ShownSprite));
        g.Press("IconAd");
        Assert.True(g.Active(opens), opens);
    }

    /// <summary>
    /// Free mode has no level grid: its card leads straight to the garage, hence the button
    /// expected there.
    /// </summary>
    [Theory]
    [InlineData("DerbyCard", "DerbyPanel")]
    [InlineData("DeadlyCard", "DeadlyPanel")]
    [InlineData("StuntCard", "StuntPanel")]
    [InlineData("OnlineCard", "ArenaPanel")]
    [InlineData("FreeModeCard", "GarageGoButton")]
    public void FreshProfileOpensTheOtherFiveModes(string card, string opens)
    {
        using var g = MenuHarness.StartMenu();
        g.OpenMode(card);
        Assert.True(g.Active(opens));
        Assert.False(g.Active("ModeLockDialog"));
    }

    /// <summary>
    /// Tug of war opens at derby level 5. The race opens at derby level 7, or earlier through the
    /// tug of war counter: at level 5 it is locked with a counter of 1 and open with 2.
    /// </summary>
    [Theory]
    [InlineData(4, 1, false, false)]
    [InlineData(5, 1, true, false)]
    [InlineData(5, 2, true, true)]
    [InlineData(6, 1, true, false)]
    [InlineData(7, 1, true, true)]
    public void ModeLocksFollowTheDerbyAndTugOfWarCounters(int level, int tugOfWar, bool tugOpen, bool raceOpen)
    {
        using var g = MenuHarness.StartMenu(g => { g.SetInt("Level", level); g.SetInt("LevelTugOfWar", tugOfWar); });
        g.Press("PlayButton");
        Assert.Equal(!tugOpen, g.Active("TugOfWarLockCard"));
        Assert.Equal(!raceOpen, g.Active("RaceLockCard"));

        g.Press("TugOfWarCard");
        Assert.Equal(tugOpen, g.Active("TugOfWarPanel"));
        // Either press returns to the mode selection, where the race card can be reached.
        if (tugOpen) g.Press("TugOfWarBackButton"); else g.Press("ModeLockOkButton");

        g.Press("RaceCard");
        Assert.Equal(raceOpen, g.Active("RacePanel"));
    }

    [Fact]
    public void RaceThenStuntLeavesOnlyStuntChosenAndOpensTheStuntScene()
    {
        // At derby level 7 the race card opens its panel, so its mode really gets chosen before
        // the test backs out of it.
        using var g = MenuHarness.StartMenu(g => g.SetInt("Level", 7));
        g.OpenMode("RaceCard");
        g.Press("RaceBackButton");
        Assert.True(g.Active("ModeSelection"));
        g.Press("StuntCard");
        g.Frames(2);
        // The race's flag has to be cleared when stunt is picked; otherwise two modes would be set
        // at once.
        Assert.True(g.Get(() => Constant.isStuntMode && !Constant.IsDerbyRaceMode && !Constant.IsTugOfWarMode && !Constant.isDeadlyMode));

        g.Press("Stunt 1");
        g.Press("GarageGoButton");
        Assert.True(g.RunUntil(() => g.ActiveScene == "Loading", 1f));
        // While the loading scene is up, Constant.CurrentScene already names the scene that will
        // follow it.
        Assert.Equal("GamePlayStunt", g.Get(() => Constant.CurrentScene));
        Assert.True(g.RunUntil(() => g.ActiveScene == "GamePlayStunt", 10f));
        Assert.Equal(1, g.Get(() => Constant.Selected_Level));
    }

    [Fact]
    public void ModeButtonsReportTheirChoice()
    {
        using var g = MenuHarness.StartMenu(g => g.SetInt("Level", 7));
        // The order matters, as the events are compared in sequence below. Free mode is pressed
        // after the loop because it opens the garage and not a panel with its own back button.
        foreach (var (card, back) in new[] { ("DeadlyCard", "DeadlyBackButton"), ("StuntCard", "StuntBackButton"), ("TugOfWarCard", "TugOfWarBackButton"), ("RaceCard", "RaceBackButton"), ("OnlineCard", "ArenaBackButton") })
        {
            g.OpenMode(card);
            g.Press(back);
        }
        g.Press("FreeModeCard");
        Assert.Equal(0, g.GetInt("SingleMode"));
        var sent = g.Get(() => CustomAnalytics.SentEvents.ToArray());
        // Other events are filtered out by the suffix. Since the whole sequence is compared, a
        // choice reported twice would fail too.
        Assert.Equal(new[] { "DeadlyMode_Select", "StuntMode_Select", "TugOfWarMode_Select", "RaceMode_Select", "Multiplayer_Select", "FreeMode_Select" },
            sent.Where(e => e.EndsWith("_Select", StringComparison.Ordinal)));
    }

    [Fact]
    public void BackKeyWalksBackToTheStartPanelWithAtMostOneInterstitialEveryThreeMinutes()
    {
        using var g = MenuHarness.StartMenu(setup: MenuExtrasTests.AfterFirstLevel);
        g.RunSeconds(1.5f); // the first interstitial has loaded
        g.OpenMode("DerbyCard");
        // Opening the mode selection may itself have brought an interstitial, which would take the
        // back key.
        CloseAnyInterstitial(g);
        // One second more than three minutes, so the next interstitial is allowed again.
        g.RunSeconds(181f);
        g.Key(KeyCode.Escape);
        Assert.False(g.Active("DerbyPanel"));
        Assert.True(g.Active("ModeSelection"));
        // The one key press did both: it went back to the mode selection and brought the ad.
        Assert.NotNull(g.Get(() => AdServices.Offline!.ShowingInterstitial));
        CloseAnyInterstitial(g);
        Assert.Null(g.Get(() => AdServices.Offline!.ShowingInterstitial));
        Assert.True(g.Active("ModeSelection"));
        // Within the three minutes the back key only goes back.
        g.Key(KeyCode.Escape);
        Assert.Null(g.Get(() => AdServices.Offline!.ShowingInterstitial));
        Assert.False(g.Active("ModeSelection"));
        Assert.True(g.Active("StartPanel"));
        // The start panel is the end of the way back; another press leaves it open.
        g.Key(KeyCode.Escape);
        Assert.True(g.Active("StartPanel"));
    }

    private static void CloseAnyInterstitial(TestGame g)
    {
        // The close button appears only after the delay, so the wait comes first. If no ad is
        // showing, the press is skipped and only time passes.
        g.RunSeconds(AdOverlay.InterstitialCloseDelay + 0.1f);
        if (g.Active("AdClose")) g.Press("AdClose");
        g.RunSeconds(0.6f);
    }

    [Fact]
    public void ReturningWithTheNextFlagOpensModeSelectionAtOnce()
    {
        // Set after the menu has opened once and before it is loaded again, so that second start
        // is the one to find the flag.
        using var g = MenuHarness.StartMenu(g => g.Do(() => Constant.Isnext = true));
        Assert.True(g.Active("ModeSelection"));
        Assert.False(g.Active("StartPanel"));
        // The menu clears the flag when it uses it; left set, it would skip the start panel the
        // next time as well.
        Assert.False(g.Get(() => Constant.Isnext));
    }
}
