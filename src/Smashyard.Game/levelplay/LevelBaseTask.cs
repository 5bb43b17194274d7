using Smashyard.Engine.Physics;

namespace Smashyard.Game;

/// <summary>
/// The mode controller of a level root: a fixed number of enemy waves, then completion. It starts the first
/// wave's trucks when the countdown ends (<see cref="EnemyCarStart"/>), plays the garage cut-scene that
/// introduces each later wave and brings that wave in, and tells the HUD once the last wave is destroyed.
/// The trucks still to destroy in the current wave are counted in <see cref="Constant.EnemyTaskLevelBase"/>,
/// which the trucks' health lowers on each kill.
/// </summary>
public sealed class LevelBaseTask : WaveController
{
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

    public LevelBaseTask() : base(1, new[] { 1 }) { }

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

    protected override void LastWaveCleared()
    {
        isLevelComplete = true;
        GarageCutScene.Hud(canvas)?.ShowLevelCompleteDialog();
    }

    /// <summary>The truck on show: <see cref="WaveController.CarAnimation"/> at index = wave index − 1.</summary>
    protected override (GameObject? Truck, GameObject? Turntable) CutSceneTrucks() => (ShownTruck, null);

    protected override void BringInNextWave()
    {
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
