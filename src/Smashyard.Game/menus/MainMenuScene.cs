/*
 * Builds the whole main menu scene in code, from the truck showroom to the consent screen. Build
 * is the entry point: it loads the truck models, creates the showroom and the MainMenuScript, then
 * runs one builder per panel. Each builder wires its buttons to methods of that script and stores
 * the objects the script must reach later in its fields. Those fields are also how builders pass
 * objects to one another, so the order of calls in Build matters. Dialogs and most panels built
 * here are switched off once complete, and the start panel stays on.
 */
using System.Numerics;
using Smashyard.Engine.UI;
using Smashyard.Game.Content;
using Smashyard.Game.Content.Audio;
using static Smashyard.Game.MenuWidgets;

namespace Smashyard.Game;

/// <summary>
/// The "MainMenu" scene: a showroom of trucks with the orbiting menu camera, the start panel, mode
/// selection, the mode panels with their level grids, settings, rating, the coin purse, the daily reward,
/// the consent screen and the garage.
/// </summary>
public static class MainMenuScene
{
    /// <summary>
    /// Read once, when the class is first used. The start panel, mode selection and coin bar add it
    /// to their top offsets so that they stay below the ad banner; a new element at the top edge
    /// needs the same offset.
    /// </summary>
    private static readonly float Top = AdOverlay.BannerHeight;

    /// <summary>
    /// Some builders read fields of the menu script that earlier ones fill: BuildRating needs
    /// RateUsButton from BuildStartPanel, and BuildDailyReward needs PlayerCoinsMainmenu from
    /// BuildCoinBar. Moved ahead of its source, a builder would copy null without any error here.
    /// </summary>
    public static void Build()
    {
        AdOverlay.Ensure();
        var models = new TruckModel[TruckCatalog.Count];
        // The array index is the catalog index. The same array serves the showroom, which uses the
        // first three entries, and the garage, which receives all of them.
        for (int i = 0; i < models.Length; i++) models[i] = TruckModels.Take(i);

        BuildShowroom(models);
        var music = new GameObject("MenuMusic");
        // The source loops but does not start on its own; the menu script receives the object
        // through MenuMusic and so has control of playback.
        music.AddComponent<AudioSource>(a => { a.clip = ClipLibrary.Current.Get(ClipLibrary.MenuMusic); a.loop = true; a.playOnAwake = false; a.group = AudioGroup.Music; });

        var canvas = Canvas("MenuCanvas", 0);
        var background = Panel("MainBackground", canvas, Sprite.Panel(0, new Color(0.02f, 0.03f, 0.08f, 0.05f), new Color(0.02f, 0.03f, 0.08f, 0.7f)));
        // The background fills the canvas, so it must not catch pointer presses itself.
        background.GetComponent<Image>()!.raycastTarget = false;
        background.Fill();

        var menuGo = new GameObject("MainMenu");
        menuGo.AddComponent<MenuPace>();
        // The script has to exist before any panel is built, because the buttons take its methods
        // as their actions. Its panel fields are therefore filled step by step below, after the
        // component has been added.
        var menu = menuGo.AddComponent<MainMenuScript>(m =>
        {
            m.mainBackground = background;
            m.MenuMusic = music;
        });

        BuildStartPanel(canvas, menu);
        BuildModeSelection(canvas, menu);
        menu.Episode = LevelGridBuilder.BuildDerby(canvas, menu);
        // The deadly grid passes null where the other grids name a play handler, and sets the
        // deadly flag instead. The out value is kept only for the deadly and tug of war grids;
        // stunt and race discard it.
        menu.DeadlyEpisode = LevelGridBuilder.BuildTen(canvas, menu, GameModes.Deadly, null, deadly: true, out var deadly);
        menu.AllLevelsDeadly = deadly;
        // The video button is a child of the episode panel, so the panel must be assigned first,
        // and hiding the panel hides the button too.
        menu.UnlockLevelWatchVideoButtonDeadly = VideoButton("DeadlyVideoButton", menu.DeadlyEpisode, menu.WatchVideoUnlockNextLevelDeadly);
        menu.StuntEpisode = LevelGridBuilder.BuildTen(canvas, menu, GameModes.Stunt, c => c.OnPlayPressedStunt, deadly: false, out _);
        menu.TugOfWarEpisode = LevelGridBuilder.BuildTen(canvas, menu, GameModes.TugOfWar, c => c.OnPlayPressedTugOfWar, deadly: false, out var tug);
        menu.AllLevelsTugOfWar = tug;
        menu.UnlockLevelWatchVideoButtonTugOfWar = VideoButton("TugOfWarVideoButton", menu.TugOfWarEpisode, menu.WatchVideoUnlockNextLevelTugOfWar);
        menu.RaceEpisode = LevelGridBuilder.BuildTen(canvas, menu, GameModes.Race, c => c.OnPlayPressedRace, deadly: false, out _);
        menu.ArenaSelectionPanel = BuildArenaPanel(canvas, menu);
        // Must run before BuildDailyReward, which copies the coin label set here into the reward
        // window.
        BuildCoinBar(canvas, menu);
        BuildModeLockDialog(canvas, menu);
        menu.UnlockDialog = LevelGridBuilder.BuildUnlockDialog(canvas, menu);
        BuildSettings(canvas, menu);
        BuildRating(canvas, menu);
        BuildQuitDialog(canvas, menu);

        menu.DailyReward = BuildDailyReward(menu);
        menu.Consent = BuildConsent();
        // The consent screen is built after the reward window, so the link between them can only
        // be made here, once both exist.
        menu.DailyReward.consent = menu.Consent;
        menu.Garage = GarageBuilder.Build(menu, canvas, models);
        menu.CarSelectionStuff = menu.Garage.gameObject;

        // The component's StartCamraRotation sequence waits three seconds and then finds the
        // camera by Tags.MainCamera, the tag set in BuildShowroom. If no object has that tag, the
        // target switch is skipped silently.
        var display = new GameObject("MainMenu3D");
        display.AddComponent<MainMenu3D>();
    }

