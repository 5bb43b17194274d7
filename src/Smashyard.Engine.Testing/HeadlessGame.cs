using System.Runtime.CompilerServices;
using Smashyard.Engine.Automation;
using Smashyard.Engine.UI;

namespace Smashyard.Engine.Testing;

/// <summary>
/// A headless game for tests, with no scenes but those a test registers: a fresh profile dir, a fixed frame
/// time, the real loop. Every call enters the game's context, so several games can run side by side.
/// The steps a test takes (loads, presses, keys, waits) are kept in <see cref="Trail"/>; under
/// <see cref="TrailTestFramework"/> a failed test's message ends with it.
/// </summary>
public class HeadlessGame : IDisposable
{
    public const float FrameTime = 1f / 60f;
    private readonly bool ownsDir;
    private readonly StepTrail trail = new();

    public HeadlessGame(string? profileDir = null, int seed = 12345, float asyncLoadSeconds = 0.1f, IWallClock? clock = null, float? fixedDeltaTime = null)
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
        TrailScope.Current?.Add(this);
    }

    public string ProfileDir { get; }
    public HeadlessHost Host { get; }
    public GameContext Context { get; }
    public GameLoop Loop { get; }
    public string ActiveScene => Context.Scenes.Active.name;

    /// <summary>The steps taken so far, oldest first, one a line (the last <see cref="StepTrail.Capacity"/>).</summary>
    public string Trail => trail.Format();

    /// <summary>Runs code inside this game's context.</summary>
    public T Do<T>(Func<T> f) { using (Context.Enter()) return f(); }
    public void Do(Action a) { using (Context.Enter()) a(); }

    public void Frames(int n = 1)
    {
        Record(StepKind.Frames, null, n);
        Run(n);
    }

    public void RunSeconds(float seconds)
    {
        Record(StepKind.Wait, null, seconds);
        Run(FramesFor(seconds));
    }

    /// <summary>Runs frames until the condition holds; false when it did not within the time.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds, [CallerArgumentExpression(nameof(condition))] string? what = null)
    {
        int frames = (int)MathF.Ceiling(maxSeconds / FrameTime);
        int start = trail.FramesRun, ran = 0;
        string scene = SceneName;
        bool met = false;
        for (; ran < frames; ran++)
        {
            if (Do(condition)) { met = true; break; }
            Loop.Frame(FrameTime);
        }
        trail.FramesRun += ran;
        met = met || Do(condition);
        trail.Add(met ? StepKind.UntilMet : StepKind.UntilNotMet, what, met ? ran : maxSeconds, scene, start);
        return met;
    }

    /// <summary>Opens a scene directly and runs the frame in which it takes effect.</summary>
    public void LoadScene(string name)
    {
        Record(StepKind.Load, name, 0);
        Do(() => Context.Scenes.LoadScene(name));
        Run(1);
    }

    public GameObject? Find(string name) => Do(() => Context.Objects.FindByName(name));

    public GameObject FindOrFail(string name) => Find(name) ?? throw new InvalidOperationException($"no active object called '{name}' in scene '{ActiveScene}'");

    /// <summary>Clicks the first active, interactable button on an object of that name, then runs a frame.</summary>
    public void Press(string name)
    {
        Record(StepKind.Press, name, 0);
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
        Run(1);
    }

    /// <summary>Holds a key for one frame.</summary>
    public void Key(KeyCode key)
    {
        Record(StepKind.Key, key.ToString(), 0);
        Context.Input.SetInjectedKey(key, true);
        Run(1);
        Context.Input.SetInjectedKey(key, false);
        Run(1);
    }

    public void Hold(KeyCode key, float seconds)
    {
        Record(StepKind.Hold, key.ToString(), seconds);
        Context.Input.SetInjectedKey(key, true);
        Run(FramesFor(seconds));
        Context.Input.SetInjectedKey(key, false);
    }

    public string? TextOf(string name) => Do(() => Context.Objects.FindByName(name)?.GetComponent<Text>()?.text);

    public int GetInt(string key, int fallback = 0) => Context.Settings.GetInt(key, fallback);
    public float GetFloat(string key, float fallback = 0) => Context.Settings.GetFloat(key, fallback);
    public void SetInt(string key, int value) => Context.Settings.SetInt(key, value);
    public bool HasKey(string key) => Context.Settings.HasKey(key);

    public bool LogContains(string text) => Context.Log.Contains(text);
    public IEnumerable<string> LogErrors => Context.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);

    /// <summary>
    /// Plays an automation script from boot the way the program does headless (the engine's <see cref="GameRunner"/>:
    /// the start-scene jump, the script, the time limit), for at most <paramref name="maxSeconds"/> of loop time.
    /// Returns the run's exit code; the script's output goes to <paramref name="output"/>.
    /// </summary>
    public int RunScript(string path, TextWriter output, double maxSeconds, string? startScene = null)
    {
        Record(StepKind.Note, "script " + Path.GetFileName(path), 0);
        var script = ScriptRunner.Load(Context, path, output, quitAtEnd: true, out string? error)
                     ?? throw new InvalidOperationException(error);
        Do(() => Context.Scenes.LoadScene(0));
        var runner = new GameRunner(Loop, startScene, script, maxSeconds);
        runner.RunHeadless();
        trail.FramesRun += (int)Math.Round(runner.Elapsed / GameRunner.HeadlessFrame); // the runner steps its own frame, not FrameTime
        return runner.Finish(shutDown: false);
    }

    /// <summary>Writes a step of the test's own into the trail (what it set up, what it checks next).</summary>
    public void Note(string text) => Record(StepKind.Note, text, 0);

    public virtual void Dispose()
    {
        Loop.Dispose();
        if (ownsDir)
        {
            try { Directory.Delete(ProfileDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private void Run(int n)
    {
        for (int i = 0; i < n; i++) Loop.Frame(FrameTime);
        trail.FramesRun += n;
    }

    private static int FramesFor(float seconds) => (int)MathF.Ceiling(seconds / FrameTime - 1e-4f);

    private void Record(StepKind kind, string? subject, float amount) => trail.Add(kind, subject, amount, SceneName, trail.FramesRun);

    private string SceneName => Context.Scenes.Active.name;
}
