/*
 * Tests what surrounds the menu's level choice: consent, rating, sound settings, ads and quitting.
 * The tests start through MenuHarness.StartMenu, whose switches leave the consent dialog or the
 * daily reward open when a test needs them. They press controls by object name and read the
 * outcome from visible objects, stored integers and the host's list of opened addresses. Tests
 * about kept answers run two games one after the other on the same profile folder. Tests with
 * interstitials first apply AfterFirstLevel, which the mode selection tests use too.
 */
using Smashyard.Testing;

namespace Smashyard.Game.Tests;

public class MenuExtrasTests
{
    [Theory]
    [InlineData("ConsentYesButton", true)]
    [InlineData("ConsentNoButton", false)]
    public void ConsentIsAskedOnceAndStartsTheAdsOnce(string answer, bool consent)
    {
        // Both games use this folder, so the second finds what the first stored; the random name
        // keeps parallel or repeated runs apart.
        string dir = Path.Combine(Path.GetTempPath(), "smashyard-consent-" + Guid.NewGuid().ToString("N"));
        try
        {
            var first = new MenuCountingAdProvider();
            // The using block disposes the first game before the second one opens the same
            // profile.
            using (var g = MenuHarness.StartMenu(profileDir: dir, answerConsent: false, closeDailyReward: false, ads: first))
            {
                Assert.True(g.Active("ConsentDialog"));
                Assert.Equal(0, first.Initializations);
                g.Press(answer);
                g.RunSeconds(1f);
                Assert.False(g.Active("ConsentDialog"));
                // Expected to be 1 for "no" as well as "yes": it records that the question was
                // answered. The answer itself is checked through the value handed to the provider.
                Assert.Equal(1, g.GetInt("ConsentAccepted"));
                Assert.Equal(new[] { consent }, first.Consents);
                Assert.True(g.Get(() => AdController.IsInitialized));
                // Loading the menu again in the same run must not initialise the ads a second
                // time.
                g.LoadScene("MainMenu");
                g.RunSeconds(1f);
                Assert.Equal(1, first.Initializations);
            }

            // The answer itself is kept: later starts pass it on without asking.
            var second = new MenuCountingAdProvider();
            using (var g = MenuHarness.StartMenu(profileDir: dir, answerConsent: false, closeDailyReward: false, ads: second))
            {
                g.RunSeconds(0.5f);
                Assert.False(g.Active("ConsentDialog"));
                Assert.Equal(1, second.Initializations);
                Assert.Equal(new[] { consent }, second.Consents);
            }
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void ConsentLinksOpenThePolicyPages()
    {
        using var g = MenuHarness.StartMenu(answerConsent: false);
        g.Press("PrivacyLinkButton");
        g.Press("TermsLinkButton");
        // The addresses are compared in the order of the presses.
        Assert.Equal(new[] { MenuLinks.PrivacyPolicy, MenuLinks.TermsAndConditions }, g.Host.OpenedUrls);
    }

    [Theory]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(5, true)]
    public void SubmittedStarsAreRememberedAndOnlyGoodOnesOpenTheStore(int stars, bool storeOpened)
    {
        using var g = MenuHarness.StartMenu();
        g.Press("RateButton");
        Assert.True(g.Active("RatePanel"));
        // Submitting is only offered once a star has been chosen.
        Assert.False(g.Active("RateSubmitButton"));
        g.Press($"Star {stars}");
        // A star counts as lit when the red part of its sprite's first colour is above 0.9.
        // Pressing "Star 3" must give true, true, true, false, false.
        var lit = g.Get(() => Enumerable.Range(1, 5)
            .Select(i => g.Context.Objects.FindByName($"Star {i}")!.GetComponent<Smashyard.Engine.UI.Image>()!.sprite!.key.ColorA.r > 0.9f).ToArray());
        Assert.Equal(Enumerable.Range(1, 5).Select(i => i <= stars), lit);
        g.Press("RateSubmitButton");

        Assert.Equal(1, g.GetInt("RateUs"));
        Assert.True(g.Active("RateThanks"));
        Assert.False(g.Active("RateUsBox"));
        // Three stars open no address that contains the package name; four and five do.
        Assert.Equal(storeOpened, g.Host.OpenedUrls.Any(u => u.Contains(Constant.Package_Name, StringComparison.Ordinal)));
        g.Press("RateCloseButton");
        Assert.True(g.Active("StartPanel"));
        // Once a rating is submitted the menu's rate button is disabled.
        Assert.False(g.Interactable("RateButton"));
    }

    [Fact]
    public void SoundAndMusicSwitchesAreStoredAndShown()
    {
        using var g = MenuHarness.StartMenu();
        g.Press("SettingsButton");
        Assert.True(g.Active("SoundOnButton"));
        g.Press("SoundOnButton");
        g.Press("MusicOnButton");
        // The stored value is 1 when the sound is off: pressing the "on" button writes 1 and
        // brings up the "off" button, and pressing that one writes 0 again.
        Assert.Equal((1, 1), (g.GetInt("Sound"), g.GetInt("MenuMusic")));
        Assert.True(g.Active("SoundOffButton") && g.Active("MusicOffButton"));
        Assert.False(g.Active("SoundOnButton") || g.Active("MusicOnButton"));
        Assert.False(g.Get(() => GameObject.Find("MenuMusic")!.GetComponent<AudioSource>()!.isPlaying));

        g.Press("SettingsCloseButton");
        // Loading the menu again checks that the switches are shown from the stored values and not
        // just left over from the presses.
        g.LoadScene("MainMenu");
        g.Frames(2);
        g.Press("SettingsButton");
        Assert.True(g.Active("SoundOffButton") && g.Active("MusicOffButton"));
        g.Press("SoundOffButton");
        Assert.Equal(0, g.GetInt("Sound"));
    }

    [Fact]
    public void CoinVideoPaysAfterTheCountdownAndSkippingPaysNothing()
    {
        using var g = MenuHarness.StartMenu(g => g.SetInt("Coins", 100));
        g.RunSeconds(1f);
        g.Press("CoinsVideoButton");
        Assert.True(g.Active("AdRewarded"));
        Assert.StartsWith("REWARD IN ", g.TextOf("AdRewardedCountdown"));
        g.RunSeconds(2f);
        g.Press("AdSkip");
        g.RunSeconds(1f);
        // Closing the video early leaves the 100 coins as they were.
        Assert.Equal(100, g.Coins());

        // The coin request is still pending, so the next finished video pays it.
        g.Press("CoinsVideoButton");
        // The finished video adds 300 to the 100 coins, which were not touched by the skipped one.
        Assert.True(g.RunUntil(() => g.Coins() == 400, 6f));
        Assert.Equal("400", g.TextOf("CoinsLabel"));
        g.Frames(2);
        Assert.False(g.Active("AdRewarded"));
    }

    [Fact]
    public void InterstitialClosesOnlyAfterItsDelayAndTakesTheBackKey()
    {
        using var g = MenuHarness.StartMenu(setup: AfterFirstLevel);
        // Gives an interstitial time to load, so that pressing play can show it.
        g.RunSeconds(1f);
        g.Press("PlayButton");
        Assert.True(g.Active("AdInterstitial"));
        Assert.False(g.Active("AdClose"));
        g.Key(KeyCode.Escape);
        // During the delay the back key does nothing to the ad; it is neither closed nor passed
        // over.
        Assert.True(g.Active("AdInterstitial"));
        g.RunSeconds(AdOverlay.InterstitialCloseDelay);
        Assert.True(g.Active("AdClose"));
        g.Key(KeyCode.Escape);
        Assert.False(g.Active("AdInterstitial"));
        // The key closed the ad and did not also take the menu back.
        Assert.True(g.Active("ModeSelection"));
    }

    [Fact]
    public void KeysUnderAnAdReachOnlyTheAd()
    {
        using var g = MenuHarness.StartMenu(setup: AfterFirstLevel);
        g.RunSeconds(1f);
        g.Press("PlayButton");
        // Puts the selection on a card under the ad by hand, so that Return would open the derby
        // panel if the key got through.
        g.Do(() => g.Context.UI.SetSelected(g.FindOrFail("DerbyCard").GetComponent<Smashyard.Engine.UI.Button>()));
        g.Frames(1);
        g.Key(KeyCode.Return);
        Assert.False(g.Active("DerbyPanel"));
        g.RunSeconds(AdOverlay.InterstitialCloseDelay);
        // After the delay Return closes the ad, and that same press must still not reach the
        // selected card.
        g.Key(KeyCode.Return);
        Assert.False(g.Active("AdInterstitial"));
        Assert.False(g.Active("DerbyPanel"));
    }

    /// <summary>
    /// Before the consent screen is answered nothing is shown: the back key neither brings an interstitial
    /// (one has loaded meanwhile) nor reaches the menu under the screen, and the daily reward waits.
    /// </summary>
    [Fact]
    public void NothingShowsBeforeConsentAndTheRewardFollowsIt()
    {
        using var g = MenuHarness.StartMenu(setup: AfterFirstLevel, answerConsent: false, closeDailyReward: false);
        g.RunSeconds(3f);
        Assert.True(g.Active("ConsentDialog"));
        Assert.False(g.Active("DailyRewardWindow"));
        for (int i = 0; i < 2; i++) g.Key(KeyCode.Escape);
        // Asks for the ad directly as well, so the test covers the request itself and not just the
        // way through the back key.
        g.Do(() => AdController.AdUtility!.ShowInterstitialAd());
        g.Frames(2);
        Assert.Null(g.Get(() => AdServices.Offline!.ShowingInterstitial));
        Assert.False(g.Active("AdInterstitial"));
        Assert.True(g.Active("ConsentDialog"));
        Assert.True(g.Active("StartPanel"));

        g.Press("ConsentNoButton");
        // The 3 s before the answer have already used up the reward's own wait, so it has to open
        // almost at once and not start waiting afresh.
        Assert.True(g.RunUntil(() => g.Active("DailyRewardWindow"), 0.5f));
        Assert.False(g.Active("ConsentDialog"));
        // The back key closes only the reward; the start panel under it stays.
        g.Key(KeyCode.Escape);
        Assert.False(g.Active("DailyRewardWindow"));
        Assert.True(g.Active("StartPanel"));
    }

    /// <summary>The settings panel changes the answer; the next start uses the new one.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SettingsChangeTheConsentAnswer(bool first)
    {
        string dir = Path.Combine(Path.GetTempPath(), "smashyard-consent-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var g = MenuHarness.StartMenu(profileDir: dir, answerConsent: false))
            {
                g.Press(first ? "ConsentYesButton" : "ConsentNoButton");
                g.Press("SettingsButton");
                g.Press("SettingsAdsButton");
                g.Frames(2);
                // The caption names the choice now in force, not the one a press would bring.
                // After "yes", one press gives "NOT PERSONALISED" and a consentStatus of false.
                Assert.Equal(first ? "ADS: NOT PERSONALISED" : "ADS: PERSONALISED", g.TextOf("SettingsAdsCaption"));
                Assert.Equal(!first, g.Get(() => AdController.AdUtility!.consentStatus));
            }
            var ads = new MenuCountingAdProvider();
            using (var g = MenuHarness.StartMenu(profileDir: dir, answerConsent: false, closeDailyReward: false, ads: ads))
            {
                g.RunSeconds(0.5f);
                Assert.False(g.Active("ConsentDialog"));
                // The new provider must receive the changed answer exactly once, without the
                // dialog being shown again.
                Assert.Equal(new[] { !first }, ads.Consents);
            }
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void QuitAsksFirstAndTheBackKeyKeepsPlaying()
    {
        using var g = MenuHarness.StartMenu();
        g.Press("QuitButton");
        Assert.True(g.Active("QuitDialog"));
        // The back key counts as "no" here: the dialog goes away and no quit is requested.
        g.Key(KeyCode.Escape);
        Assert.False(g.Active("QuitDialog"));
        Assert.False(g.Loop.QuitRequested);
        g.Press("QuitButton");
        g.Press("QuitNoButton");
        Assert.False(g.Loop.QuitRequested);
        g.Press("QuitButton");
        g.Press("QuitYesButton");
        Assert.True(g.Loop.QuitRequested);
    }

    /// <summary>A profile whose player has started a level: house interstitials may show.</summary>
    internal static void AfterFirstLevel(TestGame g) => g.SetInt(AdServices.FirstLevelStartedKey, 1);

    [Fact]
    public void BannerStripAndLargeBannerAreDrawn()
    {
        using var g = MenuHarness.StartMenu();
        // Leaves time for the banners to load before the strip is looked for.
        g.RunSeconds(3f);
        Assert.True(g.Active("AdBanner"));
        Assert.StartsWith("AD  |  ", g.TextOf("AdBannerText"));
        // The large banner appears only on request, unlike the strip, which is already drawn by
        // now.
        g.Do(() => BigBannerAd.Instance!.showBigBanner(BigBannerPosition.Right));
        g.RunSeconds(1f);
        Assert.True(g.Active("AdBigBanner"));
        g.Do(() => BigBannerAd.Instance!.hideBigBanner());
        g.Frames(1);
        Assert.False(g.Active("AdBigBanner"));
    }
}