    // ---- 3D showroom ----

    private static void BuildShowroom(TruckModel[] models)
    {
        // The numbers put the ground at height 0: the floor is 0.4 thick and centred at -0.2, and
        // the wall is 18 high and centred at 9.
        var room = new GameObject("Showroom");
        GarageMeshes.Solid("ShowroomFloor", room, MeshPrimitives.Box(new Vector3(90, 0.4f, 90)), new Color(0.38f, 0.36f, 0.34f), new Vector3(0, -0.2f, 0));
        GarageMeshes.Solid("ShowroomWall", room, MeshPrimitives.Box(new Vector3(90, 18, 1)), new Color(0.35f, 0.3f, 0.27f), new Vector3(0, 9, -30));
        // Three plinths are built, and each takes the model with its own index, so the catalog
        // must hold at least three trucks or models[i] throws.
        var targets = new Transform?[3];
        for (int i = 0; i < targets.Length; i++)
        {
            // The x positions come out as -16, 0 and 16 for i = 0, 1 and 2. The lamps below repeat
            // the same formula, so change the spacing in both places.
            var plinth = GarageMeshes.Solid("Plinth " + i, room, MeshPrimitives.Disc(4.2f, 0.6f), new Color(0.95f, 0.6f, 0.1f), new Vector3(-16 + 16 * i, 0.3f, -8), 0.5f);
            plinth.AddComponent<SimpleRotate>();
            // The camera trails behind its target; the truck faces it from the plinth.
            var truck = GarageMeshes.DisplayTruck("Display Truck " + i, models[i], plinth);
            // The position is local to the plinth. The plinth is 0.6 high and centred, so 0.3
            // above its middle is its top face, where the wheels should rest.
            truck.transform.SetLocalPositionAndRotation(new Vector3(0, 0.3f, 0), MathUtil.FromEuler(0, 200, 0));
            // The camera is given the plinth rather than the truck, so the turn of 200 degrees on
            // the truck does not affect the target's own direction.
            targets[i] = plinth.transform;
        }
        var sun = new GameObject("Sun");
        sun.transform.rotation = MathUtil.FromEuler(45, -35, 0);
        sun.AddComponent<Light>(l => { l.type = LightType.Directional; l.intensity = 1.3f; l.color = new Color(1f, 0.95f, 0.88f); });
        for (int i = 0; i < 3; i++)
        {
            var lamp = new GameObject("Showroom Lamp " + i);
            // Each lamp shares its plinth's x and hangs 6 units nearer the camera's side (z -2
            // against -8), which lights the front of the truck.
            lamp.transform.position = new Vector3(-16 + 16 * i, 9, -2);
            lamp.AddComponent<Light>(l => { l.type = LightType.Point; l.range = 20; l.intensity = 1.2f; l.color = new Color(1f, 0.88f, 0.7f); });
        }

        // The tag is what MainMenu3D searches for when it switches the target; renaming the object
        // is harmless to that search, but dropping the tag is not.
        var cam = new GameObject("Main Camera") { tag = Tags.MainCamera };
        cam.transform.position = new Vector3(0, 6, 14);
        cam.AddComponent<Camera>(c => { c.fieldOfView = 55; c.clearFlags = CameraClearFlags.Skybox; });
        cam.AddComponent<SmoothFollowMainMenu>(f =>
        {
            f.target = targets;
            // The extra target is the middle plinth, at x = 0, which is also in the target array
            // as index 1.
            f.extraTarget = targets[1];
            f.distance = 11f;
            f.height = 4.5f;
        });
    }

    // ---- start panel ----

