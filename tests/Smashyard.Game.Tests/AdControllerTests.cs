/*
 * Drives the ad controller and the large banner component through a booted game and reads the
 * results from the offline provider: its requests, the ads it is showing and the consent it was
 * given. Log lines tell which path the controller took. Most tests start from Booted, which opens
 * the main menu, sets how loads end and marks the first level as started before it initialises the
 * controller. Engine objects are created and called inside g.Do, and time moves on when the test
 * runs frames or seconds, so a load or a video has to be waited for before its outcome is checked.
 */
using Smashyard.Testing;

namespace Smashyard.Game.Tests;

public class AdControllerTests
{
    /// <summary>
    /// Counts the reward callbacks it gets. It is a Behaviour so that it can sit on a GameObject
    /// and be destroyed with it, which the dropped-reward test depends on.
    /// </summary>
    private sealed class Receiver : Behaviour, RewardedVideoListenrer
    {
        /// <summary>
        /// A plain field, so the count can still be read after the component's object was
        /// destroyed.
        /// </summary>
        public int rewards;
        public void RewardedVideoComplete() => rewards++;
    }

    /// <summary>
    /// The load outcome is set before Initialize because initialising sends the first requests, and
    /// those must already see it. The caller owns the returned game and disposes it.
    /// </summary>
    private static (TestGame G, AdController Ads, OfflineAdProvider Sdk) Booted(bool? initializeWithConsent = null, bool failLoads = false)
    {
        var g = Boots.ToMainMenu();
        var ads = g.Do(() => AdController.AdUtility!);
        var sdk = g.Do(() => AdServices.Offline!);
        sdk.FailLoads = failLoads;
        sdk.FailureMessage = "house ads are off";
        // The controller's own rules are checked here; house-ad pacing has tests of its own.
        g.Do(AdServices.MarkFirstLevelStarted);
        // Null and false differ: null leaves the controller uninitialised, while false initialises
        // it with consent refused.
        if (initializeWithConsent is bool consent)
        {
            g.Do(() => ads.Initialize(consent));
            Assert.True(g.RunUntil(() => AdController.IsInitialized, 2f));
        }
        return (g, ads, sdk);
    }

    /// <summary>
    /// Matches the whole text of a line and returns the first hit, or -1 when there is none. Since
    /// -1 is smaller than any real index, a test of order must also check that the earlier line
    /// exists.
    /// </summary>
    private static int IndexOfLog(TestGame g, string text)
    {
        var lines = g.Context.Log.Lines;
        for (int i = 0; i < lines.Count; i++) if (lines[i].Text == text) return i;
        return -1;
    }

    /// <summary>
    /// A refused call still starts a load: ShowRewardedAd returns false, logs the refusal first and
    /// the request second. The later index must exceed one already known to be at least 0, so an
    /// absent request line (-1) fails too.
    /// </summary>
    [Fact]
    public void RewardedBeforeInitialisationFailsLogsAndRequests()
    {
        var (g, ads, sdk) = Booted();
        using var _ = g;
        Assert.False(g.Do(() => AdController.IsInitialized));
        Assert.False(g.Do(() => ads.ShowRewardedAd(null)));

        int notLoaded = IndexOfLog(g, "[Ads] Cant Show Rewarded Video, Ad not Loaded Yet.");
        Assert.True(notLoaded >= 0);
        Assert.True(IndexOfLog(g, "[Ads] Requesting Rewarded Ad.") > notLoaded);
        // Comparing the complete list also shows that booting without Initialize had requested
        // nothing.
        Assert.Equal(new[] { "smashyard-rewarded" }, sdk.Requests.Select(r => r.AdUnitId));
        Assert.False(sdk.RewardedShowing);
    }

