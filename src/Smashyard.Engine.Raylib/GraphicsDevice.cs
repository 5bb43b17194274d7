using System.Runtime.InteropServices;

namespace Smashyard.Engine.Raylib;

/// <summary>What the OpenGL driver says it draws with, read once the window's context is current.</summary>
internal static partial class GraphicsDevice
{
    private const uint GlRenderer = 0x1F01;
    private static readonly string[] SoftwareNames = { "llvmpipe", "softpipe", "swrast", "swiftshader", "software rasterizer", "basic render" };

    /// <summary>The renderer string of the current context, or "" when it cannot be read.</summary>
    public static string RendererName()
    {
        try
        {
            nint s = OperatingSystem.IsLinux() ? glGetString(GlRenderer) : 0;
            return s == 0 ? "" : Marshal.PtrToStringUTF8(s) ?? "";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "";
        }
    }

    /// <summary>True for the renderer names of the common software rasterisers.</summary>
    public static bool IsSoftware(string rendererName)
    {
        foreach (var n in SoftwareNames)
            if (rendererName.Contains(n, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>
    /// Before any window exists: true when drawing can only be done in software (Linux without a direct
    /// rendering device, or with Mesa told to draw in software).
    /// </summary>
    public static bool SoftwareExpected()
    {
        if (!OperatingSystem.IsLinux()) return false;
        if (Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is "1" or "true") return true;
        try { return !Directory.Exists("/dev/dri") || Directory.GetFiles("/dev/dri").Length == 0; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    [LibraryImport("libGL.so.1")]
    private static partial nint glGetString(uint name);
}
