using System.Diagnostics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Smashyard.Engine.Raylib;

/// <summary>The desktop window: frame pacing, input, drawing, sound.</summary>
public sealed class RaylibHost : IGameHost, IDisposable
{
    private const float ResizeSaveDelay = 1f;
    private readonly RaylibHostOptions options;
    private readonly InputFeeder input = new();
    private readonly List<(LogLevel level, string text)> earlyLog = new();
    private SceneRenderer? renderer;
    private UiRenderer? ui;
    private DesktopPreferences prefs = new();
    private DesktopOptions? playerOptions;
    private GameContext? context;
    private bool open, drawing, drewThisFrame;
    private string? pendingShot;
    private float resizeTimer = -1;
    private float fpsTimer, fpsSum;
    private int fpsFrames;
    private string fpsText = "";
    private int fpsWidth = 12;
    private int width, height;
    private const int MaxUnpacedFrames = 30;
    private int frameCap, unpacedFrames, appliedCap = -1;
    private bool paced, background;
    /// <summary>Frames per second of a window that is not looked at (minimised or not focused).</summary>
    public const int BackgroundFps = 5;

    public RaylibHost(RaylibHostOptions options)
    {
        this.options = options;
        width = options.Width;
        height = options.Height;
    }

    public bool IsHeadless => false;
    public int ScreenWidth => open ? width : options.Width;
    public int ScreenHeight => open ? height : options.Height;
    public float Dpi { get; private set; } = 96;
    public bool IsOpen => open;
    public DesktopPreferences Preferences => prefs;
    public string GraphicsDevice { get; private set; } = "";
    public bool SoftwareRenderer { get; private set; }
    /// <summary>Whether the last frame's 3D view was multisampled (the window itself never is).</summary>
    public bool Multisampled => renderer?.SamplesLastFrame > 0;
    /// <summary>
    /// Time the last frame spent handing its 3D views and its canvases to the driver. A software rasteriser
    /// draws when raylib's batch is written again, so the canvases' share also holds the wait for the 3D view
    /// to be drawn (which otherwise falls to presenting).
    /// </summary>
    public double SceneMilliseconds { get; private set; }
    public double UiMilliseconds { get; private set; }
    /// <summary>Time the last frame spent in presenting (the driver finishing the frame's drawing and showing it).</summary>
    public double PresentMilliseconds { get; private set; }
    IPlayerPreferences? IGameHost.Preferences => playerOptions;
    /// <summary>The 3D renderer (for statistics and the benchmark).</summary>
    public SceneRenderer? Renderer => renderer;
    /// <summary>The canvas renderer (for statistics and the benchmark).</summary>
    public UiRenderer? Canvases => ui;

    // the largest window opened before the screen's size is known (a 4K screen)
    private const int OpeningMaxWidth = 3840, OpeningMaxHeight = 2160;

    /// <summary>Before any window is open: whether this machine can only draw in software (see <see cref="SoftwareRenderer"/>).</summary>
    public static bool SoftwareExpected => Raylib.GraphicsDevice.SoftwareExpected();

    /// <summary>Opens the window; false (with the reason) when there is no display.</summary>
    public bool Open(out string error)
    {
        error = "";
        if (open) return true;
        // InitWindow without a display kills the process, so ask first
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            error = "no display (neither DISPLAY nor WAYLAND_DISPLAY is set)";
            return false;
        }
        // the UI renderer is made on a worker while the window opens, and its fonts are looked up and rasterised on
        // worker threads from then on, while the game boots (nothing of it touches the graphics context yet)
        var makingUi = ui is null ? Task.Run(() => new UiRenderer()) : null;
        if (options.PreferencesPath is { } path)
            prefs = DesktopPreferences.Load(path, (l, t) => earlyLog.Add((l, t)), new SystemWallClock());
        playerOptions = new DesktopOptions(prefs, options.PreferencesPath, Log) { WindowChanged = ApplyWindow, FrameRateShownByCommandLine = options.ShowFps };
        int w = options.PreferencesPath is null ? options.Width : prefs.windowWidth;
        int h = options.PreferencesPath is null ? options.Height : prefs.windowHeight;
        // the screen is known only once the window is open: a larger ask opens at no more than a large screen, and is
        // brought within the real one below (a 16384-pixel window would cost gigabytes before a frame is drawn)
        (int askedW, int askedH) = (w, h);
        if (options.PreferencesPath is not null) (w, h) = (Math.Min(w, OpeningMaxWidth), Math.Min(h, OpeningMaxHeight));

