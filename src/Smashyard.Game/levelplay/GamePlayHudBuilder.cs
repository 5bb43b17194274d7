/*
 * Creates the UI objects that a single-player scene's GamePlayHud switches on, fills with text and
 * listens to. Build opens the canvas, lets the scene set its data on the HUD, then runs one
 * builder per part; each stores the objects the HUD needs in its fields and binds buttons to its
 * methods. Nearly everything is created hidden, because visibility belongs to the HUD: Awake opens
 * the objective, PLAY starts the countdown, and its end shows the in-play part. Positions are
 * anchor fractions followed by an offset and a size, measured to the element's centre.
 */
using System.Numerics;
using Smashyard.Engine.UI;
using static Smashyard.Game.MenuWidgets;

namespace Smashyard.Game;

/// <summary>
/// Builds the HUD of a single-player gameplay scene: the canvas tagged "Menu" with the <see cref="GamePlayHud"/>,
/// the in-play HUD, the countdown, and every dialog (objective, pause, complete, failed, revive, level up, rating),
/// each button bound to its operation. Drawn in the look of the menus.
/// </summary>
public static class GamePlayHudBuilder
{
    /// <summary>
    /// Offsets from the top edge subtract this to stay clear of the banner: a panel 64 high centred
    /// at -Top - 44 has its upper edge 12 below it.
    /// </summary>
    private static readonly float Top = AdOverlay.BannerHeight;

    /// <summary>
    /// Builds the HUD; <paramref name="scene"/> first hands it the scene's objects and data (the fields the scene
    /// sets; what it leaves empty the HUD skips), and an empty <see cref="GamePlayHud.levelTimes"/> hides the time bar.
    /// </summary>
    public static GamePlayHud Build(Action<GamePlayHud> scene)
    {
        var canvas = Canvas("GamePlayCanvas", 10);
        canvas.tag = Tags.Menu;
        // Awake shows the objective through h's fields and skips the null ones, so the fields are
        // filled in this callback and not on the returned component.
        return canvas.AddComponent<GamePlayHud>(h =>
        {
            // Must come first: the next line reads levelTimes, and a builder replaces what the
            // scene put in a field that it also sets, countDown for one.
            scene(h);
            BuildPlayHud(canvas, h, h.levelTimes.Length > 0);
            BuildCountdown(canvas, h);
            BuildObjective(canvas, h);
            BuildPause(canvas, h);
            BuildComplete(canvas, h);
            BuildFail(canvas, h);
            ReplayButtons.Add(canvas, h);
            BuildRevive(canvas, h);
            BuildLevelUp(canvas, h);
            BuildRateUs(canvas, h);
        });
    }

    // ---- in play ----

