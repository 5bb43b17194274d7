using System.Runtime.InteropServices;
using Raylib_cs;

namespace Smashyard.Engine.Raylib;

/// <summary>An outlined or shadowed text drawn once: its texture and where it sits, in whole screen pixels from the text's origin pixel.</summary>
internal readonly record struct TextImage(Texture2D Texture, int X, int Y)
{
    public long Pixels => (long)Texture.Width * Texture.Height;
}

/// <summary>
/// Makes the text images. An outlined text is eight copies of its glyphs under the ninth, and a software
/// rasteriser pays for every one of them every frame; drawn into an image once, it costs one quad. The layers
/// are blended into a scratch target (holding premultiplied colour then) and copied into the text's own
/// texture with the colour divided back by alpha, so the image draws with the same blending as everything else
/// and lands on the screen as the layers would have.
/// </summary>
internal sealed partial class TextImages : IDisposable
{
    /// <summary>The largest image side; a longer text is drawn directly.</summary>
    public const int MaxSide = 2048;
    private const int GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlOne = 1, GlFuncAdd = 0x8006;

    private const string UnpremultiplyFragment = @"#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
out vec4 finalColor;
void main()
{
    vec4 c = texture(texture0, fragTexCoord);
    finalColor = c.a > 0.0 ? vec4(c.rgb / c.a, c.a) : vec4(0.0);
}";

    private RenderTexture2D scratch;
    private uint copyTarget;
    private Shader unpremultiply;
    private bool ready, failed;

    public bool Available => !failed;

    /// <summary>Starts an image of <paramref name="w"/> × <paramref name="h"/> pixels: what is drawn until <see cref="End"/> goes into it, y down from its top left.</summary>
    public bool Begin(int w, int h)
    {
        if (failed || w <= 0 || h <= 0 || w > MaxSide || h > MaxSide) return false;
        if (!ready && !Load()) return false;
        if (scratch.Texture.Width < w || scratch.Texture.Height < h)
        {
            if (!Grow(Math.Max(w, scratch.Texture.Width), Math.Max(h, scratch.Texture.Height))) return false;
        }
        Raylib_cs.Raylib.BeginTextureMode(scratch);
        Raylib_cs.Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        // colour blended as usual, alpha accumulated: the scratch holds premultiplied colour
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib_cs.Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        return true;
    }

    /// <summary>Ends the image begun last and returns it (its top left <paramref name="x"/>, <paramref name="y"/> pixels from the text's origin pixel).</summary>
    public unsafe TextImage End(int w, int h, int x, int y)
    {
        Raylib_cs.Raylib.EndBlendMode();
        Raylib_cs.Raylib.EndTextureMode();
        var tex = new Texture2D { Id = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1), Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib_cs.Raylib.SetTextureFilter(tex, TextureFilter.Point);
        Raylib_cs.Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        Rlgl.FramebufferAttach(copyTarget, tex.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Raylib_cs.Raylib.BeginTextureMode(new RenderTexture2D { Id = copyTarget, Texture = tex });
        Rlgl.DisableColorBlend();
        Raylib_cs.Raylib.BeginShaderMode(unpremultiply);
        // the scratch's top rows are the image (render targets are stored bottom up)
        float sw = scratch.Texture.Width, sh = scratch.Texture.Height;
        Rlgl.SetTexture(scratch.Texture.Id);
        Rlgl.Begin(0x0007);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex2f(0, 0);
        Rlgl.TexCoord2f(0, 1 - h / sh); Rlgl.Vertex2f(0, h);
        Rlgl.TexCoord2f(w / sw, 1 - h / sh); Rlgl.Vertex2f(w, h);
        Rlgl.TexCoord2f(w / sw, 1); Rlgl.Vertex2f(w, 0);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Raylib_cs.Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
        Raylib_cs.Raylib.EndTextureMode();
        return new TextImage(tex, x, y);
    }

    public static void Release(TextImage image) => Rlgl.UnloadTexture(image.Texture.Id);

    /// <summary>
    /// Puts back rlgl's idea of the framebuffer size, which drawing into a texture leaves at the texture's
    /// size (raylib's end of texture mode resets the viewport but not this, and the 3D views size their
    /// viewport by it).
    /// </summary>
    public static void RestoreFramebufferSize(int width, int height)
    {
        SetFramebufferWidth(width);
        SetFramebufferHeight(height);
    }

    [LibraryImport(Raylib_cs.Raylib.NativeLibName, EntryPoint = "rlSetFramebufferWidth")]
    private static partial void SetFramebufferWidth(int width);

    [LibraryImport(Raylib_cs.Raylib.NativeLibName, EntryPoint = "rlSetFramebufferHeight")]
    private static partial void SetFramebufferHeight(int height);

    private bool Load()
    {
        unpremultiply = Raylib_cs.Raylib.LoadShaderFromMemory(null, UnpremultiplyFragment);
        copyTarget = Rlgl.LoadFramebuffer();
        ready = true;
        if (unpremultiply.Id == 0 || unpremultiply.Id == Rlgl.GetShaderIdDefault() || copyTarget == 0 || !Grow(512, 128))
        {
            failed = true;
            return false;
        }
        return true;
    }

    private unsafe bool Grow(int w, int h)
    {
        // sides rounded up to powers of two so a few sizes serve every text
        w = (int)Math.Min(MaxSide, System.Numerics.BitOperations.RoundUpToPowerOf2((uint)w));
        h = (int)Math.Min(MaxSide, System.Numerics.BitOperations.RoundUpToPowerOf2((uint)h));
        if (scratch.Id != 0) Rlgl.UnloadFramebuffer(scratch.Id);
        if (scratch.Texture.Id != 0) Rlgl.UnloadTexture(scratch.Texture.Id);
        uint fbo = Rlgl.LoadFramebuffer();
        var tex = new Texture2D { Id = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1), Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib_cs.Raylib.SetTextureFilter(tex, TextureFilter.Point);
        Rlgl.FramebufferAttach(fbo, tex.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        scratch = new RenderTexture2D { Id = fbo, Texture = tex };
        if (fbo != 0 && tex.Id != 0 && Rlgl.FramebufferComplete(fbo)) return true;
        failed = true;
        return false;
    }

    public void Dispose()
    {
        if (scratch.Id != 0) Rlgl.UnloadFramebuffer(scratch.Id);
        if (scratch.Texture.Id != 0) Rlgl.UnloadTexture(scratch.Texture.Id);
        if (copyTarget != 0) Rlgl.UnloadFramebuffer(copyTarget);
        if (ready && unpremultiply.Id != 0 && unpremultiply.Id != Rlgl.GetShaderIdDefault()) Raylib_cs.Raylib.UnloadShader(unpremultiply);
        scratch = default;
        copyTarget = 0;
        ready = false;
    }
}