    private static void BuildStartPanel(GameObject canvas, MainMenuScript menu)
    {
        var panel = Ui("StartPanel", canvas).Fill(0, 0, 0, Top);
        Label("GameTitle", panel, "SMASHYARD", 96, Gold, TextAnchor.MiddleCenter, outline: true).gameObject.At(0.5f, 1, 0, -110, 900, 120);
        Label("GameSubtitle", panel, "TRUCK DEMOLITION DERBY", 32, Ink, TextAnchor.MiddleCenter, outline: true).gameObject.At(0.5f, 1, 0, -182, 700, 44);

        var play = Button("PlayButton", panel, "PLAY", Orange(), menu.Play, 52, IconKind.Play);
        play.firstSelected = true; // the keyboard starts where a new player would
        play.gameObject.At(0.5f, 0, 0, 190, 380, 110);
        // One height serves the whole bottom row. The five buttons are 200 wide and stand 220
        // apart, from -440 to 440, which leaves gaps of 20; a sixth would need a new spacing.
        float y = 70;
        Button("SettingsButton", panel, "SETTINGS", Blue(), menu.OnSettingPresssed, 22, IconKind.Settings).gameObject.At(0.5f, 0, -440, y, 200, 64);
        var rate = Button("RateButton", panel, "RATE US", Blue(), menu.RateUsPressed, 22, IconKind.Star);
        rate.gameObject.At(0.5f, 0, -220, y, 200, 64);
        // Kept on the menu because BuildRating later hands the same button to the rating handler.
        menu.RateUsButton = rate;
        Button("DailyRewardButton", panel, "DAILY REWARD", Green(), menu.OpenDailyReward, 20, IconKind.Trophy).gameObject.At(0.5f, 0, 0, y, 200, 64);
        Button("MoreGamesButton", panel, "MORE GAMES", Blue(), menu.MoregamesPressed, 20, IconKind.Cart).gameObject.At(0.5f, 0, 220, y, 200, 64);
        Button("PrivacyButton", panel, "PRIVACY", Grey(), menu.Privacy, 22, IconKind.Check).gameObject.At(0.5f, 0, 440, y, 200, 64);

        // The promotions show the game's own modes; pressing one opens mode selection.
        var promo = Button("CrossPromotion", panel, "", CardPanel(), menu.Play);
        // Anchored to the right edge at mid height, as a counterpart to the icon promotion on the
        // left edge.
        promo.gameObject.At(1, 0.5f, -170, 20, 280, 120);
        Label("PromoTag", promo.gameObject, "TRY THIS MODE", 20, Muted).gameObject.At(0.5f, 1, 0, -22, 260, 26);
        var promoText = Label("PromoText", promo.gameObject, "", 30, Ink, TextAnchor.MiddleCenter, outline: true);
        promoText.gameObject.At(0.5f, 0.5f, 0, -14, 260, 60);
        var cross = promo.gameObject.AddComponent<CrossPromotion>(c =>
        {
            // Each name is used twice, as the analytics label and as the sprite value, while all
            // entries share one store link. The button's own action is menu.Play, whichever name
            // is showing.
            c.crossGames = new[] { "FREE MODE", "TUG OF WAR", "RACE MODE", "STUNT MODE", "DEADLY LADDER", "ONLINE DERBY" }
                .Select(n => new CrossGame { gameLink = MenuLinks.StorePage, analytics = n, sprite = n }).ToArray();
        });
        // PromoCaption is given either a promotion, as here, or an icon handler, as for IconAd
        // below, along with the label it writes to.
        promo.gameObject.AddComponent<PromoCaption>(p => { p.promotion = cross; p.caption = promoText; });

        var iconAd = Button("IconAd", panel, "", Orange(), menu.OpenPromotedMode);
        iconAd.gameObject.At(0, 0.5f, 120, 20, 180, 120);
        Icon("IconAdPicture", iconAd.gameObject, IconKind.Trophy).At(0.5f, 1, 0, -38, 52, 52);
        var iconText = Label("IconAdText", iconAd.gameObject, "", 24, Ink, TextAnchor.MiddleCenter, outline: true);
        iconText.gameObject.At(0.5f, 0, 0, 30, 170, 44);
        var icon = iconAd.gameObject.AddComponent<IconAdHandler>(h =>
        {
            // The entries here pair by position with RateUrl and with menu.promotedModes below:
            // index 0 is stunts in each, index 1 is tug of war. Add, remove or reorder an entry in
            // all three, or the picture and the opened mode will disagree.
            h.IconSprites = new[] { "STUNTS", "TUG OF WAR" };
            h.RateUrl = new[] { MenuLinks.StorePage, MenuLinks.StorePage };
            h.IconImage = iconAd.GetComponent<Image>();
        });
        iconAd.gameObject.AddComponent<PromoCaption>(p => { p.icon = icon; p.caption = iconText; });
        menu.promotionIcon = icon;
        menu.promotedModes = new[] { GameModeKind.Stunt, GameModeKind.TugOfWar };

        Button("QuitButton", panel, "QUIT", Red(), menu.AskToQuit, 24, IconKind.Close).gameObject.At(0, 1, 100, -44, 160, 60);
        // Despite its name, the field menu.play receives the whole start panel, not the PLAY
        // button held in the local variable play.
        menu.play = panel;
    }

