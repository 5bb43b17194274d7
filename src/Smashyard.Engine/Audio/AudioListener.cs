namespace Smashyard.Engine.Audio;

/// <summary>The ear of the running game. Pausing it pauses every source of the game (freezing the world does).</summary>
public static class AudioListener
{
    public static bool pause
    {
        get => GameContext.Current.Audio.paused;
        set => GameContext.Current.Audio.paused = value;
    }
}
