using System.Runtime.InteropServices;
using Raylib_cs;

namespace Smashyard.Engine.Raylib;

/// <summary>One corner of a canvas quad: window position, texture coordinate and colour.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
internal struct CanvasVertex
{
    public float X, Y, U, V;
    public byte R, G, B, A;
}

/// <summary>A clipping rectangle in window pixels (x0, y0 inclusive; x1, y1 exclusive); all -1 for none.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
internal readonly record struct CanvasClip(int X0, int Y0, int X1, int Y1);

/// <summary>
/// One thing the canvases draw: a quad with its texture and clipping, or (<see cref="Ring"/>) the focus ring,
/// whose rectangles, thickness and colours ride in the vertex fields.
/// </summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
internal struct CanvasQuad
{
    public const int TexturedQuad = 0, FlatQuad = 1, Ring = 2;
    public int Kind;
    public uint Texture;
    public CanvasClip Clip;
    public CanvasVertex V0, V1, V2, V3;
}

/// <summary>A growing list of canvas quads, kept from frame to frame so the steady state allocates nothing.</summary>
internal sealed class CanvasQuadList
{
    public CanvasQuad[] Items = new CanvasQuad[256];
    public int Count;

    public void Clear() => Count = 0;

    public void Add(in CanvasQuad q)
    {
        if (Count == Items.Length) Array.Resize(ref Items, Items.Length * 2);
        Items[Count++] = q;
    }

    /// <summary>How many quads from the start this list shares with <paramref name="other"/>'s first <paramref name="otherCount"/>.</summary>
    public int CommonStart(CanvasQuad[] other, int otherCount)
    {
        int n = Math.Min(Count, otherCount);
        var a = MemoryMarshal.AsBytes(Items.AsSpan(0, n));
        var b = MemoryMarshal.AsBytes(other.AsSpan(0, n));
        int bytes = a.CommonPrefixLength(b);
        return bytes / Marshal.SizeOf<CanvasQuad>();
    }

    public void CopyTo(ref CanvasQuad[] into, int count)
    {
        if (into.Length < count) into = new CanvasQuad[Math.Max(count, into.Length * 2)];
        Array.Copy(Items, into, count);
    }
}

/// <summary>
/// Which quads the canvas layer holds: the start of the frame's list that is the same as the frame before's
/// (so a quad that moves every frame is never drawn twice), kept while the frames keep starting with it, and
/// only where holding saves pixels. No drawing here; <see cref="CanvasLayer"/> draws what this decides.
/// </summary>
internal sealed class CanvasHold
{
    /// <summary>
    /// Windows of pixels from which holding quads pays: riding on the stretched 3D view the layer costs a
    /// second texture read per pixel; without one, a full-window quad.
    /// </summary>
    public const float WindowsWorthARead = 0.5f, WindowsWorthAQuad = 2f;
    /// <summary>Texture changes in the still quads from which riding on the stretched 3D view pays whatever they cover.</summary>
    public const int SwitchesWorthARead = 12;
    private CanvasQuad[] held = Array.Empty<CanvasQuad>();
    private CanvasQuad[] previous = Array.Empty<CanvasQuad>();
    private int previousCount, width, height;

    /// <summary>Quads held (from the start of the list); 0 for none.</summary>
    public int Count { get; private set; }

    /// <summary>
    /// Looks at this frame's quads; true when the layer is to be drawn anew with the first <see cref="Count"/>
    /// of them. <paramref name="underScaledView"/> says whether a stretched 3D view will take the layer.
    /// </summary>
    public bool Update(CanvasQuadList quads, int screenWidth, int screenHeight, bool underScaledView)
    {
        int still = quads.CommonStart(previous, previousCount);
        quads.CopyTo(ref previous, quads.Count);
        previousCount = quads.Count;
        // the focus ring pulses, and what lies over it cannot go under it
        for (int i = 0; i < still; i++)
            if (quads.Items[i].Kind == CanvasQuad.Ring) { still = i; break; }

        bool sameSize = width == screenWidth && height == screenHeight;
        if (Count > 0 && sameSize && still <= Count && quads.CommonStart(held, Count) == Count) return false;
        (width, height) = (screenWidth, screenHeight);
        Count = still > 0 && Worth(quads.Items, still, screenWidth, screenHeight, underScaledView) ? still : 0;
        if (Count > 0) quads.CopyTo(ref held, Count);
        return Count > 0;
    }

    /// <summary>Forgets what is held (the layer's picture was lost).</summary>
    public void Drop() => Count = 0;

