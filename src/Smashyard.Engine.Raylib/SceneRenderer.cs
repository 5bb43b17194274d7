using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;
using Mesh = Smashyard.Engine.Rendering.Mesh;

namespace Smashyard.Engine.Raylib;

/// <summary>
/// Draws what the engine holds: per camera (by depth, in its viewport, with its clear flags) the opaque meshes that
/// pass the frustum test with the lit shader (copies of one mesh as instances), the sky behind them, the translucent
/// meshes, then blob shadows, billboards and particles.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private const int SweepEveryFrames = 120, UnusedFramesBeforeUnload = 600;
    private readonly Action<string> warn;
    private readonly Dictionary<Mesh, GpuMesh> meshes = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Mesh> badMeshes = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> sweep = new();
    private readonly Camera[] cameraBuf = new Camera[16];
    private readonly List<(MeshRenderer r, GpuMesh g, Matrix4x4 m)> transparent = new();
    private readonly Light[] pointBuf = new Light[ShaderSources.MaxPointLights];
    private readonly Vector3[] pointPos = new Vector3[ShaderSources.MaxPointLights];
    private readonly Vector3[] pointColor = new Vector3[ShaderSources.MaxPointLights];
    private readonly float[] pointRange = new float[ShaderSources.MaxPointLights];
    private TextureCache? textures;
    private readonly LitShaders lits = new();
    private Shader sky, composite;
    private RlMaterial material, skyMaterial;
    private RlMesh skyMesh;
    private bool loaded, litValid, skyValid, compositeValid;
    private int frame;
    private Loc loc;

    public SceneRenderer(Action<string> warn)
    {
        this.warn = warn;
        multisampled = new MultisampleTarget(warn);
        driverMost = () => multisampled.DriverMost;
    }

    /// <summary>Meshes drawn and culled in the last frame (all cameras).</summary>
    public int DrawnLastFrame { get; private set; }
    /// <summary>Draw calls of the last frame's 3D views (a mesh part each, the sky, a run of effect quads with one texture, the stretch).</summary>
    public int DrawsLastFrame { get; private set; }
    public long TrianglesLastFrame { get; private set; }
    private int draws;
    private long triangles;
    private uint lastEffectTexture;
    /// <summary>
    /// Counts meshes outside a camera's frustum, once per camera that misses them. Inactive
    /// renderers and meshes without a usable GPU copy are in neither this nor the drawn count.
    /// </summary>
    public int CulledLastFrame { get; private set; }
    public int GpuMeshCount => meshes.Count;
    /// <summary>
    /// Running counts of the frame in progress. Draw copies them to the public properties at its
    /// end, so a reader in mid-frame still sees the previous frame's totals.
    /// </summary>
    private int drawn, culled, lodded;
    /// <summary>Meshes drawn as one of their coarser stand-ins in the last frame (all cameras).</summary>
    public int CoarserLastFrame { get; private set; }

    private struct Loc
    {
        public int skyTop, skyHorizon, skyGround, skySunDir, skySunColor;
        public int compositeCanvas;
    }

    /// <summary>Creates the shaders and shared GPU objects (needs the window).</summary>
    public unsafe void Load()
    {
        if (loaded) return;
        loaded = true;
        textures = new TextureCache(warn);
        material = LoadMaterialDefault();
        skyMaterial = LoadMaterialDefault();
        litValid = lits.Load(warn);
        sky = LoadShaderFromMemory(ShaderSources.SkyVertex, ShaderSources.SkyFragment);
        skyValid = IsShaderValid(sky);
        if (skyValid) skyMaterial.Shader = sky;
        skyMesh = GenMeshSphere(1f, 12, 24);
        composite = LoadShaderFromMemory(null, ShaderSources.CanvasOverViewFragment);
        compositeValid = IsShaderValid(composite) && composite.Id != Rlgl.GetShaderIdDefault();
        loc = new Loc
        {
            skyTop = GetShaderLocation(sky, "skyTop"), skyHorizon = GetShaderLocation(sky, "skyHorizon"), skyGround = GetShaderLocation(sky, "skyGround"),
            skySunDir = GetShaderLocation(sky, "sunDir"), skySunColor = GetShaderLocation(sky, "sunColor"),
            compositeCanvas = GetShaderLocation(composite, "canvas"),
        };
    }

    /// <summary>
    /// A factor on the preset's 3D resolution that the host lowers while frames come too slowly
    /// (dynamic resolution); 1 leaves the preset's own scale.
    /// </summary>
    public float DynamicScale { get; set; } = 1f;
    /// <summary>The share of the window's width and height the 3D view was drawn at in the last frame.</summary>
    public float RenderScaleLastFrame { get; private set; } = 1f;

    /// <summary>When set, the next drawn frame writes what it draws into it (then it is cleared).</summary>
    public FrameRecord? Recording { get; set; }
    /// <summary>False: the cameras clear their views and draw nothing in them (the benchmark's floor of the pipeline).</summary>
    public bool DrawContent { get; set; } = true;
    /// <summary>
    /// The record being filled. Draw takes it from the public property and clears that at once, so
    /// one request covers one frame; outside Draw this is null.
    /// </summary>
    private FrameRecord? recording;
    private ViewRecord? recordView;
    private bool recordTransparent;

    /// <summary>
    /// Whether <see cref="Draw"/> will draw the 3D view into an off-screen picture and stretch it over the window
    /// (at a reduced size, or multisampled and resolved).
    /// </summary>
    public bool DrawsScaled(GameContext ctx)
    {
        return !targetBroken && (Scale(ctx) < 0.999f || SamplesFor(ctx) > 0) && ctx.Slot<RenderWorld>().AnyCameraEnabled();
    }

    /// <summary>Samples per pixel of the 3D view in the last frame (0 for one, not multisampled).</summary>
    public int SamplesLastFrame { get; private set; }

    /// <summary>The samples the preset in force gets from this driver (0 for none).</summary>
    public int SamplesFor(GameContext ctx)
    {
        return Multisampling.ForPreset(ctx.Quality.Current, ctx.Host.SoftwareRenderer, driverMost);
    }

    /// <summary>
    /// Preset scale times dynamic scale, kept within 0.25 and 1: 0.5 * 0.4 = 0.2 becomes 0.25, and
    /// a product above 1 does not enlarge the view beyond the window's size.
    /// </summary>
    private float Scale(GameContext ctx) => Math.Clamp(ctx.Quality.Current.RenderScale * DynamicScale, MinRenderScale, 1f);

    /// <summary>
    /// Draws every enabled camera of the game into the current frame (inside BeginDrawing). A canvas layer
    /// given is laid over the 3D view as it is stretched over the window; the result says whether it was. Its
    /// textures come from its own library, or from <paramref name="library"/> when given (the same textures
    /// another game registered).
    /// </summary>
    public bool Draw(GameContext ctx, int screenWidth, int screenHeight, Texture2D? canvasLayer = null, TextureLibrary? library = null)
    {
        bool layered = false;
        Load();
        textures!.Library = library ?? ctx.Textures;
        frame++;
        drawn = culled = lodded = 0;
        draws = 0;
        triangles = 0;
        var world = ctx.Slot<RenderWorld>();
        var settings = ctx.Slot<RenderSettings>();
        int n = world.SortedCameras(cameraBuf);
        recording = Recording;
        Recording = null;
        recording?.Views.Clear();
        float scale = Scale(ctx);
        int samples = n > 0 ? SamplesFor(ctx) : 0;
        SamplesLastFrame = 0;
        if ((scale < 0.999f || samples > 0) && n > 0 && Target((int)MathF.Round(screenWidth * scale), (int)MathF.Round(screenHeight * scale)))
        {
            // the 3D view goes into a picture (smaller, or resolved from its samples) that is then stretched over
            // the window; the UI is drawn after, sharp
            Rlgl.DrawRenderBatchActive();
            int tw = target.Texture.Width, th = target.Texture.Height;
            bool resolve = samples > 0 && multisampled.Ensure(tw, th, samples);
            BeginTextureMode(resolve ? multisampled.AsRenderTexture() : target);
            ClearBackground(new RlColor(12, 12, 16, 255));
            for (int i = 0; i < n; i++) DrawCamera(ctx, world, settings, cameraBuf[i], tw, th);
            EndTextureMode();
            if (resolve)
            {
                multisampled.ResolveInto(target.Id);
                SamplesLastFrame = samples;
            }
            var src = new Rectangle(0, 0, target.Texture.Width, -target.Texture.Height);
            layered = canvasLayer is { } layer && compositeValid;
            if (layered)
            {
                BeginShaderMode(composite);
                SetShaderValueTexture(composite, loc.compositeCanvas, canvasLayer!.Value);
            }
            DrawTexturePro(target.Texture, src, new Rectangle(0, 0, screenWidth, screenHeight), Vector2.Zero, 0, RlColor.White);
            draws++;
            // Unlayered, the stretch stays in raylib's batch and the canvases join it: the batch has one vertex
            // buffer, and writing it again while a software rasteriser still holds a draw from it waits for that draw.
            if (layered) EndShaderMode();
            RenderScaleLastFrame = target.Texture.Width / (float)Math.Max(1, screenWidth);
            if (recording is not null) (recording.TargetWidth, recording.TargetHeight, recording.Samples) = (target.Texture.Width, target.Texture.Height, SamplesLastFrame);
        }
        else
        {
            for (int i = 0; i < n; i++) DrawCamera(ctx, world, settings, cameraBuf[i], screenWidth, screenHeight);
            RenderScaleLastFrame = 1f;
            if (recording is not null) (recording.TargetWidth, recording.TargetHeight, recording.Samples) = (screenWidth, screenHeight, 0);
        }
        Array.Clear(cameraBuf, 0, n);
        recording = null;
        recordView = null;
        DrawnLastFrame = drawn;
        DrawsLastFrame = draws;
        TrianglesLastFrame = triangles;
        CoarserLastFrame = lodded;
        CulledLastFrame = culled;
        if (frame % SweepEveryFrames == 0) Sweep();
        return layered;
    }

    private const float MinRenderScale = 0.25f, LodReferenceHeight = 720f;
    private RenderTexture2D target;
    private bool targetLoaded, targetBroken;
    private readonly MultisampleTarget multisampled;
    private readonly Func<int> driverMost;

    /// <summary>Keeps an off-screen picture of the given size for the scaled 3D view; false when there can be none.</summary>
    private bool Target(int w, int h)
    {
        if (targetBroken) return false;
        w = Math.Max(16, w);
        h = Math.Max(16, h);
        // The picture is kept while the size matches; any other size frees it and makes a new one,
        // so each change of DynamicScale that alters the rounded size costs a reallocation.
        if (targetLoaded && target.Texture.Width == w && target.Texture.Height == h) return true;
        if (targetLoaded) UnloadRenderTexture(target);
        target = LoadRenderTexture(w, h);
        targetLoaded = IsRenderTextureValid(target);
        if (!targetLoaded) { targetBroken = true; warn($"No off-screen picture of {w}x{h} could be made; the 3D view is drawn at full size."); return false; }
        SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        return true;
    }

    private void DrawCamera(GameContext ctx, RenderWorld world, RenderSettings rs, Camera cam, int sw, int sh)
    {
        var (px, py, pw, ph) = cam.PixelRect(sw, sh);
        if (pw <= 0 || ph <= 0) return;
        float drawDistance = ctx.Quality.Current.DrawDistance;
        float far = MathF.Min(cam.farClipPlane, drawDistance * 1.05f);
        var view = cam.GetViewMatrix();
        var proj = cam.GetProjectionMatrix(pw / (float)ph, far);
        var camPos = cam.transform.position;
        var frustum = Frustum.FromViewProjection(view * proj);
        // level-of-detail distances are given for a 60° view 720 pixels tall: a narrower or smaller view
        // shows a mesh smaller, so it reaches them sooner
        float lodScale = MathF.Tan(cam.fieldOfView * MathF.PI / 360f) / MathF.Tan(MathF.PI / 6f) * LodReferenceHeight / ph
                         / MathF.Max(0.1f, ctx.Quality.Current.DetailDistance);

        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(px, py, pw, ph);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(px, py, pw, ph);
        switch (cam.clearFlags)
        {
            case CameraClearFlags.SolidColor:
                var bg = cam.backgroundColor;
                Rlgl.ClearColor(B(bg.r), B(bg.g), B(bg.b), 255);
                Rlgl.ClearScreenBuffers();
                break;
            case CameraClearFlags.Skybox when !skyValid:
                Rlgl.ClearColor(B(rs.skyHorizonColor.r), B(rs.skyHorizonColor.g), B(rs.skyHorizonColor.b), 255);
                Rlgl.ClearScreenBuffers();
                break;
            case CameraClearFlags.Skybox:
            case CameraClearFlags.Depth:
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }
        if (!DrawContent)
        {
            Rlgl.DisableScissorTest();
            Rlgl.Viewport(0, 0, GetRenderWidth(), GetRenderHeight());
            return;
        }

        BeginMode3D(new Camera3D(camPos, camPos - Vector3.UnitZ, Vector3.UnitY, cam.fieldOfView, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));

        var sun = world.Sun();
        Vector3 sunDir = sun is not null ? sun.transform.forward : rs.sunDirection;
        if (sunDir.LengthSquared() < 1e-8f) sunDir = -Vector3.UnitY;
        sunDir = Vector3.Normalize(sunDir);
        var sunCol = sun is not null ? Rgb(sun.color) * sun.intensity : Rgb(rs.sunColor) * rs.sunIntensity;

        bool drawSky = cam.clearFlags == CameraClearFlags.Skybox && skyValid;

        SetPointLights(world, camPos);
        if (litValid)
        {
            lits.BeginView(new ViewLighting
            {
                ViewProjection = view * proj, SunDirection = sunDir, SunColor = sunCol, Ambient = Rgb(rs.ambientColor), CameraPosition = camPos,
                FogColor = Rgb(rs.fogColor), FogDensity = rs.fogDensity, FogEnd = drawDistance, Fog = rs.fog,
                PointCount = pointCountLast, PointPositions = pointPos, PointColors = pointColor, PointRanges = pointRange,
            });
        }
        if (recording is not null)
        {
            recordView = new ViewRecord
            {
                X = px, Y = py, Width = pw, Height = ph, View = view, Projection = proj, CameraPosition = camPos, Far = far,
                DrawDistance = drawDistance, SunDirection = sunDir, SunColor = sunCol, Ambient = Rgb(rs.ambientColor),
                FogColor = Rgb(rs.fogColor), FogDensity = rs.fogDensity, Fog = rs.fog,
                Sky = drawSky, ClearColour = cam.clearFlags == CameraClearFlags.SolidColor,
                Background = new RlColor(B(cam.backgroundColor.r), B(cam.backgroundColor.g), B(cam.backgroundColor.b), (byte)255),
                SkyTop = Rgb(rs.skyTopColor), SkyHorizon = Rgb(rs.skyHorizonColor), SkyGround = Rgb(rs.skyGroundColor),
                PointCount = pointCountLast, PointPositions = (Vector3[])pointPos.Clone(), PointColors = (Vector3[])pointColor.Clone(),
                PointRanges = (float[])pointRange.Clone(),
            };
            recording.Views.Add(recordView);
        }

        transparent.Clear();
        alike.Clear();
        var renderers = world.renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.isActiveAndEnabled) continue;
            var mesh = r.GetComponent<MeshFilter>()?.mesh;
            if (mesh is null) continue;
            var gpu = Gpu(mesh);
            if (gpu is null) continue;
            var m = r.transform.localToWorldMatrix;
            var wb = Frustum.Transform(gpu.localBounds, m);
            if (!frustum.Intersects(wb)) { culled++; continue; }
            if (mesh.batch is { } batch)
            {
                var look = batch.ForView(m, camPos, lodScale);
                if (!ReferenceEquals(look, mesh) && Gpu(look) is { } lookGpu) { gpu = lookGpu; lodded++; }
            }
            else if (mesh.lodMeshes.Length > 0)
            {
                var lod = mesh.ForDistance(wb.DistanceTo(camPos) * lodScale);
                if (!ReferenceEquals(lod, mesh) && Gpu(lod) is { } lodGpu) { gpu = lodGpu; lodded++; }
            }
            var mat = r.material;
            if (mat is not null && mat.color.a < 0.999f) { transparent.Add((r, gpu, m)); continue; }
            // copies of one mesh with one material (a truck's wheels) go in one draw
            if (litValid && !gpu.hasRest && gpu.Parts.Length == 1 && LitShaders.ScalesAlike(m)) { alike.Add(new Alike(gpu, mat, m)); continue; }
            DrawGpu(gpu, mat, m);
        }
        DrawAlike();
        // the sky goes behind what is drawn: only the pixels nothing covered pay for its shading
        if (drawSky) DrawSky(rs, camPos, far, sunDir, sunCol);
        if (transparent.Count > 0)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            recordTransparent = true;
            foreach (var (r, g, m) in transparent) DrawGpu(g, r.material, m);
            recordTransparent = false;
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }

        DrawEffects(world, cam);

        Rlgl.DrawRenderBatchActive();
        EndMode3D();
        Rlgl.DisableScissorTest();
        // rlgl keeps the framebuffer size of the first frame; after a resize only the core knows the new one.
        Rlgl.Viewport(0, 0, GetRenderWidth(), GetRenderHeight());
    }

    private void DrawSky(RenderSettings rs, Vector3 camPos, float far, Vector3 sunDir, Vector3 sunCol)
    {
        SetShaderValue(sky, loc.skyTop, Rgb(rs.skyTopColor), ShaderUniformDataType.Vec3);
        SetShaderValue(sky, loc.skyHorizon, Rgb(rs.skyHorizonColor), ShaderUniformDataType.Vec3);
        SetShaderValue(sky, loc.skyGround, Rgb(rs.skyGroundColor), ShaderUniformDataType.Vec3);
        SetShaderValue(sky, loc.skySunDir, sunDir, ShaderUniformDataType.Vec3);
        SetShaderValue(sky, loc.skySunColor, sunCol, ShaderUniformDataType.Vec3);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        float radius = MathF.Max(1f, far * 0.5f);
        DrawMesh(skyMesh, skyMaterial, Matrix4x4.Transpose(Matrix4x4.CreateScale(radius) * Matrix4x4.CreateTranslation(camPos)));
        draws++;
        triangles += skyMesh.TriangleCount;
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private void SetPointLights(RenderWorld world, Vector3 camPos)
    {
        int count = 0;
        var lights = world.lights;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.type != LightType.Point || !l.isActiveAndEnabled || l.intensity <= 0 || l.range <= 0) continue;
            // keep the nearest ones to the camera: that is where glow shows
            float d = Vector3.DistanceSquared(l.transform.position, camPos);
            int slot = count < pointBuf.Length ? count++ : pointBuf.Length;
            while (slot > 0 && Vector3.DistanceSquared(pointBuf[slot - 1].transform.position, camPos) > d)
            {
                if (slot < pointBuf.Length) pointBuf[slot] = pointBuf[slot - 1];
                slot--;
            }
            if (slot < pointBuf.Length) pointBuf[slot] = l;
        }
        for (int i = 0; i < count; i++)
        {
            pointPos[i] = pointBuf[i].transform.position;
            pointColor[i] = Rgb(pointBuf[i].color) * pointBuf[i].intensity;
            pointRange[i] = pointBuf[i].range;
        }
        Array.Clear(pointBuf);
        pointCountLast = count;
    }

    /// <summary>
    /// How many leading entries of the point light arrays belong to the current camera; what
    /// follows them may be left from an earlier one.
    /// </summary>
    private int pointCountLast;

    private LitSurface Surface(GpuMesh gpu, Engine.Rendering.Material? mat, Texture2D? tex) => new(
        tex is null ? 0 : gpu.hasUv ? 1 : 2, gpu.hasRest && gpu.restStale, mat is not null && mat.unlit ? 1 : 0,
        1f / textures!.TileMetres(mat?.textureName), mat?.glossiness ?? 0.2f, mat is null ? Vector3.Zero : Rgb(mat.emission));

    private static RlColor Albedo(Engine.Rendering.Material? mat)
    {
        var c = mat?.color ?? Engine.Rendering.Color.white;
        return new RlColor(B(c.r), B(c.g), B(c.b), B(c.a));
    }

    private static Texture2D Plain => new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    private unsafe void DrawGpu(GpuMesh gpu, Engine.Rendering.Material? mat, Matrix4x4 model)
    {
        var tex = textures!.Get(mat?.textureName);
        var surface = Surface(gpu, mat, tex);
        material.Maps[(int)MaterialMapIndex.Albedo].Color = Albedo(mat);
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = tex ?? Plain;
        if (litValid) material.Shader = lits.Use(surface);
        var t = Matrix4x4.Transpose(model);
        foreach (var p in gpu.Parts)
        {
            DrawMesh(p.mesh, material, t);
            draws++;
            triangles += p.mesh.TriangleCount;
        }
        drawn++;
        if (recordView is not null)
        {
            var parts = new RlMesh[gpu.Parts.Length];
            for (int i = 0; i < parts.Length; i++) parts[i] = gpu.Parts[i].mesh;
            recordView.Items.Add(new ItemRecord(parts, model, material.Maps[(int)MaterialMapIndex.Albedo].Color, material.Maps[(int)MaterialMapIndex.Albedo].Texture,
                surface, recordTransparent));
        }
    }

    /// <summary>An opaque mesh that may be drawn as one of several copies.</summary>
    private readonly record struct Alike(GpuMesh Gpu, Engine.Rendering.Material? Material, Matrix4x4 Model);

    // a comparison made once: sorting with a comparer object makes a delegate of it on every sort
    private static readonly Comparison<Alike> AlikeOrder = (a, b) =>
    {
        int c = a.Gpu.Id.CompareTo(b.Gpu.Id);
        return c != 0 ? c : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(a.Material).CompareTo(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(b.Material));
    };

    private readonly List<Alike> alike = new();
    private Matrix4x4[] instanceModels = new Matrix4x4[64];

    /// <summary>
    /// Draws the view's opaque meshes that came more than once with one material as instances (one draw a mesh),
    /// the others one by one. The copies' matrices go to the GPU in one buffer for the view.
    /// </summary>
    private unsafe void DrawAlike()
    {
        if (alike.Count == 0) return;
        alike.Sort(AlikeOrder);
        if (instanceModels.Length < alike.Count) instanceModels = new Matrix4x4[Math.Max(alike.Count, instanceModels.Length * 2)];
        for (int i = 0; i < alike.Count; i++) instanceModels[i] = alike[i].Model;
        uint buffer = 0;
        for (int i = 0; i < alike.Count;)
        {
            var first = alike[i];
            int n = 1;
            while (i + n < alike.Count && ReferenceEquals(alike[i + n].Gpu, first.Gpu) && ReferenceEquals(alike[i + n].Material, first.Material)) n++;
            if (n == 1) DrawGpu(first.Gpu, first.Material, first.Model);
            else
            {
                if (buffer == 0)
                    fixed (Matrix4x4* data = instanceModels) buffer = Rlgl.LoadVertexBuffer(data, alike.Count * sizeof(Matrix4x4), false);
                var tex = textures!.Get(first.Material?.textureName);
                var surface = Surface(first.Gpu, first.Material, tex);
                var mesh = first.Gpu.Parts[0].mesh;
                var albedo = Albedo(first.Material);
                lits.DrawInstanced(surface, mesh, albedo, (tex ?? Plain).Id, buffer, i, n);
                draws++;
                triangles += (long)mesh.TriangleCount * n;
                drawn += n;
                recordView?.Items.Add(new ItemRecord(new[] { mesh }, Matrix4x4.Identity, albedo, tex ?? Plain, surface, recordTransparent,
                    instanceModels.AsSpan(i, n).ToArray()));
            }
            i += n;
        }
        // the driver keeps the buffer for the draws already made from it
        if (buffer != 0) Rlgl.UnloadVertexBuffer(buffer);
        alike.Clear();
    }

    /// <summary>
    /// Finds or creates the GPU copy and brings it up to date through Sync; null means there is
    /// nothing to draw and callers skip the mesh.
    /// </summary>
    private GpuMesh? Gpu(Mesh mesh)
    {
        if (!meshes.TryGetValue(mesh, out var g))
        {
            g = new GpuMesh(mesh);
            meshes[mesh] = g;
        }
        // Set before Sync, so an unusable mesh that is still in the scene stays cached and is not
        // created afresh each frame.
        g.lastUsedFrame = frame;
        if (!g.Sync(warn))
        {
            // An empty mesh is passed over silently, as it may simply not be filled yet. Add
            // returns true the first time, which limits the warning to one per mesh.
            if (mesh.vertexCount > 0 && badMeshes.Add(mesh)) warn($"Mesh '{mesh.name}' cannot be drawn (no usable triangles).");
            return null;
        }
        return g;
    }

    /// <summary>The upload state of a mesh's GPU copy (full and partial uploads so far), or null when it was never drawn.</summary>
    public (int full, int partial)? UploadCounts(Mesh mesh) =>
        meshes.TryGetValue(mesh, out var g) ? (g.fullUploads, g.partialUploads) : null;

    /// <summary>How often each buffer of a mesh's GPU copy was re-sent after creation, or null when it was never drawn.</summary>
    public (int positions, int normals, int rest, int colors, int uv)? ChannelSends(Mesh mesh) =>
        meshes.TryGetValue(mesh, out var g) ? (g.positionSends, g.normalSends, g.restSends, g.colorSends, g.uvSends) : null;

    private void Sweep()
    {
        sweep.Clear();
        foreach (var (m, g) in meshes) if (frame - g.lastUsedFrame > UnusedFramesBeforeUnload) sweep.Add(m);
        // Removal waits until the walk over the dictionary is done. A mesh seen again later gets a
        // new copy, its upload counts start over, and it may be warned about again.
        foreach (var m in sweep) { meshes[m].Dispose(); meshes.Remove(m); badMeshes.Remove(m); }
        sweep.Clear();
    }

    // --- effects: blob shadows, billboards, particles (camera-facing quads in raylib's batch) ---

    private void DrawEffects(RenderWorld world, Camera cam)
    {
        var ct = cam.transform;
        Vector3 right = ct.right, up = ct.up;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        BeginBlendMode(BlendMode.Alpha);
        lastEffectTexture = uint.MaxValue;

        var soft = textures!.Get("shadow");
        if (soft is { } st)
        {
            foreach (var s in world.blobShadows)
            {
                if (!s.isActiveAndEnabled || !s.Footprint(out var c, out var ax, out var az, out float a)) continue;
                ax *= BuiltInTextures.ShadowSpread; az *= BuiltInTextures.ShadowSpread;
                Quad(st.Id, c - ax - az, c + ax - az, c + ax + az, c - ax + az, new RlColor((byte)0, (byte)0, (byte)0, B(a)));
            }
        }
        for (int pass = 0; pass < 2; pass++)
        {
            bool additive = pass == 1;
            additivePass = additive;
            if (additive) { BeginBlendMode(BlendMode.Additive); lastEffectTexture = uint.MaxValue; }
            foreach (var b in world.billboards)
            {
                if (!b.isActiveAndEnabled || b.additive != additive) continue;
                var bt = b.transform;
                var s = bt.lossyScale;
                var bu = b.upright ? Vector3.UnitY : up;
                var br = b.upright ? FlatRight(right) : right;
                var hx = br * (b.width * 0.5f * MathF.Abs(s.X));
                var hy = bu * (b.height * 0.5f * MathF.Abs(s.Y));
                var p = bt.position;
                uint id = textures.Get(b.textureName)?.Id ?? Rlgl.GetTextureIdDefault();
                Quad(id, p - hx - hy, p + hx - hy, p + hx + hy, p - hx + hy, C(b.color));
            }
            foreach (var ps in world.particleSystems)
            {
                if (!ps.isActiveAndEnabled || ps.additive != additive || ps.particleCount == 0) continue;
                uint id = textures.Get(ps.textureName)?.Id ?? Rlgl.GetTextureIdDefault();
                var parts = ps.Particles;
                for (int i = 0; i < parts.Length; i++)
                {
                    ref readonly var pt = ref parts[i];
                    float half = ps.SizeAt(pt) * 0.5f;
                    var hx = right * half; var hy = up * half;
                    Quad(id, pt.position - hx - hy, pt.position + hx - hy, pt.position + hx + hy, pt.position - hx + hy, C(ps.ColorAt(pt)));
                }
            }
            Rlgl.DrawRenderBatchActive();
        }
        additivePass = false;
        EndBlendMode();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.SetTexture(0);
    }

    private static Vector3 FlatRight(Vector3 right)
    {
        var f = new Vector3(right.X, 0, right.Z);
        // A right vector that points almost straight up or down has no usable level part, and
        // normalising it would be unstable, so the X axis is used.
        return f.LengthSquared() > 1e-6f ? Vector3.Normalize(f) : Vector3.UnitX;
    }

    private bool additivePass;

    private void Quad(uint tex, Vector3 a, Vector3 b, Vector3 c, Vector3 d, RlColor col)
    {
        recordView?.Effects.Add(new EffectRecord(tex, a, b, c, d, col, additivePass));
        if (tex != lastEffectTexture) { draws++; lastEffectTexture = tex; }
        triangles += 2;
        EffectQuad(tex, a, b, c, d, col);
    }

    /// <summary>One effect quad into raylib's batch (public so the render benchmark's bare loop draws them the same way).</summary>
    public static void EffectQuad(uint tex, Vector3 a, Vector3 b, Vector3 c, Vector3 d, RlColor col)
    {
        // Flushes first if four more vertices do not fit, so a quad is never split. Corners run a,
        // b, c, d from bottom left round to top left, and the texture's V runs downward, hence 1
        // at the bottom.
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(tex);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(c.X, c.Y, c.Z);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(d.X, d.Y, d.Z);
        Rlgl.End();
    }

    /// <summary>
    /// Rounds to the nearest step and clamps: 0.5 gives 128, 1.5 gives 382 and so 255, and a
    /// negative value gives 0.
    /// </summary>
    private static byte B(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
    private static RlColor C(Engine.Rendering.Color c) => new(B(c.r), B(c.g), B(c.b), B(c.a));
    private static Vector3 Rgb(Engine.Rendering.Color c) => new(c.r, c.g, c.b);

    public void Dispose()
    {
        foreach (var g in meshes.Values) g.Dispose();
        meshes.Clear();
        if (!loaded) return;
        textures?.Dispose();
        if (targetLoaded) UnloadRenderTexture(target);
        targetLoaded = false;
        multisampled.Dispose();
        UnloadMesh(skyMesh);
        lits.Dispose();
        if (skyValid) UnloadShader(sky);
        if (compositeValid) UnloadShader(composite);
        loaded = false;
    }
}
