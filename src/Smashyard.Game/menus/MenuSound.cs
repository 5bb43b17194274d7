
namespace Smashyard.Game;

/// <summary>Reaches the sound manager the way the menu components do: through the object tagged "Sound".</summary>
internal static class MenuSound
{
    public const int ButtonClick = 0;
    public const int StopMainEffects = 11;
    public const int StopWhoosh = 37;

    public static void Play(int id) => GameObject.FindWithTag("Sound")?.GetComponent<SoundManager>()?.PlaySound(id);
}