    /// <summary>
    /// Whether holding the first <paramref name="count"/> quads saves pixels or draw calls over drawing them: a HUD
    /// of small panels covers little of the window, but its textures change often enough that a software
    /// rasteriser spends more on its draws than on reading the layer once more per pixel.
    /// </summary>
    private static bool Worth(CanvasQuad[] items, int count, int width, int height, bool underScaledView)
    {
        double area = 0, limit = (double)width * height * (underScaledView ? WindowsWorthARead : WindowsWorthAQuad);
        int switches = 0;
        uint texture = uint.MaxValue;
        for (int i = 0; i < count && area < limit && switches < SwitchesWorthARead; i++)
        {
            ref readonly var q = ref items[i];
            area += Math.Abs((q.V1.X - q.V0.X) * (q.V3.Y - q.V0.Y) - (q.V1.Y - q.V0.Y) * (q.V3.X - q.V0.X));
            if (q.Texture != texture) { switches++; texture = q.Texture; }
        }
        return area >= limit || (underScaledView && switches >= SwitchesWorthARead);
    }
}

/// <summary>
/// The canvas layer: the still part of the canvases (see <see cref="CanvasHold"/>) drawn once into a picture
/// of the window's size and kept while it stays the same. A software rasteriser pays for every pixel of every
/// translucent layer every frame (a full-window gradient or a dialog's shade costs as much as the whole scaled
/// 3D view); the kept layer costs one texture read in the pass that stretches the 3D view over the window, or
/// one full-window quad where there is none. The picture holds premultiplied colour and, in alpha, how much
/// the layers cover, so that <c>window = below × (1 − alpha) + colour</c> gives what drawing the layers one
/// by one would.
/// </summary>
internal sealed class CanvasLayer : IDisposable
{
    private const int GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlOne = 1, GlFuncAdd = 0x8006;
    private readonly CanvasHold hold = new();
    private RenderTexture2D target;
    private bool loaded, broken;

    /// <summary>The picture (valid while <see cref="Update"/> last returned more than 0).</summary>
    public Texture2D Texture => target.Texture;
    /// <summary>Times the layer was drawn anew.</summary>
    public int Redraws { get; private set; }

    /// <summary>
    /// Brings the layer up to date with this frame's quads and returns how many of them (from the start) it
    /// holds; 0 when it holds none and every quad is to be drawn directly.
    /// </summary>
    public int Update(CanvasQuadList quads, int width, int height, bool underScaledView, UiRenderer drawer)
    {
        if (broken) return 0;
        if (!hold.Update(quads, width, height, underScaledView)) return hold.Count;
        if (!Target(width, height)) { hold.Drop(); return 0; }
        Rlgl.DrawRenderBatchActive();
        int framebufferW = Rlgl.GetFramebufferWidth(), framebufferH = Rlgl.GetFramebufferHeight();
        Raylib_cs.Raylib.BeginTextureMode(target);
        Raylib_cs.Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        // colour blended as usual, coverage accumulated in alpha: the picture holds premultiplied colour
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib_cs.Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        Rlgl.DisableBackfaceCulling();
        drawer.Emit(quads.Items, 0, hold.Count);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Raylib_cs.Raylib.EndBlendMode();
        Raylib_cs.Raylib.EndTextureMode();
        TextImages.RestoreFramebufferSize(framebufferW, framebufferH);
        Redraws++;
        return hold.Count;
    }

    /// <summary>Lays the layer over what the window holds (when no stretched 3D view took it).</summary>
    public void DrawOver(int width, int height)
    {
        Raylib_cs.Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        var src = new Rectangle(0, 0, target.Texture.Width, -target.Texture.Height);
        Raylib_cs.Raylib.DrawTexturePro(target.Texture, src, new Rectangle(0, 0, width, height), System.Numerics.Vector2.Zero, 0, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Raylib_cs.Raylib.EndBlendMode();
    }

    private bool Target(int w, int h)
    {
        if (loaded && target.Texture.Width == w && target.Texture.Height == h) return true;
        if (loaded) Raylib_cs.Raylib.UnloadRenderTexture(target);
        target = Raylib_cs.Raylib.LoadRenderTexture(w, h);
        loaded = Raylib_cs.Raylib.IsRenderTextureValid(target);
        if (!loaded) { broken = true; return false; }
        // one texel for each window pixel
        Raylib_cs.Raylib.SetTextureFilter(target.Texture, TextureFilter.Point);
        return true;
    }

    public void Dispose()
    {
        if (loaded) Raylib_cs.Raylib.UnloadRenderTexture(target);
        loaded = false;
        hold.Drop();
    }
}
