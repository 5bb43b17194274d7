using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Smashyard.Engine.Raylib;
using Smashyard.Game.Content;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlMesh = Raylib_cs.Mesh;

namespace Smashyard.Bench;

/// <summary>
/// Frame rate of the game's own scenes (the derby arena with its trucks, and the main menu), each on the
/// game's own quality presets as a player gets them on this machine (the window opened as the game opens it, the
/// preset chosen as in the options), in a real window: the game as it runs (simulation, 3D, effects, HUD), beside
/// a bare raylib loop that replays exactly the meshes, materials, effect quads (blob shadows, billboards,
/// particles) and views of one of the game's frames with the same shader, multisampling and 3D resolution, and
/// draws the frame's canvases too. Rounds of each variant are interleaved because this
/// machine's load drifts; the median round is kept. Needs a display: run under xvfb-run.
/// Options: frames=N (90 measured per round), warmup=N (30), rounds=N (3), shot=DIR (a screenshot per scene and preset),
/// scene=arena|menu and preset=software|default to measure only one of them (for quick comparisons; the goals
/// whose sides were not measured are left out).
/// </summary>
public sealed class RenderScenario : IScenario
{
    public string Name => "render";
    public string Description => "the real arena and menu on the software and the default preset vs a bare loop replaying their frames (needs a display; frames=N rounds=N shot=DIR scene=arena|menu preset=software|default)";

    private const int ScreenW = 1280, ScreenH = 720;
    /// <summary>The level the game's own rule (memory) picks on a machine like this one without the software cap.</summary>
    private const int DefaultLevel = 4;
    /// <summary>
    /// Name is what the scene= option and the output use; Scene is the name the game loads it by.
    /// </summary>
    private static readonly (string Name, string Scene)[] Scenes = { ("arena", "TestArena"), ("menu", "MainMenu") };

