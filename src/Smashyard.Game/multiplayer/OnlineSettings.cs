using System.Globalization;
using System.Text.Json;
using Smashyard.Net.Protocol;

namespace Smashyard.Game;

/// <summary>
/// Which room server online play uses. Without a choice the game serves itself: an embedded server on
/// 127.0.0.1, or the one another copy of the game on this machine already runs there. A choice comes from
/// <c>--server host:port</c> or from "server" in &lt;profile dir&gt;/online.json.
/// </summary>
public sealed class OnlineSettings
{
    public const string FileName = "online.json";

    /// <summary>The remote server; null plays on this machine.</summary>
    public (string Host, int Port)? Server { get; private set; }
    public int LocalPort { get; set; } = NetInfo.DefaultPort;
    private bool loaded;

    public static OnlineSettings Current => GameContext.Current.Slot<OnlineSettings>().EnsureLoaded();

    /// <summary>The command line's choice, which wins over the preference file.</summary>
    public static bool TryUse(GameContext ctx, string address, out string? error)
    {
        var s = ctx.Slot<OnlineSettings>();
        if (!TryParse(address, out var server, out error)) return false;
        s.Server = server;
        s.loaded = true;
        return true;
    }

    public static bool TryParse(string text, out (string Host, int Port) server, out string? error)
    {
        server = default;
        error = null;
        text = text.Trim();
        int colon = text.LastIndexOf(':');
        string host = colon < 0 ? text : text[..colon];
        int port = NetInfo.DefaultPort;
        if (colon >= 0 && !(int.TryParse(text[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out port) && port is > 0 and < 65536))
        {
            error = $"'{text}' has no valid port (host:port, port 1 to 65535)";
            return false;
        }
        if (host.Length == 0 || host.Length > 253 || host.Any(c => char.IsWhiteSpace(c) || char.IsControl(c)))
        {
            error = $"'{text}' has no valid host name";
            return false;
        }
        server = (host, port);
        return true;
    }

    /// <summary>Far beyond the one address the file holds.</summary>
    private const int MaxFileBytes = 64 << 10;

    // A bad file (not an object, a name twice, "server" not a string, a directory or a pipe in its place) is moved
    // aside with one warning and the game plays on this machine; the next press of PLAY ONLINE finds nothing to trip on.
    private OnlineSettings EnsureLoaded()
    {
        if (loaded) return this;
        loaded = true;
        var ctx = GameContext.Current;
        string path = Path.Combine(ctx.Options.ProfileDir, FileName);
        if (DurableFile.ReadOrSetAside(path, MaxFileBytes, ctx.Clock, out string? problem) is not { } bytes)
        {
            if (problem is not null) Debug.LogWarning($"Online settings: {path} {problem}; playing on this machine.");
            return this;
        }
        string? text;
        try
        {
            using var doc = StrictJson.ParseObject(bytes);
            if (!doc.RootElement.TryGetProperty("server", out var server)) text = null;
            else if (server.ValueKind == JsonValueKind.String) text = server.GetString();
            else throw new JsonException("\"server\" is not a string (\"host:port\")");
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            Debug.LogWarning($"Online settings: {path} {DurableFile.SetAside(path, $"is not usable ({LogText.Printable(e.Message, 120)})", ctx.Clock)}; playing on this machine.");
            return this;
        }
        if (string.IsNullOrWhiteSpace(text)) return this;
        if (TryParse(text, out var address, out var error)) Server = address;
        else Debug.LogWarning($"Online settings: {path}: {LogText.Printable(error!)}; playing on this machine.");
        return this;
    }
}
