
namespace Smashyard.Game;

/// <summary>Reaches the sound manager the way the menu components do: through the object tagged "Sound".</summary>
internal static class MenuSound
{
    public const int ButtonClick = 0;
    public const int StopMainEffects = 11;
    public const int StopWhoosh = 37;
    /// <summary>A short thud on its own source: a press that was refused (coins short, a key clash).</summary>
    public const int Refused = 5;

    public static void Play(int id) => GameObject.FindWithTag(Tags.Sound)?.GetComponent<SoundManager>()?.PlaySound(id);
}
