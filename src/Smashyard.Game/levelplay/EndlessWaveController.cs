namespace Smashyard.Game;

/// <summary>
/// The free-mode controllers: waves without end (after the last, the count of waves starts again), a first wave
/// started once play begins, and the player's truck healed at every wave change. There is no completion.
/// </summary>
public abstract class EndlessWaveController : WaveController
{
    public GameObject? PlayerCar;
    /// <summary>The root's first wave, started once the countdown has ended.</summary>
    public GameObject[] EnemyCar = Array.Empty<GameObject>();

    private readonly int waves;
    private readonly FirstWave firstWave = new();

    protected EndlessWaveController(int waves, int[] waveTask) : base(waves, waveTask) => this.waves = waves;

    protected override void Start()
    {
        base.Start();
        PlayerCar = GameObject.FindWithTag(CombatTags.Player);
    }

    /// <summary>Starts the first wave (the HUD's countdown end; also noticed by the controller itself).</summary>
    public void EnemyCarStart() => firstWave.Start(EnemyCar);

    protected override void Update()
    {
        firstWave.StartWhenPlayBegins(EnemyCar);
        base.Update();
    }

    protected override void LastWaveCleared() => EnemyWaves = waves;

    protected sealed override void BringInNextWave()
    {
        BringInTrucks();
        GarageCutScene.RepairPlayer(PlayerCar);
    }

    /// <summary>The new trucks of the wave that has just begun.</summary>
    protected abstract void BringInTrucks();
}