    public void Run(BenchArgs args)
    {
        int frames = args.Int("frames", 90), warmup = args.Int("warmup", 30), rounds = args.Int("rounds", 3);
        string? shots = args.String("shot");
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new ArgumentException("render: needs a display; run it under xvfb-run -a -s \"-screen 0 1280x720x24\"");
        var presets = args.String("preset") switch
        {
            null => new[] { QualitySettingsState.SoftwareRendererLevel, DefaultLevel },
            "software" => new[] { QualitySettingsState.SoftwareRendererLevel },
            "default" => new[] { DefaultLevel },
            var p => throw new ArgumentException($"render: preset={p} is neither software nor default"),
        };
        var scenes = args.String("scene") is { } only
            ? Scenes.Where(s => s.Name == only).ToArray() is { Length: > 0 } picked ? picked : throw new ArgumentException($"render: scene={only} is neither arena nor menu")
            : Scenes;
        var results = new Dictionary<(int Level, string Scene, string Side), List<Stats>>();
        var info = new Dictionary<(int Level, string Scene), (float Scale, long Triangles, string Device, int Samples)>();
        for (int round = 0; round < rounds; round++)
        {
            foreach (int level in presets)
            {
                var preset = QualitySettingsState.Presets[level];
                // the window as the game opens it (never multisampled: the preset chosen below decides the 3D view's samples)
                using var host = new RaylibHost(new RaylibHostOptions { Title = "render bench", VSync = false, TargetFps = 0, Width = ScreenW, Height = ScreenH });
                // Xvfb now and then refuses a GL context right after the last window closed: try again shortly
                string error = "";
                for (int attempt = 0; attempt < 5 && !host.Open(out error); attempt++) Thread.Sleep(1000);
                if (!host.IsOpen) throw new ArgumentException($"render: {error}");
                foreach (var (name, scene) in scenes)
                {
                    string? shot = shots is not null && round == rounds - 1 ? Path.Combine(shots, $"{name}-{preset.Name.Replace(' ', '-').ToLowerInvariant()}.png") : null;
                    var (engine, record, game) = RunEngine(host, scene, level, warmup, frames, shot);
                    var bare = RunBare(host, game.Context, record, warmup, frames);
                    game.Dispose();
                    Add(results, (level, name, "engine"), engine);
                    Add(results, (level, name, "bare"), bare);
                    info[(level, name)] = (host.Renderer?.RenderScaleLastFrame ?? 1f, Triangles(record), host.GraphicsDevice, record.Samples);
                }
            }
        }

        Console.WriteLine();
        Console.WriteLine($"{"render",-8} {"preset",-10} {"side",-7} {"fps",8} {"mean ms",9} {"p99 ms",8} {"cpu ms",8} {"3D scale",9} {"triangles",10}");
        foreach (var ((level, scene, side), list) in results)
        {
            var s = Median(list);
            var (scale, tris, _, _) = info[(level, scene)];
            Console.WriteLine($"{scene,-8} {QualitySettingsState.Presets[level].Name,-10} {side,-7} {s.Fps,8:F1} {s.MeanMs,9:F2} {s.P99Ms,8:F2} {s.CpuMs,8:F2} {scale,9:F2} {tris,10}");
        }
        Console.WriteLine($"render: drawn by {info.Values.First().Device} at {ScreenW}x{ScreenH}; {rounds} rounds of {frames} measured frames after {warmup} warm-up frames each");
        foreach (var ((level, scene, side), list) in results)
        {
            var s = Median(list);
            var preset = QualitySettingsState.Presets[level];
            Console.WriteLine($"{{\"scenario\":\"render\",\"scene\":\"{scene}\",\"preset\":\"{preset.Name}\",\"side\":\"{side}\",\"fps\":{s.Fps:F1},\"meanMs\":{s.MeanMs:F3}," +
                              $"\"p99Ms\":{s.P99Ms:F3},\"cpuMs\":{s.CpuMs:F3},\"frames\":{s.Frames},\"samples\":{info[(level, scene)].Samples},\"renderScale\":{info[(level, scene)].Scale:F2},\"triangles\":{info[(level, scene)].Triangles}}}");
        }

        var soft = QualitySettingsState.SoftwareRendererLevel;
        if (results.TryGetValue((soft, "arena", "engine"), out var softRounds) && results.TryGetValue((DefaultLevel, "arena", "engine"), out var defaultRounds))
        {
            double speedUp = Median(softRounds).Fps / Median(defaultRounds).Fps;
            args.Report.Add(Name, $"arena: {QualitySettingsState.Presets[soft].Name} preset vs {QualitySettingsState.Presets[DefaultLevel].Name} (frame rate)", speedUp, "x", 1, ">= 2.5", speedUp >= 2.5);
        }
        foreach (var (scene, _) in scenes)
        {
            foreach (int level in presets)
            {
                var e = Median(results[(level, scene, "engine")]);
                var b = Median(results[(level, scene, "bare")]);
                double ratio = e.Fps / b.Fps;
                bool goal = level == soft;
                args.Report.Add(Name, $"{scene}, {QualitySettingsState.Presets[level].Name}: frames per second", e.Fps, "fps", b.Fps);
                args.Report.Add(Name, $"{scene}, {QualitySettingsState.Presets[level].Name}: frame rate vs bare loop", ratio, "x", 1,
                    goal ? ">= 0.9" : null, goal ? ratio >= 0.9 : null);
            }
        }
    }

    /// <summary>A round's figures; <see cref="CpuMs"/> is the whole process's processor time a frame (the driver's threads included), steadier than wall time when the machine is busy.</summary>
    private readonly record struct Stats(double MeanMs, double P99Ms, double Fps, int Frames, double CpuMs);

    /// <summary>
    /// Creates the list on the first round and appends on later ones.
    /// </summary>
    private static void Add<TKey>(Dictionary<TKey, List<Stats>> d, TKey key, Stats s) where TKey : notnull
    {
        if (!d.TryGetValue(key, out var list)) d[key] = list = new List<Stats>();
        list.Add(s);
    }

    /// <summary>
    /// Picks a whole round by its mean frame time, so its p99 and CPU figures belong to the same
    /// run. Three rounds give index 1; an even count takes the slower of the middle two.
    /// </summary>
    private static Stats Median(List<Stats> rounds) => rounds.OrderBy(r => r.MeanMs).ElementAt(rounds.Count / 2);

    /// <summary>
    /// A new Process object for each call gives a fresh reading, not a cached one.
    /// </summary>
    private static TimeSpan ProcessorTime() { using var p = Process.GetCurrentProcess(); return p.TotalProcessorTime; }