    /// <summary>
    /// Two receivers ask for the same video, and the second call takes the reward over from the
    /// first. Closing after 1 s pays nobody; watching to the end pays the second receiver once.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheLastReceiverGetsTheRewardOnlyForAVideoWatchedToTheEnd(bool closeEarly)
    {
        var (g, ads, sdk) = Booted(initializeWithConsent: true);
        using var _ = g;
        // ShowRewardedAd returns true for a loaded video, so the load has to finish first.
        Assert.True(g.RunUntil(() => ads.rewardBasedVideo!.IsLoaded(), 2f));
        var (first, second) = g.Do(() => (new GameObject("A").AddComponent<Receiver>(), new GameObject("B").AddComponent<Receiver>()));
        // Initialising already requests rewarded ads, so the final check counts from here instead
        // of from zero.
        int requestsBefore = sdk.Requests.Count(r => r.AdUnitId == "smashyard-rewarded");

        Assert.True(g.Do(() => ads.ShowRewardedAd(first)));
        Assert.True(g.Do(() => ads.ShowRewardedAd(second)));
        Assert.True(sdk.RewardedShowing);
        g.Do(() => Time.timeScale = 0f); // the video runs on real time, also when the world is frozen

        if (closeEarly)
        {
            g.RunSeconds(1f);
            sdk.CloseRewarded();
            // The close event reaches the controller on a later frame: its line is absent right
            // after CloseRewarded and present once a frame has run.
            Assert.False(g.LogContains("HandleRewardBasedVideoClosed event received"));
            g.Frames(1);
        }
        else
        {
            // The two waits straddle the end of the video: no reward after 4.9 s, one by 4.9 + 0.2
            // = 5.1 s.
            g.RunSeconds(4.9f);
            Assert.Equal(0, second.rewards);
            g.RunSeconds(0.2f);
        }

        Assert.Equal(0, first.rewards);
        Assert.Equal(closeEarly ? 0 : 1, second.rewards);
        Assert.Equal(!closeEarly, g.LogContains("[Ads] Rewarded Video Complete User Shall be rewarded"));
        Assert.True(g.LogContains("[Ads] HandleRewardBasedVideoClosed event received"));
        Assert.False(sdk.RewardedShowing);
        // Two show calls and one closed video lead to a single new request, whether the video was
        // watched or cut short.
        Assert.Equal(requestsBefore + 1, sdk.Requests.Count(r => r.AdUnitId == "smashyard-rewarded"));
    }

    /// <summary>
    /// The receiver is destroyed while its video plays. The controller must notice this when the
    /// reward falls due, log it and not call the receiver, so the count stays 0.
    /// </summary>
    [Fact]
    public void RewardWithoutALiveReceiverIsLoggedAndDropped()
    {
        var (g, ads, sdk) = Booted(initializeWithConsent: true);
        using var _ = g;
        Assert.True(g.RunUntil(() => ads.rewardBasedVideo!.IsLoaded(), 2f));
        var receiver = g.Do(() => new GameObject("Menu").AddComponent<Receiver>());
        Assert.True(g.Do(() => ads.ShowRewardedAd(receiver)));
        g.Do(() => EngineObject.Destroy(receiver.gameObject));
        // Runs past the end of the video, which pays out between 4.9 s and 5.1 s.
        g.RunSeconds(5.2f);

        Assert.Equal(0, receiver.rewards);
        Assert.True(g.LogContains("[Ads] Call Back Object is Null, Cant Reward Users. Needs a Fix in Code."));
    }

    /// <summary>
    /// Refused consent puts "npa" = "1" in the extras of each request and is passed on to
    /// mediation; the other request settings are the same in both cases.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void RequestsAreNonPersonalisedOnlyWithoutConsent(bool consent)
    {
        var (g, _, sdk) = Booted(initializeWithConsent: consent);
        using var __ = g;
        // Order and repetition count here: initialising asks for a rewarded ad first, and for
        // another after the banner and the interstitial.
        Assert.Equal(new[] { "smashyard-rewarded", "smashyard-banner", "smashyard-interstitial", "smashyard-rewarded" },
            sdk.Requests.Select(r => r.AdUnitId));
        foreach (var (_, request) in sdk.Requests)
        {
            // GetValueOrDefault gives null for an absent key, so with consent the entry is
            // expected to be left out, not set to "0".
            Assert.Equal(consent ? null : "1", request.Extras.GetValueOrDefault("npa"));
            Assert.Equal("9B30FF", request.Extras["color_bg"]);
            Assert.Equal(new[] { "SIMULATOR", "0123456789ABCDEF0123456789ABCDEF" }, request.TestDevices);
            Assert.Single(request.Keywords);
            Assert.False(request.TagForChildDirectedTreatment);
        }
        Assert.Equal(consent, sdk.MediationConsent);
        Assert.True(sdk.PauseAppOnBackground);
        Assert.Equal(ChildDirectedTreatment.Unspecified, sdk.Configuration!.TagForChildDirectedTreatment);

        // The banner was requested during initialisation and needs this time to load before it can
        // be on top.
        g.RunSeconds(0.6f);
        Assert.Equal("smashyard-banner", sdk.TopBanner?.AdUnitId);
    }

