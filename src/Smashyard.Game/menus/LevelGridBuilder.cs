/*
 * Creates the level-choice panels in code, along with the dialog that sells the next derby level.
 * BuildDerby and BuildTen both start from a hidden panel made by ModePanel, fill it with numbered
 * buttons and lay a padlock over each one. A button's controller decides whether it can be
 * pressed, while a separate lock component covers it. The two must be given the same level number,
 * or a button could look open and refuse the press. BuildDerby stores its results in the menu's
 * fields; the other builders hand theirs back to the caller.
 */
using System.Globalization;
using System.Numerics;
using Smashyard.Engine.UI;
using static Smashyard.Game.MenuWidgets;

namespace Smashyard.Game;

/// <summary>Builds the mode panels of the main menu: the derby strip of thirty levels and the ten-level grids.</summary>
internal static class LevelGridBuilder
{
    private const int Block = GameModes.LevelBlockSize;
    // The first block's buttons, their gaps and the strip's margin (equal to a gap) fill the window exactly:
    // the strip opens on seven whole buttons, none cut at the edge.
    private const float SmallButton = 112f, ButtonGap = 26f, StripMargin = ButtonGap;
    private const int WholeButtonsInView = 7;
    /// <summary>
    /// 26 + 7 * (112 + 26) = 992, which is exactly where the eighth button's left edge falls, so
    /// that button starts just out of view.
    /// </summary>
    private const float ViewportWidth = StripMargin + WholeButtonsInView * (SmallButton + ButtonGap);

    /// <summary>The derby panel: three blocks of ten levels on one scrolling strip, scrolled to the newest level.</summary>
    public static GameObject BuildDerby(GameObject canvas, MainMenuScript menu)
    {
        var mode = GameModes.Derby;
        // The size table below has three entries, so more than three blocks of levels would index
        // past its end. Levels beyond the last whole block would get no header.
        int levels = mode.LevelCount, blocks = levels / Block;
        var panel = ModePanel(mode, canvas);
        var viewport = Ui("LevelViewport", panel).At(0.5f, 0.5f, 0, -10, ViewportWidth, 300);
        viewport.AddComponent<RectMask>();
        // The whole window catches the wheel and drags, the gaps between the buttons too.
        Picture(viewport, null, Color.clear);
        var content = Ui("LevelContent", viewport);
        var holder = Ui("LevelsPositions", panel);

        // Block sizes grow with the block: small, medium and high buttons.
        float[] size = { SmallButton, 128, 146 };
        float gap = ButtonGap, blockGap = 80, x = StripMargin;
        var centres = new float[levels];
        // Walks x along the strip as the left edge of the next button and records each centre.
        // With blocks of ten, level 1 is centred at 26 + 56 = 82 and level 10 leaves x at 1406;
        // the block gap moves it to 1486, so level 11 is centred at 1486 + 64 = 1550.
        for (int i = 0; i < levels; i++)
        {
            int block = i / Block;
            if (i > 0 && i % Block == 0) x += blockGap;
            centres[i] = x + size[block] * 0.5f;
            x += size[block] + gap;
        }
        // The loop leaves x one gap past the last button; that gap is taken off and the closing
        // margin put in its place. Thirty levels give 4826, with the last button ending at 4800.
        float contentWidth = x + StripMargin - gap;
        content.Rt().Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(contentWidth, 290));
        viewport.AddComponent<ScrollRect>(s =>
        {
            s.content = content.Rt();
            s.horizontal = true;
            s.vertical = false;
        });

        var anchors = new RectTransform?[levels];
        for (int i = 0; i < levels; i++)
        {
            int level = i + 1, block = i / Block, inBlock = i % Block + 1;
            var b = LevelButton("Level " + level, content, level, size[block], menu, out var controller);
            b.gameObject.Rt().Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(centres[i], -14), new Vector2(size[block], size[block]));
            controller.IsSmallLevel = block == 0;
            controller.IsHighLevel = block == 2;
            // Outside the first block the controller counts within its block, and the offset
            // restores the real level: level 23 is stored as 3 with offset 20. The number within
            // the block is what refreshLevel compares with DerbyBlocks.Progress, while
            // AbsoluteLevel is what gets played.
            controller.level = block == 0 ? level : inBlock;
            controller.blockOffset = block * Block;
            b.onClick.AddListener(controller.OnPlayPressed);
            AddLock(b.gameObject, menu, block == 0 ? level : inBlock, block);

