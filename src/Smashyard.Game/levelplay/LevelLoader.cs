// Placeholder until the owning branch lands; replaced at merge.
using System.Numerics;
using Smashyard.Engine;

namespace Smashyard.Game;

/// <summary>
/// Holds the level templates, start positions and player trucks of a scene, and publishes one
/// loader through a slot of the current GameContext, so each context has its own instance.
/// </summary>
public sealed class LevelLoader : Behaviour
{
    public static LevelLoader? instance
    {
        get => GameContext.Current.Slot<Holder>().value;
        set => GameContext.Current.Slot<Holder>().value = value;
    }

    public Template[] levelsArray = Array.Empty<Template>();
    public Vector3[] PlayerPOs = Array.Empty<Vector3>();
    public Template[] PlayerCars = Array.Empty<Template>();
    public GameObject? PlayerCar;
    public int selectedCar;
    public Transform[] _spawnPos = Array.Empty<Transform>();
    public bool StuntMode;
    public LevelBaseTask? CurrentLevel;

    /// <summary>
    /// Levels count from 1, so level 1 reads PlayerPOs[0]; a level below 1 or past the array
    /// throws.
    /// </summary>
    public Vector3 GetPlayerPosition() => PlayerPOs[Constant.Selected_Level - 1];

    private sealed class Holder { public LevelLoader? value; }
}