    /// <summary>
    /// Asking for an interstitial that is still loading destroys it and starts another. Asking for
    /// a loaded one shows it, and the controller moves on to a new ad at once.
    /// </summary>
    [Fact]
    public void InterstitialThatIsStillLoadingIsReplacedAndAShownOneStaysUntilClosed()
    {
        var (g, ads, sdk) = Booted(initializeWithConsent: true);
        using var _ = g;
        // The cast reaches IsLoading and IsDestroyed, which show the ad's state on the offline
        // implementation.
        var loading = (OfflineInterstitialAd)ads.interstitialAd!;
        Assert.True(loading.IsLoading);

        g.Do(ads.ShowInterstitialAd);
        Assert.True(g.LogContains("[Ads] Interstitial ad is not ready yet"));
        Assert.True(loading.IsDestroyed);
        var next = (OfflineInterstitialAd)ads.interstitialAd!;
        Assert.NotSame(loading, next);
        Assert.True(next.IsLoading);
        Assert.Null(sdk.ShowingInterstitial);

        g.RunSeconds(0.6f);
        Assert.True(next.IsLoaded());
        g.Do(ads.ShowInterstitialAd);
        Assert.Same(next, sdk.ShowingInterstitial);
        // The controller already holds the following ad while this one is on screen, so replacing
        // its own ad must not take down the shown one.
        Assert.NotSame(next, ads.interstitialAd);
        // The shown ad has no timeout within these 3 s; it goes when CloseInterstitial is called.
        g.RunSeconds(3f);
        Assert.Same(next, sdk.ShowingInterstitial);
        sdk.CloseInterstitial();
        Assert.Null(sdk.ShowingInterstitial);
    }

    /// <summary>
    /// House interstitials wait for the first level and then come at most once every three minutes; meanwhile every call
    /// still finds no ad ready, logs it and requests the next one.
    /// </summary>
    [Fact]
    public void HouseInterstitialsWaitForTheFirstLevelAndThreeMinutesBetween()
    {
        // Boots by hand because Booted marks the first level as started, and this test needs the
        // time before that.
        using var g = Boots.ToMainMenu();
        var ads = g.Do(() => AdController.AdUtility!);
        var sdk = g.Do(() => AdServices.Offline!);
        g.Do(() => ads.Initialize(true));
        Assert.True(g.RunUntil(() => AdController.IsInitialized, 2f));
        int requests = 0;
        // Makes one call and checks its effect by difference, since log lines and requests pile up
        // over the test. Shown or not, a call adds one request; a call that finds no ad ready also
        // adds one log line.
        void ShowAndExpect(bool shown)
        {
            g.RunSeconds(0.6f); // the current interstitial has loaded
            int notReady = g.Context.Log.Lines.Count(l => l.Text == "[Ads] Interstitial ad is not ready yet");
            requests = sdk.Requests.Count(r => r.AdUnitId == "smashyard-interstitial");
            g.Do(ads.ShowInterstitialAd);
            Assert.Equal(shown, sdk.ShowingInterstitial is not null);
            Assert.Equal(shown ? notReady : notReady + 1, g.Context.Log.Lines.Count(l => l.Text == "[Ads] Interstitial ad is not ready yet"));
            Assert.Equal(requests + 1, sdk.Requests.Count(r => r.AdUnitId == "smashyard-interstitial"));
            // Without closing, the next call would still find this ad showing and could not tell a
            // refusal from a new ad.
            if (shown) sdk.CloseInterstitial();
        }

        ShowAndExpect(false); // no level started yet
        g.RunSeconds(70f);
        ShowAndExpect(false); // still none, however long the menu stays open
        g.Do(AdServices.MarkFirstLevelStarted);
        ShowAndExpect(true);
        g.RunSeconds(60f);
        ShowAndExpect(false); // a minute after the last one
        // Each call adds its own 0.6 s wait, so the next one comes 60 + 0.6 + 119 + 0.6 = 180.2 s
        // after the close, just past three minutes. The refused call in between must not restart
        // the wait.
        g.RunSeconds(119f);
        ShowAndExpect(true);  // three minutes after it closed
        ShowAndExpect(false);
    }

