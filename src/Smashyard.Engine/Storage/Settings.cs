/*
 * Static shorthand that forwards each call to the current game context's store, where setters
 * change only memory until the frame's end or a Save.
 */
namespace Smashyard.Engine.Storage;

/// <summary>The settings store of the running game's profile.</summary>
public static class Settings
{
    /// <summary>
    /// Looked up on every call, so a changed context takes effect at once.
    /// </summary>
    private static Storage.SettingsStore S => GameContext.Current.Settings;
    public static int GetInt(string key, int fallback = 0) => S.GetInt(key, fallback);
    public static float GetFloat(string key, float fallback = 0f) => S.GetFloat(key, fallback);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static bool HasKey(string key) => S.HasKey(key);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    /// <summary>Writes to disk at once.</summary>
    public static void Save() => S.Save();
}
