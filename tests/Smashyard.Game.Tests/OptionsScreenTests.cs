/*
 * Works the options screen through its buttons and keys, then checks the same choices in three
 * places: the live game, preferences.json, and a second game started on the same folder. Each test
 * has a temporary folder of its own, and the first game is disposed before the second opens, so
 * what the second knows has come through the file. Bindings run from the game's own key to the
 * physical key that now does its work.
 */
using System.Text.Json.Nodes;
using Smashyard.Testing;

namespace Smashyard.Game.Tests;

/// <summary>The options screen: key bindings and the other options, all kept in preferences.json.</summary>
public class OptionsScreenTests
{
    /// <summary>
    /// The folder serves as the profile and also holds the preferences file, so two calls with the
    /// same folder act as a restart.
    /// </summary>
    private static TestGame MenuWithPreferences(string dir)
    {
        return MenuHarness.StartMenu(profileDir: dir, prefsPath: Path.Combine(dir, "preferences.json"));
    }

    /// <summary>
    /// The file is read from disk on every call, so it shows what has been saved at that moment.
    /// This helper's name hides System.IO.File inside the class, which is why the full name is
    /// written out.
    /// </summary>
    private static JsonObject File(string dir) => (JsonObject)JsonNode.Parse(System.IO.File.ReadAllText(Path.Combine(dir, "preferences.json")))!;

    private static void OpenOptions(TestGame g)
    {
        g.Press("SettingsButton");
        g.Press("SettingsOptionsButton");
        Assert.True(g.Active("OptionsScreen"));
    }

    /// <summary>
    /// Gives null when the button, its caption or the text is missing, so a comparison fails with a
    /// readable message instead of an exception.
    /// </summary>
    private static string? Caption(TestGame g, string button) =>
        g.Get(() => g.Context.Objects.FindByName(button)?.transform.Find("Caption")?.gameObject.GetComponent<Smashyard.Engine.UI.Text>()?.text);

