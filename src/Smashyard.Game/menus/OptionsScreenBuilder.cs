/*
 * Builds the widget tree of the options screen once, in code, and hands back its OptionsScreen
 * component with the widget fields filled in. OptionsScreen.Open calls Build when it holds no live
 * screen, then shows the result. Widgets call straight into the component's methods, and its
 * Refresh writes the stored preferences back into them. Captions and values set here are therefore
 * only starting text.
 */
using Smashyard.Engine.UI;
using static Smashyard.Game.MenuWidgets;

namespace Smashyard.Game;

/// <summary>Builds the options screen on a canvas of its own, above the menus and the HUD.</summary>
internal static class OptionsScreenBuilder
{
    public const int CanvasOrder = 40;

    public static OptionsScreen Build()
    {
        var canvas = Canvas("OptionsCanvas", CanvasOrder);
        var root = Ui("OptionsScreen", canvas).Fill();
        Shade("OptionsShade", root, 0.7f);
        var box = DialogBox("OptionsBox", root, -28, 1180, 620);
        Heading("OptionsTitle", box, "OPTIONS", 44, Ink, -44, 500, 56);
        // Sits on the canvas, not on root, so hiding root leaves the component's own object
        // active. It must exist before the widgets below, whose handlers are bound to it.
        var screen = canvas.AddComponent<OptionsScreen>(s => s.root = root);
        Button("OptionsBackButton", box, "BACK", Blue(), screen.Close, 26, IconKind.ArrowLeft).gameObject.At(0, 1, 110, -44, 170, 60);

        // Left column: sound, window, quality, frame counter.
        const float lx = 40, labelW = 230;
        // Row centre measured down from the box's top edge. Each "y -=" steps to a new row inside
        // an argument, and later widgets of that row reuse the result: -120, -186, -252, then -328
        // for the window row.
        float y = -120;
        screen.master = VolumeRow(box, "OptionsMaster", "MASTER VOLUME", y, screen.SetMaster, out screen.masterValue);
        screen.music = VolumeRow(box, "OptionsMusic", "MUSIC VOLUME", y -= 66, screen.SetMusic, out screen.musicValue);
        screen.effects = VolumeRow(box, "OptionsEffects", "EFFECTS VOLUME", y -= 66, screen.SetEffects, out screen.effectsValue);

        RowLabel(box, "OptionsWindowLabel", "WINDOW", lx, y -= 76, labelW);
        var mode = Button("OptionsWindowModeButton", box, "WINDOWED", Blue(), screen.ToggleWindowMode, 22);
        mode.gameObject.At(0, 1, lx + labelW + 80, y, 150, 56);
        // Button names its text child "Caption"; renaming it there would break this lookup.
        screen.windowModeCaption = mode.transform.Find("Caption")!.gameObject.GetComponent<Text>();
        var size = Button("OptionsWindowSizeButton", box, "1280 × 720", Blue(), screen.NextWindowSize, 22);
        size.gameObject.At(0, 1, lx + labelW + 245, y, 164, 56);
        screen.windowSizeCaption = size.transform.Find("Caption")!.gameObject.GetComponent<Text>();

        RowLabel(box, "OptionsQualityLabel", "GRAPHICS", lx, y -= 72, labelW);
        IconButton("OptionsQualityDown", box, IconKind.ArrowLeft, Orange(), screen.QualityDown).gameObject.At(0, 1, lx + labelW + 30, y, 56, 56);
        screen.qualityName = Label("OptionsQualityName", box, "", 26, Gold, TextAnchor.MiddleCenter, outline: true);
        screen.qualityName.gameObject.At(0, 1, lx + labelW + 162, y, 196, 50);
        IconButton("OptionsQualityUp", box, IconKind.ArrowRight, Orange(), screen.QualityUp).gameObject.At(0, 1, lx + labelW + 294, y, 56, 56);

        screen.fpsToggle = MenuWidgets.Toggle("OptionsFpsToggle", box, "SHOW FRAME RATE", false, 44, screen.SetShowFrameRate);
        screen.fpsToggle.gameObject.At(0, 1, lx + 22, y -= 74, 44, 44);
        screen.radarHeadingUpToggle = MenuWidgets.Toggle("OptionsRadarToggle", box, "RADAR TURNS WITH THE TRUCK", false, 44, screen.SetRadarHeadingUp);
        screen.radarHeadingUpToggle.gameObject.At(0, 1, lx + 22, y -= 60, 44, 44);

        // Right column: the keys.
        const float kx = 620;
        Label("OptionsKeysTitle", box, "KEYS  (PRESS ONE TO CHANGE IT)", 24, Muted, TextAnchor.MiddleLeft).gameObject.At(0, 1, kx + 250, -96, 500, 30);
        float ky = -138;
        foreach (var k in KeyRebinding.Keys)
        {
            // The click handler captures this iteration's key, so each button rebinds its own game
            // key.
            var key = k.Key;
            Label("OptionsKeyLabel " + key, box, k.Action, 21, Ink, TextAnchor.MiddleLeft).gameObject.At(0, 1, kx + 150, ky, 300, 36);
            var b = Button("OptionsKey " + key, box, KeyRebinding.KeyName(key), Grey(), () => screen.BeginBinding(key), 20);
            b.gameObject.At(0, 1, kx + 420, ky, 200, 36);
            screen.keyCaptions[key] = b.transform.Find("Caption")!.gameObject.GetComponent<Text>()!;
            screen.keyButtons[key] = b;
            // Rows are 36 high, leaving a gap of 4. The tenth would end 516 below the top, just
            // above the status line, which starts at 517.
            ky -= 40;
        }
        screen.status = Label("OptionsStatus", box, "", 22, Muted, TextAnchor.MiddleCenter, outline: true);
        screen.status.gameObject.At(0, 0, kx + 260, 86, 520, 34);
        Button("OptionsResetKeys", box, "RESET KEYS", Red(), screen.ResetKeys, 22, IconKind.Close).gameObject.At(0, 0, kx + 260, 40, 240, 52);
        // Stays hidden until Show activates root; IsOpen reads that same state.
        root.SetActive(false);
        return screen;
    }

    /// <summary>
    /// At places by the centre, so half the width is added to make x the label's left edge.
    /// </summary>
    private static void RowLabel(GameObject box, string name, string text, float x, float y, float w) =>
        Label(name, box, text, 24, Ink, TextAnchor.MiddleLeft).gameObject.At(0, 1, x + w * 0.5f, y, w, 40);

    private static Slider VolumeRow(GameObject box, string name, string label, float y, Action<float> onChanged, out Text value)
    {
        RowLabel(box, name + "Label", label, 40, y, 230);
        // The slider takes its starting value before the handler is attached, so building it
        // changes no volume.
        var s = MenuWidgets.Slider(name, box, 40, 1f, onChanged);
        s.gameObject.At(0, 1, 40 + 230 + 130, y, 250, 44);
        value = Label(name + "Value", box, "100%", 22, Gold, TextAnchor.MiddleRight);
        value.gameObject.At(0, 1, 40 + 230 + 300, y, 70, 36);
        return s;
    }
}
