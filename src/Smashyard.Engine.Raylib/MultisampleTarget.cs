using System.Runtime.InteropServices;
using Raylib_cs;

namespace Smashyard.Engine.Raylib;

/// <summary>
/// A multisampled off-screen picture the 3D views are drawn into and then resolved into a plain one. The window
/// itself is never multisampled, so the samples follow the quality preset in force from one frame to the next
/// (and the canvases, drawn after, never pay for them). Raylib makes no multisampled pictures: the few calls it
/// needs go to the driver directly. A driver without them draws with one sample, saying so once.
/// </summary>
public sealed unsafe class MultisampleTarget : IDisposable
{
    private const int Framebuffer = 0x8D40, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Renderbuffer = 0x8D41;
    private const int ColourAttachment = 0x8CE0, DepthAttachment = 0x8D00, Complete = 0x8CD5;
    private const int Rgba8 = 0x8058, Depth24 = 0x81A6, MaxSamplesQuery = 0x8D57, ColourBit = 0x4000, Nearest = 0x2600;

    private readonly Action<string> warn;
    private Gl? gl;
    private bool looked, broken;
    private int driverMost;
    private uint fbo, colour, depth;

    public MultisampleTarget(Action<string> warn) { this.warn = warn; }

    /// <summary>Width, height and samples of the picture made; 0 samples while there is none.</summary>
    public int Width { get; private set; }
    public int Height { get; private set; }
    public int Samples { get; private set; }

    /// <summary>The most samples the driver gives a picture; 0 when it cannot make multisampled ones (needs the window).</summary>
    public int DriverMost
    {
        get
        {
            if (!looked)
            {
                looked = true;
                gl = Gl.Load();
                if (gl is null) warn("The graphics driver offers no multisampled pictures: the 3D view is drawn with one sample.");
                else
                {
                    int most = 0;
                    gl.GetIntegerv(MaxSamplesQuery, &most);
                    driverMost = most;
                }
            }
            return broken ? 0 : driverMost;
        }
    }

    /// <summary>Keeps a picture of this size and number of samples; false when there can be none (then it never tries again).</summary>
    public bool Ensure(int w, int h, int samples)
    {
        if (broken || gl is null) return false;
        if (fbo != 0 && w == Width && h == Height && samples == Samples) return true;
        Release();
        uint f, c, d;
        gl.GenFramebuffers(1, &f);
        gl.GenRenderbuffers(1, &c);
        gl.GenRenderbuffers(1, &d);
        (fbo, colour, depth) = (f, c, d);
        gl.BindRenderbuffer(Renderbuffer, colour);
        gl.RenderbufferStorageMultisample(Renderbuffer, samples, Rgba8, w, h);
        gl.BindRenderbuffer(Renderbuffer, depth);
        gl.RenderbufferStorageMultisample(Renderbuffer, samples, Depth24, w, h);
        gl.BindRenderbuffer(Renderbuffer, 0);
        gl.BindFramebuffer(Framebuffer, fbo);
        gl.FramebufferRenderbuffer(Framebuffer, ColourAttachment, Renderbuffer, colour);
        gl.FramebufferRenderbuffer(Framebuffer, DepthAttachment, Renderbuffer, depth);
        bool complete = gl.CheckFramebufferStatus(Framebuffer) == Complete;
        gl.BindFramebuffer(Framebuffer, 0);
        if (!complete)
        {
            Release();
            broken = true;
            warn($"No {samples}x multisampled picture of {w}x{h} could be made: the 3D view is drawn with one sample.");
            return false;
        }
        (Width, Height, Samples) = (w, h, samples);
        return true;
    }

    /// <summary>The picture as raylib's texture mode takes it (its size rides in the texture fields).</summary>
    public RenderTexture2D AsRenderTexture() => new() { Id = fbo, Texture = new Texture2D { Width = Width, Height = Height } };

    /// <summary>Resolves the samples into a plain picture of the same size (outside texture mode).</summary>
    public void ResolveInto(uint plainFramebuffer)
    {
        if (gl is null || fbo == 0) return;
        gl.BindFramebuffer(ReadFramebuffer, fbo);
        gl.BindFramebuffer(DrawFramebuffer, plainFramebuffer);
        gl.BlitFramebuffer(0, 0, Width, Height, 0, 0, Width, Height, ColourBit, Nearest);
        gl.BindFramebuffer(Framebuffer, 0);
    }