    /// <summary>
    /// Only makes up a unique path and does not create the folder, so the clean-up checks that it
    /// exists before deleting.
    /// </summary>
    private static string Dir() => Path.Combine(Path.GetTempPath(), "smashyard-options-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void KeysBindRefuseClashesResetAndSurviveARestart()
    {
        string dir = Dir();
        try
        {
            using (var g = MenuWithPreferences(dir))
            {
                var prefs = g.Host.Preferences!;
                OpenOptions(g);
                // bind: accelerate to I
                g.Press("OptionsKey W");
                Assert.Equal("PRESS A KEY", Caption(g, "OptionsKey W"));
                g.Key(KeyCode.I);
                // W stays the game's name for accelerating, and only the physical key behind it
                // changes to I.
                Assert.Equal(KeyCode.I, prefs.PhysicalKeyFor(KeyCode.W));
                Assert.Contains("ACCELERATE IS NOW I", g.TextOf("OptionsStatus"));

                // a clash: steer left onto S (brake) is shown and refused, the screen keeps waiting; Escape cancels
                g.Press("OptionsKey A");
                g.Key(KeyCode.S);
                Assert.Contains("S ALREADY DOES BRAKE / REVERSE", g.TextOf("OptionsStatus"));
                // The refused key must leave the old binding untouched while the screen waits for
                // another.
                Assert.Equal(KeyCode.A, prefs.PhysicalKeyFor(KeyCode.A));
                // a key kept for the menus and the window is refused too
                g.Key(KeyCode.F11);
                Assert.Contains("F11 IS KEPT FOR THE MENUS", g.TextOf("OptionsStatus"));
                g.Key(KeyCode.Escape);
                Assert.Equal("CANCELLED", g.TextOf("OptionsStatus"));
                Assert.True(g.Active("OptionsScreen"), "Escape cancels the binding, not the screen");
                Assert.Equal(KeyCode.A, prefs.PhysicalKeyFor(KeyCode.A));
                // the old key of a moved binding is free again
                g.Press("OptionsKey A");
                g.Key(KeyCode.W);
                Assert.Equal(KeyCode.W, prefs.PhysicalKeyFor(KeyCode.A));

                // No binding is waiting now, so Escape acts as the back key and closes the
                // options.
                g.Key(KeyCode.Escape);
                Assert.False(g.Active("OptionsScreen"));
                Assert.True(g.Active("SettingsPanel"), "the back key closed only the options");
            }
            var binds = (JsonObject)File(dir)["keyBindings"]!;
            // Entries are stored as game key to physical key, by name.
            Assert.Equal("I", (string?)binds["W"]);
            Assert.Equal("W", (string?)binds["A"]);

            using (var g = MenuWithPreferences(dir))
            {
                Assert.Equal(KeyCode.I, g.Host.Preferences!.PhysicalKeyFor(KeyCode.W));
                OpenOptions(g);
                g.Press("OptionsResetKeys");
                Assert.Equal(KeyCode.W, g.Host.Preferences!.PhysicalKeyFor(KeyCode.W));
                // Read while the game is still running, so the reset must reach the file at once,
                // leaving an empty object and not default entries.
                Assert.Empty((JsonObject)File(dir)["keyBindings"]!);
            }
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }

    [Fact]
    public void OptionsApplyAtOnceAndAreKeptInPreferencesNotInTheSettingsStore()
    {
        string dir = Dir();
        try
        {
            using (var g = MenuWithPreferences(dir))
            {
                OpenOptions(g);
                g.Do(() =>
                {
                    var s = g.Context.Objects.FindByName("OptionsScreen")!.transform.parent!.gameObject.GetComponent<OptionsScreen>()!;
                    // Three different volumes are used so that a slider saved under the wrong name
                    // would show up.
                    s.master!.value = 0.5f;
                    s.music!.value = 0.25f;
                    s.effects!.value = 0f;
                    s.fpsToggle!.isOn = true;
                });
                g.Press("OptionsQualityDown");
                // The level is read after the press instead of being assumed, since the starting
                // quality depends on the machine.
                int level = g.Get(() => QualitySettings.GetQualityLevel());
                Assert.Equal(QualitySettingsState.Presets[level].Name.ToUpperInvariant(), g.TextOf("OptionsQualityName"));
                g.Press("OptionsWindowSizeButton");
                g.Press("OptionsWindowModeButton");
                Assert.Equal("FULLSCREEN", Caption(g, "OptionsWindowModeButton"));
                g.Press("OptionsBackButton");
                // The last argument is a number of decimal places, which allows for float values
                // passing through JSON.
                Assert.Equal(0.5f, g.Context.Audio.masterVolume, 3);
                var json = File(dir);
                Assert.Equal(0.5, (double)json["masterVolume"]!, 3);
                Assert.Equal(0.25, (double)json["musicVolume"]!, 3);
                Assert.Equal(0.0, (double)json["effectsVolume"]!, 3);
                Assert.Equal(level, (int)json["qualityLevel"]!);
                Assert.True((bool)json["showFps"]!);
                Assert.True((bool)json["fullscreen"]!);
                // One press of the size button is expected to land on 1600 by 900, even though
                // fullscreen was chosen afterwards.
                Assert.Equal(1600, (int)json["windowWidth"]!);
                Assert.Equal(900, (int)json["windowHeight"]!);
                // These options belong to the preferences file alone, so the game's settings store
                // must not hold the same keys.
                foreach (var key in new[] { "masterVolume", "qualityLevel", "showFps", "fullscreen", "windowWidth" })
                    Assert.False(g.HasKey(key), $"{key} stays out of the settings store");
            }
            // The next start takes the chosen quality instead of the machine's.
            using (var g = MenuWithPreferences(dir))
                Assert.Equal((int)File(dir)["qualityLevel"]!, g.Get(() => QualitySettings.GetQualityLevel()));
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }
}
