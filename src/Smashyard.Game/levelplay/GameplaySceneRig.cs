using System.Numerics;
using Smashyard.Engine.UI;
using Smashyard.Engine.Vehicles;
using Smashyard.Game.Content;
using Smashyard.Game.Content.Audio;
using static Smashyard.Game.MenuWidgets;

namespace Smashyard.Game;

/// <summary>
/// Everything a single-player gameplay scene has beside its levels: sun and skies, the chase camera rig with the
/// far camera of the final shot, the intro and stunt replay cameras, music and crowd loops, the level loader
/// filled from the scene's content, and the HUD, all set up for the scene's mode. <see cref="Build"/> is what a scene builder calls.
/// </summary>
public static class GameplaySceneRig
{
    /// <summary>
    /// The intro and replay cameras get explicit depths, with the replay ranked above the intro;
    /// the gameplay camera keeps its default depth.
    /// </summary>
    public const float IntroCameraDepth = 1f;
    public const float ReplayCameraDepth = 2f;

    /// <summary>Builds the rig of <paramref name="sceneName"/> (a mode's gameplay scene) around <paramref name="content"/>.</summary>
    public static GamePlayHud Build(string sceneName, GameplaySceneContent content)
    {
        var mode = GameModes.OfScene(sceneName);
        if (mode is null)
        {
            Debug.LogWarning($"Scene '{sceneName}' is no mode's scene; it plays as the derby.");
            mode = GameModes.Derby;
        }
        bool stunt = mode.CoursesInScene;
        var arena = ArenaScenes.Arena;

        var sunGo = new GameObject("Directional Light");
        var sun = sunGo.AddComponent<Light>(l => l.type = LightType.Directional);

        // The chase camera moves the rig; the camera sits two levels below it, so the final shot can take the
        // camera and switch the rig off.
        var rigGo = new GameObject("CameraRig") { tag = Tags.MainCamera };
        var start = content.PlayerPositions.Length > 0 ? content.PlayerPositions[0] : arena.PlayerSpawn.Position;
        rigGo.transform.position = start + new Vector3(0, 4f, 10f);
        var mount = new GameObject("CameraMount");
        mount.transform.SetParent(rigGo.transform, false);
        var camGo = new GameObject("Main Camera");
        camGo.transform.SetParent(mount.transform, false);
        var far = camGo.AddComponent<Camera>(c => { c.fieldOfView = 60f; c.farClipPlane = 900f; });
        var chase = rigGo.AddComponent<ChaseCamera>();

        var day = Sky(arena.Day, night: false, sun);
        var night = Sky(arena.Night, night: true, sun);
        day.Apply(); // until the objective picks the level's sky

        var intro = IntroCamera();
        var replay1 = ReplayCamera("StuntCameraPos1", new Vector3(9f, 2.5f, 0f));
        var replay2 = ReplayCamera("StuntCameraPos2", new Vector3(-4f, 1.2f, -11f));
        var cinematic = CinematicShot(chase);
        var cameras = new[] { far, intro.GetComponentInChildren<Camera>(true)!, replay1.GetComponent<Camera>()!, replay2.GetComponent<Camera>()!, cinematic.GetComponent<Camera>()! };
        day.Cameras = night.Cameras = cameras;

        var stuntLevels = content.BuildStuntLevels?.Invoke() ?? Array.Empty<GameObject>();
        foreach (var root in stuntLevels) root.SetActive(false);
        var spawns = SpawnPoints(content.SpawnPoints);

        // A scene opened straight from the command line has no menu behind it: it stands for itself.
        Constant.CurrentScene ??= mode.Scene;
        // The chosen level, resolved once before anything reads it.
        Constant.Selected_Level = LevelChoice.Resolve(mode, Constant.Selected_Level, stunt ? stuntLevels.Length : content.LevelRoots.Length).Level;

        var templates = GameContext.Current.Templates;
        var playerCars = new Template[TruckModels.Count];
        for (int i = 0; i < playerCars.Length; i++) playerCars[i] = templates.Find(ArenaScenes.PlayerTemplateName(i))!;

        new GameObject("SoundTemp") { tag = Tags.SoundTemp };
        var music = Loop("GameplayMusic", ClipLibrary.GameplayMusic, 0.35f, AudioGroup.Music);
        var crowd = new GameObject?[]
        {
            Loop("Crod1Sound", ClipLibrary.CrowdMurmur, 0.4f, AudioGroup.Effects),
            Loop("Crod2Sound", ClipLibrary.CrowdChant, 0.18f, AudioGroup.Effects),
            Loop("Crod3Sound", ClipLibrary.CrowdCheer, 0.12f, AudioGroup.Effects),
            Loop("Crod4Sound", ClipLibrary.CrowdRoar, 0.08f, AudioGroup.Effects),
        };
        var coinGo = new GameObject("CoinSound");
        var coin = coinGo.AddComponent<AudioSource>(a =>
        {
            a.playOnAwake = false;
            a.clip = ClipLibrary.Current.Get(ClipLibrary.CoinTick);
            a.mute = Constant.GetSoundStatus();
        });

        // Built before the HUD, so the loader's level set-up (free mode forces level 1) comes first.
        var loaderGo = new GameObject("LevelLoader");
        var loader = loaderGo.AddComponent<LevelLoader>(l =>
        {
            l.Mode = mode;
            l.levelsArray = content.LevelRoots;
            l.stuntLevels = stuntLevels;
            l.PlayerPOs = content.PlayerPositions;
            l._spawnPos = spawns;
            l.PlayerCars = playerCars;
        });

        var effect = SlowMotionEffect();
        var hud = GamePlayHudBuilder.Build(h =>
        {
            h.Mode = mode;
            h.levelTimes = content.LevelTimes;
            h.objectives = content.Objectives;
            h.chaseCamera = chase;
            h.farControl = far;
            h.DaySkyBox = day;
            h.NightSkyBox = night;
            h.StartAnimcamera = intro;
            h.LoaderLevelScript = loader;
            h.stuntCameraPos1 = replay1;
            h.stuntCameraPos2 = replay2;
            h.stuntChaseCamera = rigGo;
            h.stuntEffect = effect;
            h.cinematicCamera = cinematic.GetComponent<CinematicCamera>();
            // The tug's two rings follow the trucks once the HUD starts the pull.
            h.CheckPOintMapScript = mode.RootCarriesPlayer ? CombatVolumes.TugOfWarMarkers(null) : null;
            h.GameplayMusic = music;
            (h.Crod1Sound, h.Crod2Sound, h.Crod3Sound, h.Crod4Sound) = (crowd[0], crowd[1], crowd[2], crowd[3]);
            h.CoinSound = coin;
        });

        Debug.Log($"Scene '{sceneName}': {(stunt ? stuntLevels.Length : content.LevelRoots.Length)} level roots.");
        return hud;
    }

