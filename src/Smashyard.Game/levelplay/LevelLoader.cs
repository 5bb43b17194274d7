using System.Numerics;
using Smashyard.Engine.Physics;

namespace Smashyard.Game;

/// <summary>
/// Builds the level the menus selected: copies (or, in the stunt scene, activates) the level root, gives the
/// player the truck chosen in the garage at the level's start, and publishes the root's wave controller.
/// </summary>
public sealed class LevelLoader : Behaviour
{
    public static LevelLoader? instance
    {
        get
        {
            var h = GameContext.Current.Slot<Holder>();
            return h.value ? h.value : null;
        }
        private set => GameContext.Current.Slot<Holder>().value = value;
    }

    /// <summary>Level root of level L at index L − 1, copied at the origin (every scene but the stunt scene).</summary>
    public Template[] levelsArray = Array.Empty<Template>();
    /// <summary>The stunt scene's level roots: objects of the scene itself, index L − 1, activated in place.</summary>
    public GameObject[] stuntLevels = Array.Empty<GameObject>();
    public Vector3[] PlayerPOs = Array.Empty<Vector3>();
    public Template[] PlayerCars = Array.Empty<Template>();
    public GameObject? PlayerCar;
    public int selectedCar;
    /// <summary>Start points with rotation: by truck number in the stunt scene, by level − 1 in race mode.</summary>
    public Transform[] _spawnPos = Array.Empty<Transform>();
    /// <summary>True on the loader of the stunt scene: read off <see cref="Mode"/>, so the two cannot disagree.</summary>
    public bool StuntMode => Mode.CoursesInScene;
    /// <summary>The mode this scene plays; its rules decide how the level is set up.</summary>
    public GameMode Mode = GameModes.Derby;
    public LevelBaseTask? CurrentLevel;
    /// <summary>The copied (or activated) root of the level being played.</summary>
    public GameObject? LevelRoot;

    protected override void Awake()
    {
        if (instance == null) instance = this;
        selectedCar = Settings.GetInt(Constant.SelectedCarNo, 0);
        // The rig has resolved the chosen level (free mode plays level 1).
        int level = Constant.Selected_Level - 1;

        if (Mode.CoursesInScene)
        {
            LevelRoot = Pick(stuntLevels, level, "stunt level root");
            LevelRoot?.SetActive(true);
            var at = Pick(_spawnPos, selectedCar, "stunt start point");
            var car = Pick(PlayerCars, selectedCar, "player truck");
            if (car is not null) PlayerCar = Instantiate(car, at?.position ?? Vector3.Zero, at?.rotation ?? Quaternion.Identity);
            GamePlayHud.instance?.chaseCamera?.AcquireTarget();
            return;
        }

        var root = Pick(levelsArray, level, "level root");
        if (root is not null)
        {
            LevelRoot = Instantiate(root, Vector3.Zero, Quaternion.Identity);
            CurrentLevel = LevelRoot.GetComponent<LevelBaseTask>() ?? LevelRoot.GetComponentInChildren<LevelBaseTask>(includeInactive: true);
        }
        if (Mode.RootCarriesPlayer)
        {
            PlayerCar = CurrentLevel?.PlayerCar;
            var bodies = CurrentLevel?.PlayerCarBodies ?? Array.Empty<GameObject>();
            Pick(bodies, selectedCar, "tug-of-war truck body")?.SetActive(true);
            return;
        }
        var template = Pick(PlayerCars, Settings.GetInt(Constant.SelectedCarNo, 0), "player truck");
        if (template is not null) PlayerCar = Instantiate(template, GetPlayerPosition(), Quaternion.Identity);
    }

    protected override void Start()
    {
        if (Mode.CoursesInScene || Mode.RootCarriesPlayer || PlayerCar == null) return;
        if (Mode.StartsOnStartPoint)
        {
            var at = Pick(_spawnPos, Constant.Selected_Level - 1, "race start point");
            if (at != null) Place(PlayerCar, at.position, at.rotation);
            return;
        }
        Place(PlayerCar, GetPlayerPosition(), PlayerCar.transform.rotation);
    }

    public Vector3 GetPlayerPosition() =>
        Constant.Selected_Level - 1 is var i && i >= 0 && i < PlayerPOs.Length ? PlayerPOs[i] : Vector3.Zero;

    private static void Place(GameObject car, Vector3 position, Quaternion rotation)
    {
        car.transform.SetPositionAndRotation(position, rotation);
        var rb = car.GetComponent<Rigidbody>();
        if (rb != null) { rb.position = position; rb.rotation = rotation; }
    }

    /// <summary>The scene data must cover every level and truck the menus can pick; a gap is logged and skipped.</summary>
    private static T? Pick<T>(T[] items, int i, string what) where T : class
    {
        if (i >= 0 && i < items.Length && items[i] is not null) return items[i];
        Debug.LogError($"LevelLoader: no {what} at index {i} (the scene has {items.Length}).");
        return null;
    }

    private sealed class Holder { public LevelLoader? value; }
}
