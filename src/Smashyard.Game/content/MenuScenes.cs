/*
 * Builds a complete screen in one call: a camera, a canvas, then widgets parented under the canvas
 * or under one of its panels. Placement runs through At, which takes an anchor as a fraction of
 * the parent and an offset from it, so negative y goes down from a top anchor. The widgets share
 * no fields; the few that react to input do so through locals captured by their callbacks, which
 * is why a label is created before the control that writes to it.
 */
using System.Globalization;
using System.Numerics;
using Smashyard.Engine;
using Smashyard.Engine.Tweening;
using Smashyard.Engine.UI;
using static Smashyard.Engine.UI.UiFactory;

namespace Smashyard.Game.Content;

/// <summary>The main menu scene.</summary>
public static class MenuScenes
{
    /// <summary>
    /// For now a gallery of the UI toolkit (panels, buttons, slider, toggle, input field, a scrolling list,
    /// bars and gauges, the coin counter, entrance animations) until the real menu takes its place.
    /// </summary>
    public static void BuildGallery()
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>(c => { c.clearFlags = CameraClearFlags.SolidColor; c.backgroundColor = Color.FromHex("#101729"); });
        cam.transform.position = new Vector3(0, 3, 10);

        var canvas = Canvas("MenuCanvas");
        var root = canvas.transform;
        var bg = Panel(root, "Background", Vector2.Zero, Sprite.Panel(0, Color.FromHex("#2B3F6B"), Color.FromHex("#0B1020")));
        bg.rectTransform.Stretch();
        // The backdrop covers the whole canvas, so it is kept out of pointer hits.
        bg.raycastTarget = false;

        var title = Label(root, "Title", "SMASHYARD", 76, new Vector2(700, 96), UiTheme.Accent);
        title.rectTransform.At(new Vector2(0.5f, 1), new Vector2(0, -18));
        // endY repeats the -18 given to At above, so the title drops in from over the top edge and
        // rests at its laid-out place; change the two together.
        title.gameObject.AddComponent<TweenManager>(t => { t.startY = 140; t.endY = -18; t.duration = 0.6f; t.ease = Ease.OutBack; });
        var sub = Label(root, "Subtitle", "UI toolkit gallery", 26, new Vector2(500, 36), UiTheme.TextDim);
        sub.rectTransform.At(new Vector2(0.5f, 1), new Vector2(0, -112));

        var coins = CoinCounter(root, "Coins", 12500);
        // CoinCounter hands back the text, not its frame, so the parent is what gets placed. The
        // health bar and the timer below are handled the same way.
        coins.transform.parent!.gameObject.rectTransform!.At(new Vector2(1, 1), new Vector2(-28, -28));
        // The running total lives only in this captured local and starts at the number the counter
        // was built with; the video button adds to it and rewrites the text.
        int balance = 12500;
        IconButton(root, "Settings", IconKind.Settings, 76, ButtonStyle.Neutral, () => Debug.Log("Settings pressed")).rectTransform.At(new Vector2(0, 1), new Vector2(28, -28));
        IconButton(root, "Sound", IconKind.SoundOn, 76, ButtonStyle.Neutral).rectTransform.At(new Vector2(0, 1), new Vector2(116, -28));
        // The icons step by 88, their width of 76 plus a gap of 12: 28, 116, 204.
        IconButton(root, "Music", IconKind.MusicOff, 76, ButtonStyle.Neutral).rectTransform.At(new Vector2(0, 1), new Vector2(204, -28));

        // Left: the text buttons.
        var left = Panel(root, "ButtonsPanel", new Vector2(330, 400));
        left.rectTransform.At(new Vector2(0, 0.5f), new Vector2(28, -20));
        Heading(left.transform, "BUTTONS");
        var play = TextButton(left.transform, "Play", "PLAY", new Vector2(270, 72), ButtonStyle.Primary, () => Debug.Log("Play pressed"), IconKind.Play);
        // Offsets in this column are the previous top plus its height plus a gap of 14: 70 + 72 +
        // 14 = 156, then 156 + 64 + 14 = 234, then 312, which ends at 376 inside the 400 high
        // panel.
        play.rectTransform.At(new Vector2(0.5f, 1), new Vector2(0, -70));
        // Position tweening is turned off so the pulse changes only the scale and leaves the
        // placement from At alone.
        play.gameObject.AddComponent<TweenManager>(t => { t.isPosition = false; t.isScale = true; t.startScale = 1f; t.endScale = 1.06f; t.isScaleLoop = true; t.duration = 0.8f; });
        TextButton(left.transform, "Garage", "GARAGE", new Vector2(270, 64), ButtonStyle.Secondary, null, IconKind.Cart).rectTransform.At(new Vector2(0.5f, 1), new Vector2(0, -156));
        TextButton(left.transform, "WatchVideo", $"+{Economy.CoinVideoReward} COINS", new Vector2(270, 64), ButtonStyle.Warning, () =>
        {
            balance += Economy.CoinVideoReward;
            coins.text = balance.ToString(CultureInfo.InvariantCulture);
        }, IconKind.Video).rectTransform.At(new Vector2(0.5f, 1), new Vector2(0, -234));
        var locked = TextButton(left.transform, "Locked", "LOCKED", new Vector2(270, 64), ButtonStyle.Danger, null, IconKind.Lock);
        locked.rectTransform.At(new Vector2(0.5f, 1), new Vector2(0, -312));
        locked.interactable = false;

