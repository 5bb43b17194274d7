using System.Collections;
using Smashyard.Engine;
using Smashyard.Engine.Physics;

namespace Smashyard.Game;

/// <summary>
/// The mode controller of a level root: a fixed number of enemy waves, then completion. It starts the first
/// wave's trucks when the countdown ends (<see cref="EnemyCarStart"/>), plays the garage cut-scene that
/// introduces each later wave and brings that wave in, and tells the HUD once the last wave is destroyed.
/// The trucks still to destroy in the current wave are counted in <see cref="Constant.EnemyTaskLevelBase"/>,
/// which the trucks' health lowers on each kill.
/// </summary>
public sealed class LevelBaseTask : Behaviour
{
    /// <summary>Waves left, counting the current one.</summary>
    public int EnemyWaves = 1;
    /// <summary>Trucks to destroy in each wave.</summary>
    public int[] WaveTask = { 1 };
    public int index;
    /// <summary>The first wave: frozen, without AI, until the countdown ends.</summary>
    public GameObject[] EnemyCar = Array.Empty<GameObject>();
    /// <summary>The later waves, inactive until their wave (in levels 1 to 5 every wave change brings <see cref="carsWave2"/>).</summary>
    public GameObject[] carsWave2 = Array.Empty<GameObject>();
    public GameObject[] carsWave3 = Array.Empty<GameObject>();
    /// <summary>The HUD's kill counter total; 0 leaves the counter alone.</summary>
    public int TotalEnemies;
    /// <summary>Tug of war: the root's own player truck, and its body for each garage truck.</summary>
    public GameObject? PlayerCar;
    public GameObject[] PlayerCarBodies = Array.Empty<GameObject>();
    public GameObject? GarageCamera;
    public Animation? GarageCameraAnimation;
    /// <summary>The truck on show in each cut-scene (index = wave index − 1).</summary>
    public GameObject[] CarAnimation = Array.Empty<GameObject>();
    public GameObject? BackCamera;
    public GameObject? MainCamera, canvas, SoundManager;
    public GameObject? EnvironmentGarage, BoundryMesh;
    public bool IsBackcamera;
    public bool isLevelComplete;

    protected override void Start()
    {
        Constant.EnemyTaskLevelBase = WaveTask[index];
        MainCamera = GameObject.FindWithTag("MainCamera");
        canvas = GameObject.FindWithTag("Menu");
        SoundManager = GameObject.FindWithTag("Sound");
        var hud = GamePlayHud.instance;
        if (hud != null)
        {
            EnvironmentGarage = hud.EnvironmentGarage;
            BoundryMesh = hud.BoundryMesh;
        }
    }

    /// <summary>The countdown has ended: the first wave's trucks drive.</summary>
    public void EnemyCarStart()
    {
        foreach (var car in EnemyCar) GarageCutScene.StartTruck(car);
    }

    /// <summary>Tug of war: both trucks stop before the result is shown (the opponent is only made active).</summary>
    public void stopBothCars()
    {
        foreach (var car in EnemyCar) GarageCutScene.SetActive(car, true);
        var rb = PlayerCar?.GetComponent<Rigidbody>();
        if (rb != null) rb.isKinematic = true;
    }

    protected override void Update()
    {
        if (Constant.EnemyTaskLevelBase > 0 || isLevelComplete) return;
        if (EnemyWaves > 1)
        {
            EnemyWaves -= 1;
            index += 1;
            Constant.EnemyTaskLevelBase = WaveTask[index];
            StartCoroutine(Showgarage());
            return;
        }
        isLevelComplete = true;
        GarageCutScene.Hud(canvas)?.ShowLevelCompleteDialog();
    }

    private IEnumerator Showgarage()
    {
        yield return new WaitForSeconds(GarageCutScene.Delay);
        GarageCutScene.SetActive(canvas, false);
        GarageCutScene.HideEnvironment(EnvironmentGarage, BoundryMesh);
        var shown = ShownTruck;
        GarageCutScene.ShowGarage(BackCamera, ref IsBackcamera, MainCamera, GarageCamera, GarageCameraAnimation, shown);
        GarageCutScene.PlaySound(SoundManager);
        GarageCutScene.FreezePlayer(MainCamera, true);
        StartCoroutine(HidegarageAnimation(shown));
    }

    private IEnumerator HidegarageAnimation(GameObject? shown)
    {
        yield return new WaitForSeconds(GarageCutScene.Length);
        GarageCutScene.FreezePlayer(MainCamera, false);
        GarageCutScene.HideGarage(canvas, BackCamera, ref IsBackcamera, MainCamera, GarageCamera, GarageCameraAnimation, shown);
        foreach (var car in NextWave) GarageCutScene.SetActive(car, true);
    }

    private GameObject? ShownTruck => index - 1 >= 0 && index - 1 < CarAnimation.Length ? CarAnimation[index - 1] : null;

    /// <summary>
    /// The trucks the wave rule brings in now: in levels 1 to 5 always the second list; from level 6 the second
    /// list with two waves to go and the third with one.
    /// </summary>
    public GameObject[] NextWave =>
        Constant.Selected_Level < GameModes.WaveRuleLevel ? carsWave2 :
        EnemyWaves == 1 ? carsWave3 :
        EnemyWaves == 2 ? carsWave2 : Array.Empty<GameObject>();
}
