using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Smashyard.Engine;
using Smashyard.Engine.Raylib;
using Smashyard.Engine.UI;
using static Raylib_cs.Raylib;
using EColor = Smashyard.Engine.Rendering.Color;
using EMesh = Smashyard.Engine.Rendering.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace Smashyard.Bench;

/// <summary>
/// Frame rate of a derby arena (trucks, lights, particles, shadows, rear-view inset, HUD) drawn through the
/// engine, beside a bare raylib loop that draws the same meshes with the same shader from the same cameras.
/// Needs a display: run under xvfb-run. Options: --frames N, --trucks 8,16, --shot FILE.png.
/// </summary>
public sealed class RenderScenario : IScenario
{
    public string Name => "render";
    public string Description => "arena with 8/16 trucks, particles and a HUD vs a bare loop (needs a display; options: frames=N trucks=8,16 shot=FILE close=1)";

    private const int ScreenW = 1280, ScreenH = 720;
    private static readonly ViewportRect Inset = new(0.36f, 0.76f, 0.28f, 0.21f);
    /// <summary>Puts the main camera near the centre (for looking at shadows and particles in a screenshot).</summary>
    private static bool closeUp;

    public void Run(BenchArgs args)
    {
        int frames = args.Int("frames", 600), warmup = 120;
        int[] truckCounts = args.IntList("trucks", new[] { 8, 16 });
        string? shot = args.String("shot");
        closeUp = args.String("close") is "1" or "true";
        using var host = new RaylibHost(new RaylibHostOptions { Title = "render bench", VSync = false, TargetFps = 0, AntiAliasing = 0 });
        if (!host.Open(out var error))
        {
            throw new ArgumentException($"render: {error}; run it under xvfb-run -a -s \"-screen 0 1280x720x24\"");
        }
        var rows = new List<(string name, int trucks, Stats s)>();
        // the machine's load drifts: interleave short rounds of each variant and keep the median round
        const int rounds = 5;
        int perRound = Math.Max(30, frames / rounds);
        foreach (int n in truckCounts)
        {
            var e = new List<Stats>(); var em = new List<Stats>(); var b = new List<Stats>(); var bm = new List<Stats>();
            for (int round = 0; round < rounds; round++)
            {
                e.Add(RunEngine(host, n, warmup, perRound, n == truckCounts[^1] && round == rounds - 1 ? shot : null, effects: true));
                em.Add(RunEngine(host, n, warmup, perRound, null, effects: false));
                b.Add(RunBare(n, warmup, perRound, withInset: true));
                bm.Add(RunBare(n, warmup, perRound, withInset: false));
            }
            rows.Add(("engine", n, Median(e)));
            rows.Add(("engine (meshes only)", n, Median(em)));
            rows.Add(("bare (same views)", n, Median(b)));
            rows.Add(("bare (main view)", n, Median(bm)));
        }
        Console.WriteLine();
        Console.WriteLine($"{"render",-22} {"trucks",6} {"fps",8} {"mean ms",9} {"p99 ms",8} {"ratio",7}");
        foreach (var (name, trucks, s) in rows)
        {
            var bare = rows.First(r => r.trucks == trucks && r.name == "bare (same views)").s;
            Console.WriteLine($"{name,-22} {trucks,6} {s.Fps,8:F1} {s.MeanMs,9:F2} {s.P99Ms,8:F2} {s.Fps / bare.Fps,7:F2}");
        }
        foreach (var (name, trucks, s) in rows)
            Console.WriteLine($"{{\"scenario\":\"render\",\"variant\":\"{name}\",\"trucks\":{trucks},\"fps\":{s.Fps:F1},\"meanMs\":{s.MeanMs:F3},\"p99Ms\":{s.P99Ms:F3},\"frames\":{frames}}}");
        foreach (int n in truckCounts)
        {
            var ours = rows.First(r => r.trucks == n && r.name == "engine").s;
            var bare = rows.First(r => r.trucks == n && r.name == "bare (same views)").s;
            double ratio = ours.Fps / bare.Fps;
            args.Report.Add(Name, $"{n} trucks: frames per second", ours.Fps, "fps", bare.Fps);
            args.Report.Add(Name, $"{n} trucks: ms per frame (mean)", ours.MeanMs, "ms", bare.MeanMs);
            args.Report.Add(Name, $"{n} trucks: ms per frame (p99)", ours.P99Ms, "ms", bare.P99Ms);
            args.Report.Add(Name, $"{n} trucks: frame rate vs bare loop", ratio, "x", 1, n == 16 ? ">= 0.85" : null, n == 16 ? ratio >= 0.85 : null);
        }
    }

