using System.Numerics;
using Smashyard.Engine;

namespace Smashyard.Game;

/// <summary>
/// Free mode's endless waves: after the first wave (<c>WaveTask[0]</c>) the counts of <c>WaveTask[1]</c> to
/// <c>[4]</c> repeat for ever; every wave change plays the garage cut-scene and brings two new trucks from the
/// eight templates in turn, and heals the player's truck. There is no completion.
/// </summary>
public sealed class FreeModeScript : WaveController
{
    private const int Waves = 5, Templates = 8;
    /// <summary>At least eight templates, used in turn, two a wave.</summary>
    public Template[] EnemyCars = Array.Empty<Template>();
    /// <summary>Where the two new trucks of a wave appear.</summary>
    public Vector3[] EnemyCarPos = Array.Empty<Vector3>();
    public int EnemycarIndex;
    public GameObject? PlayerCar;
    /// <summary>The root's first wave, started once the countdown has ended.</summary>
    public GameObject[] EnemyCar = Array.Empty<GameObject>();

    private readonly FirstWave firstWave = new();

    /// <summary>At least five wave counts; at least four trucks on show (<see cref="WaveController.CarAnimation"/>).</summary>
    public FreeModeScript() : base(Waves, new[] { 2, 2, 2, 2, 2 }) { }

    /// <summary>The cut-scene only shows the garage: the arena stays and the player's truck is not held.</summary>
    protected override bool StagesArena => false;

    protected override void Start()
    {
        base.Start();
        PlayerCar = GameObject.FindWithTag("Player");
    }

    /// <summary>Starts the first wave (the HUD's countdown end; also noticed by the controller itself).</summary>
    public void EnemyCarStart() => firstWave.Start(EnemyCar);

    protected override void Update()
    {
        firstWave.StartWhenPlayBegins(EnemyCar);
        if (Constant.EnemyTaskLevelBase > 0 || isLevelComplete) return;
        if (EnemyWaves > 1)
        {
            EnemyWaves -= 1;
            if (index == 4) index = 0;
            index += 1;
            Constant.EnemyTaskLevelBase = WaveTask[index];
            StartCutScene();
            return;
        }
        EnemyWaves = Waves;
    }

    protected override (GameObject? Truck, GameObject? Turntable) CutSceneTrucks() =>
        (index - 1 < CarAnimation.Length ? CarAnimation[index - 1] : null, null);

    /// <summary>Two new trucks from the templates in turn, and the player's truck healed.</summary>
    protected override void BringInNextWave()
    {
        for (int i = 0; i < 2 && i < EnemyCarPos.Length; i++)
        {
            if (EnemycarIndex >= Templates || EnemycarIndex >= EnemyCars.Length) EnemycarIndex = 0;
            if (EnemyCars.Length > 0) Instantiate(EnemyCars[EnemycarIndex], EnemyCarPos[i], Quaternion.Identity);
            EnemycarIndex += 1;
        }
        GarageCutScene.RepairPlayer(PlayerCar);
    }
}