    /// <summary>
    /// Only the shade is switched off and stored: the box is its child, so showing or hiding the
    /// shade moves the whole dialog with it. STAY and QUIT both go to the menu script.
    /// </summary>
    private static void BuildQuitDialog(GameObject canvas, MainMenuScript menu)
    {
        var shade = Shade("QuitDialog", canvas);
        var box = DialogBox("QuitBox", shade, -20, 600, 300);
        Heading("QuitTitle", box, "QUIT SMASHYARD?", 42, Ink, -60, 540, 60);
        Label("QuitHint", box, "Your progress is saved.", 24, Muted).gameObject.At(0.5f, 1, 0, -112, 540, 32);
        Button("QuitNoButton", box, "STAY", Green(), menu.CloseQuitDialog, 28, IconKind.ArrowLeft).gameObject.At(0.5f, 0, -130, 64, 220, 68);
        Button("QuitYesButton", box, "QUIT", Red(), menu.Quit, 28, IconKind.Close).gameObject.At(0.5f, 0, 130, 64, 220, 68);
        shade.SetActive(false);
        menu.QuitDialog = shade;
    }

    // ---- mode selection ----

    private static void BuildModeSelection(GameObject canvas, MainMenuScript menu)
    {
        var panel = Panel("ModeSelection", canvas, DarkPanel()).Fill(40, 30, 40, Top + 12);
        Entrance(panel);
        Title(panel, "CHOOSE A MODE").gameObject.At(0.5f, 1, 0, -48, 560, 64);
        LevelGridBuilder.BackButton("ModeBackButton", panel, menu.CloseModeSelection);

        // Only modes that have a lock add an entry, so an index in this list is not an index in
        // GameModes.All. If just the second and fifth modes had locks, their veils would be
        // entries 0 and 1.
        var lockCards = new List<GameObject?>();
        foreach (var mode in GameModes.All)
        {
            // The action comes from CardAction, whose last arm sends any kind it does not name to
            // race mode; a new mode needs its own arm there.
            var card = Card(panel, mode, CardAction(menu, mode.Kind));
            // The veil is a child of the card, so it covers exactly that card and moves with it.
            // The pattern binds l only when the mode's lock is not null.
            if (mode.Lock is { } l) lockCards.Add(LockCard(mode.LockCardName, card, mode.Card.Title, l.Reason));
        }
        menu.LockCard = lockCards.ToArray();
        panel.SetActive(false);
        menu.ModeSelection = panel;
    }

    /// <summary>What pressing a mode's card does.</summary>
    private static Action CardAction(MainMenuScript menu, GameModeKind kind) => kind switch
    {
        GameModeKind.Derby => menu.SingleMode,
        GameModeKind.Online => menu.OnlineMode,
        GameModeKind.Deadly => menu.DeadlyMode,
        GameModeKind.FreeMode => menu.FreeMode,
        GameModeKind.Stunt => menu.StuntMode,
        GameModeKind.TugOfWar => menu.TugOfWarMode,
        _ => menu.RaceMode,
    };

    private static GameObject Card(GameObject panel, GameMode mode, Action onClick)
    {
        var b = Button(mode.CardName, panel, "", CardPanel(), onClick);
        b.firstSelected = true; // the ring starts on the first card, not on BACK
        // The position comes from the mode's own card data, measured from the panel's centre. With
        // a size of 270 by 190, two cards in a row need x values more than 270 apart.
        b.gameObject.At(0.5f, 0.5f, mode.Card.X, mode.Card.Y, 270, 190);
        Icon("CardIcon", b.gameObject, mode.Card.Icon, Gold).At(0.5f, 1, 0, -46, 60, 60);
        Label("CardTitle", b.gameObject, mode.Card.Title, 34, Ink, TextAnchor.MiddleCenter, outline: true).gameObject.At(0.5f, 0.5f, 0, -18, 250, 44);
        Label("CardHint", b.gameObject, mode.Card.Hint, 19, Muted).gameObject.At(0.5f, 0, 0, 30, 250, 40);
        return b.gameObject;
    }

    /// <summary>A lock over a mode card; it lets the press through to the card, which explains the lock.</summary>
    private static GameObject LockCard(string name, GameObject card, string title, string reason)
    {
        // Opaque, so the card's own icon and hint do not show through; the lock names the mode itself.
        var veil = Ui(name, card).Fill();
        // Switching raycast off on this picture is what allows a press to reach the card
        // underneath.
        Picture(veil, Sprite.Panel(14, new Color(0.1f, 0.08f, 0.12f), new Color(0.05f, 0.04f, 0.07f), 3, Danger), raycast: false);
        Icon("LockIcon", veil, IconKind.Lock, Danger).At(0.5f, 1, 0, -48, 64, 64);
        Label("LockTitle", veil, title, 30, Muted, TextAnchor.MiddleCenter, outline: true).gameObject.At(0.5f, 0.5f, 0, -12, 250, 40);
        Label("LockReason", veil, reason, 21, Ink, TextAnchor.MiddleCenter, outline: true).gameObject.At(0.5f, 0, 0, 30, 250, 36);
        return veil;
    }