            // The strip's x that brings this level to the middle of the viewport, kept inside the strip.
            float target = Math.Clamp(ViewportWidth * 0.5f - centres[i], -(contentWidth - ViewportWidth), 0f);
            // An empty marker that only carries the scroll position. Level 5, centred at 634,
            // gives 496 - 634 = -138; levels 1 to 4 stay at 0, and level 30 would need -4231 but
            // stops at -3834, the strip's right end. The clamp throws if the strip is ever
            // narrower than the viewport.
            var anchor = Ui("LevelPosition " + level, holder);
            anchor.Rt().anchoredPosition = new Vector2(target, 0);
            anchors[i] = anchor.Rt();
        }
        var headers = content.AddComponent<StripHeaders>(h => h.viewportWidth = ViewportWidth);
        for (int blockIndex = 0; blockIndex < blocks; blockIndex++)
        {
            int first = blockIndex * Block, last = first + Block - 1;
            // The outer edges of the block's first and last buttons, not their centres: 26 to 1380
            // for the first block. The header starts midway between them, and StripHeaders
            // receives both edges.
            float left = centres[first] - size[blockIndex] * 0.5f, right = centres[last] + size[blockIndex] * 0.5f;
            var header = Label("Block " + (blockIndex + 1), content, $"LEVELS {first + 1}-{last + 1}", 26, Gold, TextAnchor.MiddleCenter, outline: true).gameObject.Rt();
            header.Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0.5f, 1), new Vector2((left + right) * 0.5f, -4), new Vector2(StripHeaders.HeaderWidth, 34));
            headers.Add(header, left, right);
        }

        var container = content.AddComponent<levelContainer>();
        menu.AllLevels = container;
        menu.LevelContent = content.Rt();
        // Indexed by level - 1, like the buttons. The array must be complete here because the menu
        // keeps this same reference.
        menu.LevelsPositions = anchors;

        var video = Button("DerbyVideoButton", panel, "WATCH A VIDEO: OPEN THE NEXT LEVEL", Green(), menu.WatchVideoUnlockNextLevel, 24, IconKind.Video);
        video.gameObject.At(0.5f, 0, 0, 70, 560, 64);
        menu.UnlockLevelWatchVideoButton = video.gameObject;
        BackButton("DerbyBackButton", panel, menu.OnBackPressed);
        return panel;
    }

    /// <summary>A ten-level grid (deadly, stunt, tug of war, race).</summary>
    public static GameObject BuildTen(GameObject canvas, MainMenuScript menu, GameMode mode,
        Func<LevelButtonController, Action>? press, bool deadly, out levelContainer container)
    {
        var panel = ModePanel(mode, canvas);
        string prefix = mode.Name;
        var grid = Ui(prefix + "Grid", panel).At(0.5f, 0.5f, 0, -10, 820, 300);
        for (int i = 0; i < mode.LevelCount; i++)
        {
            int level = i + 1;
            var name = prefix + " " + level;
            Button b;
            // Deadly levels use their own controller and ignore press, which may then be null. For
            // the other modes press is required: it picks which of the controller's play handlers
            // the click runs.
            if (deadly)
            {
                b = NumberButton(name, grid, level, 120);
                var d = b.gameObject.AddComponent<DeadlyLevelButtonController>(c => { c.level = level; c.IsSmallLevel = true; c.menu = menu; });
                b.onClick.AddListener(d.OnPlayPressed);
            }
            else
            {
                b = LevelButton(name, grid, level, 120, menu, out var c);
                c.IsSmallLevel = true;
                c.level = level;
                b.onClick.AddListener(press!(c));
            }
            b.firstSelected = i == 0; // the ring starts on the first level, not on BACK
            // Five columns of 164 fill the 820 width and two rows of 150 fill the 300 height, with
            // each button centred in its cell. Level 7 (i = 6) lands in column 1, row 1, at x 246,
            // y -225. An eleventh level would fall below the grid.
            b.gameObject.At(0, 1, 82 + (i % 5) * 164, -75 - (i / 5) * 150, 120, 120);
            AddGridLock(b.gameObject, level, CounterOf(mode.Kind));
        }
        container = grid.AddComponent<levelContainer>();
        BackButton(prefix + "BackButton", panel, menu.OnBackPressed);
        return panel;
    }

    /// <summary>The panel a mode's card opens, named, titled and explained by the mode table.</summary>
    public static GameObject ModePanel(GameMode mode, GameObject canvas) => ModePanel(mode.PanelName, canvas, mode.PanelTitle, mode.PanelHint);

    private static GameObject ModePanel(string name, GameObject canvas, string title, string hint)
    {
        // The last margin keeps the panel 12 units clear of the ad banner.
        var panel = Panel(name, canvas, DarkPanel()).Fill(40, 30, 40, AdOverlay.BannerHeight + 12);
        Entrance(panel);
        Title(panel, title).gameObject.At(0.5f, 1, 0, -48, 560, 64);
        Label("Hint", panel, hint, 24, Muted).gameObject.At(0.5f, 1, 0, -96, 1000, 32);
        // Hidden before the caller adds any buttons, so the panel is filled while inactive and
        // stays so until something opens it.
        panel.SetActive(false);
        return panel;
    }

    public static Button BackButton(string name, GameObject panel, Action onClick)
    {
        var b = Button(name, panel, "BACK", Blue(), onClick, 26, IconKind.ArrowLeft);
        b.gameObject.At(0, 1, 110, -48, 170, 64);
        return b;
    }

    private static Button NumberButton(string name, GameObject parent, int level, float size)
    {
        var go = Ui(name, parent);
        Picture(go, Orange());
        var b = go.AddComponent<Button>();
        Clicks(b);
        // LevelButton looks this child up by the name "Number", so the two names must change
        // together.
        FullLabel("Number", go, level.ToString(CultureInfo.InvariantCulture), size * 0.4f);
        return b;
    }

    private static Button LevelButton(string name, GameObject parent, int level, float size, MainMenuScript menu, out LevelButtonController controller)
    {
        var b = NumberButton(name, parent, level, size);
        var border = Ui(name + " Border", b.gameObject).Fill(-8, -8, -8, -8);
        Picture(border, Sprite.Panel(18, new Color(1, 1, 1, 0), new Color(1, 1, 1, 0), 5, Gold), raycast: false);
        // Above the border, clear of its line.
        Label("New", border, "NEW", 18, Gold, TextAnchor.MiddleCenter, outline: true).gameObject.At(0.5f, 1, 0, 16, 80, 24);
        // Starts hidden; refreshLevel shows it on the newest open level and never hides it again.
        // "NEW" is a child of the border, so it appears with it.
        border.SetActive(false);
        var number = b.transform.Find("Number")!.gameObject.GetComponent<Text>();
        controller = b.gameObject.AddComponent<LevelButtonController>(c =>
        {
            c.menu = menu;
            c.BorderImage = border;
            // refreshLevel hides this number on third-block buttons while they are locked; the
            // padlock's own label still shows the level.
            c.LevelText = number;
        });
        return b;
    }

    /// <summary>The lock over a derby level: small for the first block, medium and high for the second and third.</summary>
    private static void AddLock(GameObject button, MainMenuScript menu, int level, int block)
    {
        // The padlock shows the real level while the controller below gets the number within the
        // block: block 1, level 4 reads 14.
        var b = Padlock(button, block * Block + level);
        var veil = b.gameObject;
        var lockController = veil.AddComponent<LockedButtonController>(c =>
        {
            c.level = level;
            c.IsSmallLevel = block == 0;
            c.IsMediumLevel = block == 1;
            c.IsHighLevel = block == 2;
            c.menu = menu;
        });
        b.onClick.AddListener(lockController.OnLockedPressed);
    }

    /// <summary>
    /// Returns a function rather than a number, so GridLock reads the current counter at each check
    /// and a lock lifts as soon as the counter moves. Any kind not named here, derby included,
    /// falls through to the race counter.
    /// </summary>
    private static Func<int> CounterOf(GameModeKind kind) => kind switch
    {
        GameModeKind.Deadly => static () => Constant.currentLevelDeadly,
        GameModeKind.Stunt => static () => Constant.currentLevelStunt,
        GameModeKind.TugOfWar => static () => Constant.currentLevelTugOfWar,
        _ => static () => Constant.currentLeveRaceMode,
    };

    /// <summary>A pressable padlock over a level button, named after it: "Level 2 Lock".</summary>
    /// <summary>A locked button still shows its level's number, under the padlock.</summary>
    private static Button Padlock(GameObject button, int shownLevel)
    {
        var veil = Ui(button.name + " Lock", button).Fill();
        Picture(veil, LockVeil());
        // The veil is a button of its own, covering the level button; AddLock and AddGridLock
        // attach what a press on it does.
        var b = veil.AddComponent<Button>();
        Clicks(b);
        Icon("LockIcon", veil, IconKind.Lock, Danger).Fill(30, 44, 30, 12);
        Label("LockHint", veil, shownLevel.ToString(CultureInfo.InvariantCulture), 26, Ink, TextAnchor.MiddleCenter, outline: true).gameObject.At(0.5f, 0, 0, 20, 100, 32);
        return b;
    }

    /// <summary>The padlock of a ten-level grid button.</summary>
    private static void AddGridLock(GameObject button, int level, Func<int> counter)
    {
        var b = Padlock(button, level);
        // GridLock sits on the level button, not on the veil it switches: on the veil, it would
        // deactivate its own object when the level opens.
        var gridLock = button.AddComponent<GridLock>(g => { g.veil = b.gameObject; g.level = level; g.counter = counter; });
        b.onClick.AddListener(gridLock.OnLockedPressed);
    }

    /// <summary>The dialog that sells the next derby level for coins.</summary>
    public static LevelUnlockDialog BuildUnlockDialog(GameObject canvas, MainMenuScript menu)
    {
        var shade = Shade("LevelUnlockDialog", canvas);
        var box = DialogBox("UnlockBox", shade, -20, 640, 420);
        var title = Heading("UnlockTitle", box, "UNLOCK LEVEL", 44, Ink, -50, 560, 60);
        var price = Label("UnlockPrice", box, "", 30, Gold);
        price.gameObject.At(0.5f, 1, 0, -120, 560, 40);
        var balance = Label("UnlockBalance", box, "", 28, Ink);
        balance.gameObject.At(0.5f, 1, 0, -166, 560, 40);
        // The warning text fills this holder, so switching the holder off hides the text with it.
        var notice = Ui("UnlockShortNotice", box).At(0.5f, 1, 0, -214, 580, 40);
        var shortText = Label("UnlockShort", notice, "", 24, Danger, TextAnchor.MiddleCenter, outline: true);
        shortText.gameObject.Fill();
        // The price on the button is written once, when the dialog is built; the price, balance
        // and warning labels start empty and are handed to LevelUnlockDialog.
        Button("UnlockLevelButton", box, "UNLOCK FOR " + Coins.Grouped(Constant.NextLevelUnlockValue), Green(), menu.UnlockNextLevel, 28, IconKind.Coin).gameObject.At(0.5f, 0, -150, 110, 280, 70);
        Button("UnlockCoinsVideoButton", box, $"VIDEO: +{Economy.CoinVideoReward} COINS", Blue(), menu.WatchVideoToGetCoins, 22, IconKind.Video).gameObject.At(0.5f, 0, 150, 110, 280, 70);
        Button("UnlockCloseButton", box, "NOT NOW", Grey(), menu.CloseLevelUnlockDialog, 24, IconKind.Close).gameObject.At(0.5f, 0, 0, 36, 240, 56);
        var dialog = shade.AddComponent<LevelUnlockDialog>(d =>
        {
            d.titleText = title;
            d.priceText = price;
            d.balanceText = balance;
            d.shortNotice = notice;
            d.shortText = shortText;
        });
        shade.SetActive(false);
        return dialog;
    }
}