    private static void BuildPlayHud(GameObject canvas, GamePlayHud h, bool timed)
    {
        var ui = Ui("GameplayUI", canvas).Fill();
        h.GameplayUI = ui;

        var health = Panel("HealthPanel", ui, CardPanel()).At(0, 1, 190, -Top - 44, 340, 64);
        Icon("HealthIcon", health, IconKind.Repair, Danger).At(0, 0.5f, 34, 0, 40, 40);
        var track = Panel("HealthTrack", health, Sprite.Panel(8, UiTheme.Track, UiTheme.Track, 2, new Color(0.3f, 0.36f, 0.5f))).At(0, 0.5f, 186, 0, 260, 26);
        var bar = Panel("HealthBar", track, Sprite.Panel(6, new Color(0.5f, 0.95f, 0.45f), new Color(0.15f, 0.62f, 0.2f)));
        // The inset of 3 on each side leaves the track's border of 2 visible round a full bar.
        bar.Fill(3, 3, 3, 3);
        var fill = bar.GetComponent<Image>()!;
        // UpdateHeealth writes the health straight into fillAmount, so it expects a fraction: 0.25
        // shows the left quarter. The image keeps its size and is only cropped, unlike the time
        // bar, which is scaled.
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = 1f;
        fill.raycastTarget = false;
        h.HealthBar = bar;

        var kills = Panel("KillCounter", ui, CardPanel()).At(0.5f, 1, 0, -Top - 44, 230, 64);
        Icon("KillIcon", kills, IconKind.Trophy, Gold).At(0, 0.5f, 36, 0, 40, 40);
        // Both count labels must stay direct children of the kill panel: for a level without
        // enemies CloseObjectiveDialog hides the whole counter by switching off this label's
        // parent.
        h.EnemyCountText = Label("EnemyCountText", kills, "0", 34, Ink, TextAnchor.MiddleRight, outline: true);
        h.EnemyCountText.gameObject.At(0.5f, 0.5f, 6, 0, 70, 50);
        h.TotalEnemy = Label("TotalEnemy", kills, "", 34, Muted, TextAnchor.MiddleLeft, outline: true);
        h.TotalEnemy.gameObject.At(0.5f, 0.5f, 82, 0, 80, 50);

        h.HighestScore = ScorePanel(ui, "HighestScore", "BEST", -300, out h.HighScore);
        h.CurrentScore = ScorePanel(ui, "CurrentScore", "SCORE", -140, out h.CUrrentScore);

        var time = Panel("TimePanel", ui, CardPanel()).At(0.5f, 1, 0, -Top - 118, 420, 54);
        // The track hangs on the panel, not on the holder below. Inside the holder it would shift
        // the child order that SetTimeLabel relies on, and as a separate object it keeps its full
        // width while the bar shrinks.
        Panel("TimeTrack", time, Sprite.Panel(8, UiTheme.Track, UiTheme.Track)).Fill(16, 14, 86, 14).GetComponent<Image>()!.raycastTarget = false;
        // The bar's seconds label is the second child of the bar's parent: the time limit finds it there.
        var holder = Ui("TimeBarHolder", time).Fill(16, 14, 86, 14);
        var timebar = Panel("Timebar", holder, Sprite.Panel(6, Gold, new Color(0.95f, 0.5f, 0.08f)));
        // The third vector puts the pivot on the left edge, so scaling X pulls the right end in
        // and the left end stays put. The holder is 420 - 16 - 86 = 318 wide; after 15 of 30
        // seconds TimeTick sets the scale to 0.5 and 159 remain.
        timebar.Rt().Place(new Vector2(0, 0), new Vector2(1, 1), new Vector2(0, 0.5f), Vector2.Zero, Vector2.Zero);
        timebar.GetComponent<Image>()!.raycastTarget = false;
        // Centred 42 past the holder's right edge and 72 wide, the label covers 6 to 78 of the 86
        // reserved there. As a sibling of the bar it is not squeezed by the bar's scale.
        Label("TimeLabel", holder, "", 30, Ink, TextAnchor.MiddleCenter, outline: true).gameObject.At(1, 0.5f, 42, 0, 72, 44);
        h.Timebar = timebar;
        // This only hides the panel. Timebar is set either way, and what keeps an untimed mode
        // from running out is istime, which Awake clears.
        time.SetActive(timed);

        // A child of the in-play HUD, so even when switched on it shows only while that HUD does.
        h.TugCue = Label("TugCue", ui, "", 56, Ink, TextAnchor.MiddleCenter, outline: true);
        h.TugCue.gameObject.At(0.5f, 1, 0, -Top - 196, 320, 76);
        h.TugCue.gameObject.SetActive(false);

        IconButton("PauseButton", ui, IconKind.Pause, Blue(), h.OnPausePressed).gameObject.At(1, 1, -64, -Top - 44, 72, 64);

        // Two buttons share one place and one handler, and OnBackCameraPressed swaps which is
        // active. The blue one starts visible because isBackMirror starts false; changing one
        // start state without the other would put the picture out of step with the mirror.
        h.BackMirrorButton = IconButton("BackMirrorButton", ui, IconKind.Camera, Blue(), h.OnBackCameraPressed).gameObject.At(1, 0.5f, -64, 90, 84, 84);
        h.BackMirrorButtonTransparent = IconButton("BackMirrorButtonTransparent", ui, IconKind.Camera, Grey(), h.OnBackCameraPressed).gameObject.At(1, 0.5f, -64, 90, 84, 84);
        h.BackMirrorButtonTransparent.SetActive(false);
        var reset = Button("ResetButton", ui, "RESET", Orange(), h.Reset, 22, IconKind.Restart);
        reset.gameObject.At(1, 0.5f, -92, -10, 150, 64);
        // The letter is fixed text, while the key itself is tested in GamePlayHud.Update; a change
        // to one needs the other.
        Label("ResetKeyHint", ui, "R", 18, Muted, TextAnchor.MiddleCenter, outline: true).gameObject.At(1, 0.5f, -92, -54, 150, 24);

        var badge = Panel("extraPoints", ui, Sprite.Panel(20, new Color(1f, 0.85f, 0.25f), new Color(0.92f, 0.5f, 0.06f), 3, new Color(1f, 0.95f, 0.7f))).At(0.5f, 0.5f, 0, 170, 200, 70);
        badge.GetComponent<Image>()!.raycastTarget = false;
        Icon("BadgeCoin", badge, IconKind.Coin).At(0, 0.5f, 42, 0, 44, 44);
        // The caption is built from the constant, so it follows a change of HitReward, but it is
        // made once and does not vary per hit.
        Label("BadgeText", badge, "+" + GamePlayHud.HitReward, 38, Ink, TextAnchor.MiddleCenter, outline: true).gameObject.At(0.5f, 0.5f, 24, 0, 120, 56);
        badge.SetActive(false);
        h.extraPoints = badge;

        // While driving the arrows steer and Space is the handbrake: the in-play buttons are for the pointer only.
        foreach (var b in ui.GetComponentsInChildren<Selectable>(true)) b.navigable = false;
        // Hidden until the countdown ends. GamePlayHud.Update also takes this object's active
        // state as leave to accept the reset key, so showing it earlier would allow a reset before
        // GO.
        ui.SetActive(false);
    }