        // Centre: value widgets.
        var mid = Panel(root, "ControlsPanel", new Vector2(500, 400));
        mid.rectTransform.At(new Vector2(0.5f, 0.5f), new Vector2(-16, -20));
        Heading(mid.transform, "CONTROLS");
        var volume = Label(mid.transform, "VolumeLabel", "Music volume 60%", 24, new Vector2(440, 32), alignment: TextAnchor.MiddleLeft);
        volume.rectTransform.At(new Vector2(0.5f, 1), new Vector2(0, -66));
        // Rounding comes before the cast because a cast alone drops the fraction: 0.578 shows 58%,
        // not 57%. The label's first text, 60%, is typed to match the starting value 0.6.
        Slider(mid.transform, "Volume", new Vector2(440, 40), 0.6f, v => volume.text = $"Music volume {(int)MathF.Round(v * 100)}%")
            .rectTransform.At(new Vector2(0.5f, 1), new Vector2(0, -100));
        Toggle(mid.transform, "Vibration", "Vibration", true).rectTransform.At(new Vector2(0, 1), new Vector2(30, -156));
        InputField(mid.transform, "Nickname", new Vector2(440, 58), "Your nickname", 16).rectTransform.At(new Vector2(0.5f, 1), new Vector2(0, -226));
        var health = Label(mid.transform, "HealthLabel", "Health", 22, new Vector2(200, 28), alignment: TextAnchor.MiddleLeft);
        health.rectTransform.At(new Vector2(0, 1), new Vector2(30, -300));
        ProgressBar(mid.transform, "HealthBar", new Vector2(300, 30), Color.FromHex("#52D35A"), 0.7f).transform.parent!.gameObject.rectTransform!
            .At(new Vector2(0, 1), new Vector2(30, -334));
        var timer = RadialGauge(mid.transform, "Timer", 104, UiTheme.Accent, 0.65f);
        timer.transform.parent!.gameObject.rectTransform!.At(new Vector2(1, 1), new Vector2(-34, -284));
        Label(timer.transform.parent!, "TimerText", "39", 34).rectTransform.Stretch();

        // Right: a scrolling list of levels.
        var right = Panel(root, "LevelsPanel", new Vector2(340, 400));
        right.rectTransform.At(new Vector2(1, 0.5f), new Vector2(-28, -20));
        Heading(right.transform, "LEVELS");
        var list = ScrollList(right.transform, "LevelList", new Vector2(300, 320));
        list.rectTransform().At(new Vector2(0.5f, 0), new Vector2(0, 16));
        for (int i = 1; i <= 12; i++)
        {
            var row = ListRow(list, "Level" + i, 58);
            // Levels 1 to 4 are open; 5 to 12 get the lock icon, the neutral style and no
            // interaction.
            bool open = i <= 4;
            var b = TextButton(row, "LevelButton" + i, $"LEVEL {i}", new Vector2(0, 58), open ? ButtonStyle.Secondary : ButtonStyle.Neutral, null, open ? IconKind.Star : IconKind.Lock);
            // The button is created with width 0 and takes its real width from the row here.
            b.rectTransform.Stretch();
            b.interactable = open;
        }

        // Bottom: every icon the game draws, as round-cornered buttons.
        var strip = Panel(root, "IconStrip", new Vector2(1224, 96));
        strip.rectTransform.At(new Vector2(0.5f, 0), new Vector2(0, 18));
        var icons = Enum.GetValues<IconKind>();
        // The 1224 wide strip keeps 12 at each end and shares the remaining 1200 equally, so the
        // slots narrow as IconKind grows. Above 27 icons a slot is narrower than the 44 wide
        // button and neighbours overlap.
        float step = 1200f / icons.Length;
        for (int i = 0; i < icons.Length; i++)
        {
            var k = icons[i];
            var style = k switch { IconKind.Close => ButtonStyle.Danger, IconKind.Play or IconKind.Next or IconKind.Check => ButtonStyle.Primary, IconKind.Coin or IconKind.Star or IconKind.Trophy => ButtonStyle.Warning, _ => ButtonStyle.Secondary };
            // The last term centres the button in its slot. With 20 icons a slot is 60 wide,
            // leaving 8 on each side, so the first sits at 20 and the second at 80.
            IconButton(strip.transform, "Icon" + k, k, 44, style).rectTransform.At(new Vector2(0, 0.5f), new Vector2(12 + i * step + (step - 44) / 2, 0));
        }
    }

    private static void Heading(Transform panel, string text) =>
        Label(panel, "Heading", text, 26, new Vector2(300, 34), UiTheme.TextDim).rectTransform.At(new Vector2(0.5f, 1), new Vector2(0, -14));

    /// <summary>
    /// Lets a component be placed like a widget that has its own rectTransform property. The
    /// null-forgiving mark checks nothing at run time, so call it only on UI objects.
    /// </summary>
    private static RectTransform rectTransform(this Component c) => c.gameObject.rectTransform!;
}
