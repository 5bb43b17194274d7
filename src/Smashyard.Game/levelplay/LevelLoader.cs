// Placeholder until the owning branch lands; replaced at merge.
namespace Smashyard.Game;

public sealed class LevelLoader : Behaviour
{
    public static LevelLoader? instance
    {
        get => GameContext.Current.Slot<Holder>().value;
        set => GameContext.Current.Slot<Holder>().value = value;
    }

    public GameObject? PlayerCar;
    public LevelBaseTask? CurrentLevel;

    protected override void Awake() => instance ??= this;

    private sealed class Holder { public LevelLoader? value; }
}