    /// <summary>
    /// Needs at least one frame, since Average throws on an empty array. Fps comes from the mean
    /// time, so 12.5 ms is 80 fps.
    /// </summary>
    private static Stats Measure(double[] ms, TimeSpan cpu)
    {
        var sorted = ms.OrderBy(x => x).ToArray();
        double mean = ms.Average();
        // Nearest-rank p99: of 200 frames it is the 198th fastest, index 197; of the default 90 it
        // rounds up to the slowest.
        return new Stats(mean, sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * 0.99) - 1)], 1000.0 / mean, ms.Length, cpu.TotalMilliseconds / ms.Length);
    }

    /// <summary>
    /// Counts mesh parts as submitted, so a mesh seen in two views counts twice; the sky sphere and
    /// effect quads are left out.
    /// </summary>
    private static long Triangles(FrameRecord record)
    {
        long n = 0;
        foreach (var v in record.Views)
            foreach (var item in v.Items)
                foreach (var p in item.Parts) n += p.TriangleCount;
        return n;
    }

    // ---------------- the game ----------------

    /// <summary>
    /// Boots the real game in the window, opens the scene, sets the preset, and times whole frames (input,
    /// simulation, drawing of the 3D views, effects and canvases). The frame after the measured ones is recorded.
    /// </summary>
    private static (Stats, FrameRecord, GameLoop) RunEngine(RaylibHost host, string scene, int level, int warmup, int frames, string? shot)
    {
        var dir = Directory.CreateTempSubdirectory("smashyard-render-");
        var ctx = new GameContext(new GameOptions { ProfileDir = dir.FullName, EchoLogToConsole = false, BackgroundSettingsWriter = false, Seed = 7 }, host);
        var loop = new GameLoop(ctx);
        host.Attach(ctx);
        using (ctx.Enter()) SceneCatalog.Install(ctx);
        const float dt = 1f / 60f;
        using (ctx.Enter()) ctx.Scenes.LoadScene(0);
        for (int i = 0; i < 600 && ctx.Scenes.Active.name != "MainMenu"; i++) { host.BeforeFrame(ctx, dt); loop.Frame(dt); }
        if (scene != "MainMenu")
        {
            using (ctx.Enter()) ctx.Scenes.LoadScene(scene);
            host.BeforeFrame(ctx, dt);
            loop.Frame(dt);
        }
        // as the program caps a software rasteriser, then the player's own choice in the options
        if (host.SoftwareRenderer) ctx.Quality.LimitTo(QualitySettingsState.SoftwareRendererLevel);
        // its multisampling follows from the next frame, as in the game
        ctx.Quality.ChooseQualityLevel(level);

        var ms = new double[frames];
        var sw = new Stopwatch();
        double sceneMs = 0, uiMs = 0;
        long allocated = 0;
        var cpu = TimeSpan.Zero;
        for (int f = 0; f < warmup + frames; f++)
        {
            if (f == warmup) { allocated = GC.GetAllocatedBytesForCurrentThread(); cpu = ProcessorTime(); }
            sw.Restart();
            host.BeforeFrame(ctx, dt);
            loop.Frame(dt);
            sw.Stop();
            if (f < warmup) continue;
            ms[f - warmup] = sw.Elapsed.TotalMilliseconds;
            sceneMs += host.SceneMilliseconds;
            uiMs += host.UiMilliseconds;
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        cpu = ProcessorTime() - cpu;
        Console.WriteLine($"render: {scene}, {QualitySettingsState.Presets[level].Name}: {ms.Average():F1} ms a frame, of which handing over the 3D views {sceneMs / frames:F1} ms " +
                          $"and the canvases {uiMs / frames:F1} ms; {allocated / frames} B allocated a frame");
        var record = new FrameRecord();
        host.Renderer!.Recording = record;
        if (shot is not null && !host.TakeScreenshot(shot, out var err)) Console.Error.WriteLine($"render: screenshot failed: {err}");
        host.BeforeFrame(ctx, dt);
        loop.Frame(dt);
        var r = host.Renderer!;
        if (shot is not null) Console.WriteLine($"render: screenshot {Path.GetFullPath(shot)}; {r.DrawnLastFrame} meshes drawn ({r.CoarserLastFrame} as coarser stand-ins), {r.CulledLastFrame} culled");
        foreach (var l in ctx.Log.Lines) if (l.Level == LogLevel.Error) Console.WriteLine($"  log: {l.Text}");
        // the bare loop draws with the GPU meshes and textures this game uploaded, and the game's canvases as they
        // stand: the caller drops the game after it
        try { dir.Delete(true); } catch (IOException) { }
        return (Measure(ms, cpu), record, loop);
    }

    // ---------------- the bare raylib loop ----------------

    /// <summary>
    /// Replays a recorded frame's views: the same meshes, matrices, material values and lights, every frame, then the
    /// game's canvases as its frame left them (laid out and drawn by the game's canvas renderer).
    /// </summary>
    private static Stats RunBare(RaylibHost host, GameContext game, FrameRecord record, int warmup, int frames)
    {
        using var lits = new LitShaders();
        lits.Load(text => Console.Error.WriteLine($"render: {text}"));
        var sky = LoadShaderFromMemory(ShaderSources.SkyVertex, ShaderSources.SkyFragment);
        int L(Shader s, string n) => GetShaderLocation(s, n);
        int skyTop = L(sky, "skyTop"), skyHorizon = L(sky, "skyHorizon"), skyGround = L(sky, "skyGround"), skySun = L(sky, "sunDir"), skySunColor = L(sky, "sunColor");
        var material = LoadMaterialDefault();
        var skyMaterial = LoadMaterialDefault();
        skyMaterial.Shader = sky;
        var skyMesh = GenMeshSphere(1f, 12, 24);
        // the game's multisampled view is drawn into a picture with its samples, resolved, then stretched: so is this one
        bool scaled = record.TargetWidth != ScreenW || record.TargetHeight != ScreenH || record.Samples > 0;
        var target = scaled ? LoadRenderTexture(record.TargetWidth, record.TargetHeight) : default;
        if (scaled) SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        using var samples = new MultisampleTarget(text => Console.Error.WriteLine($"render: {text}"));
        bool resolve = record.Samples > 0 && samples.DriverMost >= record.Samples && samples.Ensure(record.TargetWidth, record.TargetHeight, record.Samples);

        var ms = new double[frames];
        var sw = new Stopwatch();
        var cpu = TimeSpan.Zero;
        for (int f = 0; f < warmup + frames; f++)
        {
            if (f == warmup) cpu = ProcessorTime();
            sw.Restart();
            BeginDrawing();
            ClearBackground(new RlColor(12, 12, 16, 255));
            if (scaled)
            {
                BeginTextureMode(resolve ? samples.AsRenderTexture() : target);
                ClearBackground(new RlColor(12, 12, 16, 255));
            }
            foreach (var v in record.Views) DrawView(v);
            if (scaled)
            {
                EndTextureMode();
                if (resolve) samples.ResolveInto(target.Id);
                DrawTexturePro(target.Texture, new Rectangle(0, 0, target.Texture.Width, -target.Texture.Height), new Rectangle(0, 0, ScreenW, ScreenH), Vector2.Zero, 0, RlColor.White);
            }
            host.Canvases!.Prepare(game, ScreenW, ScreenH, scaled);
            host.Canvases.Finish(false);
            Rlgl.DrawRenderBatchActive();
            EndDrawing();
            sw.Stop();
            if (f >= warmup) ms[f - warmup] = sw.Elapsed.TotalMilliseconds;
        }
        cpu = ProcessorTime() - cpu;
        if (scaled) UnloadRenderTexture(target);
        UnloadMesh(skyMesh);
        UnloadShader(sky);
        return Measure(ms, cpu);

        void DrawView(ViewRecord v)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.Viewport(v.X, v.Y, v.Width, v.Height);
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(v.X, v.Y, v.Width, v.Height);
            if (v.ClearColour) { Rlgl.ClearColor(v.Background.R, v.Background.G, v.Background.B, 255); Rlgl.ClearScreenBuffers(); }
            else { Rlgl.ColorMask(false, false, false, false); Rlgl.ClearScreenBuffers(); Rlgl.ColorMask(true, true, true, true); }
            BeginMode3D(new Camera3D(v.CameraPosition, v.CameraPosition - Vector3.UnitZ, Vector3.UnitY, 60, CameraProjection.Perspective));
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(v.Projection));
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(v.View));
            lits.BeginView(new ViewLighting
            {
                ViewProjection = v.View * v.Projection, SunDirection = v.SunDirection, SunColor = v.SunColor, Ambient = v.Ambient,
                CameraPosition = v.CameraPosition, FogColor = v.FogColor, FogDensity = v.FogDensity, FogEnd = v.DrawDistance, Fog = v.Fog,
                PointCount = v.PointCount, PointPositions = v.PointPositions, PointColors = v.PointColors, PointRanges = v.PointRanges,
            });
            bool depthOff = false, skyDrawn = false;
            foreach (var item in v.Items)
            {
                if (item.Transparent != depthOff)
                {
                    Rlgl.DrawRenderBatchActive();
                    // the game draws the sky after its opaque meshes, before the translucent ones
                    if (item.Transparent && !skyDrawn) { Sky(); skyDrawn = true; }
                    if (item.Transparent) Rlgl.DisableDepthMask(); else Rlgl.EnableDepthMask();
                    depthOff = item.Transparent;
                }
                unsafe
                {
                    material.Maps[(int)MaterialMapIndex.Albedo].Color = item.Albedo;
                    material.Maps[(int)MaterialMapIndex.Albedo].Texture = item.Texture;
                }
                if (item.Instances is { } copies)
                {
                    // the game puts all of a view's copies in one buffer; a buffer a draw here uploads the same matrices
                    unsafe
                    {
                        uint buffer;
                        fixed (Matrix4x4* data = copies) buffer = Rlgl.LoadVertexBuffer(data, copies.Length * sizeof(Matrix4x4), false);
                        lits.DrawInstanced(item.Surface, item.Parts[0], item.Albedo, item.Texture.Id, buffer, 0, copies.Length);
                        Rlgl.UnloadVertexBuffer(buffer);
                    }
                    continue;
                }
                if (lits.Valid) material.Shader = lits.Use(item.Surface);
                var t = Matrix4x4.Transpose(item.Model);
                foreach (RlMesh p in item.Parts) DrawMesh(p, material, t);
            }
            if (!skyDrawn) Sky();
            if (depthOff) { Rlgl.DrawRenderBatchActive(); Rlgl.EnableDepthMask(); }
            // then the blob shadows, billboards and particles, blended (or added) over the meshes as the game drew them
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            Rlgl.DisableBackfaceCulling();
            BeginBlendMode(BlendMode.Alpha);
            bool added = false;
            foreach (var fx in v.Effects)
            {
                if (fx.Additive != added)
                {
                    Rlgl.DrawRenderBatchActive();
                    BeginBlendMode(fx.Additive ? BlendMode.Additive : BlendMode.Alpha);
                    added = fx.Additive;
                }
                SceneRenderer.EffectQuad(fx.Texture, fx.A, fx.B, fx.C, fx.D, fx.Colour);
            }
            Rlgl.DrawRenderBatchActive();
            EndBlendMode();
            Rlgl.EnableBackfaceCulling();
            Rlgl.EnableDepthMask();
            Rlgl.SetTexture(0);
            EndMode3D();
            Rlgl.DisableScissorTest();
            Rlgl.Viewport(0, 0, ScreenW, ScreenH);

            void Sky()
            {
                if (!v.Sky) return;
                SetShaderValue(sky, skyTop, v.SkyTop, ShaderUniformDataType.Vec3);
                SetShaderValue(sky, skyHorizon, v.SkyHorizon, ShaderUniformDataType.Vec3);
                SetShaderValue(sky, skyGround, v.SkyGround, ShaderUniformDataType.Vec3);
                SetShaderValue(sky, skySun, v.SunDirection, ShaderUniformDataType.Vec3);
                SetShaderValue(sky, skySunColor, v.SunColor, ShaderUniformDataType.Vec3);
                Rlgl.DisableDepthMask();
                Rlgl.DisableBackfaceCulling();
                DrawMesh(skyMesh, skyMaterial, Matrix4x4.Transpose(Matrix4x4.CreateScale(MathF.Max(1f, v.Far * 0.5f)) * Matrix4x4.CreateTranslation(v.CameraPosition)));
                Rlgl.EnableBackfaceCulling();
                Rlgl.EnableDepthMask();
            }
        }
    }
}
