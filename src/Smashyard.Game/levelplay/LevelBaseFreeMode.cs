using System.Collections;
using System.Numerics;
using Smashyard.Engine;

namespace Smashyard.Game;

/// <summary>
/// The other endless free-mode controller: each wave change shows one truck drawn at random in the garage,
/// then brings that truck in at a random spot and heals the player's truck. Past the end of its wave counts
/// it goes round again from the second count, as <see cref="FreeModeScript"/> does.
/// </summary>
public sealed class LevelBaseFreeMode : Behaviour
{
    public int EnemyWaves = 8;
    public int[] WaveTask = { 1, 1, 1, 1, 1, 1, 1, 1 };
    public int index;
    public GameObject? BackCamera, MainCamera, canvas, SoundManager;
    public GameObject? GarageCamera;
    /// <summary>Only the first entry is used: the cut-scene's turntable.</summary>
    public GameObject[] CarAnimation = Array.Empty<GameObject>();
    public Animation? GarageCameraAnimation;
    public bool IsBackcamera;
    public bool isLevelComplete;
    public GameObject? EnvironmentGarage, BoundryMesh;
    public GameObject? PlayerCar;
    /// <summary>Trucks for show in the cut-scene, and the opponent templates with the same indexing (at least seven).</summary>
    public GameObject[] GarageCars = Array.Empty<GameObject>();
    public Template[] EnemyArray = Array.Empty<Template>();
    /// <summary>At least seven places where a new truck may appear.</summary>
    public Vector3[] VehiclePosition = Array.Empty<Vector3>();
    /// <summary>The truck drawn for the current cut-scene.</summary>
    public int CarNo;
    /// <summary>The root's first wave, started once the countdown has ended.</summary>
    public GameObject[] EnemyCar = Array.Empty<GameObject>();

    private const int Choices = 7;
    private readonly FirstWave firstWave = new();

    protected override void Start()
    {
        Constant.EnemyTaskLevelBase = WaveTask[index];
        MainCamera = GameObject.FindWithTag("MainCamera");
        canvas = GameObject.FindWithTag("Menu");
        SoundManager = GameObject.FindWithTag("Sound");
        PlayerCar = GameObject.FindWithTag("Player");
        var hud = GamePlayHud.instance;
        if (hud != null)
        {
            EnvironmentGarage = hud.EnvironmentGarage;
            BoundryMesh = hud.BoundryMesh;
        }
    }

    public void EnemyCarStart() => firstWave.Start(EnemyCar);

    protected override void Update()
    {
        firstWave.StartWhenPlayBegins(EnemyCar);
        if (Constant.EnemyTaskLevelBase > 0 || isLevelComplete) return;
        if (EnemyWaves > 1)
        {
            EnemyWaves -= 1;
            index += 1;
            // The counts are not endless: past the last, the repeating part starts again.
            if (index >= WaveTask.Length) index = Math.Min(1, WaveTask.Length - 1);
            Constant.EnemyTaskLevelBase = WaveTask[index];
            StartCoroutine(Showgarage());
            return;
        }
        EnemyWaves = 8;
    }

    private IEnumerator Showgarage()
    {
        CarNo = Rand.Range(0, Choices);
        yield return new WaitForSeconds(GarageCutScene.Delay);
        GarageCutScene.SetActive(canvas, false);
        GarageCutScene.HideEnvironment(EnvironmentGarage, BoundryMesh);
        var car = CarNo < GarageCars.Length ? GarageCars[CarNo] : null;
        var table = CarAnimation.Length > 0 ? CarAnimation[0] : null;
        GarageCutScene.ShowGarage(BackCamera, ref IsBackcamera, MainCamera, GarageCamera, GarageCameraAnimation, car, table);
        GarageCutScene.PlaySound(SoundManager);
        GarageCutScene.FreezePlayer(MainCamera, true);
        StartCoroutine(HidegarageAnimation(car, table));
    }

    private IEnumerator HidegarageAnimation(GameObject? car, GameObject? table)
    {
        yield return new WaitForSeconds(GarageCutScene.Length);
        GarageCutScene.FreezePlayer(MainCamera, false);
        GarageCutScene.HideGarage(canvas, BackCamera, ref IsBackcamera, MainCamera, GarageCamera, GarageCameraAnimation, car, table);
        int r = Rand.Range(0, Choices);
        if (CarNo < EnemyArray.Length && r < VehiclePosition.Length) Instantiate(EnemyArray[CarNo], VehiclePosition[r], Quaternion.Identity);
        GarageCutScene.RepairPlayer(PlayerCar);
    }
}
