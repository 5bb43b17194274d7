using System.Collections;
using System.Numerics;
using Smashyard.Engine.Vehicles;

namespace Smashyard.Game.Content;

/// <summary>
/// A development scene ("LevelPreview", for --scene) that plays one level root without the HUD: the settings
/// "PreviewScene" (index into <see cref="LevelTables.Scenes"/>) and "Selected_Level" of the profile pick the
/// level; the player's truck is placed as the level loader places it, and the opponents start after a short
/// stand-in countdown. Tests use it to play the roots through their real controllers.
/// </summary>
public sealed class LevelPreview : Behaviour
{
    public const string SceneName = "LevelPreview";
    public const string SceneKey = "PreviewScene", LevelKey = "Selected_Level";
    /// <summary>Setting: waves the preview clears by itself, 2 s after they start (to look at the cut-scene).</summary>
    public const string ClearKey = "PreviewClearWaves";
    /// <summary>Seconds of the stand-in countdown.</summary>
    public const float Countdown = 1f;

    public string scene = Constant.GameplayScreen;
    public int level = 1;
    public GameObject? root;
    public GameObject? player;
    public LevelBaseTask? task;

    public static void Build()
    {
        var scenes = LevelTables.Scenes;
        int s = Math.Clamp(Settings.GetInt(SceneKey, 0), 0, scenes.Length - 1);
        string scene = scenes[s];
        int level = Constant.Selected_Level > 0 ? Constant.Selected_Level : Settings.GetInt(LevelKey, 1);
        Build(scene, level);
    }

    /// <summary>Builds the preview of level <paramref name="level"/> of <paramref name="scene"/> in the current scene.</summary>
    public static LevelPreview Build(string scene, int level)
    {
        var mode = GameModes.OfScene(scene) ?? GameModes.Derby;
        level = Math.Clamp(level, 1, mode.LevelCount);
        new LevelChoice(mode, level).Apply();

        var camGo = new GameObject("Main Camera") { tag = Tags.MainCamera };
        camGo.AddComponent<Camera>(c => { c.fieldOfView = 60f; c.farClipPlane = 900f; });
        var chase = camGo.AddComponent<ChaseCamera>();

        // The level loader's placement, without a loader (a scene's loader builds its level as it wakes).
        var content = LevelScenes.For(mode);
        var templates = GameContext.Current.Templates;
        int c = Math.Clamp(Settings.GetInt(Constant.SelectedCarNo, 0), 0, LevelTables.TruckCount - 1);
        var car = templates.Find(ArenaScenes.PlayerTemplateName(c))!;

        var root = EngineObject.Instantiate(content.LevelRoots[level - 1], Vector3.Zero, Quaternion.Identity);
        var task = root.GetComponent<LevelBaseTask>();
        GameObject player;
        if (mode.RootCarriesPlayer)
        {
            player = task!.PlayerCar!;
            task.PlayerCarBodies[c].SetActive(true);
        }
        else if (mode.CoursesInScene) player = EngineObject.Instantiate(car, content.SpawnPoints[c].Position, content.SpawnPoints[c].Rotation);
        else if (mode.StartsOnStartPoint) player = EngineObject.Instantiate(car, content.SpawnPoints[level - 1].Position, content.SpawnPoints[level - 1].Rotation);
        else player = EngineObject.Instantiate(car, content.PlayerPositions[level - 1], Quaternion.Identity);
        chase.SetTarget(player);

        var go = new GameObject(SceneName);
        var preview = go.AddComponent<LevelPreview>(p =>
        {
            p.scene = scene;
            p.level = level;
            p.root = root;
            p.player = player;
            p.task = task;
        });
        Debug.Log($"Level preview: {scene} level {level}, truck {c}.");
        return preview;
    }

    protected override void Start() => StartCoroutine(StartOpponents());

    private IEnumerator StartOpponents()
    {
        yield return new WaitForSeconds(Countdown);
        task?.EnemyCarStart();
        int clear = Settings.GetInt(ClearKey, 0);
        for (int w = 0; w < clear; w++)
        {
            yield return new WaitForSeconds(2f);
            foreach (var car in GameObject.FindGameObjectsWithTag(CombatTags.Enemy))
            {
                car.SetActive(false);
                Constant.EnemyTaskLevelBase -= 1;
            }
            yield return new WaitUntil(() => GameObject.FindGameObjectsWithTag(CombatTags.Enemy).Length > 0);
        }
    }
}
