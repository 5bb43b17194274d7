using System.Collections;

namespace Smashyard.Game;

/// <summary>
/// What the three wave controllers share: the wave fields, the look-ups on start, and the garage cut-scene that
/// introduces each later wave (<see cref="GarageCutScene.Delay"/> after the last kill the game view gives way to
/// the garage camera for <see cref="GarageCutScene.Length"/>, then the next wave comes in). A controller says only
/// which trucks the garage shows and how the next wave comes in.
/// </summary>
public abstract class WaveController : Behaviour
{
    /// <summary>Waves left, counting the current one.</summary>
    public int EnemyWaves;
    /// <summary>Trucks to destroy in each wave.</summary>
    public int[] WaveTask;
    public int index;
    public GameObject? BackCamera, MainCamera, canvas, SoundManager;
    public GameObject? GarageCamera;
    public Animation? GarageCameraAnimation;
    /// <summary>The truck on show in each cut-scene.</summary>
    public GameObject[] CarAnimation = Array.Empty<GameObject>();
    public bool IsBackcamera;
    public bool isLevelComplete;
    /// <summary>The garage set and the arena boundary, taken from the HUD on start where <see cref="StagesArena"/>.</summary>
    public GameObject? EnvironmentGarage, BoundryMesh;

    protected WaveController(int waves, int[] waveTask)
    {
        EnemyWaves = waves;
        WaveTask = waveTask;
    }

    /// <summary>
    /// The cut-scene takes the arena too: the garage set and the boundary are hidden for good, and the player's
    /// truck is held still while the garage shows (the level controllers; not <see cref="FreeModeScript"/>).
    /// </summary>
    protected virtual bool StagesArena => true;

    protected override void Start()
    {
        Constant.EnemyTaskLevelBase = WaveTask[index];
        MainCamera = GameObject.FindWithTag(Tags.MainCamera);
        canvas = GameObject.FindWithTag(Tags.Menu);
        SoundManager = GameObject.FindWithTag(Tags.Sound);
        var hud = GamePlayHud.instance;
        if (StagesArena && hud != null)
        {
            EnvironmentGarage = hud.EnvironmentGarage;
            BoundryMesh = hud.BoundryMesh;
        }
    }

    /// <summary>
    /// Every frame: nothing while trucks of the wave are left (kills past its count leave the count at zero or
    /// below, which clears it too); otherwise the next wave and its cut-scene, or after the last,
    /// <see cref="LastWaveCleared"/>.
    /// </summary>
    protected override void Update()
    {
        if (Constant.EnemyTaskLevelBase > 0 || isLevelComplete) return;
        if (EnemyWaves > 1)
        {
            EnemyWaves -= 1;
            index = NextIndex(index);
            Constant.EnemyTaskLevelBase = WaveTask[index];
            StartCutScene();
            return;
        }
        LastWaveCleared();
    }

    /// <summary>The wave index after <paramref name="current"/>.</summary>
    protected virtual int NextIndex(int current) => current + 1;

    /// <summary>The last wave is gone: the level completes, or an endless controller starts counting again.</summary>
    protected abstract void LastWaveCleared();

    /// <summary>Runs as the cut-scene is decided, before its delay (a random draw, say).</summary>
    protected virtual void OnCutSceneDecided() { }

    /// <summary>The trucks the garage shows for the wave that has just begun (either may be empty).</summary>
    protected abstract (GameObject? Truck, GameObject? Turntable) CutSceneTrucks();

    /// <summary>After the cut-scene: the next wave's trucks come in.</summary>
    protected abstract void BringInNextWave();

    private void StartCutScene()
    {
        OnCutSceneDecided();
        StartCoroutine(Showgarage());
    }

    private IEnumerator Showgarage()
    {
        yield return new WaitForSeconds(GarageCutScene.Delay);
        GarageCutScene.SetActive(canvas, false);
        if (StagesArena) GarageCutScene.HideEnvironment(EnvironmentGarage, BoundryMesh);
        var (truck, turntable) = CutSceneTrucks();
        GarageCutScene.ShowGarage(BackCamera, ref IsBackcamera, MainCamera, GarageCamera, GarageCameraAnimation, truck, turntable);
        GarageCutScene.PlaySound(SoundManager);
        if (StagesArena) GarageCutScene.FreezePlayer(MainCamera, true);
        StartCoroutine(HidegarageAnimation(truck, turntable));
    }

    private IEnumerator HidegarageAnimation(GameObject? truck, GameObject? turntable)
    {
        yield return new WaitForSeconds(GarageCutScene.Length);
        if (StagesArena) GarageCutScene.FreezePlayer(MainCamera, false);
        GarageCutScene.HideGarage(canvas, BackCamera, ref IsBackcamera, MainCamera, GarageCamera, GarageCameraAnimation, truck, turntable);
        BringInNextWave();
    }
}