    /// <summary>
    /// One dialog serves the mode locks. It starts with the tug of war text, and the label is
    /// stored as ModeLockText so that the menu script can put in another reason before showing it.
    /// </summary>
    private static void BuildModeLockDialog(GameObject canvas, MainMenuScript menu)
    {
        var shade = Shade("ModeLockDialog", canvas);
        var box = DialogBox("ModeLockBox", shade, 0, 640, 320);
        Icon("ModeLockIcon", box, IconKind.Lock, Danger).At(0.5f, 1, 0, -60, 70, 70);
        var text = Label("ModeLockText", box, MainMenuScript.TugOfWarLockText, 30, Ink, TextAnchor.MiddleCenter, outline: true);
        text.gameObject.At(0.5f, 0.5f, 0, 0, 580, 90);
        Button("ModeLockOkButton", box, "OK", Orange(), menu.CloseModeLockDialog, 30, IconKind.Check).gameObject.At(0.5f, 0, 0, 56, 220, 68);
        shade.SetActive(false);
        menu.ModeisLockDialog = shade;
        menu.ModeLockText = text;
    }

    /// <summary>
    /// Returns the object rather than the Button, since the menu's fields for the deadly and tug of
    /// war video buttons hold objects that can be switched on and off whole.
    /// </summary>
    private static GameObject VideoButton(string name, GameObject panel, Action onClick)
    {
        var b = Button(name, panel, "WATCH A VIDEO: OPEN THE NEXT LEVEL", Green(), onClick, 24, IconKind.Video);
        b.gameObject.At(0.5f, 0, 0, 70, 560, 64);
        return b.gameObject;
    }

    /// <summary>
    /// Builds the panel of the online mode, which offers a single arena instead of a level grid.
    /// The press goes through the arenaSelection component, which holds the menu script.
    /// </summary>
    private static GameObject BuildArenaPanel(GameObject canvas, MainMenuScript menu)
    {
        var panel = LevelGridBuilder.ModePanel(GameModes.Online, canvas);
        var arenas = panel.AddComponent<arenaSelection>(a => a.menu = menu);
        // The lambda passes 0, the index of the only arena button built here; a further arena
        // needs a button with its own index.
        var b = Button("ArenaButton", panel, "", CardPanel(), () => arenas.SelectArena(0));
        b.gameObject.At(0.5f, 0.5f, 0, -20, 420, 240);
        Icon("ArenaIcon", b.gameObject, IconKind.Trophy, Gold).At(0.5f, 1, 0, -60, 80, 80);
        Label("ArenaName", b.gameObject, "SCRAPYARD BOWL", 36, Ink, TextAnchor.MiddleCenter, outline: true).gameObject.At(0.5f, 0, 0, 70, 400, 50);
        Label("ArenaHint", b.gameObject, "Pick your truck next", 22, Muted).gameObject.At(0.5f, 0, 0, 30, 400, 30);
        LevelGridBuilder.BackButton("ArenaBackButton", panel, menu.OnBackPressed);
        return panel;
    }

    private static void BuildCoinBar(GameObject canvas, MainMenuScript menu)
    {
        // CoinCounter returns the text label, but the piece to place is the bar around it, hence
        // the step to the parent. A label without a parent would throw here.
        var label = CoinCounter("CoinsBar", canvas, "CoinsLabel", "CoinsIcon", 0);
        label.transform.parent!.gameObject.At(1, 1, -270, -Top - 44, 210, 62);
        // The caption is built from the reward constant, so it follows a change of the amount. The
        // button spans -160 to -28 from the right edge, just clear of the bar, which ends at -165.
        Button("CoinsVideoButton", canvas, "+" + Economy.CoinVideoReward, Green(), menu.WatchVideoToGetCoins, 24, IconKind.Video).gameObject.At(1, 1, -94, -Top - 44, 132, 62);
        menu.PlayerCoinsMainmenu = label;
    }

    // ---- settings and rating ----