    /// <summary>
    /// A level holds house interstitials back from its objective through play and pause, and over its result until
    /// that has been readable for 2 s; the rewarded video the player asks for is served all the same.
    /// </summary>
    [Fact]
    public void NoInterstitialInsideALevelOrOverAnUnreadResult()
    {
        var (g, ads, sdk) = Boots.ToMainMenuWithAds();
        using var _ = g;
        g.Do(() =>
        {
            LevelHarness.SetMode(Constant.DeadlyScreen, 1);
            Settings.SetFloat(Constant.MaxXP, 1000f); // no level-up takes the result's place
        });
        g.LoadScene(Constant.DeadlyScreen);
        g.Frames(1);
        // Asks for an interstitial in one phase of the level; the phase name becomes the failure
        // message. The wait comes first because every call replaces the controller's ad, and an
        // unloaded one would be refused for the wrong reason.
        void Ask(string when, bool shown)
        {
            g.RunSeconds(0.6f); // the current interstitial has loaded
            g.Do(ads.ShowInterstitialAd);
            // "is not null" binds tighter than "==", so this compares shown with whether an ad is
            // showing.
            Assert.True(shown == sdk.ShowingInterstitial is not null, when);
            if (shown) sdk.CloseInterstitial();
        }

        Ask("objective", false);
        g.Press("ObjectivePlayButton");
        Ask("countdown", false);
        Assert.True(g.RunUntil(() => g.Active("GameplayUI"), 7f));
        Ask("play", false);
        g.Key(KeyCode.Escape);
        Assert.True(g.Active("PauseDialog"));
        Ask("pause", false);
        g.Key(KeyCode.Escape);
        g.RunSeconds(1.5f);
        // The result's video button must find a loaded video, so the load is awaited before the
        // level fails.
        Assert.True(g.RunUntil(() => sdk.RewardedVideo.IsLoaded(), 2f));
        g.Do(() => g.Hud().ShowFailedDialog());
        Assert.True(g.RunUntil(() => g.Active("LevelFail"), 3f));
        Assert.Null(sdk.ShowingInterstitial); // the failure's own call found none ready
        // This call comes 0.6 s after the result was seen, well inside its 2 s of reading time.
        Ask("a result just shown", false);
        g.Press("WatchVideoButton");
        Assert.True(sdk.RewardedShowing);
        sdk.CloseRewarded();
        // The wait after the video exceeds 2 s by itself, so the outcome does not depend on
        // whether time under the video counts as reading.
        g.RunSeconds(2.5f);
        Ask("a result read for 2 s", true);
    }

    /// <summary>
    /// The same calls run with loads that succeed and loads that fail. The failure lines end in the
    /// FailureMessage that Booted sets, which shows the provider's text being passed through.
    /// </summary>
    [Theory]
    [InlineData(false, "[Ads] HandleRewardBasedVideoLoaded event received", "[Ads] HandleBigBannerAdLoaded event received")]
    [InlineData(true, "[Ads] HandleRewardBasedVideoFailedToLoad event received with message: house ads are off",
        "[Ads] HandleBannerFailedToReceiveAd event received with message: house ads are off")]
    public void LoadOutcomesAreLoggedWithTheProvidersMessage(bool failLoads, string rewardedLine, string bigBannerLine)
    {
        var (g, ads, sdk) = Booted(initializeWithConsent: false, failLoads: failLoads);
        using var _ = g;
        // The large banner has its own component and is requested by this call, not by the
        // controller's initialisation.
        g.Do(() => BigBannerAd.Instance!.showBigBanner(BigBannerPosition.Left));
        g.RunSeconds(1f);
        Assert.True(g.LogContains(rewardedLine));
        Assert.True(g.LogContains(bigBannerLine));
        Assert.Equal(!failLoads, sdk.LargeBanner!.IsShowing);
        // A loaded video can be shown without a receiver, so the result depends on the load alone.
        Assert.Equal(!failLoads, g.Do(() => ads.ShowRewardedAd(null)));
    }

