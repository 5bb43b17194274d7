using Smashyard.Engine.Physics;
using Smashyard.Engine.Tweening;
using Smashyard.Engine.UI;

namespace Smashyard.Engine.Hosting;

/// <summary>
/// Everything one running game owns. The class-level names the game speaks through (Time, SceneManager,
/// Input, Settings, the game's own shared fields) resolve here, so several games can share a process.
/// </summary>
public sealed class GameContext
{
    [ThreadStatic] private static GameContext? current;

    /// <summary>The game running on this thread.</summary>
    public static GameContext Current => current ?? throw new InvalidOperationException("No game is running on this thread.");
    public static GameContext? CurrentOrNull => current;

    private object?[] slots = new object?[16];

    public GameContext(GameOptions options, IGameHost? host = null)
    {
        Options = options;
        Host = host ?? new HeadlessHost();
        Log = new Logger(options.ProfileDir, options.EchoLogToConsole, options.WallClock, options.VerboseLog);
        // every run's part of the log opens with the version that wrote it
        Log.Write(LogLevel.Info, $"Smashyard {GameVersion.Current}");
        Clock = options.WallClock;
        Random = new GameRandom(options.Seed);
        Time = new TimeState();
        Input = new InputState();
        Scenes = new SceneManagerState(this);
        Objects = new ObjectRegistry(this);
        Coroutines = new CoroutineScheduler(this);
        Tweens = new TweenRunner();
        Settings = new SettingsStore(Path.Combine(options.ProfileDir, "settings.json"), Log, options.WallClock, options.BackgroundSettingsWriter);
        Application = new ApplicationState(this);
        Quality = new QualitySettingsState();
        if (Host.SoftwareRenderer) Quality.LimitTo(QualitySettingsState.SoftwareRendererLevel);
        Gui = new GuiRecorder();
        Audio = new AudioSystem();
        UI = new UISystem(this);
        Templates = new TemplateRegistry();
        Textures = new TextureLibrary();
    }

    public GameOptions Options { get; }
    public IGameHost Host { get; set; }
    public Logger Log { get; }
    public IWallClock Clock { get; }
    public GameRandom Random { get; }
    public TimeState Time { get; }
    public InputState Input { get; }
    public SceneManagerState Scenes { get; }
    public ObjectRegistry Objects { get; }
    public CoroutineScheduler Coroutines { get; }
    public TweenRunner Tweens { get; }
    public SettingsStore Settings { get; }
    public ApplicationState Application { get; }
    public QualitySettingsState Quality { get; }
    public GuiRecorder Gui { get; }
    public AudioSystem Audio { get; }
    /// <summary>The textures painted in code that materials and effects name; the backend uploads them.</summary>
    public TextureLibrary Textures { get; }
    public UISystem UI { get; }
    public TemplateRegistry Templates { get; }

    private PhysicsWorld? physics;
    /// <summary>The physics world, created when the first body or collider asks for it.</summary>
    public PhysicsWorld Physics => physics ??= new PhysicsWorld(this);
    public PhysicsWorld? PhysicsIfCreated => physics;

    /// <summary>Makes this game the current one of the calling thread until the scope is disposed.</summary>
    public ContextScope Enter()
    {
        var previous = current;
        current = this;
        return new ContextScope(previous);
    }

    /// <summary>Per-game instance of a class-level state holder (the game's shared fields live in these).</summary>
    public T Slot<T>() where T : class, new()
    {
        int i = SlotIndex<T>.Index;
        if (i >= slots.Length) Array.Resize(ref slots, Math.Max(i + 1, slots.Length * 2));
        return (T)(slots[i] ??= new T());
    }

    public readonly struct ContextScope : IDisposable
    {
        private readonly GameContext? previous;
        internal ContextScope(GameContext? previous) { this.previous = previous; }
        public void Dispose() => current = previous;
    }

    private static int slotCounter = -1;
    private static class SlotIndex<T>
    {
        public static readonly int Index = Interlocked.Increment(ref slotCounter);
    }
}
