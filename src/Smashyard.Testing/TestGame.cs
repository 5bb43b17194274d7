using Smashyard.Engine;
using Smashyard.Engine.UI;
using Smashyard.Game.Content;

namespace Smashyard.Testing;

/// <summary>
/// A headless game for tests: a fresh profile dir, a fixed frame time, the real loop and scenes.
/// Every call enters the game's context, so several games can run side by side.
/// </summary>
public sealed class TestGame : IDisposable
{
    public const float FrameTime = 1f / 60f;
    private readonly bool ownsDir;

    public TestGame(string? profileDir = null, int seed = 12345, float asyncLoadSeconds = 0.1f, IWallClock? clock = null, bool install = true, float? fixedDeltaTime = null)
    {
        ownsDir = profileDir is null;
        ProfileDir = profileDir ?? Path.Combine(Path.GetTempPath(), "smashyard-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(ProfileDir);
        Host = new HeadlessHost();
        Context = new GameContext(new GameOptions
        {
            ProfileDir = ProfileDir,
            Seed = seed,
            EchoLogToConsole = false,
            BackgroundSettingsWriter = false,
            AsyncLoadSeconds = asyncLoadSeconds,
            WallClock = clock ?? new SystemWallClock(),
            FixedDeltaTime = fixedDeltaTime ?? GameOptions.DefaultFixedDeltaTime,
        }, Host);
        Loop = new GameLoop(Context);
        if (install) using (Context.Enter()) SceneCatalog.Install(Context);
    }

    public string ProfileDir { get; }
    public HeadlessHost Host { get; }
    public GameContext Context { get; }
    public GameLoop Loop { get; }
    public string ActiveScene => Context.Scenes.Active.name;

    /// <summary>Runs code inside this game's context.</summary>
    public T Do<T>(Func<T> f) { using (Context.Enter()) return f(); }
    public void Do(Action a) { using (Context.Enter()) a(); }

    public void Frames(int n = 1)
    {
        for (int i = 0; i < n; i++) Loop.Frame(FrameTime);
    }

    public void RunSeconds(float seconds) => Frames((int)MathF.Ceiling(seconds / FrameTime - 1e-4f));

    /// <summary>Runs frames until the condition holds; false when it did not within the time.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        int frames = (int)MathF.Ceiling(maxSeconds / FrameTime);
        for (int i = 0; i < frames; i++)
        {
            if (Do(condition)) return true;
            Loop.Frame(FrameTime);
        }
        return Do(condition);
    }

    /// <summary>Starts from the boot scene, as the program does.</summary>
    public void Boot() => LoadScene(SceneCatalog.BootScene);

    /// <summary>Opens a scene directly and runs the frame in which it takes effect.</summary>
    public void LoadScene(string name)
    {
        Do(() => Context.Scenes.LoadScene(name));
        Frames(1);
    }

    public GameObject? Find(string name) => Do(() => Context.Objects.FindByName(name));

    public GameObject FindOrFail(string name) => Find(name) ?? throw new InvalidOperationException($"no active object called '{name}' in scene '{ActiveScene}'");

    /// <summary>Clicks the first active, interactable button on an object of that name, then runs a frame.</summary>
    public void Press(string name)
    {
        Do(() =>
        {
            var button = Context.UI.FindPressable(name, out _);
            if (button is not null)
            {
                button.Press();
                return;
            }
            throw new InvalidOperationException($"no active, interactable button called '{name}' in scene '{Context.Scenes.Active.name}'");
        });
        Frames(1);
    }

    /// <summary>Holds a key for one frame.</summary>
    public void Key(KeyCode key)
    {
        Context.Input.SetInjectedKey(key, true);
        Frames(1);
        Context.Input.SetInjectedKey(key, false);
        Frames(1);
    }

    public void Hold(KeyCode key, float seconds)
    {
        Context.Input.SetInjectedKey(key, true);
        RunSeconds(seconds);
        Context.Input.SetInjectedKey(key, false);
    }

    public string? TextOf(string name) => Do(() => Context.Objects.FindByName(name)?.GetComponent<Text>()?.text);

    public int GetInt(string key, int fallback = 0) => Context.Settings.GetInt(key, fallback);
    public float GetFloat(string key, float fallback = 0) => Context.Settings.GetFloat(key, fallback);
    public void SetInt(string key, int value) => Context.Settings.SetInt(key, value);
    public bool HasKey(string key) => Context.Settings.HasKey(key);

    public bool LogContains(string text) => Context.Log.Contains(text);
    public IEnumerable<string> LogErrors => Context.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);

    public void Dispose()
    {
        Loop.Dispose();
        if (ownsDir)
        {
            try { Directory.Delete(ProfileDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