    /// <summary>
    /// Makes one score box, hands its number label out through value and returns the box hidden;
    /// Start shows both boxes on the score level of a mode that keeps score. The centre lies at x -
    /// 40, so -300 and -140 give boxes 150 wide with a gap of 10.
    /// </summary>
    private static GameObject ScorePanel(GameObject ui, string name, string caption, float x, out Text? value)
    {
        var panel = Panel(name, ui, CardPanel()).At(1, 1, x - 40, -Top - 120, 150, 70);
        Label(name + "Caption", panel, caption, 18, Muted).gameObject.At(0.5f, 1, 0, -16, 140, 24);
        value = Label(name + "Value", panel, "0", 30, Gold, TextAnchor.MiddleCenter, outline: true);
        value.gameObject.At(0.5f, 0, 0, 22, 140, 36);
        panel.SetActive(false);
        return panel;
    }

    private static void BuildCountdown(GameObject canvas, GamePlayHud h)
    {
        // Parented to the canvas because the in-play HUD is still inactive during the countdown
        // and would hide it.
        var ready = Ui("ready", canvas).At(0.5f, 0.5f, 0, 130, 180, 180);
        h.ready = Picture(ready, null, null, raycast: false);
        // The order is that of countDownCaptions: red for 3, orange for 2, yellow for 1, green for
        // GO!. The countdown runs four steps, and a step beyond the array would keep the previous
        // picture.
        h.countDown = new[]
        {
            CountdownSprite(new Color(0.92f, 0.28f, 0.22f)),
            CountdownSprite(new Color(0.98f, 0.58f, 0.12f)),
            CountdownSprite(new Color(0.98f, 0.82f, 0.18f)),
            CountdownSprite(new Color(0.3f, 0.82f, 0.35f)),
        };
        h.readyCaption = FullLabel("ReadyCaption", ready, "", 92, Ink);
        ready.SetActive(false);
    }

    /// <summary>
    /// Marks the button as its dialog's first selection and returns it, so the call can sit in the
    /// chain before gameObject.
    /// </summary>
    private static Button First(this Button b)
    {
        b.firstSelected = true;
        return b;
    }

    /// <summary>
    /// ShowCountdownStep resizes the picture to the sprite's own size, so the 180 here matches the
    /// 180 by 180 given to ready.
    /// </summary>
    private static Sprite CountdownSprite(Color c) => Sprite.Circle(c, 180, 9, new Color(1f, 1f, 1f, 0.9f));

    // ---- dialogs ----

    /// <summary>Right edge of the dialogs shown beside the big banner, which takes the right third of the screen.</summary>
    private const float BesideBannerRight = 770f;

