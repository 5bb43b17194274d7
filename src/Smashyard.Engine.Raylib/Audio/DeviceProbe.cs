namespace Smashyard.Engine.Raylib;

/// <summary>
/// Looks for a sound card or sound server before opening the device, so that a machine with neither gets one clear
/// log line instead of a failed open and a screen of library noise.
/// </summary>
internal static class DeviceProbe
{
    /// <summary>Null when a device may be there; otherwise why there is none.</summary>
    public static string? WhyNoDevice()
    {
        try
        {
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return null;
            string? runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
            if (!string.IsNullOrEmpty(runtime)
                && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
                return null;
            if (Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd").Any()) return null;
            string? home = Environment.GetEnvironmentVariable("HOME");
            if (!string.IsNullOrEmpty(home) && File.Exists(Path.Combine(home, ".asoundrc"))) return null;
            if (File.Exists("/etc/asound.conf")) return null;
            return "no sound card and no sound server found";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null; // cannot tell: let the device open decide
        }
    }
}
