/*
 * Checks how desktop preferences are loaded, saved and repaired, using a real file in a temporary
 * directory of each test's own. Most tests write the file, either as raw text or through Save,
 * then call the Load helper and compare the values. Messages from loading, saving and the options
 * all go to one list, so an empty list at the end means that nothing in the test complained.
 */
namespace Smashyard.Engine.Raylib.Tests;

public sealed class RenderingDesktopPreferencesTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "smashyard-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> log = new();
    private string PathOf => System.IO.Path.Combine(dir, "preferences.json");

    public RenderingDesktopPreferencesTests() => Directory.CreateDirectory(dir);
    /// <summary>
    /// A directory that cannot be removed because of an IOException is left behind rather than
    /// failing the test.
    /// </summary>
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    private DesktopPreferences Load() => DesktopPreferences.Load(PathOf, (_, t) => log.Add(t), new SystemWallClock());

    [Fact]
    public void MissingFileGivesDefaultsQuietly()
    {
        var p = Load();
        Assert.Equal((1280, 720, false), (p.windowWidth, p.windowHeight, p.fullscreen));
        Assert.Empty(log);
        // With no binding stored, a key stands for itself.
        Assert.Equal(KeyCode.W, p.PhysicalKeyFor(KeyCode.W));
    }

    /// <summary>The frame counter asked for on the command line shows in the options' tick, and turning it off there wins.</summary>
    [Fact]
    public void FrameRateFromTheCommandLineShowsInTheTickUntilTurnedOff()
    {
        var prefs = Load();
        var options = new DesktopOptions(prefs, PathOf, (_, t) => log.Add(t)) { FrameRateShownByCommandLine = true };
        Assert.True(options.ShowFrameRate);
        // The command line's flag makes ShowFrameRate true on its own, while the stored showFps
        // stays false.
        Assert.False(prefs.showFps); // not stored as the player's choice
        options.ShowFrameRate = false;
        Assert.False(options.ShowFrameRate);
        options.ShowFrameRate = true;
        // Setting the option on by hand, unlike the flag, does write showFps.
        Assert.True(prefs.showFps);
    }

    [Fact]
    public void SavedPreferencesComeBack()
    {
        var p = new DesktopPreferences { windowWidth = 1600, windowHeight = 900, fullscreen = true, musicVolume = 0.25f, qualityLevel = 2, showFps = true, dirty = true };
        p.keyBindings[KeyCode.W] = KeyCode.UpArrow;
        Assert.True(p.Save(PathOf, (_, t) => log.Add(t)));
        // A successful save clears the dirty mark and leaves no .tmp file beside the preferences.
        Assert.False(p.dirty);
        Assert.False(File.Exists(PathOf + ".tmp"));
        var q = Load();
        Assert.Equal((1600, 900, true, 0.25f), (q.windowWidth, q.windowHeight, q.fullscreen, q.musicVolume));
        Assert.Equal((2, true), (q.qualityLevel, q.showFps));
        Assert.Equal(KeyCode.UpArrow, q.PhysicalKeyFor(KeyCode.W));
        Assert.Empty(log);
    }

    [Fact]
    public void TheRendererFactsAndDynamicResolutionAreRemembered()
    {
        var p = new DesktopPreferences { softwareRenderer = true, dynamicResolution = true, dirty = true };
        Assert.True(p.Save(PathOf, (_, t) => log.Add(t)));
        var q = Load();
        Assert.Equal((true, true), (q.softwareRenderer, q.dynamicResolution));
        Assert.Empty(log);
    }

    /// <summary>
    /// The three texts are broken syntax, well-formed JSON whose root is an array instead of an
    /// object, and an empty file. All three must end in the same message and the same move aside.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1,2,3]")]
    [InlineData("")]
    public void CorruptFileGivesDefaultsALogLineAndIsMovedAside(string text)
    {
        File.WriteAllText(PathOf, text);
        var p = Load();
        Assert.Equal(1280, p.windowWidth);
        Assert.Single(log);
        Assert.Contains("not valid JSON", log[0]);
        Assert.False(File.Exists(PathOf));
        Assert.Single(Directory.GetFiles(dir, "preferences.json.corrupt-*"));
    }

    [Fact]
    public void OddValuesAreClampedOrIgnoredOneByOne()
    {
        // Numbers out of range are pulled to the nearest limit: width 10 becomes the minimum,
        // volumes 7.5 and -2 become 1 and 0, and quality 99 becomes the last preset. Values of the
        // wrong type fall back to their defaults, so "tall" gives 720 and a fullscreen of 1 gives
        // false. The valid music volume of 0.5 must survive among them.
        File.WriteAllText(PathOf, """
            { "windowWidth": 10, "windowHeight": "tall", "fullscreen": 1, "masterVolume": 7.5, "effectsVolume": -2, "qualityLevel": 99,
              "musicVolume": 0.5, "keyBindings": { "W": "UpArrow", "Space": "NoSuchKey", "Count": "A", "Mouse0": 3 } }
            """);
        var p = Load();
        Assert.Equal(DesktopPreferences.MinWindowWidth, p.windowWidth);
        Assert.Equal(720, p.windowHeight);
        Assert.False(p.fullscreen);
        Assert.Equal((1f, 0f, 0.5f), (p.masterVolume, p.effectsVolume, p.musicVolume));
        Assert.Equal(KeyCode.UpArrow, p.PhysicalKeyFor(KeyCode.W));
        Assert.Equal(QualitySettingsState.Presets.Length - 1, p.qualityLevel);
        // Only the binding for W is kept; the three bad ones are dropped without taking it with
        // them.
        Assert.Single(p.keyBindings);
        // height, fullscreen and three bindings, named in one line; the file as found is kept beside
        string line = Assert.Single(log);
        foreach (var named in new[] { "windowHeight", "fullscreen", "'Space'", "'Count'", "'Mouse0'" }) Assert.Contains(named, line);
        Assert.Single(Directory.GetFiles(dir, "preferences.json.corrupt-*"));
    }
}