    /// <summary>
    /// At 480 dpi one density-independent unit is 480 / 160 = 3 pixels, so the 1080 by 1920 screen
    /// measures 360 by 640 units. The expected positions are in those units, not in pixels.
    /// </summary>
    [Theory]
    [InlineData("Left", 18, 190)]
    [InlineData("Right", 222, 190)]
    [InlineData("Other", 0, 0)]
    [InlineData("ForLoading", 18, 225)]
    public void LargeBannerIsPlacedInDensityIndependentUnits(string how, int x, int y)
    {
        var (g, _, sdk) = Booted();
        using var __ = g;
        // The screen is set before the banner is shown, because its position is worked out from
        // these values.
        g.Host.ScreenWidth = 1080;
        g.Host.ScreenHeight = 1920;
        g.Host.Dpi = 480;
        g.Do(() =>
        {
            var big = BigBannerAd.Instance!;
            // The value 7 is neither Left nor Right and is expected to land at 0, 0 instead of
            // throwing.
            if (how == "ForLoading") big.showBigBannerForLOading();
            else big.showBigBanner(how switch { "Left" => BigBannerPosition.Left, "Right" => BigBannerPosition.Right, _ => (BigBannerPosition)7 });
        });
        var banner = sdk.LargeBanner!;
        Assert.Equal((x, y), (banner.X, banner.Y));
        Assert.Equal(AdSize.MediumRectangle, banner.Size);
        Assert.Equal("smashyard-big-banner", banner.AdUnitId);
    }

    /// <summary>
    /// Each show destroys the previous banner and creates a new one, while hiding keeps the banner
    /// object. Callers must not hold on to a banner across shows.
    /// </summary>
    [Fact]
    public void LargeBannerIsReplacedOnEachShowAndHiddenWithoutBeingDestroyed()
    {
        var (g, _, sdk) = Booted();
        using var __ = g;
        var big = g.Do(() => BigBannerAd.Instance!);
        g.Do(() => big.showBigBanner(BigBannerPosition.Right));
        var first = sdk.LargeBanner!;
        g.Do(() => big.showBigBanner(BigBannerPosition.Right));
        Assert.True(first.IsDestroyed);
        var second = sdk.LargeBanner!;
        g.RunSeconds(0.6f);
        Assert.True(second.IsShowing);
        g.Do(big.hideBigBanner);
        Assert.False(second.IsShowing);
        Assert.False(second.IsDestroyed);
        Assert.Equal("1", big.bigBannerView_request!.Extras["npa"]); // the boot scene never asks for personalised large banners
    }

    /// <summary>
    /// Loading the boot scene again must not replace the existing instances: the static references
    /// stay the same, and after one frame a single object of each type is left.
    /// </summary>
    [Fact]
    public void ASecondBootKeepsTheFirstControllerAndLargeBanner()
    {
        var (g, ads, _) = Booted();
        using var __ = g;
        var big = g.Do(() => BigBannerAd.Instance!);
        g.LoadScene("Boot");
        g.Frames(1);
        Assert.Same(ads, g.Do(() => AdController.AdUtility));
        Assert.Same(big, g.Do(() => BigBannerAd.Instance));
        Assert.Single(g.Do(() => EngineObject.FindObjectsOfType<AdController>()));
        Assert.Single(g.Do(() => EngineObject.FindObjectsOfType<BigBannerAd>()));
    }
}