    private readonly record struct Stats(double MeanMs, double P99Ms, double Fps);

    private static Stats Median(List<Stats> rounds) => rounds.OrderBy(r => r.MeanMs).ElementAt(rounds.Count / 2);

    private static Stats Measure(double[] ms)
    {
        var sorted = ms.OrderBy(x => x).ToArray();
        double mean = ms.Average();
        return new Stats(mean, sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * 0.99) - 1)], 1000.0 / mean);
    }

    // ---------------- the arena, shared by both loops ----------------

    /// <summary>The meshes and where they are; both loops draw exactly these.</summary>
    private sealed class Arena
    {
        public readonly EMesh ground = MeshPrimitives.Plane(160, 120, 8, "ground");
        public readonly EMesh wallLong = MeshPrimitives.Box(new Vector3(160, 3, 1.5f), 4, new EColor(0.75f, 0.72f, 0.68f), new Vector3(0, 1.5f, 0), "wall");
        public readonly EMesh wallShort = MeshPrimitives.Box(new Vector3(1.5f, 3, 120), 4, new EColor(0.75f, 0.72f, 0.68f), new Vector3(0, 1.5f, 0), "wall");
        public readonly EMesh ramp = MeshPrimitives.Box(new Vector3(8, 1, 12), 2, new EColor(0.5f, 0.5f, 0.55f), default, "ramp");
        public readonly EMesh stand = MeshPrimitives.Box(new Vector3(60, 10, 8), 2, EColor.white, new Vector3(0, 5, 0), "stand");
        public readonly EMesh truck = TruckBody();
        public readonly EMesh wheel = MeshPrimitives.Box(new Vector3(0.45f, 1.1f, 1.1f), 2, new EColor(0.08f, 0.08f, 0.08f), default, "wheel");
        public readonly EMesh tower = MeshPrimitives.Box(new Vector3(0.8f, 18, 0.8f), 1, new EColor(0.4f, 0.4f, 0.45f), new Vector3(0, 9, 0), "tower");
        public static readonly Vector3[] WheelOffsets = { new(-1.15f, 0.55f, -1.6f), new(1.15f, 0.55f, -1.6f), new(-1.15f, 0.55f, 1.6f), new(1.15f, 0.55f, 1.6f) };
        public static readonly Vector3[] Towers = { new(-70, 0, -50), new(70, 0, -50), new(-70, 0, 50), new(70, 0, 50) };

        public readonly List<(EMesh mesh, Matrix4x4 m, EColor color, string? texture)> statics = new();

        public Arena()
        {
            statics.Add((ground, Matrix4x4.Identity, new EColor(0.78f, 0.62f, 0.45f), "dirt"));
            statics.Add((wallLong, Matrix4x4.CreateTranslation(0, 0, -60), EColor.white, null));
            statics.Add((wallLong, Matrix4x4.CreateTranslation(0, 0, 60), EColor.white, null));
            statics.Add((wallShort, Matrix4x4.CreateTranslation(-80, 0, 0), EColor.white, null));
            statics.Add((wallShort, Matrix4x4.CreateTranslation(80, 0, 0), EColor.white, null));
            statics.Add((ramp, Matrix4x4.CreateRotationX(-0.25f) * Matrix4x4.CreateTranslation(-30, 0.8f, 10), EColor.white, "checker"));
            statics.Add((ramp, Matrix4x4.CreateRotationX(0.25f) * Matrix4x4.CreateTranslation(30, 0.8f, -10), EColor.white, "checker"));
            statics.Add((stand, Matrix4x4.CreateRotationX(-0.5f) * Matrix4x4.CreateTranslation(0, 1, -68), EColor.white, "crowd"));
            statics.Add((stand, Matrix4x4.CreateRotationY(MathF.PI) * Matrix4x4.CreateRotationX(0.5f) * Matrix4x4.CreateTranslation(0, 1, 68), EColor.white, "crowd"));
            foreach (var t in Towers) statics.Add((tower, Matrix4x4.CreateTranslation(t), EColor.white, null));
        }

        /// <summary>A truck-sized body: chassis, cab and bed, each a subdivided box (2,000+ vertices).</summary>
        private static EMesh TruckBody()
        {
            var parts = new[]
            {
                MeshPrimitives.Box(new Vector3(2.3f, 0.9f, 5f), 10, new EColor(0.8f, 0.15f, 0.1f), new Vector3(0, 1.0f, 0)),
                MeshPrimitives.Box(new Vector3(2.1f, 1.0f, 1.8f), 8, new EColor(0.85f, 0.85f, 0.9f), new Vector3(0, 1.95f, -0.6f)),
                MeshPrimitives.Box(new Vector3(2.4f, 0.35f, 0.4f), 4, new EColor(0.2f, 0.2f, 0.22f), new Vector3(0, 0.7f, -2.6f)),
            };
            var v = new List<Vector3>(); var n = new List<Vector3>(); var c = new List<EColor>(); var t = new List<int>();
            foreach (var p in parts)
            {
                int b = v.Count;
                v.AddRange(p.vertices); n.AddRange(p.normals); c.AddRange(p.colors);
                t.AddRange(p.triangles.Select(i => i + b));
            }
            var m = new EMesh("truck") { vertices = v.ToArray(), normals = n.ToArray(), colors = c.ToArray(), triangles = t.ToArray() };
            m.RecalculateBounds();
            return m;
        }

        /// <summary>Truck i at time t: trucks drive circles of different radii around the arena.</summary>
        public static Matrix4x4 TruckPose(int i, int count, float t)
        {
            float radius = 12f + 40f * (i % 4) / 4f + 3f * (i / 4);
            float speed = (i % 2 == 0 ? 1f : -1f) * (0.25f + 0.03f * i);
            float a = t * speed + i * MathF.Tau / count;
            var pos = new Vector3(MathF.Cos(a) * radius * 1.3f, 0, MathF.Sin(a) * radius * 0.9f);
            var tangent = Vector3.Normalize(new Vector3(-MathF.Sin(a) * radius * 1.3f, 0, MathF.Cos(a) * radius * 0.9f) * MathF.Sign(speed));
            // the truck faces -Z: yaw so that -Z points along the tangent
            float yaw = MathF.Atan2(-tangent.X, -tangent.Z);
            return Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(pos);
        }

        public static (Vector3 eye, Vector3 target) MainCamera(float t) => closeUp
            ? (new Vector3(8f, 5f, 14f), new Vector3(0, 1, 4))
            : (new Vector3(MathF.Cos(t * 0.1f) * 55f, 22f, MathF.Sin(t * 0.1f) * 45f), new Vector3(0, 1, 0));

        public static (Vector3 eye, Vector3 target) RearCamera(float t)
        {
            var (eye, _) = MainCamera(t);
            return (eye with { Y = 12 }, new Vector3(-eye.X, 0, -eye.Z));
        }
    }

    // ---------------- the engine run ----------------

    private sealed class Driver : Behaviour
    {
        public int index, count;
        protected override void Update()
        {
            var m = Arena.TruckPose(index, count, Time.time);
            Matrix4x4.Decompose(m, out _, out var rot, out var pos);
            transform.SetPositionAndRotation(pos, rot);
        }
    }

    private sealed class CameraRig : Behaviour
    {
        public bool rear;
        protected override void LateUpdate()
        {
            var (eye, target) = rear ? Arena.RearCamera(Time.time) : Arena.MainCamera(Time.time);
            transform.position = eye;
            transform.LookAt(target);
        }
    }

    private static Stats RunEngine(RaylibHost host, int trucks, int warmup, int frames, string? shot, bool effects)
    {
        string dir = Path.Combine(Path.GetTempPath(), "smashyard-bench-" + Guid.NewGuid().ToString("N"));
        var ctx = new GameContext(new GameOptions { ProfileDir = dir, EchoLogToConsole = false, BackgroundSettingsWriter = false }, host);
        var loop = new GameLoop(ctx);
        host.Attach(ctx);
        Smashyard.Game.Content.SurfaceTextures.Register(ctx.Textures);
        var arena = new Arena();
        ctx.Scenes.Register("RenderBench", _ => BuildScene(arena, trucks, effects));
        using (ctx.Enter()) ctx.Scenes.LoadScene("RenderBench");
        var ms = new double[frames];
        var sw = new Stopwatch();
        const float dt = 1f / 60f;
        long allocStart = 0;
        for (int f = 0; f < warmup + frames; f++)
        {
            if (f == warmup) allocStart = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            host.BeforeFrame(ctx, dt);
            loop.Frame(dt);
            sw.Stop();
            if (f >= warmup) ms[f - warmup] = sw.Elapsed.TotalMilliseconds;
        }
        double bytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - allocStart) / (double)frames;
        if (shot is not null)
        {
            if (host.TakeScreenshot(shot, out var err)) { host.BeforeFrame(ctx, dt); loop.Frame(dt); Console.WriteLine($"render: screenshot {Path.GetFullPath(shot)}"); }
            else Console.Error.WriteLine($"render: screenshot failed: {err}");
        }
        var r = host.Renderer;
        if (shot is not null) Console.WriteLine($"render: engine, {trucks} trucks: drawn {r?.DrawnLastFrame} culled {r?.CulledLastFrame} meshes in the last frame, " +
            $"{ctx.Slot<RenderWorld>().liveParticles} particles, {bytesPerFrame:F0} bytes allocated per frame, log errors {ctx.Log.ErrorCount}");
        foreach (var l in ctx.Log.Lines) if (l.Level != LogLevel.Info) Console.WriteLine($"  log: {l.Text}");
        loop.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
        return Measure(ms);
    }

    private static void BuildScene(Arena arena, int trucks, bool effects)
    {
        RenderSettings.current.UseDay();
        var sun = new GameObject("Sun").AddComponent<Light>(l => { l.type = LightType.Directional; l.intensity = 1f; l.color = new EColor(1f, 0.95f, 0.85f); });
        sun.transform.forward = Vector3.Normalize(new Vector3(-0.45f, -1f, -0.35f));

        foreach (var (mesh, m, color, texture) in arena.statics)
        {
            var go = new GameObject(mesh.name);
            Matrix4x4.Decompose(m, out _, out var rot, out var pos);
            go.transform.SetPositionAndRotation(pos, rot);
            go.AddComponent<MeshFilter>().mesh = mesh;
            go.AddComponent<MeshRenderer>().material = new Engine.Rendering.Material(mesh.name, color) { textureName = texture };
        }
        foreach (var t in Arena.Towers)
        {
            var lamp = new GameObject("Lamp");
            lamp.transform.position = t + new Vector3(0, 18.5f, 0);
            lamp.AddComponent<Light>(l => { l.type = LightType.Point; l.color = new EColor(1f, 0.9f, 0.7f); l.intensity = 0.6f; l.range = 35f; });
            if (effects) lamp.AddComponent<Billboard>(b => { b.width = b.height = 5f; b.color = new EColor(1f, 0.9f, 0.6f, 0.9f); b.additive = true; });
        }
        var paint = new Engine.Rendering.Material("paint", EColor.white) { glossiness = 0.5f };
        var tyre = new Engine.Rendering.Material("tyre", EColor.white) { glossiness = 0.05f };
        for (int i = 0; i < trucks; i++)
        {
            var root = new GameObject("Truck" + i);
            root.AddComponent<Driver>(d => { d.index = i; d.count = trucks; });
            root.AddComponent<MeshFilter>().mesh = arena.truck;
            root.AddComponent<MeshRenderer>().material = paint;
            if (effects) root.AddComponent<BlobShadow>();
            foreach (var w in Arena.WheelOffsets)
            {
                var wheel = new GameObject("Wheel");
                wheel.transform.SetParent(root.transform, false);
                wheel.transform.localPosition = w;
                wheel.AddComponent<MeshFilter>().mesh = arena.wheel;
                wheel.AddComponent<MeshRenderer>().material = tyre;
            }
            if (effects && i % 4 == 1)
            {
                var smoke = new GameObject("Smoke");
                smoke.transform.SetParent(root.transform, false);
                smoke.transform.localPosition = new Vector3(0.6f, 2.2f, 1.2f);
                smoke.AddComponent<Engine.Rendering.ParticleSystem>(p => p.ApplyPreset(ParticlePreset.Smoke));
            }
        }
        if (!effects) { BuildCameras(); return; }
        var sparks = new GameObject("Sparks");
        sparks.transform.position = new Vector3(0, 0.5f, 0);
        sparks.AddComponent<Engine.Rendering.ParticleSystem>(p => { p.ApplyPreset(ParticlePreset.Sparks); p.loop = true; p.duration = 0.4f; });
        var fireworks = new GameObject("Fireworks");
        fireworks.transform.position = new Vector3(0, 30, -75);
        fireworks.AddComponent<Engine.Rendering.ParticleSystem>(p => p.ApplyPreset(ParticlePreset.Fireworks));
        var boom = new GameObject("Explosion");
        boom.transform.position = new Vector3(-30, 1, 20);
        boom.AddComponent<Engine.Rendering.ParticleSystem>(p => { p.ApplyPreset(ParticlePreset.Explosion); p.loop = true; p.duration = 2f; });

        BuildCameras();
        BuildHud();
    }

    private static void BuildCameras()
    {
        var main = new GameObject("Main Camera") { tag = "MainCamera" };
        main.AddComponent<Camera>(c => { c.fieldOfView = 55; c.farClipPlane = 400; });
        main.AddComponent<CameraRig>();
        var rear = new GameObject("Rear Camera");
        rear.AddComponent<Camera>(c => { c.depth = 1; c.rect = Inset; c.fieldOfView = 50; c.farClipPlane = 400; });
        rear.AddComponent<CameraRig>(r => r.rear = true);
    }

    /// <summary>A HUD the size of the game's: score, timer, health bars, radar frame, a row of buttons.</summary>
    private static void BuildHud()
    {
        var canvas = new GameObject("HUD", rectTransform: true);
        void Label(string name, string text, Vector2 pos, float size)
        {
            var go = new GameObject(name, rectTransform: true);
            go.transform.SetParent(canvas.transform, false);
            go.rectTransform!.anchoredPosition = pos;
            go.AddComponent<Text>(t => { t.text = text; t.fontSize = size; });
        }
        void Panel(string name, Vector2 pos, Vector2 size, float fill = 1f)
        {
            var go = new GameObject(name, rectTransform: true);
            go.transform.SetParent(canvas.transform, false);
            go.rectTransform!.anchoredPosition = pos;
            go.rectTransform.sizeDelta = size;
            go.AddComponent<Engine.UI.Image>(i => i.fillAmount = fill);
        }
        Label("Score", "SCORE 12450", new Vector2(-540, 320), 32);
        Label("Timer", "02:31", new Vector2(0, 320), 40);
        Label("Wave", "WAVE 3", new Vector2(540, 320), 28);
        Label("Speed", "87 km/h", new Vector2(520, -300), 36);
        for (int i = 0; i < 6; i++)
        {
            Panel("HealthBack" + i, new Vector2(-560, 250 - i * 28), new Vector2(160, 18));
            Panel("Health" + i, new Vector2(-560, 250 - i * 28), new Vector2(156, 14), 1f - i * 0.12f);
        }
        Panel("Radar", new Vector2(540, 200), new Vector2(180, 180));
        for (int i = 0; i < 4; i++) Panel("Button" + i, new Vector2(-300 + i * 200, -320), new Vector2(160, 48));
    }

    // ---------------- the bare raylib loop ----------------

    private static unsafe Stats RunBare(int trucks, int warmup, int frames, bool withInset)
    {
        var arena = new Arena();
        var shader = LoadShaderFromMemory(ShaderSources.LitVertex, ShaderSources.LitFragment);
        var skyShader = LoadShaderFromMemory(ShaderSources.SkyVertex, ShaderSources.SkyFragment);
        var rs = new RenderSettings();
        var sunDir = Vector3.Normalize(new Vector3(-0.45f, -1f, -0.35f));
        var sunCol = new Vector3(1f, 0.95f, 0.85f);
        void Set(Shader s, string name, Vector3 v) => SetShaderValue(s, GetShaderLocation(s, name), v, ShaderUniformDataType.Vec3);
        Set(shader, "sunDir", sunDir); Set(shader, "sunColor", sunCol);
        Set(shader, "ambient", new Vector3(rs.ambientColor.r, rs.ambientColor.g, rs.ambientColor.b));
        Set(shader, "fogColor", new Vector3(rs.fogColor.r, rs.fogColor.g, rs.fogColor.b));
        SetShaderValue(shader, GetShaderLocation(shader, "fogDensity"), rs.fogDensity, ShaderUniformDataType.Float);
        SetShaderValue(shader, GetShaderLocation(shader, "fogEnd"), QualitySettingsState.Presets[3].DrawDistance, ShaderUniformDataType.Float);
        SetShaderValue(shader, GetShaderLocation(shader, "fogOn"), 1, ShaderUniformDataType.Int);
        int camLoc = GetShaderLocation(shader, "camPos");
        int texModeLoc = GetShaderLocation(shader, "texMode"), texScaleLoc = GetShaderLocation(shader, "texScale"), glossLoc = GetShaderLocation(shader, "gloss");
        // the same lamps the engine scene has, so both loops do the same work per pixel
        var lampPos = Arena.Towers.Select(t => t + new Vector3(0, 18.5f, 0)).ToArray();
        var lampCol = Enumerable.Repeat(new Vector3(1f, 0.9f, 0.7f) * 0.6f, 4).ToArray();
        var lampRange = Enumerable.Repeat(35f, 4).ToArray();
        SetShaderValue(shader, GetShaderLocation(shader, "pointCount"), 4, ShaderUniformDataType.Int);
        SetShaderValueV(shader, GetShaderLocation(shader, "pointPos"), lampPos, ShaderUniformDataType.Vec3, 4);
        SetShaderValueV(shader, GetShaderLocation(shader, "pointColor"), lampCol, ShaderUniformDataType.Vec3, 4);
        SetShaderValueV(shader, GetShaderLocation(shader, "pointRange"), lampRange, ShaderUniformDataType.Float, 4);
        var library = new TextureLibrary();
        Smashyard.Game.Content.SurfaceTextures.Register(library);
        using var textures = new TextureCache(_ => { }) { Library = library };
        Set(skyShader, "skyTop", new Vector3(rs.skyTopColor.r, rs.skyTopColor.g, rs.skyTopColor.b));
        Set(skyShader, "skyHorizon", new Vector3(rs.skyHorizonColor.r, rs.skyHorizonColor.g, rs.skyHorizonColor.b));
        Set(skyShader, "skyGround", new Vector3(rs.skyGroundColor.r, rs.skyGroundColor.g, rs.skyGroundColor.b));
        Set(skyShader, "sunDir", sunDir); Set(skyShader, "sunColor", sunCol);

        var uploaded = new Dictionary<EMesh, RlMesh>();
        RlMesh Up(EMesh m)
        {
            if (uploaded.TryGetValue(m, out var r)) return r;
            r = new RlMesh(m.vertexCount, m.triangles.Length / 3);
            r.AllocVertices(); r.AllocNormals(); r.AllocColors(); r.AllocIndices();
            m.vertices.AsSpan().CopyTo(r.VerticesAs<Vector3>());
            m.normals.AsSpan().CopyTo(r.NormalsAs<Vector3>());
            var cols = r.ColorsAs<byte>();
            for (int i = 0; i < m.vertexCount; i++)
            {
                var c = m.colors.Length > i ? m.colors[i] : EColor.white;
                cols[i * 4] = (byte)(c.r * 255); cols[i * 4 + 1] = (byte)(c.g * 255); cols[i * 4 + 2] = (byte)(c.b * 255); cols[i * 4 + 3] = 255;
            }
            var ind = r.IndicesAs<ushort>();
            for (int i = 0; i < m.triangles.Length; i++) ind[i] = (ushort)m.triangles[i];
            UploadMesh(ref r, false);
            uploaded[m] = r;
            return r;
        }
        var mat = LoadMaterialDefault(); mat.Shader = shader;
        var skyMat = LoadMaterialDefault(); skyMat.Shader = skyShader;
        var skyMesh = GenMeshSphere(1, 12, 24);
        var statics = arena.statics.Select(s => (mesh: Up(s.mesh), m: Matrix4x4.Transpose(s.m), col: s.color, tex: textures.Get(s.texture),
            scale: 1f / library.TileMetres(s.texture))).ToArray();
        var white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var truck = Up(arena.truck); var wheel = Up(arena.wheel);

        var ms = new double[frames];
        var sw = new Stopwatch();
        float t = 0;
        for (int f = 0; f < warmup + frames; f++)
        {
            sw.Restart();
            t += 1f / 60f;
            BeginDrawing();
            ClearBackground(Raylib_cs.Color.Black);
            DrawView(Arena.MainCamera(t), 0, 0, ScreenW, ScreenH, 55);
            if (withInset)
            {
                var (x, y, w, h) = ((int)(Inset.x * ScreenW), (int)(Inset.y * ScreenH), (int)(Inset.width * ScreenW), (int)(Inset.height * ScreenH));
                DrawView(Arena.RearCamera(t), x, y, w, h, 50);
            }
            EndDrawing();
            sw.Stop();
            if (f >= warmup) ms[f - warmup] = sw.Elapsed.TotalMilliseconds;
        }
        foreach (var m in uploaded.Values) UnloadMesh(m);
        UnloadMesh(skyMesh);
        UnloadShader(shader); UnloadShader(skyShader);
        return Measure(ms);

        void DrawView((Vector3 eye, Vector3 target) cam, int x, int y, int w, int h, float fov)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.Viewport(x, y, w, h);
            Rlgl.EnableScissorTest(); Rlgl.Scissor(x, y, w, h);
            Rlgl.ClearScreenBuffers();
            var c3 = new Camera3D(cam.eye, cam.target, Vector3.UnitY, fov, CameraProjection.Perspective);
            BeginMode3D(c3);
            Rlgl.SetMatrixProjection(Raymath.MatrixPerspective(fov * MathF.PI / 180f, w / (float)h, 0.3f, 357f));
            SetShaderValue(shader, camLoc, cam.eye, ShaderUniformDataType.Vec3);
            Rlgl.DisableDepthMask(); Rlgl.DisableBackfaceCulling();
            DrawMesh(skyMesh, skyMat, Matrix4x4.Transpose(Matrix4x4.CreateScale(178f) * Matrix4x4.CreateTranslation(cam.eye)));
            Rlgl.EnableBackfaceCulling(); Rlgl.EnableDepthMask();
            SetShaderValue(shader, glossLoc, 0.2f, ShaderUniformDataType.Float);
            foreach (var (mesh, m, col, tex, scale) in statics)
            {
                mat.Maps[0].Color = new Raylib_cs.Color((byte)(col.r * 255), (byte)(col.g * 255), (byte)(col.b * 255), (byte)255);
                mat.Maps[0].Texture = tex ?? white;
                SetShaderValue(shader, texModeLoc, tex is null ? 0 : 2, ShaderUniformDataType.Int);
                SetShaderValue(shader, texScaleLoc, scale, ShaderUniformDataType.Float);
                DrawMesh(mesh, mat, m);
            }
            mat.Maps[0].Color = Raylib_cs.Color.White;
            mat.Maps[0].Texture = white;
            SetShaderValue(shader, texModeLoc, 0, ShaderUniformDataType.Int);
            for (int i = 0; i < trucks; i++)
            {
                var pose = Arena.TruckPose(i, trucks, t);
                SetShaderValue(shader, glossLoc, 0.5f, ShaderUniformDataType.Float);
                DrawMesh(truck, mat, Matrix4x4.Transpose(pose));
                SetShaderValue(shader, glossLoc, 0.05f, ShaderUniformDataType.Float);
                foreach (var wo in Arena.WheelOffsets) DrawMesh(wheel, mat, Matrix4x4.Transpose(Matrix4x4.CreateTranslation(wo) * pose));
            }
            EndMode3D();
            Rlgl.DisableScissorTest();
            Rlgl.Viewport(0, 0, ScreenW, ScreenH);
        }
    }
}