    private static void BuildSettings(GameObject canvas, MainMenuScript menu)
    {
        // An invisible root holds both the shade and the box, so one switch of this object shows
        // or hides the two together. The menu also gets the shade on its own as SettingBG.
        var setting = Ui("SettingsPanel", canvas).Fill();
        var shade = Shade("SettingBG", setting);
        var box = DialogBox("SettingsBox", setting, -20, 640, 560);
        Heading("SettingsTitle", box, "SETTINGS", 46, Ink, -50, 500, 60);
        Label("SoundLabel", box, "SOUND EFFECTS", 30, Ink, TextAnchor.MiddleLeft).gameObject.At(0, 1, 190, -130, 300, 44);
        var soundOn = Button("SoundOnButton", box, "ON", Green(), menu.OnSoundPressed, 28, IconKind.SoundOn);
        soundOn.gameObject.At(1, 1, -120, -130, 170, 64);
        // The ON and OFF buttons lie at the same place and call the same handler, so together they
        // act as one toggle. Exactly one of each pair should be active, or one covers the other.
        var soundOff = Button("SoundOffButton", box, "OFF", Grey(), menu.OnSoundPressed, 28, IconKind.SoundOff);
        soundOff.gameObject.At(1, 1, -120, -130, 170, 64);
        Label("MusicLabel", box, "MUSIC", 30, Ink, TextAnchor.MiddleLeft).gameObject.At(0, 1, 190, -210, 300, 44);
        var musicOn = Button("MusicOnButton", box, "ON", Green(), menu.OnMusicPressed, 28, IconKind.MusicOn);
        musicOn.gameObject.At(1, 1, -120, -210, 170, 64);
        var musicOff = Button("MusicOffButton", box, "OFF", Grey(), menu.OnMusicPressed, 28, IconKind.MusicOff);
        musicOff.gameObject.At(1, 1, -120, -210, 170, 64);
        var ads = Button("SettingsAdsButton", box, "", Blue(), menu.OnAdsConsentPressed, 24, IconKind.Check);
        ads.gameObject.At(0.5f, 1, 0, -292, 560, 64);
        // The text is found through the child name that Button gives its caption and is renamed
        // only afterwards. From then on, a search for "Caption" under this button finds nothing.
        var adsCaption = ads.transform.Find("Caption")!.gameObject.GetComponent<Text>()!;
        adsCaption.gameObject.name = "SettingsAdsCaption";
        Button("SettingsOptionsButton", box, "OPTIONS: SOUND, SCREEN, KEYS", Orange(), menu.OpenOptions, 24, IconKind.Settings).gameObject.At(0.5f, 0, 0, 206, 560, 64);
        Button("SettingsPrivacyButton", box, "PRIVACY POLICY", Blue(), menu.Privacy, 22, IconKind.Check).gameObject.At(0.5f, 0, -140, 128, 270, 60);
        Button("SettingsStoreButton", box, "RATE ON STORE", Blue(), menu.RateUs, 22, IconKind.Star).gameObject.At(0.5f, 0, 140, 128, 270, 60);
        Button("SettingsCloseButton", box, "CLOSE", Orange(), menu.OnSettingBackPressed, 28, IconKind.Close).gameObject.At(0.5f, 0, 0, 50, 220, 64);
        menu.AdsConsentCaption = adsCaption;
        // The panel begins in the state "both on". The four button objects are stored on the menu
        // below so that it can swap each pair to match the settings.
        soundOff.gameObject.SetActive(false);
        musicOff.gameObject.SetActive(false);
        setting.SetActive(false);
        menu.Setting = setting;
        menu.SettingBG = shade;
        menu.SoundON = soundOn.gameObject;
        menu.SoundOff = soundOff.gameObject;
        menu.MusicON = musicOn.gameObject;
        menu.MusicOFF = musicOff.gameObject;
    }

    /// <summary>
    /// Builds two boxes under one root: the star box, and a thank-you box that starts hidden. The
    /// handler component sits on the root, so it is not switched off when either box is hidden.
    /// </summary>
    private static void BuildRating(GameObject canvas, MainMenuScript menu)
    {
        var root = Ui("RatePanel", canvas).Fill();
        Shade("RateShade", root);
        var box = DialogBox("RateUsBox", root, -20, 700, 400);
        Heading("RateTitle", box, "DO YOU LIKE SMASHYARD?", 40, Ink, -50, 640, 56);
        Label("RateHint", box, "Tap a star to rate it, then submit.", 24, Muted).gameObject.At(0.5f, 1, 0, -100, 640, 32);
        var clicked = Sprite.Icon(IconKind.Star, Gold, 64, 3, new Color(0, 0, 0, 0.7f));
        var unclicked = Sprite.Icon(IconKind.Star, new Color(0.35f, 0.38f, 0.45f), 64, 3, new Color(0, 0, 0, 0.7f));
        var stars = Ui("Stars", box).At(0.5f, 0.5f, 0, 0, 560, 100);
        // Added before the stars and the submit button because their actions call it. ThanksBox
        // and SubmitButton do not exist yet at this point and are assigned at the end of the
        // method.
        var rate = root.AddComponent<handleRateUs>(h =>
        {
            h.Stars = stars;
            h.ClickedStar = clicked;
            h.UnclickedStar = unclicked;
            h.RateUsBox = box;
            h.RateUsButton = menu.RateUsButton;
        });
        for (int i = 1; i <= 5; i++)
        {
            // A for loop shares one variable among all its lambdas. Without this copy each star
            // would report 6, the value of i after the loop, instead of its own number from 1 to
            // 5.
            int index = i;
            // The centres run from 56 to 504 in steps of 112. With stars 92 wide that leaves gaps
            // of 20 and a margin of 10 at both ends of the 560 wide row.
            var star = Ui("Star " + i, stars).At(0, 0.5f, 56 + (i - 1) * 112, 0, 92, 92);
            Picture(star, unclicked);
            var starButton = star.AddComponent<Button>();
            Clicks(starButton);
            starButton.onClick.AddListener(() => rate.starCliked(index));
        }
        var submit = Button("RateSubmitButton", box, "SUBMIT", Orange(), rate.RateUsSubmit, 28, IconKind.Check);
        submit.gameObject.At(0.5f, 0, 130, 60, 220, 64);
        // Hidden at first, since no star has been picked yet; the handler gets the object through
        // SubmitButton.
        submit.gameObject.SetActive(false);
        Button("RateLaterButton", box, "LATER", Grey(), menu.RateUsLater, 26, IconKind.Close).gameObject.At(0.5f, 0, -130, 60, 220, 64);

        var thanks = DialogBox("RateThanks", root, -20, 640, 300);
        Label("ThanksText", thanks, "THANK YOU FOR RATING!", 40, Gold, TextAnchor.MiddleCenter, outline: true).gameObject.At(0.5f, 0.5f, 0, 40, 600, 60);
        // Uses the same menu method as LATER, so closing after a rating and putting it off leave
        // the panel the same way.
        Button("RateCloseButton", thanks, "CLOSE", Orange(), menu.RateUsLater, 28, IconKind.Close).gameObject.At(0.5f, 0, 0, 60, 220, 64);
        thanks.SetActive(false);
        rate.ThanksBox = thanks;
        rate.SubmitButton = submit.gameObject;
        root.SetActive(false);
        menu.rateUs = root;
    }

