using Smashyard.Engine;

namespace Smashyard.Game;

/// <summary>Plays the game's sound effects by number.</summary>
public class SoundManager : Behaviour
{
    public static SoundManager? instance
    {
        get => GameContext.Current.Slot<Holder>().value;
        set => GameContext.Current.Slot<Holder>().value = value;
    }

    public void PlaySound(int pSoundID) { }
    public void CountDownEffect() { }
    public void WhooshSound() { }

    private sealed class Holder { public SoundManager? value; }
}
