using System.Globalization;
using Smashyard.Engine.UI;
using static Smashyard.Game.MenuWidgets;

namespace Smashyard.Game;

/// <summary>
/// The options of this machine, over any screen: the three volumes, window mode and size, graphics quality,
/// the frame counter and the key bindings. Everything is kept in the player's preferences (never in the
/// game's settings store) and applies at once. While it is open it owns the back key: Escape cancels a key
/// being bound, or closes the screen. Reached from the settings panel and from the pause dialog.
/// </summary>
public sealed class OptionsScreen : Behaviour
{
    /// <summary>Window sizes offered, smallest first.</summary>
    public static readonly (int W, int H)[] WindowSizes = { (640, 360), (960, 720), (1024, 768), (1280, 540), (1280, 720), (1600, 900), (1920, 1080) };

    public GameObject? root;
    public Slider? master, music, effects;
    public Text? masterValue, musicValue, effectsValue;
    public Text? windowModeCaption, windowSizeCaption, qualityName, status;
    public Toggle? fpsToggle;
    public Toggle? radarHeadingUpToggle;
    public readonly Dictionary<KeyCode, Text> keyCaptions = new();
    public readonly Dictionary<KeyCode, Button> keyButtons = new();

    private IPlayerPreferences? prefs;
    private Action? onClosed;
    private KeyCode capturing = KeyCode.None;
    private int captureFrame;
    private Selectable? selectedBefore;

    private static Holder H => GameContext.Current.Slot<Holder>();

    /// <summary>Whether the options screen is showing (callers leave the back key to it meanwhile).</summary>
    public static bool IsOpen => H.screen is { } s && s && s.root != null && s.root.activeInHierarchy;

    /// <summary>The key whose new binding is awaited, or None.</summary>
    public KeyCode Capturing => capturing;

    /// <summary>
    /// Opens the options screen over the current scene (building it the first time); <paramref name="onClosed"/>
    /// runs when the player closes it. Null when the host keeps no preferences.
    /// </summary>
    public static OptionsScreen? Open(Action? onClosed = null)
    {
        var prefs = GameContext.Current.Host.Preferences;
        if (prefs is null)
        {
            Debug.LogWarning("The options screen needs the player's preferences, and this host keeps none.");
            return null;
        }
        var h = H;
        if (h.screen == null) h.screen = OptionsScreenBuilder.Build();
        h.screen!.Show(prefs, onClosed);
        return h.screen;
    }

    private void Show(IPlayerPreferences p, Action? closed)
    {
        prefs = p;
        onClosed = closed;
        capturing = KeyCode.None;
        selectedBefore = GameContext.Current.UI.selected;
        root?.SetActive(true);
        Refresh();
        if (master != null) GameContext.Current.UI.SetSelected(master);
    }

    /// <summary>Writes the preferences and closes the screen.</summary>
    public void Close()
    {
        MenuSound.Play(MenuSound.ButtonClick);
        capturing = KeyCode.None;
        prefs?.Save();
        root?.SetActive(false);
        GameContext.Current.UI.SetSelected(selectedBefore != null && selectedBefore.IsInteractable() ? selectedBefore : null);
        var closed = onClosed;
        onClosed = null;
        closed?.Invoke();
    }

    /// <summary>Shows what the preferences hold.</summary>
    public void Refresh()
    {
        radarHeadingUpToggle?.SetIsOnWithoutNotify(RadarSystem.HeadingUpChosen);
        if (prefs is null) return;
        master?.SetValueWithoutNotify(prefs.MasterVolume);
        music?.SetValueWithoutNotify(prefs.MusicVolume);
        effects?.SetValueWithoutNotify(prefs.EffectsVolume);
        SetPercent(masterValue, prefs.MasterVolume);
        SetPercent(musicValue, prefs.MusicVolume);
        SetPercent(effectsValue, prefs.EffectsVolume);
        if (windowModeCaption != null) windowModeCaption.text = prefs.Fullscreen ? "FULLSCREEN" : "WINDOWED";
        if (windowSizeCaption != null) windowSizeCaption.text = SizeText(prefs.WindowWidth, prefs.WindowHeight);
        if (qualityName != null) qualityName.text = QualitySettingsState.Presets[QualitySettings.GetQualityLevel()].Name.ToUpperInvariant();
        fpsToggle?.SetIsOnWithoutNotify(prefs.ShowFrameRate);
        foreach (var k in KeyRebinding.Keys)
            if (keyCaptions.TryGetValue(k.Key, out var t)) t.text = k.Key == capturing ? "PRESS A KEY" : KeyRebinding.KeyName(prefs.PhysicalKeyFor(k.Key));
    }