    // ---- daily reward and consent ----

    private static DailyRewardWindow BuildDailyReward(MainMenuScript menu)
    {
        // Builds the window in three parts: the row of days, the reward pop-up, and a separate
        // host object with the window's logic. The close button is wired last because its action
        // needs that logic.
        var root = Canvas("DailyRewardCanvas", 20);
        var window = Ui("DailyRewardWindow", root).Fill();
        Shade("DailyShade", window, 0.65f);
        var box = DialogBox("DailyBox", window, -24, 1160, 560);
        Heading("DailyTitle", box, "DAILY REWARDS", 48, Gold, -46, 800, 60);
        Label("DailyHint", box, "Claim once a day. Miss a day and the streak starts again at day 1.", 24, Muted).gameObject.At(0.5f, 1, 0, -94, 1000, 32);

        var calendarGo = Ui("DailyCalendar", box).Fill();
        // These arrays run in parallel: index 0 is day 1 in each. Their length comes from
        // DailyRewardCalendar.Days, which the calendar and the window rely on when they receive
        // them.
        var titles = new Text?[DailyRewardCalendar.Days];
        var rewards = new Text?[DailyRewardCalendar.Days];
        var highlights = new GameObject?[DailyRewardCalendar.Days];
        var marks = new GameObject?[DailyRewardCalendar.Days];
        for (int i = 0; i < DailyRewardCalendar.Days; i++)
        {
            // Cards are 148 wide and 162 apart, starting at 94: day 1 spans 20 to 168. Seven cards
            // would end at 1140 in the 1160 wide box, so more days would need a tighter layout.
            var day = Panel("Day " + (i + 1), calendarGo, CardPanel()).At(0, 0.5f, 94 + i * 162, 10, 148, 210);
            // Negative margins make the frame stick out 6 units on each side of the card, and its
            // transparent fill leaves just the gold border visible.
            var highlight = Ui("Day " + (i + 1) + " Today", day).Fill(-6, -6, -6, -6);
            Picture(highlight, Sprite.Panel(18, new Color(1, 1, 1, 0), new Color(1, 1, 1, 0), 5, Gold), raycast: false);
            highlight.SetActive(false);
            titles[i] = Label("DayTitle", day, "", 26, Ink, TextAnchor.MiddleCenter, outline: true);
            titles[i]!.gameObject.At(0.5f, 1, 0, -24, 140, 34);
            // Days 1 to 5 show a coin and later days a trophy. The pictures for the reward pop-up
            // repeat this rule in dayPictures below, so change both together.
            Icon("DayIcon", day, i < 5 ? IconKind.Coin : IconKind.Trophy).At(0.5f, 0.5f, 0, 8, 64, 64);
            rewards[i] = Label("DayReward", day, "", 22, Gold);
            rewards[i]!.gameObject.At(0.5f, 0, 0, 34, 140, 48);
            var mark = Panel("Day " + (i + 1) + " Claimed", day, Sprite.Panel(14, new Color(0.05f, 0.2f, 0.08f, 0.82f), new Color(0.03f, 0.12f, 0.05f, 0.88f), 3, new Color(0.5f, 1f, 0.55f)));
            mark.Fill();
            Icon("ClaimedIcon", mark, IconKind.Check, new Color(0.5f, 1f, 0.55f)).At(0.5f, 0.5f, 0, 16, 70, 70);
            Label("ClaimedText", mark, "CLAIMED", 22, Ink, TextAnchor.MiddleCenter, outline: true).gameObject.At(0.5f, 0, 0, 34, 140, 30);
            mark.SetActive(false);
            highlights[i] = highlight;
            marks[i] = mark;
        }
        // The action is empty here; the button is handed to the calendar as claimButton, and its
        // caption as claimButtonText.
        var claim = Button("DailyClaimButton", box, "CLAIM", Green(), () => { }, 30, IconKind.Check);
        claim.gameObject.At(0.5f, 0, 0, 100, 320, 76);
        var claimText = claim.transform.Find("Caption")!.gameObject.GetComponent<Text>();
        claimText!.gameObject.name = "DailyClaimCaption";
        var next = Label("DailyNextClaim", box, "", 26, Ink);
        next.gameObject.At(0.5f, 0, 0, 40, 700, 34);
        // Created without an action because the DailyRewardWindow does not exist yet. It is found
        // again by this name at the end of the method, so the two strings must match.
        Button("DailyCloseButton", box, "", Red(), () => { }, 0, null).gameObject.At(1, 1, -44, -44, 60, 60);

        var calendar = calendarGo.AddComponent<DailyRewardCalendar>(c =>
        {
            c.dayTitles = titles;
            c.dayRewardTexts = rewards;
            c.dayHighlights = highlights;
            c.claimButton = claim;
            c.claimButtonText = claimText;
            c.nextClaimText = next;
        });

        var rewardPanel = Shade("DailyRewardPanel", window);
        var rewardBox = DialogBox("DailyRewardBox", rewardPanel, 0, 620, 300);
        var rewardImage = Icon("DailyRewardImage", rewardBox, IconKind.Coin).At(0.5f, 1, 0, -70, 90, 90).GetComponent<Image>();
        var rewardText = Label("DailyRewardText", rewardBox, "", 38, Gold, TextAnchor.MiddleCenter, outline: true);
        rewardText.gameObject.At(0.5f, 0.5f, 0, -10, 580, 60);
        rewardPanel.SetActive(false);

        // The host stands outside the canvas, so its components stay active while the window is
        // switched off. The calendar component, by contrast, sits inside the window and goes
        // inactive with it.
        var host = new GameObject("DailyReward");
        var w = host.AddComponent<DailyRewardWindow>(d =>
        {
            d.canvas = window;
            // Copies the reference at this moment, so the coin bar must already have been built.
            d.mainmenuCoins = menu.PlayerCoinsMainmenu;
            d.ClaimSprites = marks;
            d.rewardPanel = rewardPanel;
            d.rewardImage = rewardImage;
            d.rewardText = rewardText;
            d.calendar = calendar;
            d.dayPictures = Enumerable.Range(0, DailyRewardCalendar.Days).Select(i => (Sprite?)Sprite.Icon(i < 5 ? IconKind.Coin : IconKind.Trophy, null, 64, 3, new Color(0, 0, 0, 0.7f))).ToArray();
        });
        host.AddComponent<IntegrationDailyRewards>(i => i.calendar = calendar);
        // Closes just the reward pop-up; the calendar window behind it stays open.
        Button("DailyRewardOkButton", rewardBox, "GREAT!", Orange(), () => rewardPanel.SetActive(false), 28, IconKind.Check).gameObject.At(0.5f, 0, 0, 54, 220, 64);
        var close = box.transform.Find("DailyCloseButton")!.gameObject;
        PopsIn(close.GetComponent<Button>()!);
        Icon("Icon", close, IconKind.Close).Fill(12, 12, 12, 12);
        // Added now that w exists. This is the listener that makes the close button work, next to
        // the empty action given at creation.
        close.GetComponent<Button>()!.onClick.AddListener(w.Close);
        window.SetActive(false);
        return w;
    }