    /// <summary>
    /// Returns the full-screen shade, which is what the HUD switches on and off, and gives the box
    /// out for the contents; the box is its child and goes with it.
    /// </summary>
    private static GameObject Dialog(GameObject canvas, string name, string title, float w, float hgt, out GameObject box, bool besideBanner = false)
    {
        var shade = Panel(name, canvas, null, new Color(0, 0, 0, 0.6f)).Fill();
        // Turns a right edge measured from the left of a 1280-wide canvas into an offset from its
        // middle, 640. The pause box, 560 wide, gets 770 - 280 - 640 = -150 and spans 210 to 770.
        float x = besideBanner ? BesideBannerRight - w * 0.5f - 640f : 0f;
        // Half the banner's height downwards centres the box in the space the banner leaves.
        box = Panel(name + "Box", shade, DarkPanel()).At(0.5f, 0.5f, x, -Top * 0.5f, w, hgt);
        // The dialogs come in as the menus' do.
        Entrance(box);
        Label(name + "Title", box, title, 46, Ink, TextAnchor.MiddleCenter, outline: true).gameObject.At(0.5f, 1, 0, -52, w - 60, 64);
        shade.SetActive(false);
        return shade;
    }

    private static void BuildObjective(GameObject canvas, GamePlayHud h)
    {
        var d = Dialog(canvas, "ObjectiveDialog", "OBJECTIVE", 780, 420, out var box);
        Icon("ObjectiveIcon", box, IconKind.Trophy, Gold).At(0.5f, 1, 0, -118, 60, 60);
        h.Objective = Label("Objective", box, "", 30, Ink, TextAnchor.MiddleCenter);
        h.Objective.gameObject.At(0.5f, 0.5f, 0, 4, 680, 84);
        h.ObjectiveGoal = Label("ObjectiveGoal", box, "", 24, Gold, TextAnchor.MiddleCenter, outline: true);
        h.ObjectiveGoal.gameObject.At(0.5f, 0.5f, 0, -70, 720, 60);
        // PLAY leads to the countdown: CloseObjectiveDialog starts the coroutine that ends in
        // StartClock and the in-play HUD.
        Button("ObjectivePlayButton", box, "PLAY", Green(), h.CloseObjectiveDialog, 32, IconKind.Play).First().gameObject.At(0.5f, 0, 0, 58, 260, 72);
        h.Objectivedialog = d;
    }

    private static void BuildPause(GameObject canvas, GamePlayHud h)
    {
        var d = Dialog(canvas, "PauseDialog", "PAUSED", 560, 420, out var box, besideBanner: true);
        // The four buttons stand 80 apart and are 68 high, and the last ends 20 above the box's
        // lower edge, so a fifth needs a taller box. RESUME also serves a pause made over the
        // objective, where OnResumePressed brings that dialog back.
        Button("ResumeButton", box, "RESUME", Green(), h.OnResumePressed, 30, IconKind.Play).First().gameObject.At(0.5f, 0.5f, 0, 84, 320, 68);
        Button("RestartButton", box, "RESTART", Orange(), h.OnRestartPressed, 30, IconKind.Restart).gameObject.At(0.5f, 0.5f, 0, 4, 320, 68);
        Button("PauseOptionsButton", box, "OPTIONS", Grey(), h.OnOptionsPressed, 30, IconKind.Settings).gameObject.At(0.5f, 0.5f, 0, -76, 320, 68);
        Button("HomeButton", box, "HOME", Blue(), h.OnHomePressed, 30, IconKind.Home).gameObject.At(0.5f, 0.5f, 0, -156, 320, 68);
        h.PauseDialog = d;
    }

    private static void BuildComplete(GameObject canvas, GamePlayHud h)
    {
        var d = Dialog(canvas, "LevelComplete", "LEVEL COMPLETE", 720, 440, out var box, besideBanner: true);
        Icon("CompleteStar", box, IconKind.Star, Gold).At(0.5f, 1, 0, -118, 64, 64);
        Label("RewardText", box, "REWARD +" + Smashyard.Game.Coins.Grouped(GamePlayHud.LevelReward), 28, Gold, TextAnchor.MiddleCenter, outline: true).gameObject.At(0.5f, 0.5f, 0, 34, 500, 40);
        var purse = Panel("CoinPurse", box, CardPanel()).At(0.5f, 0.5f, 0, -28, 320, 64);
        Icon("PurseCoin", purse, IconKind.Coin).At(0, 0.5f, 38, 0, 44, 44);
        // The zero is a placeholder; the label is kept in h so that the balance can be written
        // later.
        h.playerCoins = Label("playerCoins", purse, "0", 34, Ink, TextAnchor.MiddleCenter, outline: true);
        h.playerCoins.gameObject.Fill(70, 4, 16, 4);
        IconButton("CompleteHomeButton", box, IconKind.Home, Blue(), h.OnHomePressed).gameObject.At(0.5f, 0, -220, 64, 96, 76);
        IconButton("CompleteRestartButton", box, IconKind.Restart, Orange(), h.OnRestartPressed).gameObject.At(0.5f, 0, -100, 64, 96, 76);
        Button("NextButton", box, "NEXT", Green(), h.OnNextPressed, 32, IconKind.Next).First().gameObject.At(0.5f, 0, 120, 64, 260, 76);
        h.LevelComplete = d;
    }

