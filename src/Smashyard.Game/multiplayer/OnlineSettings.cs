using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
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

    private OnlineSettings EnsureLoaded()
    {
        if (loaded) return this;
        loaded = true;
        string path = Path.Combine(GameContext.Current.Options.ProfileDir, FileName);
        try
        {
            if (!File.Exists(path)) return this;
            var root = JsonNode.Parse(File.ReadAllText(path)) as JsonObject;
            if (root?["server"] is JsonValue v && v.TryGetValue(out string? text) && !string.IsNullOrWhiteSpace(text))
            {
                if (TryParse(text, out var server, out var error)) Server = server;
                else Debug.LogWarning($"{path}: {error}; playing on this machine.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Debug.LogWarning($"{path} could not be read ({e.Message}); playing on this machine.");
        }
        return this;
    }
}