    /// <summary>The start points with their rotations, under one "SpawnPoints" object.</summary>
    private static Transform[] SpawnPoints((Vector3 Position, Quaternion Rotation)[] poses)
    {
        var parent = new GameObject("SpawnPoints");
        var result = new Transform[poses.Length];
        for (int i = 0; i < poses.Length; i++)
        {
            var go = new GameObject("SpawnPoint" + i);
            go.transform.SetParent(parent.transform, false);
            go.transform.SetPositionAndRotation(poses[i].Position, poses[i].Rotation);
            result[i] = go.transform;
        }
        return result;
    }

    private static SkyLook Sky(ArenaLighting l, bool night, Light sun) => new() { Lighting = l, Night = night, Sun = sun };

    /// <summary>
    /// The countdown's camera: placed on the player's truck, it sweeps from in front of it round its side to the
    /// chase view behind it (<see cref="StartCamHandler"/>, through four points that stand round the truck).
    /// </summary>
    private static GameObject IntroCamera()
    {
        var root = new GameObject("StartAnimCamera");
        var cam = new GameObject("IntroCamera");
        cam.transform.SetParent(root.transform, false);
        cam.transform.SetLocalPositionAndRotation(new Vector3(3f, 2.4f, -9f), LookingAtTheTruck(new Vector3(3f, 2.4f, -9f)));
        cam.AddComponent<Camera>(c => { c.depth = IntroCameraDepth; c.fieldOfView = 55f; c.farClipPlane = 900f; });
        var points = SweepPoints.Select((p, i) =>
        {
            var go = new GameObject("SweepPoint" + i);
            go.transform.SetParent(root.transform, false);
            go.transform.SetLocalPositionAndRotation(p, LookingAtTheTruck(p));
            return go.transform;
        }).ToArray();
        root.AddComponent<StartCamHandler>(h => { h.Camera = cam.transform; h.Scenes = points; });
        root.SetActive(false);
        return root;
    }