    private static void BuildFail(GameObject canvas, GamePlayHud h)
    {
        var d = Dialog(canvas, "LevelFail", "LEVEL FAILED", 720, 420, out var box, besideBanner: true);
        Icon("FailIcon", box, IconKind.Close, Danger).At(0.5f, 1, 0, -118, 64, 64);
        Label("FailHint", box, "", 24, Muted).gameObject.At(0.5f, 0.5f, 0, 18, 640, 64);
        // Kept in a field, unlike the other two buttons here, so the HUD can reach it after
        // building.
        h.WatchVideoButton = Button("WatchVideoButton", box, "CONTINUE", Green(), h.WatchVideoPressed, 30, IconKind.Video).First();
        h.WatchVideoButton.gameObject.At(0.5f, 0.5f, 0, -58, 340, 72);
        Button("FailRestartButton", box, "RESTART", Orange(), h.OnRestartPressed, 26, IconKind.Restart).gameObject.At(0.5f, 0, -130, 58, 230, 68);
        Button("FailHomeButton", box, "HOME", Blue(), h.OnHomePressed, 26, IconKind.Home).gameObject.At(0.5f, 0, 130, 58, 230, 68);
        h.LevelFail = d;
    }

    private static void BuildRevive(GameObject canvas, GamePlayHud h)
    {
        var d = Dialog(canvas, "ReviveMenu", "TRUCK WRECKED", 620, 320, out var box);
        Label("ReviveHint", box, "Your truck is scrap. Try the level again!", 26, Muted).gameObject.At(0.5f, 0.5f, 0, 6, 560, 40);
        Button("ReviveButton", box, "OK", Orange(), h.ReviveButtonPressed, 30, IconKind.Check).gameObject.At(0.5f, 0, 0, 58, 240, 72);
        h.ReviveMenu = d;
    }

    private static void BuildLevelUp(GameObject canvas, GamePlayHud h)
    {
        var d = Dialog(canvas, "LevelupDialog", "LEVEL UP!", 560, 340, out var box, besideBanner: true);
        Icon("LevelUpStar", box, IconKind.Star, Gold).At(0.5f, 0.5f, -90, 8, 72, 72);
        Label("PlayerLevelCaption", box, "DRIVER LEVEL", 22, Muted).gameObject.At(0.5f, 0.5f, 50, 30, 220, 30);
        h.PlayerLevel = Label("PlayerLevel", box, "", 52, Gold, TextAnchor.MiddleCenter, outline: true);
        h.PlayerLevel.gameObject.At(0.5f, 0.5f, 50, -14, 220, 60);
        Button("LevelUpCloseButton", box, "GREAT", Green(), h.CloseLevelUpDialog, 30, IconKind.Check).gameObject.At(0.5f, 0, 0, 56, 240, 70);
        h.LevelupDialog = d;
    }

    private static void BuildRateUs(GameObject canvas, GamePlayHud h)
    {
        var d = Dialog(canvas, "RateUsPrompt", "ENJOYING THE DERBY?", 680, 340, out var box, besideBanner: true);
        var stars = Ui("RateStars", box).At(0.5f, 0.5f, 0, 14, 320, 56);
        // Five steps of 64 fill the 320-wide row, with centres at 32, 96, 160, 224 and 288. The
        // stars are plain icons without a handler; only the two buttons below respond.
        for (int i = 0; i < 5; i++) Icon("RateStar" + i, stars, IconKind.Star, Gold).At(0, 0.5f, 32 + i * 64, 0, 52, 52);
        Button("RateNowButton", box, "RATE NOW", Green(), h.RateUs, 28, IconKind.Star).gameObject.At(0.5f, 0, -140, 56, 250, 70);
        Button("RateLaterButton", box, "LATER", Grey(), h.RateUsLater, 28).gameObject.At(0.5f, 0, 140, 56, 250, 70);
        h.rateUs = d;
    }
}
