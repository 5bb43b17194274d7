/*
 * Builds a static showcase screen in one pass: a camera, a root canvas, then the title, corner
 * widgets, three panels and an icon strip under it. The factories come from MenuWidgets through
 * the static import, and the returned object is then placed with At or Fill. No references are
 * kept in fields; what must outlive Build sits in locals captured by the button and slider
 * callbacks. Those callbacks log, change a text or do nothing, so no settings or saved coins are
 * touched.
 */
using Smashyard.Engine.Tweening;
using Smashyard.Engine.UI;
using static Smashyard.Game.MenuWidgets;

namespace Smashyard.Game;

/// <summary>
/// The "Gallery" scene (for development: --scene Gallery): every widget of the game's kit on one screen
/// (panels, buttons, slider, toggle, input field, a scrolling list, bars and gauges, the coin counter,
/// entrance animations and every icon), in the look of the real screens.
/// </summary>
public static class WidgetGallery
{
    private const int StartBalance = 12500;

    /// <summary>
    /// Creates a new camera and canvas per call without looking for existing ones, so a second call
    /// in the same scene would double the screen.
    /// </summary>
    public static void Build()
    {
        var cam = new GameObject("Main Camera") { tag = Tags.MainCamera };
        cam.AddComponent<Camera>(c => { c.clearFlags = CameraClearFlags.SolidColor; c.backgroundColor = Color.FromHex("#101729"); });
        cam.transform.position = new System.Numerics.Vector3(0, 3, 10);

        var root = Canvas("MenuCanvas", 0);
        var bg = Panel("Background", root, Sprite.Panel(0, Color.FromHex("#2B3F6B"), Color.FromHex("#0B1020")));
        bg.Fill();
        bg.GetComponent<Image>()!.raycastTarget = false;

        var title = Label("Title", root, "SMASHYARD", 76, Gold, TextAnchor.MiddleCenter, outline: true);
        title.gameObject.At(0.5f, 1, 0, -66, 700, 96);
        // endY repeats the -66 given to At above; move the title and both must change, or the drop
        // ends away from its place.
        title.gameObject.AddComponent<TweenManager>(t => { t.startY = 140; t.endY = -66; t.duration = 0.6f; t.ease = Ease.OutBack; });
        Label("Subtitle", root, "WIDGET GALLERY", 26, Muted).gameObject.At(0.5f, 1, 0, -130, 500, 36);

        // The WATCH VIDEO callback captures this local, so presses add up on the same variable
        // after Build has returned.
        int balance = StartBalance;
        var coins = CoinCounter("Coins", root, "Value", "Coin", balance);
        // CoinCounter hands back the text to update, while the frame to place is its parent; the
        // bar and gauge below work alike.
        coins.transform.parent!.gameObject.At(1, 1, -140, -60, 220, 64);
        IconButton("Settings", root, IconKind.Settings, Grey(), () => Debug.Log("Settings pressed")).gameObject.At(0, 1, 66, -66, 76, 76);
        IconButton("Sound", root, IconKind.SoundOn, Grey(), () => { }).gameObject.At(0, 1, 154, -66, 76, 76);
        IconButton("Music", root, IconKind.MusicOff, Grey(), () => { }).gameObject.At(0, 1, 242, -66, 76, 76);

        // Left: the text buttons.
        var left = Panel("ButtonsPanel", root, DarkPanel()).At(0, 0.5f, 193, -20, 330, 400);
        Heading(left, "BUTTONS");
        var play = Button("Play", left, "PLAY", Orange(), () => Debug.Log("Play pressed"), 32, IconKind.Play);
        play.gameObject.At(0.5f, 1, 0, -106, 270, 72);
        // Position tweening is off so the pulse leaves the button where At put it. At full scale
        // its 270 width becomes about 286, still inside the 330 panel.
        play.gameObject.AddComponent<TweenManager>(t => { t.isPosition = false; t.isScale = true; t.startScale = 1f; t.endScale = 1.06f; t.isScaleLoop = true; t.duration = 0.8f; });
        Button("Garage", left, "GARAGE", Blue(), () => { }, 28, IconKind.Cart).gameObject.At(0.5f, 1, 0, -188, 270, 64);
        Button("WatchVideo", left, $"+{Economy.CoinVideoReward} COINS", Green(), () =>
        {
            balance += Economy.CoinVideoReward;
            coins.text = Coins.Grouped(balance);
        }, 28, IconKind.Video).gameObject.At(0.5f, 1, 0, -266, 270, 64);
        var locked = Button("Locked", left, "LOCKED", Red(), () => { }, 28, IconKind.Lock);
        locked.gameObject.At(0.5f, 1, 0, -344, 270, 64);
        locked.interactable = false;

        // Centre: value widgets.
        var mid = Panel("ControlsPanel", root, DarkPanel()).At(0.5f, 0.5f, -16, -20, 500, 400);
        Heading(mid, "CONTROLS");
        var volume = Label("VolumeLabel", mid, "Music volume 60%", 24, Ink, TextAnchor.MiddleLeft);
        volume.gameObject.At(0.5f, 1, 0, -82, 440, 32);
        // The label's initial 60% is typed by hand to match 0.6f here. Rounding shows 0.456 as
        // 46%, where a bare cast would give 45%.
        Slider("Volume", mid, 40, 0.6f, v => volume.text = $"Music volume {(int)MathF.Round(v * 100)}%").gameObject.At(0.5f, 1, 0, -120, 440, 40);
        Toggle("Vibration", mid, "Vibration", true).gameObject.At(0, 1, 54, -180, 48, 48);
        InputField("Nickname", mid, 58, "Your nickname", 16).gameObject.At(0.5f, 1, 0, -255, 440, 58);
        Label("HealthLabel", mid, "Health", 22, Ink, TextAnchor.MiddleLeft).gameObject.At(0, 1, 130, -314, 200, 28);
        ProgressBar("HealthBar", mid, Color.FromHex("#52D35A"), 0.7f).transform.parent!.gameObject.At(0, 1, 180, -349, 300, 30);
        var timer = RadialGauge("Timer", mid, Gold, 0.65f);
        timer.transform.parent!.gameObject.At(1, 1, -86, -336, 104, 104);
        // Parented to the gauge's frame and filling it, so the number sits centred on the dial;
        // both values are fixed.
        Label("TimerText", timer.transform.parent!.gameObject, "39", 34, Ink, TextAnchor.MiddleCenter, outline: true).gameObject.Fill();

        // Right: a scrolling list of levels.
        var right = Panel("LevelsPanel", root, DarkPanel()).At(1, 0.5f, -198, -20, 340, 400);
        Heading(right, "LEVELS");
        var list = ScrollList("LevelList", right);
        list.gameObject.At(0.5f, 0, 0, 176, 300, 320);
        // Counts from 1 because i is also the level number shown. Levels 1 to 4 are open; 5 to 12
        // get the grey look, a lock and no interaction.
        for (int i = 1; i <= 12; i++)
        {
            var row = ListRow(list, "Level" + i, 58);
            bool open = i <= 4;
            var b = Button("LevelButton" + i, row, $"LEVEL {i}", open ? Blue() : Grey(), () => { }, 26, open ? IconKind.Star : IconKind.Lock);
            b.gameObject.Fill();
            b.interactable = open;
        }

        // Bottom: every icon the game draws, as buttons.
        var strip = Panel("IconStrip", root, DarkPanel()).At(0.5f, 0, 0, 66, 1224, 96);
        var icons = Enum.GetValues<IconKind>();
        // Shares out the 1224 strip less 12 at both ends. With 24 icons the step is 50 and the
        // first centre 37; beyond 27 icons the step drops under 44 and the buttons overlap.
        float step = 1200f / icons.Length;
        for (int i = 0; i < icons.Length; i++)
        {
            var k = icons[i];
            // Kinds not named here fall through to blue, so a new IconKind appears without an
            // edit.
            var look = k switch { IconKind.Close => Red(), IconKind.Play or IconKind.Next or IconKind.Check => Green(), IconKind.Coin or IconKind.Star or IconKind.Trophy => Orange(), _ => Blue() };
            IconButton("Icon" + k, strip, k, look, () => { }).gameObject.At(0, 0.5f, 12 + i * step + step / 2, 0, 44, 44);
        }
    }

    /// <summary>
    /// Spans 14 to 48 below the panel's top edge, so panel content has to start lower than that.
    /// </summary>
    private static void Heading(GameObject panel, string text) =>
        Label("Heading", panel, text, 26, Muted).gameObject.At(0.5f, 1, 0, -31, 300, 34);
}