    // Round the truck (its nose towards −Z): front left, the left side, high behind, and the chase view it hands over to.
    private static readonly Vector3[] SweepPoints = { new(-6f, 3f, -8f), new(-9f, 2.6f, 3f), new(-2f, 5f, 10f), new(0f, 3.6f, 9f) };

    private static Quaternion LookingAtTheTruck(Vector3 from) => MathUtil.LookRotation(Vector3.Normalize(new Vector3(0, 0.8f, 0) - from), Vector3.UnitY);

    /// <summary>The wreck's shot: a camera 10 m in front of the player's truck, looking back at it (<see cref="CinematicCamera"/>).</summary>
    private static GameObject CinematicShot(ChaseCamera chase)
    {
        var go = new GameObject("CinematicCamera");
        go.AddComponent<Camera>(c => { c.depth = ReplayCameraDepth; c.fieldOfView = 55f; c.farClipPlane = 900f; });
        go.AddComponent<CinematicCamera>(c => c.chaseCamera = chase);
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// The offset goes to ReplayCameraFollow, which makes it the only difference between the two
    /// replay cameras apart from their names.
    /// </summary>
    private static GameObject ReplayCamera(string name, Vector3 offset)
    {
        var go = new GameObject(name);
        go.AddComponent<Camera>(c => { c.depth = ReplayCameraDepth; c.fieldOfView = 50f; c.farClipPlane = 900f; });
        go.AddComponent<ReplayCameraFollow>(f => f.offset = offset);
        go.SetActive(false);
        return go;
    }

    /// <summary>Letterbox bars and a caption while the stunt replay runs in slow motion.</summary>
    private static GameObject SlowMotionEffect()
    {
        // Order 9 is one below the 10 of the HUD's canvas, which keeps the bars under the HUD.
        var canvas = Canvas("StuntEffect", 9);
        var bar = new Color(0, 0, 0, 0.85f);
        // Anchors stretch each bar across the screen's width, and a pivot on the screen edge makes
        // its height of 90 extend inwards. The caption's y of 45 is the middle of the bottom bar.
        Panel("LetterboxTop", canvas, Sprite.Solid(), bar).Rt().Place(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 90));
        Panel("LetterboxBottom", canvas, Sprite.Solid(), bar).Rt().Place(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, 90));
        Label("ReplayCaption", canvas, "STUNT REPLAY", 40, Gold, TextAnchor.MiddleCenter, outline: true).gameObject.At(0.5f, 0, 0, 45, 600, 60);
        canvas.SetActive(false);
        return canvas;
    }

    /// <summary>
    /// Prepares a looping source that stays silent until something plays it. Just the Effects group
    /// takes its mute from the sound setting, read at build time; the music starts unmuted whatever
    /// that setting says.
    /// </summary>
    private static GameObject Loop(string name, string clip, float volume, AudioGroup group)
    {
        var go = new GameObject(name);
        go.AddComponent<AudioSource>(a =>
        {
            a.clip = ClipLibrary.Current.Get(clip);
            a.loop = true;
            a.volume = volume;
            a.group = group;
            a.playOnAwake = false;
            a.mute = group == AudioGroup.Effects && Constant.GetSoundStatus();
        });
        return go;
    }
}
