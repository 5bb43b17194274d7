using System.Runtime.InteropServices;

namespace Smashyard.Desktop;

/// <summary>
/// SIGINT (Ctrl+C), SIGTERM (a logout, a service manager, kill) and SIGHUP (the terminal went away) all ask the game
/// to quit the way the menu does: the game loop sees <see cref="Received"/> between frames, saves and shuts down.
/// A second signal while the first is still being handled ends the process at once, for a game that no longer responds.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = new();
    private string? received;

    public QuitSignals()
    {
        foreach (var (signal, name) in new[] { (PosixSignal.SIGINT, "SIGINT"), (PosixSignal.SIGTERM, "SIGTERM"), (PosixSignal.SIGHUP, "SIGHUP") })
        {
            try
            {
                registrations.Add(PosixSignalRegistration.Create(signal, c =>
                {
                    // the first one is ours to handle; a second one gets the default action (the process ends)
                    c.Cancel = Interlocked.CompareExchange(ref received, name, null) is null;
                }));
            }
            catch (PlatformNotSupportedException) { }
        }
    }

    /// <summary>The name of the first quit signal received, or null.</summary>
    public string? Received => Volatile.Read(ref received);

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
        registrations.Clear();
    }
}
