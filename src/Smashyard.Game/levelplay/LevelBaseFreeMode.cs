using System.Numerics;
using Smashyard.Engine;

namespace Smashyard.Game;

/// <summary>
/// The other endless free-mode controller: each wave change shows one truck drawn at random in the garage,
/// then brings that truck in at a random spot and heals the player's truck. Past the end of its wave counts
/// it goes round again from the second count, as <see cref="FreeModeScript"/> does.
/// </summary>
public sealed class LevelBaseFreeMode : WaveController
{
    private const int Waves = 8;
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

    /// <summary>Only the first truck on show (<see cref="WaveController.CarAnimation"/>) is used: the cut-scene's turntable.</summary>
    public LevelBaseFreeMode() : base(Waves, new[] { 1, 1, 1, 1, 1, 1, 1, 1 }) { }

    protected override void Start()
    {
        base.Start();
        PlayerCar = GameObject.FindWithTag("Player");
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
            StartCutScene();
            return;
        }
        EnemyWaves = Waves;
    }

    protected override void OnCutSceneDecided() => CarNo = Rand.Range(0, Choices);

    protected override (GameObject? Truck, GameObject? Turntable) CutSceneTrucks() =>
        (CarNo < GarageCars.Length ? GarageCars[CarNo] : null, CarAnimation.Length > 0 ? CarAnimation[0] : null);

    /// <summary>The truck shown comes in at a random place, and the player's truck is healed.</summary>
    protected override void BringInNextWave()
    {
        int r = Rand.Range(0, Choices);
        if (CarNo < EnemyArray.Length && r < VehiclePosition.Length) Instantiate(EnemyArray[CarNo], VehiclePosition[r], Quaternion.Identity);
        GarageCutScene.RepairPlayer(PlayerCar);
    }
}
