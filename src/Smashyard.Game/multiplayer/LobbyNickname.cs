/*
 * Links the nickname field to ConnectionManager: Start loads the stored name, then each edit
 * updates PlayerName, and the end of an edit or a press of play writes it to the profile.
 */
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

    private static string FilePath => Path.Combine(GameContext.Current.Options.ProfileDir, "nickname.txt");

    /// <summary>
    /// A missing or unreadable file gives an empty name, so the lobby still opens. Errors other
    /// than I/O and access ones pass through.
    /// </summary>
    private static string Load()
    {
        try
        {
            return File.Exists(FilePath) ? InputField.Clean(File.ReadAllText(FilePath).Trim(), 16) : "";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"The last nickname could not be read ({e.Message}).");
            return "";
        }
    }

    /// <summary>
    /// A failed write only logs a warning, so play can still go on to connect.
    /// </summary>
    private static void Store(string name)
    {
        try
        {
            File.WriteAllText(FilePath, name.Trim());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"The nickname could not be stored ({e.Message}).");
        }
    }
}