    /// <summary>
    /// The component sits on the canvas root and the visible part is a child, so the dialog can be
    /// hidden while the script stays active. Unlike the other dialogs, this one is not switched off
    /// here.
    /// </summary>
    private static ConsentScript BuildConsent()
    {
        var root = Canvas("ConsentScreen", 30);
        var dialog = Ui("ConsentDialog", root).Fill();
        Panel("ConsentShade", dialog, null, new Color(0.02f, 0.03f, 0.06f, 0.9f)).Fill();
        var box = DialogBox("ConsentBox", dialog, -20, 860, 480);
        Heading("ConsentTitle", box, "BEFORE YOU PLAY", 46, Gold, -52, 700, 60);
        Label("ConsentBody", box, "Smashyard is free and shows ads. May we pick the ads by your interests? Either way the game is the same; the policy below says how data is used.", 28, Ink)
            .gameObject.At(0.5f, 0.5f, 0, 50, 760, 150);
        // Has to come before the buttons, which take its methods as their actions. The two policy
        // fields are given the same link.
        var consent = root.AddComponent<ConsentScript>(c =>
        {
            c.PrivacyPolicyLink = MenuLinks.PrivacyPolicy;
            c.TermConditionsLink = MenuLinks.TermsAndConditions;
            c.TempPrivacyPolicyLink = MenuLinks.PrivacyPolicy;
        });
        Button("ConsentYesButton", box, "YES, PERSONALISE", Green(), consent.Yes, 24, IconKind.Check).gameObject.At(0.5f, 0, -190, 150, 340, 72);
        Button("ConsentNoButton", box, "NO, THANKS", Grey(), consent.No, 24, IconKind.Close).gameObject.At(0.5f, 0, 190, 150, 340, 72);
        Button("PrivacyLinkButton", box, "PRIVACY POLICY", Blue(), consent.openPrivacyPolicy, 20).gameObject.At(0.5f, 0, -150, 56, 260, 52);
        Button("TermsLinkButton", box, "TERMS OF USE", Blue(), consent.openTermPolicy, 20).gameObject.At(0.5f, 0, 150, 56, 260, 52);
        return consent;
    }
}
