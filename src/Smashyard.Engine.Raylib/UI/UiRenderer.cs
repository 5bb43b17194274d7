using System.Numerics;
using Raylib_cs;
using Smashyard.Engine.UI;
using EColor = Smashyard.Engine.Rendering.Color;
using RColor = Raylib_cs.Color;
using UImage = Smashyard.Engine.UI.Image;

namespace Smashyard.Engine.Raylib;

/// <summary>
/// Draws the canvases and the recorded immediate-mode GUI over the 3D view. Every element is drawn in its
/// own space (origin at its rectangle's top left, y down, reference pixels) mapped to the screen by one
/// affine transform, so scale and rotation apply to images and text alike.
/// </summary>
public sealed class UiRenderer : IDisposable
{
    private const int Quads = 0x0007;
    /// <summary>Pixels all text images may hold together (4 bytes each), and how long an image outlives its text's last frame on screen.</summary>
    private const long TextImagePixels = 4 << 20;
    private const int TextImageKeepFrames = 900;
    /// <summary>The frame from which the font sizes no screen asked for yet are rasterised too (not while the first screens are made).</summary>
    private const int RestOfFontsFrame = 90;
    /// <summary>Screen pixels from which an untextured quad is worth a shader switch of its own.</summary>
    private const float FlatShaderArea = 256 * 256;
    private const string FlatFragment = @"#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
out vec4 finalColor;
void main() { finalColor = fragColor; }";
    private static readonly Vector2[] OutlineDirs =
    {
        new(1, 0), new(-1, 0), new(0, 1), new(0, -1), new(0.707f, 0.707f), new(-0.707f, 0.707f), new(0.707f, -0.707f), new(-0.707f, -0.707f),
    };

    // made with the renderer, so the fonts are looked up and rasterised while the game boots
    private readonly FontLibrary fonts = new();
    private readonly SpriteTextures textures = new();
    private readonly Dictionary<Text, TextLayout> layouts = new();
    private readonly List<Text> deadLayouts = new();
    private readonly List<Rect> scissors = new();
    private readonly TextImages textImages = new();
    private readonly TextImageBook<Text, TextImage> textBook = new(TextImagePixels, TextImageKeepFrames, TextImages.Release);
    private readonly List<(Text Text, TextLayout Layout, Font Font, TextLook Look)> pendingImages = new();
    private readonly Vector2[] fan = new Vector2[7];
    private static readonly CanvasClip NoClip = new(-1, -1, -1, -1);
    private readonly CanvasQuadList frameQuads = new(), imageQuads = new();
    private readonly CanvasLayer layer = new();
    private readonly CanvasBatches batches = new();
    private int[] order = new int[256];
    /// <summary>Where new quads go: the frame's list, or the list of a text image being made.</summary>
    private CanvasQuadList quads;
    private CanvasClip clip;
    /// <summary>Quads of the frame's list that the canvas layer holds (from the start).</summary>
    private int cut;
    private Shader flatShader;
    private bool flatShaderTried;
    private GameContext? ctx;
    private int screenW, screenH, frame;

    public UiRenderer() { quads = frameQuads; }

    /// <summary>The last frame's quads, how many of them the canvas layer held, and how often the layer was drawn anew.</summary>
    public int QuadsLastFrame => frameQuads.Count;
    /// <summary>Draw calls the canvases made since the last <see cref="Prepare"/> (a run of quads with one texture, clip and shader each).</summary>
    public int DrawsLastFrame => draws;
    private int draws;
    public int HeldLastFrame => cut;
    public int LayerRedraws => layer.Redraws;