    private void Release()
    {
        if (gl is null) return;
        uint f = fbo, c = colour, d = depth;
        if (f != 0) gl.DeleteFramebuffers(1, &f);
        if (c != 0) gl.DeleteRenderbuffers(1, &c);
        if (d != 0) gl.DeleteRenderbuffers(1, &d);
        fbo = colour = depth = 0;
        Width = Height = Samples = 0;
    }

    public void Dispose() => Release();

    /// <summary>The driver's entry points this needs, looked up through the platform's loader for the current context.</summary>
    private sealed class Gl
    {
        public delegate* unmanaged<int, int*, void> GetIntegerv;
        public delegate* unmanaged<int, uint*, void> GenFramebuffers, GenRenderbuffers, DeleteFramebuffers, DeleteRenderbuffers;
        public delegate* unmanaged<int, uint, void> BindFramebuffer, BindRenderbuffer;
        public delegate* unmanaged<int, int, int, int, int, void> RenderbufferStorageMultisample;
        public delegate* unmanaged<int, int, int, uint, void> FramebufferRenderbuffer;
        public delegate* unmanaged<int, int> CheckFramebufferStatus;
        public delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void> BlitFramebuffer;

        public static Gl? Load()
        {
            var find = Loader();
            if (find is null) return null;
            var gl = new Gl
            {
                GetIntegerv = (delegate* unmanaged<int, int*, void>)find("glGetIntegerv"),
                GenFramebuffers = (delegate* unmanaged<int, uint*, void>)find("glGenFramebuffers"),
                GenRenderbuffers = (delegate* unmanaged<int, uint*, void>)find("glGenRenderbuffers"),
                DeleteFramebuffers = (delegate* unmanaged<int, uint*, void>)find("glDeleteFramebuffers"),
                DeleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)find("glDeleteRenderbuffers"),
                BindFramebuffer = (delegate* unmanaged<int, uint, void>)find("glBindFramebuffer"),
                BindRenderbuffer = (delegate* unmanaged<int, uint, void>)find("glBindRenderbuffer"),
                RenderbufferStorageMultisample = (delegate* unmanaged<int, int, int, int, int, void>)find("glRenderbufferStorageMultisample"),
                FramebufferRenderbuffer = (delegate* unmanaged<int, int, int, uint, void>)find("glFramebufferRenderbuffer"),
                CheckFramebufferStatus = (delegate* unmanaged<int, int>)find("glCheckFramebufferStatus"),
                BlitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void>)find("glBlitFramebuffer"),
            };
            bool all = gl.GetIntegerv != null && gl.GenFramebuffers != null && gl.GenRenderbuffers != null && gl.DeleteFramebuffers != null
                       && gl.DeleteRenderbuffers != null && gl.BindFramebuffer != null && gl.BindRenderbuffer != null
                       && gl.RenderbufferStorageMultisample != null && gl.FramebufferRenderbuffer != null
                       && gl.CheckFramebufferStatus != null && gl.BlitFramebuffer != null;
            return all ? gl : null;
        }

        /// <summary>Name → entry point: the first of the platform's own lookup and the library's exports that knows it.</summary>
        private static Func<string, nint>? Loader()
        {
            string library = OperatingSystem.IsWindows() ? "opengl32.dll"
                : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
                : "libGL.so.1";
            if (!NativeLibrary.TryLoad(library, out nint lib)) return null;
            delegate* unmanaged<byte*, nint> proc = null;
            if (NativeLibrary.TryGetExport(lib, OperatingSystem.IsWindows() ? "wglGetProcAddress" : "glXGetProcAddressARB", out nint p))
                proc = (delegate* unmanaged<byte*, nint>)p;
            return name =>
            {
                if (NativeLibrary.TryGetExport(lib, name, out nint direct)) return direct;
                if (proc == null) return 0;
                byte* s = stackalloc byte[name.Length + 1];
                for (int i = 0; i < name.Length; i++) s[i] = (byte)name[i];
                s[name.Length] = 0;
                nint found = proc(s);
                // the Windows lookup answers 1, 2, 3 or -1 for what it does not know
                return found is 1 or 2 or 3 or -1 ? 0 : found;
            };
        }
    }
}
