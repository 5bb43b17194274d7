/*
 * Opens gameplay scenes for tests over fixture levels whose counts and positions are known
 * beforehand. Open registers a scene builder for each single-player scene, sets the static mode
 * flags and loads the scene; StartPlay then takes it from the objective to play. The rig gets its
 * content from Fixture, whose templates call Root when a level is instantiated. SetMode also
 * serves tests that load the real scenes, and must run before the load.
 */
using System.Numerics;
using Smashyard.Engine.Physics;
using Smashyard.Engine.Vehicles;
using Smashyard.Game.Content;
using Smashyard.Testing;

namespace Smashyard.Game.Tests;

/// <summary>
/// Opens a single-player gameplay scene the way the menus leave it (mode flags, level, scene name), built by the
/// real rig around small fixture levels: a floor, a wave controller with three opponents to count, and for tug
/// of war the root's own truck with one body per truck number.
/// </summary>
public static class LevelHarness
{
    /// <summary>
    /// Tests compare the loader's and the HUD's numbers with these two constants, so Fixture and
    /// Root must go on using them.
    /// </summary>
    public const int FixtureLevels = 10;
    public const int FixtureTotalEnemies = 3;

    /// <summary>
    /// Player positions count from level 1, spawn points from index 0. Level 3 stands at x = 30, z
    /// = 0 and spawn point 3 at x = 30, z = 20, turned 90 degrees, so a position tells which array
    /// and which entry it came from.
    /// </summary>
    public static Vector3 PlayerPosition(int level) => new(level * 10f, 0.3f, 0f);
    public static Vector3 SpawnPosition(int i) => new(i * 10f, 0.3f, 20f);
    public static Quaternion SpawnRotation(int i) => MathUtil.FromEuler(0f, 30f * i, 0f);

    /// <summary>A game in <paramref name="scene"/> at <paramref name="level"/>, its objective showing.</summary>
    public static TestGame Open(string scene, int level = 1, int truck = 0, float[]? times = null, Action<TestGame>? profile = null)
    {
        // The scene catalogue is not installed by the constructor, because the fixture scenes are
        // registered first and SceneCatalog.Install is called below.
        var g = new TestGame(install: false);
        g.Do(() =>
        {
            foreach (var name in SceneCatalog.GameplayScenes)
            {
                string n = name;
                if (n != Constant.MultiplayScreen) g.Context.Scenes.Register(n, _ => GameplaySceneRig.Build(n, Fixture(n, times)));
            }
            SceneCatalog.Install(g.Context);
            g.Context.Settings.SetInt(Constant.SelectedCarNo, truck);
            SetMode(scene, level);
        });
        // Runs after the truck and the mode are set and before the scene loads, so a test can
        // override either and the scene is built with its changes.
        profile?.Invoke(g);
        g.LoadScene(scene);
        g.Frames(1);
        return g;
    }

    /// <summary>Gives the game the desktop's preferences (in its profile dir), which the options screen needs.</summary>
    public static void WithPreferences(this TestGame g) =>
        g.Host.Preferences = Smashyard.Engine.Raylib.DesktopOptions.Load(Path.Combine(g.ProfileDir, "preferences.json"),
            (_, text) => g.Context.Log.Write(LogLevel.Warning, text), new FixedClock(new DateTime(2026, 1, 1)));

    /// <summary>
    /// Sets all four flags on every call, so none is left on from an earlier mode. Derby and free
    /// mode leave all of them false and differ only in the scene name.
    /// </summary>
    public static void SetMode(string scene, int level)
    {
        Constant.CurrentScene = scene;
        Constant.Selected_Level = level;
        Constant.isDeadlyMode = scene == Constant.DeadlyScreen;
        Constant.isStuntMode = scene == Constant.StuntModeScreen;
        Constant.IsTugOfWarMode = scene == Constant.TugOffWarScreen;
        Constant.IsDerbyRaceMode = scene == Constant.RaceModeScreen;
    }

    /// <summary>
    /// Throws if the scene has no HUD, so a test stops here with a clear message and not later on a
    /// null.
    /// </summary>
    public static GamePlayHud Hud(this TestGame g) => g.Do(() => GamePlayHud.instance) ?? throw new InvalidOperationException("no HUD");
    public static LevelLoader Loader(this TestGame g) => g.Do(() => LevelLoader.instance) ?? throw new InvalidOperationException("no level loader");
    public static float TimeScale(this TestGame g) => g.Do(() => Time.timeScale);

