using System.Globalization;
using System.Text;

namespace Smashyard.Game;

/// <summary>One key the game reads, with the action it stands for.</summary>
public sealed record GameKey(KeyCode Key, string Action);

/// <summary>
/// The keys a player may rebind, and the rules of a new binding: a device key already driving another game
/// key is a clash and is refused, and the keys the menus and the window keep for themselves are refused.
/// </summary>
public static class KeyRebinding
{
    public static readonly IReadOnlyList<GameKey> Keys = new GameKey[]
    {
        new(KeyCode.W, "ACCELERATE"),
        new(KeyCode.S, "BRAKE / REVERSE"),
        new(KeyCode.A, "STEER LEFT"),
        new(KeyCode.D, "STEER RIGHT"),
        new(KeyCode.UpArrow, "ACCELERATE (2ND)"),
        new(KeyCode.DownArrow, "BRAKE / REVERSE (2ND)"),
        new(KeyCode.LeftArrow, "STEER LEFT (2ND)"),
        new(KeyCode.RightArrow, "STEER RIGHT (2ND)"),
        new(KeyCode.Space, "HANDBRAKE"),
        new(KeyCode.Escape, "PAUSE / BACK"),
    };

    /// <summary>Confirm in the menus, fullscreen, and the mouse buttons: never bound to a game key.</summary>
    private static readonly KeyCode[] Reserved = { KeyCode.Return, KeyCode.F11, KeyCode.Mouse0, KeyCode.Mouse1, KeyCode.Mouse2 };

    public static string ActionOf(KeyCode gameKey)
    {
        foreach (var k in Keys) if (k.Key == gameKey) return k.Action;
        return KeyName(gameKey);
    }

    /// <summary>Binds <paramref name="gameKey"/> to <paramref name="deviceKey"/>; null when done, else why it was refused.</summary>
    public static string? TryBind(IPlayerPreferences prefs, KeyCode gameKey, KeyCode deviceKey)
    {
        if (deviceKey <= KeyCode.None || deviceKey >= KeyCode.Count) return "THAT KEY CANNOT BE USED";
        if (Array.IndexOf(Reserved, deviceKey) >= 0) return KeyName(deviceKey) + " IS KEPT FOR THE MENUS";
        foreach (var other in Keys)
        {
            if (other.Key == gameKey) continue;
            if (prefs.PhysicalKeyFor(other.Key) == deviceKey)
                return KeyName(deviceKey) + " ALREADY DOES " + other.Action;
        }
        prefs.SetBinding(gameKey, deviceKey);
        return null;
    }

    /// <summary>A key's name for the screen: "UP ARROW", "LEFT SHIFT", "1", "PAD SOUTH".</summary>
    public static string KeyName(KeyCode key)
    {
        string n = key.ToString();
        if (n.StartsWith("Alpha", StringComparison.Ordinal) && n.Length == 6) return n.Substring(5);
        if (n.StartsWith("Joystick", StringComparison.Ordinal)) n = "Pad" + n.Substring(8).Replace("Button", "", StringComparison.Ordinal);
        var sb = new StringBuilder(n.Length + 4);
        for (int i = 0; i < n.Length; i++)
        {
            if (i > 0 && char.IsUpper(n[i]) && !char.IsUpper(n[i - 1])) sb.Append(' ');
            sb.Append(char.ToUpper(n[i], CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }
}