    private static void SetPercent(Text? t, float v)
    {
        if (t != null) t.text = ((int)MathF.Round(v * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
    }

    public static string SizeText(int w, int h) => w.ToString(CultureInfo.InvariantCulture) + " × " + h.ToString(CultureInfo.InvariantCulture);

    // ---- volumes ----

    public void SetMaster(float v) { if (prefs is null) return; prefs.MasterVolume = v; ApplyVolumes(); SetPercent(masterValue, v); }
    public void SetMusic(float v) { if (prefs is null) return; prefs.MusicVolume = v; ApplyVolumes(); SetPercent(musicValue, v); }
    public void SetEffects(float v) { if (prefs is null) return; prefs.EffectsVolume = v; ApplyVolumes(); SetPercent(effectsValue, v); }

    private void ApplyVolumes() => GameContext.Current.Audio.SetVolumes(prefs!.MasterVolume, prefs.MusicVolume, prefs.EffectsVolume);

    // ---- window, quality, frame counter ----

    public void ToggleWindowMode()
    {
        if (prefs is null) return;
        prefs.Fullscreen = !prefs.Fullscreen;
        prefs.Save();
        Refresh();
    }

    /// <summary>The next bigger size of the list after the current one (from the largest back to the smallest).</summary>
    public void NextWindowSize()
    {
        if (prefs is null) return;
        long area = (long)prefs.WindowWidth * prefs.WindowHeight;
        var next = WindowSizes[0];
        foreach (var s in WindowSizes)
            if ((long)s.W * s.H > area || ((long)s.W * s.H == area && s.W > prefs.WindowWidth)) { next = s; break; }
        prefs.SetWindowSize(next.W, next.H);
        prefs.Save();
        Refresh();
    }

    public void QualityUp() => SetQuality(QualitySettings.GetQualityLevel() + 1);
    public void QualityDown() => SetQuality(QualitySettings.GetQualityLevel() - 1);

    /// <summary>Applies a preset at once and keeps the choice.</summary>
    public void SetQuality(int level)
    {
        if (prefs is null) return;
        level = Math.Clamp(level, 0, QualitySettingsState.Presets.Length - 1);
        QualitySettings.ChooseQualityLevel(level);
        prefs.QualityLevel = level;
        prefs.Save();
        Refresh();
    }

    /// <summary>The radar turns with the truck (heading up) or keeps north up; a radar on screen follows at once.</summary>
    public void SetRadarHeadingUp(bool on) => RadarSystem.ChooseHeadingUp(on);

    public void SetShowFrameRate(bool on)
    {
        if (prefs is null) return;
        prefs.ShowFrameRate = on;
        prefs.Save();
    }

    // ---- keys ----

    /// <summary>Waits for the next key pressed, to bind it to <paramref name="gameKey"/>.</summary>
    public void BeginBinding(KeyCode gameKey)
    {
        capturing = gameKey;
        captureFrame = Time.frameCount;
        SetStatus("PRESS A KEY FOR " + KeyRebinding.ActionOf(gameKey) + "  (ESCAPE CANCELS)", Gold);
        Refresh();
    }

    public void ResetKeys()
    {
        if (prefs is null) return;
        capturing = KeyCode.None;
        prefs.ResetBindings();
        prefs.Save();
        SetStatus("KEYS ARE BACK TO THEIR DEFAULTS", Ink);
        Refresh();
    }

    /// <summary>The key a press chose for the awaited binding (the update loop calls this with the device key).</summary>
    public void KeyPressed(KeyCode deviceKey)
    {
        if (capturing == KeyCode.None || prefs is null) return;
        var gameKey = capturing;
        if (deviceKey == KeyCode.Escape)
        {
            capturing = KeyCode.None;
            SetStatus("CANCELLED", Muted);
            Refresh();
            return;
        }
        string? refused = KeyRebinding.TryBind(prefs, gameKey, deviceKey);
        if (refused is not null)
        {
            // Stays waiting for another key; the clash is named and the press is refused with a buzz.
            SetStatus(refused + "  (ESCAPE CANCELS)", Danger);
            MenuSound.Play(MenuSound.Refused);
            return;
        }
        capturing = KeyCode.None;
        prefs.Save();
        SetStatus(KeyRebinding.ActionOf(gameKey) + " IS NOW " + KeyRebinding.KeyName(deviceKey), Gold);
        Refresh();
        if (keyButtons.TryGetValue(gameKey, out var b)) GameContext.Current.UI.SetSelected(b);
    }

    private void SetStatus(string text, Color color)
    {
        if (status == null) return;
        status.text = text;
        status.color = color;
    }

    protected override void Update()
    {
        if (root == null || !root.activeInHierarchy) return;
        var input = GameContext.Current.Input;
        if (capturing != KeyCode.None)
        {
            // The press that started the binding is not the key chosen; mouse buttons cancel nothing and bind nothing.
            if (Time.frameCount == captureFrame) return;
            var k = input.DeviceKeyPressed();
            if (k != KeyCode.None && !(k >= KeyCode.Mouse0 && k <= KeyCode.Mouse2)) KeyPressed(k);
            return;
        }
        if (Input.backPressed) Close();
    }

    private sealed class Holder { public OptionsScreen? screen; }
}