    /// <summary>Closes the objective and runs the 6 s countdown to play.</summary>
    public static void StartPlay(this TestGame g)
    {
        g.Press("ObjectivePlayButton");
        // The wait is one second longer than the countdown. A countdown that never ends throws, so
        // no test goes on with a level that has not started.
        if (!g.RunUntil(() => g.Active("GameplayUI"), 7f)) throw new InvalidOperationException("the countdown did not end");
    }

    public static void RealSeconds(this TestGame g, float s) => g.RunSeconds(s);

    private static GameplaySceneContent Fixture(string scene, float[]? times)
    {
        // Without times of its own a test gets 120 s for each level of the timed modes and an
        // empty array for the others.
        var c = new GameplaySceneContent
        {
            PlayerPositions = Enumerable.Range(1, FixtureLevels).Select(PlayerPosition).ToArray(),
            SpawnPoints = Enumerable.Range(0, FixtureLevels).Select(i => (SpawnPosition(i), SpawnRotation(i))).ToArray(),
            LevelTimes = times ?? (scene is Constant.DeadlyScreen or Constant.TugOffWarScreen or Constant.RaceModeScreen
                ? Enumerable.Repeat(120f, FixtureLevels).ToArray() : Array.Empty<float>()),
        };
        // Stunt levels are objects of the scene, made by a delegate, so this branch returns before
        // any level templates are made. One floor without a parent serves all ten roots.
        if (scene == Constant.StuntModeScreen)
        {
            c.BuildStuntLevels = () =>
            {
                Floor(null);
                return Enumerable.Range(1, FixtureLevels).Select(n => new GameObject("StuntRoot" + n)).ToArray();
            };
            return c;
        }
        bool tug = scene == Constant.TugOffWarScreen;
        // Each template only holds a function; Root runs when the loader instantiates that level,
        // not here.
        c.LevelRoots = Enumerable.Range(1, scene == Constant.GameplayScreen ? 30 : FixtureLevels)
            .Select(n => new Template("Fixture" + n, () => Root(n, tug))).ToArray();
        return c;
    }

    private static GameObject Root(int n, bool tug)
    {
        var root = new GameObject("Fixture" + n);
        Floor(root);
        var templates = GameContext.Current.Templates;
        var enemy = EngineObject.Instantiate(templates.Find(ArenaScenes.EnemyTemplateName(1))!, new Vector3(-40, 0.3f, -40), Quaternion.Identity);
        // The opponent is held still and its driver switched off, so that nothing happens in a
        // test except what the test does.
        enemy.GetComponent<Rigidbody>()!.isKinematic = true;
        enemy.GetComponent<AiDriver>()!.enabled = false;
        root.AddComponent<LevelBaseTask>(t =>
        {
            // One wave holds all three opponents, though only one truck stands in the scene: the
            // counters can be tested without three trucks to wreck.
            t.TotalEnemies = FixtureTotalEnemies;
            t.WaveTask = new[] { FixtureTotalEnemies };
            t.EnemyCar = new[] { enemy };
            if (!tug) return;
            var own = EngineObject.Instantiate(templates.Find(ArenaScenes.PlayerTemplateName(0))!, new Vector3(5, 0.3f, 5), Quaternion.Identity);
            own.name = "TugTruck";
            t.PlayerCar = own;
            // Body i belongs to truck number i, and all start inactive, so the one that becomes
            // active shows which truck was chosen.
            t.PlayerCarBodies = Enumerable.Range(0, TruckModels.Count).Select(i =>
            {
                var body = new GameObject("TugBody" + i);
                body.transform.SetParent(own.transform, false);
                body.SetActive(false);
                return body;
            }).ToArray();
        });
        return root;
    }

    private static void Floor(GameObject? parent)
    {
        var floor = new GameObject("FixtureFloor");
        if (parent != null) floor.transform.SetParent(parent.transform, false);
        // The box is 1 m thick and centred half a metre down, so its top lies at y = 0, just under
        // the trucks placed at 0.3. It reaches 200 m each way, well past the farthest fixture
        // position at x = 100.
        floor.transform.position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>(b => b.size = new Vector3(400, 1, 400));
    }
}