        SetTraceLogLevel(TraceLogLevel.Warning);
        // never multisampled: the 3D view gets the samples of the preset in force in a picture of its own (see
        // SceneRenderer), so a change of preset needs no new window and the canvases never pay for samples
        var flags = ConfigFlags.ResizableWindow;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        if (options.Hidden) flags |= ConfigFlags.HiddenWindow;
        long opening = Stopwatch.GetTimestamp();
        bool created = CreateWindow(w, h, flags);
        if (makingUi is not null) ui = makingUi.GetAwaiter().GetResult();
        if (!created)
        {
            error = "the window could not be created (no OpenGL 3.3 context?)";
            return false;
        }
        GraphicsDevice = Raylib.GraphicsDevice.RendererName();
        SoftwareRenderer = Raylib.GraphicsDevice.IsSoftware(GraphicsDevice);
        if (options.PreferencesPath is not null && prefs.softwareRenderer != SoftwareRenderer)
        {
            prefs.softwareRenderer = SoftwareRenderer;
            prefs.dirty = true;
        }
        earlyLog.Add((LogLevel.Info, SoftwareRenderer
            ? $"Graphics: {GraphicsDevice}, a software rasteriser: quality is capped at the {QualitySettingsState.Presets[QualitySettingsState.SoftwareRendererLevel].Name} preset, without multisampling"
            : $"Graphics: {(GraphicsDevice.Length > 0 ? GraphicsDevice : "unknown renderer")}"));
        earlyLog.Add((LogLevel.Info, $"Start-up: the window took {Stopwatch.GetElapsedTime(opening).TotalMilliseconds:F0} ms to open"));
        open = true;
        SetExitKey(KeyboardKey.Null);
        SetWindowMinSize(DesktopPreferences.MinWindowWidth, DesktopPreferences.MinWindowHeight);
        int monitor = GetCurrentMonitor();
        int refresh = GetMonitorRefreshRate(monitor);
        frameCap = options.TargetFps ?? (options.VSync ? (refresh > 0 ? refresh : 60) : 0);
        // frames are held to the cap from the first one that shows something (see Render): the boot frames
        // before it show an empty window, and holding them back only makes the player wait for the menu
        SetTargetFPS(0);
        paced = frameCap == 0;
        if (options.PreferencesPath is not null) FitToScreen(monitor, askedW, askedH);
        if (prefs.fullscreen && !IsWindowState(ConfigFlags.BorderlessWindowMode)) ToggleBorderlessWindowed();
        ReadScreen();
        renderer = new SceneRenderer(Warn);
        renderer.Load();
        return true;
    }

    /// <summary>
    /// Brings the window within the screen: a window larger than the screen shows only part of the game. The preference
    /// is clamped with it (and saved), with a warning; a screen that reports no size leaves the window as it is.
    /// </summary>
    private void FitToScreen(int monitor, int askedW, int askedH)
    {
        int screenW = GetMonitorWidth(monitor), screenH = GetMonitorHeight(monitor);
        if (screenW <= 0 || screenH <= 0)
        {
            if (GetScreenWidth() != askedW || GetScreenHeight() != askedH) SetWindowSize(askedW, askedH);
            return;
        }
        int w = Math.Clamp(askedW, DesktopPreferences.MinWindowWidth, Math.Max(DesktopPreferences.MinWindowWidth, screenW));
        int h = Math.Clamp(askedH, DesktopPreferences.MinWindowHeight, Math.Max(DesktopPreferences.MinWindowHeight, screenH));
        if (w != askedW || h != askedH)
        {
            Log(LogLevel.Warning, $"Window: {askedW} x {askedH} is more than the screen shows ({screenW} x {screenH}); the window opens at {w} x {h}.");
            if (options.PreferencesPath is not null)
            {
                (prefs.windowWidth, prefs.windowHeight) = (w, h);
                prefs.dirty = true;
            }
        }
        if (GetScreenWidth() != w || GetScreenHeight() != h) SetWindowSize(w, h);
    }

    private bool CreateWindow(int w, int h, ConfigFlags flags)
    {
        SetConfigFlags(flags);
        InitWindow(w, h, options.Title);
        if (!IsWindowReady()) return false;
        WindowIcon.Set(options.Icons);
        return true;
    }

    private void Log(LogLevel level, string text)
    {
        if (context is not null) context.Log.Write(level, text);
        else earlyLog.Add((level, text));
    }

    /// <summary>Brings the window to the mode and size the preferences ask for.</summary>
    private void ApplyWindow()
    {
        if (!open) return;
        bool borderless = IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (prefs.fullscreen != borderless) ToggleBorderlessWindowed();
        if (!prefs.fullscreen) FitToScreen(GetCurrentMonitor(), prefs.windowWidth, prefs.windowHeight);
        ReadScreen();
    }

    private void Warn(string text)
    {
        if (context is not null) context.Log.Write(LogLevel.Warning, text);
        else earlyLog.Add((LogLevel.Warning, text));
    }

    private void ReadScreen()
    {
        width = Math.Max(1, GetScreenWidth());
        height = Math.Max(1, GetScreenHeight());
        var scale = GetWindowScaleDPI();
        Dpi = 96f * (scale.X > 0 ? scale.X : 1f);
    }

    /// <summary>
    /// Runs frames until the game quits or the window is closed. beforeFrame gets the frame's real delta; frame, when
    /// given, runs the frame instead of the loop (a replay runs recorded frames). Without sound no device is opened.
    /// </summary>
    public void Run(GameLoop loop, Action<float>? beforeFrame = null, Action<float>? frame = null, bool sound = true)
    {
        if (!open) throw new InvalidOperationException("Open the window before running the game in it.");
        var ctx = loop.Context;
        Attach(ctx);
        using var audio = sound ? new RaylibAudio(ctx) : null;
        bool first = true;
        while (!WindowShouldClose() && !loop.QuitRequested)
        {
            // the first frame has no previous frame to time
            float dt = first ? 1f / 60f : GetFrameTime();
            first = false;
            BeforeFrame(ctx, dt);
            beforeFrame?.Invoke(dt);
            drewThisFrame = false;
            if (frame is null) loop.Frame(dt);
            else frame(dt);
            // the window must still be presented (and the devices polled) if the frame did not draw
            if (!drewThisFrame) { BeginDrawing(); ClearBackground(Raylib_cs.Color.Black); EndDrawing(); }
            // a game that never shows anything still does not run its frames flat out for long
            if (!paced && ++unpacedFrames >= MaxUnpacedFrames) Pace();
            else RePace();
            audio?.Update();
        }
        SavePreferences();
    }

    /// <summary>Connects the host to a game (Run does this; tools that drive frames themselves call it).</summary>
    public void Attach(GameContext ctx)
    {
        context = ctx;
        ctx.Audio.SetVolumes(prefs.masterVolume, prefs.musicVolume, prefs.effectsVolume);
        foreach (var (level, text) in earlyLog) ctx.Log.Write(level, text);
        earlyLog.Clear();
    }

    /// <summary>Window housekeeping and input for the coming frame.</summary>
    public void BeforeFrame(GameContext ctx, float dt)
    {
        if (IsKeyPressed(KeyboardKey.F11))
        {
            ToggleBorderlessWindowed();
            prefs.fullscreen = IsWindowState(ConfigFlags.BorderlessWindowMode);
            prefs.dirty = true;
            SavePreferences();
        }
        if (IsWindowResized())
        {
            ReadScreen();
            if (!prefs.fullscreen)
            {
                prefs.windowWidth = Math.Max(DesktopPreferences.MinWindowWidth, width);
                prefs.windowHeight = Math.Max(DesktopPreferences.MinWindowHeight, height);
                prefs.dirty = true;
                resizeTimer = ResizeSaveDelay; // a drag resizes every frame: save once it settles
            }
        }
        if (resizeTimer >= 0 && (resizeTimer -= dt) < 0) SavePreferences();
        AdaptResolution(dt);
        input.Feed(ctx.Input, prefs);
        if (ShowFps)
        {
            // Both figures come from the same frames, so the rate and the frame time always agree.
            fpsFrames++;
            fpsSum += dt;
            if ((fpsTimer -= dt) <= 0)
            {
                fpsTimer = 0.5f;
                int scale = (int)MathF.Round((renderer?.RenderScaleLastFrame ?? 1f) * 100f);
                float mean = fpsSum / Math.Max(1, fpsFrames);
                int samples = renderer?.SamplesLastFrame ?? 0;
                fpsText = $"{(mean > 0 ? 1f / mean : 0f):F0} fps  {mean * 1000f:F1} ms  {ctx.Quality.Current.Name}, 3D at {scale} %{(samples > 0 ? $", {samples}x multisampled" : "")}";
                fpsWidth = MeasureText(fpsText, 18) + 12;
                fpsFrames = 0;
                fpsSum = 0;
            }
        }
    }

    private const float ResolutionCheckSeconds = 1f, ResolutionRaiseAfterSeconds = 5f, LowestDynamicScale = 0.5f;
    private float resolutionSum, sinceLowered = float.MaxValue;
    private int resolutionFrames;

    /// <summary>
    /// Dynamic resolution (a preference): once a second, a frame rate well under the target lowers the 3D
    /// resolution a step; a frame rate at the target raises it again, but not sooner than a few seconds after
    /// the last drop, so it does not swing back and forth.
    /// </summary>
    private void AdaptResolution(float dt)
    {
        if (renderer is null) return;
        if (!prefs.dynamicResolution) { renderer.DynamicScale = 1f; return; }
        resolutionSum += dt;
        resolutionFrames++;
        if (sinceLowered < float.MaxValue) sinceLowered += dt;
        if (resolutionSum < ResolutionCheckSeconds) return;
        float frameMs = resolutionSum / resolutionFrames * 1000f;
        resolutionSum = 0;
        resolutionFrames = 0;
        float budgetMs = 1000f / (SoftwareRenderer ? 30f : 60f);
        if (frameMs > budgetMs * 1.2f && renderer.DynamicScale > LowestDynamicScale)
        {
            renderer.DynamicScale = MathF.Max(LowestDynamicScale, renderer.DynamicScale - 0.1f);
            sinceLowered = 0;
        }
        else if (frameMs < budgetMs * 1.05f && renderer.DynamicScale < 1f && sinceLowered > ResolutionRaiseAfterSeconds)
            renderer.DynamicScale = MathF.Min(1f, renderer.DynamicScale + 0.05f);
    }

    private bool ShowFps => playerOptions?.ShowFrameRate ?? (options.ShowFps || prefs.showFps);

    public void SavePreferences()
    {
        if (!prefs.dirty || options.PreferencesPath is null) return;
        Action<LogLevel, string> log = context is not null ? context.Log.Write : (l, t) => earlyLog.Add((l, t));
        prefs.Save(options.PreferencesPath, log);
    }

    private Task<GameContext?>? rehearsal;
    private Action? rehearsalDone;

    /// <summary>
    /// A windowless copy of the game (<paramref name="copy"/> completes with it once its first screen is made) that
    /// is drawn once, unseen, in a frame of this game's that still shows nothing (its boot): the driver makes its
    /// shaders and the UI its textures for that screen then, so the real one's first frame finds them made. A copy
    /// that is late is not waited for. <paramref name="done"/> is called once the window no longer needs it.
    /// </summary>
    public void RehearseWith(Task<GameContext?> copy, Action done)
    {
        rehearsalDone?.Invoke();
        // its sprites are rasterised on workers as soon as it is made: the unseen frame then only uploads them
        var sprites = ui;
        int w = ScreenWidth, h = ScreenHeight;
        rehearsal = copy.ContinueWith(t =>
        {
            if (t.Result is { } other) sprites?.PrepareSprites(other, w, h);
            return t.Result;
        }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        rehearsalDone = done;
    }

    private void DrawRehearsal(GameContext game)
    {
        if (rehearsal is not { } copy) return;
        bool late = paced || game.Slot<RenderWorld>().cameras.Count > 0 || game.UI.Canvases.Count > 0;
        if (!late && !copy.IsCompleted)
        {
            // a frame that shows nothing while the copy is still being made has time: a font of the first screens goes up
            ui!.UploadReadyFont();
            return;
        }
        if (!late && copy.IsCompletedSuccessfully && copy.Result is { } other)
        {
            if (SoftwareRenderer) other.Quality.LimitTo(QualitySettingsState.SoftwareRendererLevel);
            long t0 = Stopwatch.GetTimestamp();
            try
            {
                using (other.Enter())
                {
                    // the textures and the warnings are this game's: the copy registered the same textures
                    // as a real frame draws (see Render), so the same shaders are made
                    var layer = ui!.Prepare(other, width, height, renderer!.DrawsScaled(other), game.Log);
                    bool layered = renderer.Draw(other, width, height, layer, game.Textures);
                    ui.Finish(layered);
                    Rlgl.DrawRenderBatchActive();
                }
                game.Log.Write(LogLevel.Info, $"Start-up: the first screen drawn unseen ahead in {Stopwatch.GetElapsedTime(t0).TotalMilliseconds:F0} ms");
            }
            catch (Exception e)
            {
                // the unseen frame only saves time: the game goes on without it (its real frame is drawn next)
                game.Log.Write(LogLevel.Warning, $"Start-up: drawing the first screen ahead failed ({e.GetType().Name}: {e.Message})");
            }
        }
        rehearsal = null;
        rehearsalDone?.Invoke();
        rehearsalDone = null;
    }

    /// <summary>Draws the frame: 3D per camera, then the canvases and GUI, then the frame counter.</summary>
    public void Render(GameContext context)
    {
        if (!open || renderer is null || ui is null) return;
        drawing = true;
        BeginDrawing();
        try
        {
            DrawRehearsal(context);
            ClearBackground(new Raylib_cs.Color(12, 12, 16, 255));
            long t0 = Stopwatch.GetTimestamp();
            // the canvases are laid out first: what stays still of them rides on the 3D view's stretch
            var layer = ui.Prepare(context, width, height, renderer.DrawsScaled(context));
            long t1 = Stopwatch.GetTimestamp();
            bool layered = renderer.Draw(context, width, height, layer);
            long t2 = Stopwatch.GetTimestamp();
            ui.Finish(layered);
            Rlgl.DrawRenderBatchActive();
            long t3 = Stopwatch.GetTimestamp();
            SceneMilliseconds = (t2 - t1) * 1000.0 / Stopwatch.Frequency;
            UiMilliseconds = (t1 - t0 + t3 - t2) * 1000.0 / Stopwatch.Frequency;
            if (ShowFps)
            {
                // bottom right: the top edge is the banner's, and the HUD keeps that corner free
                int w = fpsWidth, x = width - w - 6, y = height - 26 - 6;
                DrawRectangle(x, y, w, 26, new Raylib_cs.Color(0, 0, 0, 150));
                DrawText(fpsText, x + 6, y + 4, 18, Raylib_cs.Color.RayWhite);
            }
            if (pendingShot is { } shot)
            {
                pendingShot = null;
                Rlgl.DrawRenderBatchActive(); // what is still batched is not in the framebuffer yet
                if (!Export(shot, out var err)) context.Log.Write(LogLevel.Error, $"Screenshot {shot} failed: {err}");
                else context.Log.Write(LogLevel.Info, $"Screenshot saved to {shot}");
            }
        }
        finally
        {
            long t4 = Stopwatch.GetTimestamp();
            EndDrawing();
            PresentMilliseconds = (Stopwatch.GetTimestamp() - t4) * 1000.0 / Stopwatch.Frequency;
            drawing = false;
            drewThisFrame = true;
        }
        NoteFirstFrameOfScene(context);
        if (!paced && (context.Slot<RenderWorld>().cameras.Count > 0 || context.UI.Canvases.Count > 0)) Pace();
    }

    /// <summary>Holds the frames to the cap from now on (Open leaves the first ones free, see there).</summary>
    private void Pace()
    {
        paced = true;
        RePace();
    }

    /// <summary>
    /// The cap in force: the window's own, lowered to what the game asks for (a menu), and to a few frames a second
    /// while the window is minimised or not focused. A cap given in the options (a benchmark) stays as it is.
    /// </summary>
    private void RePace()
    {
        if (!paced) return;
        int cap = frameCap;
        if (options.TargetFps is null && context is not null)
        {
            int asked = context.Application.targetFrameRate;
            if (asked > 0) cap = cap == 0 ? asked : Math.Min(cap, asked);
            bool away = IsWindowMinimized() || !IsWindowFocused();
            if (away != background)
            {
                background = away;
                context.Log.Write(LogLevel.Info, away ? $"Window out of sight: {BackgroundFps} frames a second until it is back" : "Window back in sight");
            }
            if (away) cap = BackgroundFps;
        }
        if (cap == appliedCap) return;
        appliedCap = cap;
        SetTargetFPS(cap);
    }

    private Scene? lastDrawnScene;

    /// <summary>Logs when a scene's first frame is on screen, counted from the process start (start-up and load times).</summary>
    private void NoteFirstFrameOfScene(GameContext context)
    {
        var scene = context.Scenes.Active;
        if (ReferenceEquals(scene, lastDrawnScene)) return;
        lastDrawnScene = scene;
        double ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        context.Log.Write(LogLevel.Info, $"First frame of {scene.name} drawn {ms:F0} ms after the process started");
    }

    /// <summary>Opens an address (already checked to be http or https) with the desktop's opener, without a shell.</summary>
    public void OpenUrl(string url)
    {
        var psi = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        psi.ArgumentList.Add(url);
        using var p = Process.Start(psi);
    }

    /// <summary>
    /// Writes the frame to a PNG at the full path. During drawing it is the frame being drawn; otherwise the
    /// request is kept for the next drawn frame (its outcome is logged) and true means it was accepted.
    /// </summary>
    public bool TakeScreenshot(string path, out string error)
    {
        error = "";
        if (!open) { error = "no window"; return false; }
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { error = $"bad path: {e.Message}"; return false; }
        if (!full.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) { error = "screenshots are written as .png files"; return false; }
        var dir = Path.GetDirectoryName(full);
        if (dir is null || !Directory.Exists(dir)) { error = $"the folder {dir} does not exist"; return false; }
        if (drawing) return Export(full, out error);
        pendingShot = full;
        return true;
    }

    private static bool Export(string fullPath, out string error)
    {
        error = "";
        // TakeScreenshot would drop the folder and write into the working directory
        var img = LoadImageFromScreen();
        try
        {
            if (!ExportImage(img, fullPath)) { error = "the image could not be written"; return false; }
            return true;
        }
        finally { UnloadImage(img); }
    }

    public void Vibrate(float seconds)
    {
        if (!open || !input.GamepadAvailable) return;
        SetGamepadVibration(0, 1f, 1f, Math.Clamp(seconds, 0f, 2f));
    }

    public void Dispose()
    {
        // the game's log may already be closed here
        context = null;
        rehearsal = null;
        rehearsalDone?.Invoke();
        rehearsalDone = null;
        SavePreferences();
        foreach (var (_, text) in earlyLog) Console.Error.WriteLine(text);
        earlyLog.Clear();
        ui?.Dispose();
        renderer?.Dispose();
        ui = null;
        renderer = null;
        if (open) CloseWindow();
        open = false;
    }
}