    /// <summary>
    /// Lays out the frame's canvases and GUI into its list of quads (inside BeginDrawing, before the 3D views).
    /// The part of the list that stayed as it was since the frame before is drawn once into the canvas layer and
    /// kept while it stays so; the layer is returned (or null) for the 3D pass to lay under it as it stretches
    /// its picture over the window. <paramref name="underScaledView"/> says whether the 3D view will be stretched.
    /// The renderer's own warnings go to <paramref name="log"/> (the game's log when none is given).
    /// </summary>
    public Texture2D? Prepare(GameContext ctx, int screenWidth, int screenHeight, bool underScaledView, Logger? log = null)
    {
        // Widgets read their game's clocks while drawn; the host may call from outside a frame.
        using var scope = ctx.Enter();
        this.ctx = ctx;
        draws = 0;
        fonts.FlushWarnings(log ?? ctx.Log);
        screenW = screenWidth;
        screenH = screenHeight;
        frame++;
        textures.BeginFrame();
        if (frame % 600 == 0) ForgetDeadTexts();
        if (frame == RestOfFontsFrame) fonts.PrepareTheRest();
        if (!flatShaderTried) LoadFlatShader();

        quads.Clear();
        scissors.Clear();
        clip = NoClip;
        var list = ctx.UI.Canvases;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.isActiveAndEnabled || !c.isRoot || c.gameObject.rectTransform is not { } rt) continue;
            float s = c.ScaleFactor(screenWidth, screenHeight);
            DrawNode(rt, Canvas.CanvasToScreen(s, screenHeight), new Rect(0, 0, screenWidth / s, screenHeight / s), 1f);
            // The keyboard's control is ringed over its own canvas, so a dialog above still covers it.
            if (ctx.UI.selected is { } sel && sel.isActiveAndEnabled && sel.gameObject.rectTransform is { } selRt && Canvas.RootOf(sel.transform) == c)
                FocusRing(selRt, s);
        }
        DrawGui(ctx.Gui.Commands);
        cut = layer.Update(quads, screenWidth, screenHeight, underScaledView, this);
        return cut > 0 ? layer.Texture : null;
    }

    /// <summary>
    /// Draws what the canvas layer does not hold, over the 3D views (and the layer itself first when the 3D pass
    /// did not take it: <paramref name="layerDrawn"/> false).
    /// </summary>
    public void Finish(bool layerDrawn)
    {
        // A 3D view drawn into a smaller target leaves rlgl believing the framebuffer has the target's size,
        // and a view drawn straight to the window then sizes the viewport by it: the canvases cover the window.
        // Otherwise the quads go into the batch the 3D pass left (one draw with the stretched view).
        int renderW = Raylib_cs.Raylib.GetRenderWidth(), renderH = Raylib_cs.Raylib.GetRenderHeight();
        if (Rlgl.GetFramebufferWidth() != renderW || Rlgl.GetFramebufferHeight() != renderH)
        {
            Rlgl.DrawRenderBatchActive();
            TextImages.RestoreFramebufferSize(renderW, renderH);
            Rlgl.Viewport(0, 0, renderW, renderH);
        }
        Rlgl.DisableBackfaceCulling(); // mirrored and rotated elements keep their faces
        if (cut > 0 && !layerDrawn) layer.DrawOver(screenW, screenH);
        Emit(quads.Items, cut, quads.Count);
        Rlgl.DrawRenderBatchActive();
        if (pendingImages.Count > 0) MakePendingImages();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Lays out and draws the canvases with no 3D pass to take the canvas layer.</summary>
    public void Draw(GameContext ctx, int screenWidth, int screenHeight) => Draw(ctx, screenWidth, screenHeight, ctx.Log);

    /// <summary>As <see cref="Draw(GameContext, int, int)"/>, with the renderer's own warnings going to <paramref name="log"/>.</summary>
    public void Draw(GameContext ctx, int screenWidth, int screenHeight, Logger log)
    {
        Prepare(ctx, screenWidth, screenHeight, false, log);
        Finish(false);
    }

    /// <summary>
    /// Rasterises, on worker threads and without the graphics context, the sprites of the images a game's canvases
    /// show now at the sizes a <paramref name="screenWidth"/> × <paramref name="screenHeight"/> screen shows them
    /// (a sprite drawn rotated or scaled may still be rasterised again when drawn). The game must not run meanwhile.
    /// </summary>
    public void PrepareSprites(GameContext game, int screenWidth, int screenHeight)
    {
        var wanted = new List<(Sprite Sprite, float Scale)>();
        using (game.Enter())
        {
            var list = game.UI.Canvases;
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (!c.isActiveAndEnabled || !c.isRoot) continue;
                float canvasScale = c.ScaleFactor(screenWidth, screenHeight);
                foreach (var img in c.GetComponentsInChildren<UImage>())
                {
                    if (!img.isActiveAndEnabled || img.activeSprite is not { } sprite || img.gameObject.rectTransform is not { } rt) continue;
                    bool sliced = sprite.border != Vector4.Zero && img.type != ImageType.Simple;
                    var r = rt.GetScreenRect(screenWidth, screenHeight);
                    wanted.Add((sprite, sliced ? canvasScale : MathF.Max(r.width / MathF.Max(1, sprite.width), r.height / MathF.Max(1, sprite.height))));
                }
            }
        }
        Parallel.ForEach(wanted, w => textures.Prepare(w.Sprite, w.Scale));
    }

    /// <summary>Uploads one font size of the first screens that is rasterised by now, if there is one (in a frame with time to spare).</summary>
    public void UploadReadyFont() => fonts.UploadOneReady();

    /// <summary>Draws quads [from, to) of a list: textures, colours, clipping and the flat shader as each asks, those that share them together where the picture allows.</summary>
    internal void Emit(CanvasQuad[] items, int from, int to)
    {
        var current = NoClip;
        bool flat = false;
        uint texture = uint.MaxValue;
        batches.Order(items, from, to, ref order);
        for (int at = 0; at < to - from; at++)
        {
            ref readonly var q = ref items[order[at]];
            if (q.Kind == CanvasQuad.Ring)
            {
                draws += 2;
                texture = uint.MaxValue;
                if (flat) { Raylib_cs.Raylib.EndShaderMode(); flat = false; }
                if (!current.Equals(NoClip)) { Raylib_cs.Raylib.EndScissorMode(); current = NoClip; }
                EmitRing(q);
                continue;
            }
            if (!q.Clip.Equals(current))
            {
                texture = uint.MaxValue; // a new clip ends the batch's draw
                current = q.Clip;
                if (current.Equals(NoClip)) Raylib_cs.Raylib.EndScissorMode();
                else Apply(current.X0, current.Y0, current.X1, current.Y1);
            }
            bool wantFlat = q.Kind == CanvasQuad.FlatQuad && flatShader.Id > 0;
            if (wantFlat != flat)
            {
                texture = uint.MaxValue;
                if (wantFlat) Raylib_cs.Raylib.BeginShaderMode(flatShader); else Raylib_cs.Raylib.EndShaderMode();
                flat = wantFlat;
            }
            if (q.Texture != texture) { draws++; texture = q.Texture; }
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.SetTexture(q.Texture);
            Rlgl.Begin(Quads);
            Rlgl.Normal3f(0, 0, 1);
            EmitVertex(q.V0); EmitVertex(q.V1); EmitVertex(q.V2); EmitVertex(q.V3);
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        if (flat) Raylib_cs.Raylib.EndShaderMode();
        if (!current.Equals(NoClip)) Raylib_cs.Raylib.EndScissorMode();
    }

    private static void EmitVertex(in CanvasVertex v)
    {
        Rlgl.Color4ub(v.R, v.G, v.B, v.A);
        Rlgl.TexCoord2f(v.U, v.V);
        Rlgl.Vertex2f(v.X, v.Y);
    }

    /// <summary>A two-tone ring (dark outside, bright inside) around the selected control, pulsing gently.</summary>
    private void FocusRing(RectTransform rt, float scale)
    {
        var r = rt.GetScreenRect(screenW, screenH);
        float pulse = 0.75f + 0.25f * MathF.Sin(frame * 0.12f);
        float grow = 7f * scale, t = MathF.Max(2f, 4f * scale);
        var ring = new CanvasQuad { Kind = CanvasQuad.Ring, Clip = NoClip };
        ring.V0 = new CanvasVertex { X = r.xMin - grow - t, Y = r.yMin - grow - t, U = r.width + 2 * (grow + t), V = r.height + 2 * (grow + t) };
        ring.V1 = new CanvasVertex { X = r.xMin - grow, Y = r.yMin - grow, U = r.width + 2 * grow, V = r.height + 2 * grow };
        ring.V2 = new CanvasVertex { X = t, R = 10, G = 14, B = 24, A = 230 };
        ring.V3 = new CanvasVertex { R = 255, G = 255, B = 255, A = (byte)(int)(255 * pulse) };
        quads.Add(ring);
    }

    private static void EmitRing(in CanvasQuad q)
    {
        Rlgl.DrawRenderBatchActive();
        Raylib_cs.Raylib.DrawRectangleRoundedLinesEx(new Rectangle(q.V0.X, q.V0.Y, q.V0.U, q.V0.V), 0.18f, 8, q.V2.X, new RColor(q.V2.R, q.V2.G, q.V2.B, q.V2.A));
        Raylib_cs.Raylib.DrawRectangleRoundedLinesEx(new Rectangle(q.V1.X, q.V1.Y, q.V1.U, q.V1.V), 0.18f, 8, q.V2.X, new RColor(q.V3.R, q.V3.G, q.V3.B, q.V3.A));
        Rlgl.DrawRenderBatchActive();
    }

    private void LoadFlatShader()
    {
        flatShaderTried = true;
        flatShader = Raylib_cs.Raylib.LoadShaderFromMemory(null, FlatFragment);
        // raylib hands back its default shader when compiling fails: then every quad samples its texture as before
        if (flatShader.Id == Rlgl.GetShaderIdDefault()) flatShader = default;
    }

    private void ForgetDeadTexts()
    {
        deadLayouts.Clear();
        foreach (var t in layouts.Keys) if (!t) deadLayouts.Add(t);
        foreach (var t in deadLayouts) { layouts.Remove(t); textBook.Forget(t); }
        textBook.Expire(frame);
    }

    private void DrawNode(RectTransform node, Matrix3x2 toScreen, Rect rect, float alpha)
    {
        var go = node.gameObject;
        if (!go.activeInHierarchy) return;
        var comps = go.Components;
        RectMask? mask = null;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is CanvasGroup g && g.enabled) alpha = (g.ignoreParentGroups ? 1f : alpha) * g.alpha;
            else if (comps[i] is RectMask m && m.enabled) mask = m;
        }
        if (alpha <= 0.002f) return;
        // Element space: origin at the rectangle's top left, y down.
        var toDraw = new Matrix3x2(1, 0, 0, -1, rect.xMin, rect.yMax) * toScreen;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is UImage img && img.isActiveAndEnabled) DrawImage(img, rect, toDraw, alpha);
            else if (comps[i] is Text txt && txt.isActiveAndEnabled) DrawText(txt, rect, toDraw, alpha);
        }
        if (mask is not null) PushScissor(Bounds(toDraw, rect.width, rect.height));
        var children = node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i] is not RectTransform child) continue;
            var local = child.Layout(rect, out var childRect);
            DrawNode(child, local * toScreen, childRect, alpha);
        }
        if (mask is not null) PopScissor();
    }

    // ---- images ----

    private static float AxisScale(Matrix3x2 m, bool vertical) => vertical ? MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22) : MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);

    private void DrawImage(UImage img, Rect rect, Matrix3x2 a, float alpha)
    {
        float w = rect.width, h = rect.height;
        if (w <= 0 || h <= 0) return;
        var col = ToRaylib(img.drawColor, alpha);
        if (col.A == 0) return;
        var sprite = img.activeSprite;
        float px = MathF.Max(AxisScale(a, false), AxisScale(a, true));
        Texture2D tex;
        float rasterScale = 1;
        if (sprite is null || sprite.shape == SpriteShape.Solid) tex = textures.White;
        else
        {
            bool sliced = sprite.border != Vector4.Zero && img.type != ImageType.Simple;
            float need = sliced ? px : MathF.Max(w * AxisScale(a, false) / MathF.Max(1, sprite.width), h * AxisScale(a, true) / MathF.Max(1, sprite.height));
            tex = textures.Get(sprite, need, out rasterScale);
        }
        bool hasBorder = sprite is not null && sprite.border != Vector4.Zero;
        var full = new Rect(0, 0, w, h);
        switch (img.type)
        {
            case ImageType.Sliced when hasBorder:
                Sliced(tex, sprite!, rasterScale, w, h, full, a, col);
                break;
            case ImageType.Filled when img.fillMethod == FillMethod.Radial360:
                Radial(tex, img, rect, a, col);
                break;
            case ImageType.Filled:
            {
                var f = img.GetLinearFillRect(rect);
                var clip = Rect.MinMax(f.xMin - rect.xMin, rect.yMax - f.yMax, f.xMax - rect.xMin, rect.yMax - f.yMin);
                if (clip.width <= 0 || clip.height <= 0) return;
                if (hasBorder) Sliced(tex, sprite!, rasterScale, w, h, clip, a, col);
                else Quad(tex, clip, Rect.MinMax(clip.xMin / w, clip.yMin / h, clip.xMax / w, clip.yMax / h), a, col);
                break;
            }
            default:
            {
                var dest = full;
                if (img.preserveAspect && sprite is not null && sprite.width > 0 && sprite.height > 0)
                {
                    float k = MathF.Min(w / sprite.width, h / sprite.height);
                    float dw = sprite.width * k, dh = sprite.height * k;
                    dest = new Rect((w - dw) / 2, (h - dh) / 2, dw, dh);
                }
                Quad(tex, dest, new Rect(0, 0, 1, 1), a, col);
                break;
            }
        }
    }

    /// <summary>Nine-slice drawing: corners keep their size; only the part inside <paramref name="clip"/> is drawn.</summary>
    private void Sliced(Texture2D tex, Sprite s, float rasterScale, float w, float h, Rect clip, Matrix3x2 a, RColor col)
    {
        var b = s.border; // left, bottom, right, top in reference pixels
        float l = b.X, r = b.Z, t = b.W, bo = b.Y;
        if (l + r > w) { float k = w / (l + r); l *= k; r *= k; }
        if (t + bo > h) { float k = h / (t + bo); t *= k; bo *= k; }
        float tw = tex.Width, th = tex.Height;
        Span<float> xs = stackalloc float[] { 0, l, w - r, w };
        Span<float> ys = stackalloc float[] { 0, t, h - bo, h };
        Span<float> us = stackalloc float[] { 0, b.X * rasterScale / tw, 1 - b.Z * rasterScale / tw, 1 };
        Span<float> vs = stackalloc float[] { 0, b.W * rasterScale / th, 1 - b.Y * rasterScale / th, 1 };
        for (int row = 0; row < 3; row++)
            for (int c = 0; c < 3; c++)
            {
                var cell = Rect.MinMax(xs[c], ys[row], xs[c + 1], ys[row + 1]);
                var part = Rect.Intersect(cell, clip);
                if (part.width <= 0 || part.height <= 0 || cell.width <= 0 || cell.height <= 0) continue;
                float u0 = MathUtil.LerpUnclamped(us[c], us[c + 1], (part.xMin - cell.xMin) / cell.width);
                float u1 = MathUtil.LerpUnclamped(us[c], us[c + 1], (part.xMax - cell.xMin) / cell.width);
                float v0 = MathUtil.LerpUnclamped(vs[row], vs[row + 1], (part.yMin - cell.yMin) / cell.height);
                float v1 = MathUtil.LerpUnclamped(vs[row], vs[row + 1], (part.yMax - cell.yMin) / cell.height);
                if (row == 1 && c == 1 && s.shape == SpriteShape.Panel)
                {
                    // a panel's middle is its gradient and nothing else: vertex colours draw it without sampling the sprite
                    var k = s.key;
                    Quad(textures.White, part, new Rect(0, 0, 1, 1), a, Tint(EColor.Lerp(k.ColorA, k.ColorB, v0), col), Tint(EColor.Lerp(k.ColorA, k.ColorB, v1), col));
                }
                else Quad(tex, part, Rect.MinMax(u0, v0, u1, v1), a, col);
            }
    }

    /// <summary>A sprite's colour as the default shader would tint it: each channel times the image colour.</summary>
    private static RColor Tint(EColor c, RColor tint) =>
        new((byte)(Math.Clamp((int)(c.r * 255f + 0.5f), 0, 255) * tint.R / 255), (byte)(Math.Clamp((int)(c.g * 255f + 0.5f), 0, 255) * tint.G / 255),
            (byte)(Math.Clamp((int)(c.b * 255f + 0.5f), 0, 255) * tint.B / 255), (byte)(Math.Clamp((int)(c.a * 255f + 0.5f), 0, 255) * tint.A / 255));

    private void Radial(Texture2D tex, UImage img, Rect rect, Matrix3x2 a, RColor col)
    {
        int n = img.GetRadialFillPolygon(rect, fan);
        if (n < 3) return;
        float w = rect.width, h = rect.height;
        // Each fan triangle goes out as a quad with its last corner doubled: the batch stays in quad mode
        // (a mode switch would drop the bound texture) and keeps batching with the rest of the UI.
        for (int i = 1; i < n - 1; i++)
        {
            var q = new CanvasQuad { Kind = CanvasQuad.TexturedQuad, Texture = tex.Id, Clip = clip };
            q.V0 = Vertex(fan[0], rect, w, h, a, col);
            q.V1 = Vertex(fan[i], rect, w, h, a, col);
            q.V2 = Vertex(fan[i + 1], rect, w, h, a, col);
            q.V3 = q.V2;
            quads.Add(q);
        }
    }

    private static CanvasVertex Vertex(Vector2 local, Rect rect, float w, float h, Matrix3x2 a, RColor col)
    {
        float u = local.X - rect.xMin, v = rect.yMax - local.Y;
        var p = Vector2.Transform(new Vector2(u, v), a);
        return new CanvasVertex { X = p.X, Y = p.Y, U = u / w, V = v / h, R = col.R, G = col.G, B = col.B, A = col.A };
    }

    /// <summary>One textured quad: <paramref name="dest"/> in element space, <paramref name="uv"/> in texture space (0..1, y down).</summary>
    private void Quad(Texture2D tex, Rect dest, Rect uv, Matrix3x2 a, RColor col) => Quad(tex, dest, uv, a, col, col);

    /// <summary>A quad whose colour runs from <paramref name="top"/> to <paramref name="bottom"/>.</summary>
    private void Quad(Texture2D tex, Rect dest, Rect uv, Matrix3x2 a, RColor top, RColor bottom)
    {
        var tl = Vector2.Transform(new Vector2(dest.xMin, dest.yMin), a);
        var bl = Vector2.Transform(new Vector2(dest.xMin, dest.yMax), a);
        var br = Vector2.Transform(new Vector2(dest.xMax, dest.yMax), a);
        var tr = Vector2.Transform(new Vector2(dest.xMax, dest.yMin), a);
        // A large untextured quad is drawn with a shader that only interpolates colour: a software rasteriser
        // shades every pixel, and skipping the texture sample halves the cost of a full-screen veil.
        bool flat = tex.Id == textures.White.Id && MathF.Abs((bl.X - tl.X) * (tr.Y - tl.Y) - (bl.Y - tl.Y) * (tr.X - tl.X)) >= FlatShaderArea;
        var q = new CanvasQuad { Kind = flat ? CanvasQuad.FlatQuad : CanvasQuad.TexturedQuad, Texture = tex.Id, Clip = clip };
        q.V0 = new CanvasVertex { X = tl.X, Y = tl.Y, U = uv.xMin, V = uv.yMin, R = top.R, G = top.G, B = top.B, A = top.A };
        q.V1 = new CanvasVertex { X = bl.X, Y = bl.Y, U = uv.xMin, V = uv.yMax, R = bottom.R, G = bottom.G, B = bottom.B, A = bottom.A };
        q.V2 = new CanvasVertex { X = br.X, Y = br.Y, U = uv.xMax, V = uv.yMax, R = bottom.R, G = bottom.G, B = bottom.B, A = bottom.A };
        q.V3 = new CanvasVertex { X = tr.X, Y = tr.Y, U = uv.xMax, V = uv.yMin, R = top.R, G = top.G, B = top.B, A = top.A };
        quads.Add(q);
    }

    // ---- text ----

    private void DrawText(Text t, Rect rect, Matrix3x2 a, float alpha)
    {
        var s = t.text;
        if (string.IsNullOrEmpty(s) || t.fontSize <= 0) return;
        var col = ToRaylib(t.drawColor, alpha);
        if (col.A == 0) return;
        float w = rect.width, h = rect.height;
        var font = fonts.Get(t.bold, t.fontSize * AxisScale(a, true));
        if (!layouts.TryGetValue(t, out var layout)) layouts[t] = layout = new TextLayout();
        if (!layout.Matches(s, font, t.fontSize, w, h, t.wrap, t.shrinkToFit, t.minFontSize))
            layout.Build(s, font, t.fontSize, w, h, t.wrap, t.shrinkToFit, t.minFontSize, t.lineSpacing);

        bool outline = t.outline && t.outlineWidth > 0;
        var look = new TextLook(s, font.Texture.Id, t.fontSize, w, h, t.wrap, t.shrinkToFit, t.minFontSize, t.lineSpacing, (int)t.alignment,
            Pack(col), outline ? Pack(ToRaylib(t.outlineColor, alpha * t.color.a)) : 0, outline ? t.outlineWidth : 0,
            t.shadow ? Pack(ToRaylib(t.shadowColor, alpha * t.color.a)) : 0, t.shadowOffset.X, -t.shadowOffset.Y,
            a.M11, a.M22, a.M31 - MathF.Floor(a.M31), a.M32 - MathF.Floor(a.M32));
        var editing = ctx?.UI.editing;
        bool caret = editing is not null && editing.textComponent == t;
        // Layered texts that sit still are drawn once into an image; the rest (and every text for the frames
        // it changes) directly. Only unrotated, unmirrored texts: their image lands on whole pixels.
        if ((outline || t.shadow) && !caret && a.M12 == 0 && a.M21 == 0 && a.M11 > 0 && a.M22 > 0 && textImages.Available)
        {
            if (textBook.TryGet(t, look, frame, out var image, out bool render))
            {
                float x = MathF.Floor(a.M31) + image.X, y = MathF.Floor(a.M32) + image.Y;
                Quad(image.Texture, new Rect(x, y, image.Texture.Width, image.Texture.Height), Rect.MinMax(0, 1, 1, 0), Matrix3x2.Identity, new RColor(255, 255, 255, 255));
                return;
            }
            if (render) pendingImages.Add((t, layout, font, look));
        }
        DrawLayers(look, layout, font, a);
        if (caret && editing!.caretVisible) Caret(t, layout, font, editing.caretPosition, w, h, a, col);
    }

    /// <summary>A text's outline copies, its shadow and its face, in that order.</summary>
    private void DrawLayers(in TextLook look, TextLayout layout, Font font, Matrix3x2 a)
    {
        if (look.OutlineWidth > 0)
        {
            var oc = Unpack(look.Outline);
            foreach (var d in OutlineDirs) Lines(look, layout, font, a, oc, d * look.OutlineWidth);
        }
        if (look.Shadow != 0) Lines(look, layout, font, a, Unpack(look.Shadow), new Vector2(look.ShadowX, look.ShadowY));
        Lines(look, layout, font, a, Unpack(look.Fill), Vector2.Zero);
    }

    /// <summary>
    /// Draws the images of the texts that have stayed the same long enough, after the frame's canvases (the
    /// state they were drawn with is still the frame's); from the next frame on they are one quad each.
    /// </summary>
    private void MakePendingImages()
    {
        int framebufferW = Rlgl.GetFramebufferWidth(), framebufferH = Rlgl.GetFramebufferHeight();
        foreach (var (t, layout, font, look) in pendingImages)
        {
            if (!t) continue;
            var bounds = new GlyphBounds();
            Glyphs(look, layout, font, Vector2.Zero, ref bounds);
            if (!bounds.Any) { textBook.Refuse(t); continue; }
            // every layer is inside the face's glyphs moved by the outline width or the shadow offset
            float ow = look.OutlineWidth;
            float x0 = bounds.X0 - ow + MathF.Min(0, look.Shadow != 0 ? look.ShadowX : 0), x1 = bounds.X1 + ow + MathF.Max(0, look.Shadow != 0 ? look.ShadowX : 0);
            float y0 = bounds.Y0 - ow + MathF.Min(0, look.Shadow != 0 ? look.ShadowY : 0), y1 = bounds.Y1 + ow + MathF.Max(0, look.Shadow != 0 ? look.ShadowY : 0);
            int px0 = (int)MathF.Floor(look.ScaleX * x0 + look.FracX) - 1, px1 = (int)MathF.Ceiling(look.ScaleX * x1 + look.FracX) + 1;
            int py0 = (int)MathF.Floor(look.ScaleY * y0 + look.FracY) - 1, py1 = (int)MathF.Ceiling(look.ScaleY * y1 + look.FracY) + 1;
            int w = px1 - px0, h = py1 - py0;
            if (!textBook.Fits((long)w * h) || !textImages.Begin(w, h)) { textBook.Refuse(t); continue; }
            quads = imageQuads;
            imageQuads.Clear();
            clip = NoClip;
            DrawLayers(look, layout, font, new Matrix3x2(look.ScaleX, 0, 0, look.ScaleY, look.FracX - px0, look.FracY - py0));
            Emit(imageQuads.Items, 0, imageQuads.Count);
            quads = frameQuads;
            var image = textImages.End(w, h, px0, py0);
            textBook.Store(t, look, image, image.Pixels, frame);
        }
        pendingImages.Clear();
        TextImages.RestoreFramebufferSize(framebufferW, framebufferH);
    }

    private static uint Pack(RColor c) => c.R | (uint)c.G << 8 | (uint)c.B << 16 | (uint)c.A << 24;

    private static RColor Unpack(uint c) => new((byte)c, (byte)(c >> 8), (byte)(c >> 16), (byte)(c >> 24));

    private static float LineX(int alignment, float w, float lineWidth)
    {
        int col = alignment % 3;
        return col == 0 ? 0 : col == 1 ? (w - lineWidth) / 2 : w - lineWidth;
    }

    private static float BlockY(int alignment, TextLayout layout, float h)
    {
        float block = layout.Lines.Count * layout.lineHeight;
        int row = alignment / 3;
        return row == 0 ? 0 : row == 1 ? (h - block) / 2 : h - block;
    }

    private interface IGlyphSink
    {
        void Glyph(Rect dest, Rect uv);
    }

    private readonly struct GlyphQuads(UiRenderer ui, Texture2D texture, Matrix3x2 a, RColor col) : IGlyphSink
    {
        public void Glyph(Rect dest, Rect uv) => ui.Quad(texture, dest, uv, a, col);
    }

    private struct GlyphBounds : IGlyphSink
    {
        public float X0, Y0, X1, Y1;
        public bool Any;

        public void Glyph(Rect dest, Rect uv)
        {
            if (!Any) { X0 = dest.xMin; Y0 = dest.yMin; X1 = dest.xMax; Y1 = dest.yMax; Any = true; return; }
            X0 = MathF.Min(X0, dest.xMin); Y0 = MathF.Min(Y0, dest.yMin);
            X1 = MathF.Max(X1, dest.xMax); Y1 = MathF.Max(Y1, dest.yMax);
        }
    }

    private void Lines(in TextLook look, TextLayout layout, Font font, Matrix3x2 a, RColor col, Vector2 offset)
    {
        var quads = new GlyphQuads(this, font.Texture, a, col);
        Glyphs(look, layout, font, offset, ref quads);
    }

    /// <summary>Each glyph quad of a laid-out text in element space, moved by <paramref name="offset"/>.</summary>
    private static unsafe void Glyphs<TSink>(in TextLook look, TextLayout layout, Font font, Vector2 offset, ref TSink sink) where TSink : struct, IGlyphSink
    {
        float y = BlockY(look.Alignment, layout, look.Height) + offset.Y;
        float k = layout.usedSize / font.BaseSize;
        float pad = font.GlyphPadding;
        float tw = font.Texture.Width, th = font.Texture.Height;
        var s = look.Text;
        foreach (var line in layout.Lines)
        {
            float x = LineX(look.Alignment, look.Width, line.Width) + offset.X;
            for (int i = line.Start; i < line.Start + line.Length; i++)
            {
                int cp = s[i];
                int gi = Raylib_cs.Raylib.GetGlyphIndex(font, cp);
                var glyph = font.Glyphs[gi];
                var rec = font.Recs[gi];
                if (cp != ' ' && cp != '\t')
                {
                    var dest = new Rect(x + (glyph.OffsetX - pad) * k, y + (glyph.OffsetY - pad) * k, (rec.Width + 2 * pad) * k, (rec.Height + 2 * pad) * k);
                    var uv = Rect.MinMax((rec.X - pad) / tw, (rec.Y - pad) / th, (rec.X + rec.Width + pad) / tw, (rec.Y + rec.Height + pad) / th);
                    sink.Glyph(dest, uv);
                }
                x += (glyph.AdvanceX != 0 ? glyph.AdvanceX : rec.Width) * k + layout.spacing;
            }
            y += layout.lineHeight;
        }
    }

    private void Caret(Text t, TextLayout layout, Font font, int caret, float w, float h, Matrix3x2 a, RColor col)
    {
        // Input fields are single lines: the caret sits on the line that holds its character.
        float y = BlockY((int)t.alignment, layout, h);
        foreach (var line in layout.Lines)
        {
            if (caret <= line.Start + line.Length)
            {
                float x = LineX((int)t.alignment, w, line.Width) + layout.Measure(font, t.text, line.Start, Math.Max(0, caret - line.Start));
                Quad(textures.White, new Rect(x + 1, y + layout.lineHeight * 0.1f, 2.5f, layout.lineHeight * 0.8f), new Rect(0, 0, 1, 1), a, col);
                return;
            }
            y += layout.lineHeight;
        }
        if (layout.Lines.Count == 0 || t.text.Length == 0)
            Quad(textures.White, new Rect(LineX((int)t.alignment, w, 0), (h - t.fontSize) / 2, 2.5f, t.fontSize), new Rect(0, 0, 1, 1), a, col);
    }

    // ---- immediate-mode commands ----

    private void DrawGui(IReadOnlyList<GuiCommand> cmds)
    {
        for (int i = 0; i < cmds.Count; i++)
        {
            var c = cmds[i];
            if (c.clipped) PushScissor(c.clip);
            var a = Matrix3x2.CreateTranslation(c.rect.x, c.rect.y) * c.matrix;
            var col = ToRaylib(c.color, 1f);
            var local = new Rect(0, 0, c.rect.width, c.rect.height);
            switch (c.kind)
            {
                case GuiCommandKind.Texture when c.sprite is not null:
                {
                    float need = MathF.Max(c.rect.width / MathF.Max(1, c.sprite.width), c.rect.height / MathF.Max(1, c.sprite.height)) * AxisScale(c.matrix, false);
                    var tex = textures.Get(c.sprite, need, out var rs);
                    if (c.sprite.border != Vector4.Zero) Sliced(tex, c.sprite, rs, c.rect.width, c.rect.height, local, a, col);
                    else Quad(tex, local, new Rect(0, 0, 1, 1), a, col);
                    break;
                }
                case GuiCommandKind.Rectangle:
                    Quad(textures.White, local, new Rect(0, 0, 1, 1), a, col);
                    break;
                case GuiCommandKind.Label when c.text is not null:
                    GuiLabel(c.text, c.fontSize, a, col);
                    break;
            }
            if (c.clipped) PopScissor();
        }
    }

    private unsafe void GuiLabel(string s, float size, Matrix3x2 a, RColor col)
    {
        var font = fonts.Get(true, size);
        float k = size / font.BaseSize, pad = font.GlyphPadding, x = 0, y = 0;
        float tw = font.Texture.Width, th = font.Texture.Height;
        foreach (char ch in s)
        {
            if (ch == '\n') { x = 0; y += size; continue; }
            int gi = Raylib_cs.Raylib.GetGlyphIndex(font, ch);
            var glyph = font.Glyphs[gi];
            var rec = font.Recs[gi];
            var dest = new Rect(x + (glyph.OffsetX - pad) * k, y + (glyph.OffsetY - pad) * k, (rec.Width + 2 * pad) * k, (rec.Height + 2 * pad) * k);
            Quad(font.Texture, dest, Rect.MinMax((rec.X - pad) / tw, (rec.Y - pad) / th, (rec.X + rec.Width + pad) / tw, (rec.Y + rec.Height + pad) / th), a, col);
            x += (glyph.AdvanceX != 0 ? glyph.AdvanceX : rec.Width) * k;
        }
    }

    // ---- clipping ----

    private static Rect Bounds(Matrix3x2 a, float w, float h)
    {
        var p0 = Vector2.Transform(Vector2.Zero, a);
        var p1 = Vector2.Transform(new Vector2(w, 0), a);
        var p2 = Vector2.Transform(new Vector2(0, h), a);
        var p3 = Vector2.Transform(new Vector2(w, h), a);
        return Rect.MinMax(MathF.Min(MathF.Min(p0.X, p1.X), MathF.Min(p2.X, p3.X)), MathF.Min(MathF.Min(p0.Y, p1.Y), MathF.Min(p2.Y, p3.Y)),
            MathF.Max(MathF.Max(p0.X, p1.X), MathF.Max(p2.X, p3.X)), MathF.Max(MathF.Max(p0.Y, p1.Y), MathF.Max(p2.Y, p3.Y)));
    }

    private void PushScissor(Rect r)
    {
        if (scissors.Count > 0) r = Rect.Intersect(scissors[^1], r);
        scissors.Add(r);
        clip = ClipOf(r);
    }

    private void PopScissor()
    {
        scissors.RemoveAt(scissors.Count - 1);
        clip = scissors.Count > 0 ? ClipOf(scissors[^1]) : NoClip;
    }

    /// <summary>A clipping rectangle in whole window pixels.</summary>
    private CanvasClip ClipOf(Rect r)
    {
        int x0 = Math.Clamp((int)MathF.Floor(r.xMin), 0, screenW), y0 = Math.Clamp((int)MathF.Floor(r.yMin), 0, screenH);
        int x1 = Math.Clamp((int)MathF.Ceiling(r.xMax), 0, screenW), y1 = Math.Clamp((int)MathF.Ceiling(r.yMax), 0, screenH);
        // clipping to the whole window clips nothing, and each change of clipping is a draw call of its own
        if (x0 == 0 && y0 == 0 && x1 >= screenW && y1 >= screenH) return NoClip;
        return new CanvasClip(x0, y0, Math.Max(x0, x1), Math.Max(y0, y1));
    }

    private static void Apply(int x0, int y0, int x1, int y1) => Raylib_cs.Raylib.BeginScissorMode(x0, y0, x1 - x0, y1 - y0);

    private static RColor ToRaylib(EColor c, float alpha) =>
        new((byte)Math.Clamp((int)(c.r * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.g * 255f + 0.5f), 0, 255),
            (byte)Math.Clamp((int)(c.b * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.a * alpha * 255f + 0.5f), 0, 255));

    public void Dispose()
    {
        textBook.Clear();
        textImages.Dispose();
        layer.Dispose();
        if (flatShader.Id > 0) Raylib_cs.Raylib.UnloadShader(flatShader);
        flatShader = default;
        textures.Dispose();
        fonts.Dispose();
        layouts.Clear();
    }
}
