namespace Smashyard.Engine.Hosting;

public enum NetworkReachability { NotReachable, ReachableViaCarrierDataNetwork, ReachableViaLocalAreaNetwork }

/// <summary>The application-level services of one game: quit, URLs, memory, reachability, vibration.</summary>
public sealed class ApplicationState
{
    private readonly GameContext ctx;

    internal ApplicationState(GameContext ctx) { this.ctx = ctx; }

    public bool QuitRequested { get; private set; }
    /// <summary>Overrides the machine's memory size (megabytes), for tests of the quality rule.</summary>
    public int? SystemMemoryOverride { get; set; }
    public NetworkReachability? ReachabilityOverride { get; set; }
    /// <summary>Where store links (the store scheme) are shown on the web, the store id appended; the game sets it.
    /// While it is empty, store links are refused.</summary>
    public string StoreWebBase { get; set; } = "";
    /// <summary>
    /// Frames per second the game asks for at most (a still menu needs fewer than play); 0 or less leaves the pace
    /// to the host. The window never runs faster than its own cap.
    /// </summary>
    public int targetFrameRate { get; set; }
    /// <summary>Raised when the game asks for a vibration (the camera shakes with it).</summary>
    public event Action<float>? Vibrated;

    public void Quit()
    {
        if (!QuitRequested) ctx.Log.Write(LogLevel.Info, "Application quit requested.");
        QuitRequested = true;
    }

    /// <summary>Opens http and https addresses; the store scheme goes to its web page; anything else is refused.</summary>
    public bool OpenURL(string? url)
    {
        var safe = ToOpenable(url, StoreWebBase);
        if (safe is null)
        {
            ctx.Log.Write(LogLevel.Warning, $"OpenURL refused an address that is not http or https: '{url}'");
            return false;
        }
        ctx.Log.Write(LogLevel.Info, $"OpenURL {safe}");
        try { ctx.Host.OpenUrl(safe); }
        catch (Exception e) { ctx.Log.Write(LogLevel.Warning, $"OpenURL could not open {safe}: {e.Message}"); return false; }
        return true;
    }

    /// <summary>The address to hand to the desktop, or null when it must not be opened.</summary>
    public static string? ToOpenable(string? url, string storeWebBase)
    {
        if (string.IsNullOrWhiteSpace(url)) return null;
        url = url.Trim();
        const string store = "market://details?id=";
        if (url.StartsWith(store, StringComparison.OrdinalIgnoreCase))
        {
            var id = url[store.Length..];
            if (id.Length == 0 || storeWebBase.Length == 0 || id.Any(ch => !(char.IsAsciiLetterOrDigit(ch) || ch is '.' or '_' or '-'))) return null;
            url = storeWebBase + id;
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return null;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return null;
        if (string.IsNullOrEmpty(uri.Host)) return null;
        return uri.AbsoluteUri;
    }

    public int SystemMemoryMB => SystemMemoryOverride ?? ReadSystemMemory();

    private static int ReadSystemMemory()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/meminfo"))
            {
                if (!line.StartsWith("MemTotal:", StringComparison.Ordinal)) continue;
                var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length >= 2 && long.TryParse(parts[1], out long kb)) return (int)(kb / 1024);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
    }

    public NetworkReachability Reachability
    {
        get
        {
            if (ReachabilityOverride is { } r) return r;
            try
            {
                return System.Net.NetworkInformation.NetworkInterface.GetIsNetworkAvailable()
                    ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
            }
            catch (Exception) { return NetworkReachability.NotReachable; }
        }
    }

    public void Vibrate(float seconds = 0.3f)
    {
        Vibrated?.Invoke(seconds);
        ctx.Host.Vibrate(seconds);
    }
}
