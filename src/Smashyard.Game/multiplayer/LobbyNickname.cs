using System.Text;
using Smashyard.Engine.UI;

namespace Smashyard.Game;

/// <summary>The lobby's nickname field: remembers the last name (in the profile) and hands it to the connection.</summary>
public sealed class LobbyNickname : Behaviour
{
    public InputField? field;
    public ConnectionManager? manager;

    protected override void Start()
    {
        if (field is null || manager is null) return;
        field.text = Load();
        field.onEndEdit.AddListener(Store);
        field.onValueChanged.AddListener(v => manager.PlayerName = v.Trim());
        manager.PlayerName = field.text.Trim();
        var play = GameContext.Current.Objects.FindByName("ConnectButton")?.GetComponent<Button>();
        play?.onClick.AddListener(() =>
        {
            Store(field.text);
            // Set again before Connect, which ignores an empty name and itself clears PlayerName
            // when there is no network.
            manager.PlayerName = field.text.Trim();
            manager.Connect();
        });
    }

    /// <summary>A nickname is 16 characters; a larger file was not written by the lobby.</summary>
    private const int MaxFileBytes = 4 << 10;

    private static string FilePath => Path.Combine(GameContext.Current.Options.ProfileDir, "nickname.txt");

    // Read by the profile's rules: a pipe or a directory in its place is moved aside rather than opened.
    private static string Load()
    {
        if (DurableFile.ReadOrSetAside(FilePath, MaxFileBytes, GameContext.Current.Clock, out string? problem) is { } bytes)
            return InputField.Clean(Encoding.UTF8.GetString(bytes).Trim(), 16);
        if (problem is not null) Debug.LogWarning($"Lobby nickname: {FilePath} {problem}; starting with an empty name.");
        return "";
    }

    // Replaced whole, like the other files of the profile: a pipe left under the name cannot block the write.
    private static void Store(string name)
    {
        try
        {
            DurableFile.Replace(FilePath, Encoding.UTF8.GetBytes(name.Trim()));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"The nickname could not be stored ({e.Message}).");
        }
    }
}
