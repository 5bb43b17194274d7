using System.Numerics;

namespace Smashyard.Game;

/// <summary>
/// The other endless free-mode controller: each wave change shows one truck drawn at random in the garage,
/// then brings that truck in at a random spot and heals the player's truck. Past the end of its wave counts
/// it goes round again from the second count, as <see cref="FreeModeScript"/> does.
/// </summary>
public sealed class LevelBaseFreeMode : EndlessWaveController
{
    private const int Waves = 8, Choices = 7;

    /// <summary>Trucks for show in the cut-scene, and the opponent templates with the same indexing (at least seven).</summary>
    public GameObject[] GarageCars = Array.Empty<GameObject>();
    public Template[] EnemyArray = Array.Empty<Template>();
    /// <summary>At least seven places where a new truck may appear.</summary>
    public Vector3[] VehiclePosition = Array.Empty<Vector3>();
    /// <summary>The truck drawn for the current cut-scene.</summary>
    public int CarNo;

    /// <summary>Only the first truck on show (<see cref="WaveController.CarAnimation"/>) is used: the cut-scene's turntable.</summary>
    public LevelBaseFreeMode() : base(Waves, new[] { 1, 1, 1, 1, 1, 1, 1, 1 }) { }

    /// <summary>The counts are not endless: past the last, the repeating part starts again.</summary>
    protected override int NextIndex(int current) => current + 1 < WaveTask.Length ? current + 1 : Math.Min(1, WaveTask.Length - 1);

    protected override void OnCutSceneDecided() => CarNo = Rand.Range(0, Choices);

    protected override (GameObject? Truck, GameObject? Turntable) CutSceneTrucks() =>
        (CarNo < GarageCars.Length ? GarageCars[CarNo] : null, CarAnimation.Length > 0 ? CarAnimation[0] : null);

    /// <summary>The truck shown comes in at a random place.</summary>
    protected override void BringInTrucks()
    {
        int r = Rand.Range(0, Choices);
        if (CarNo < EnemyArray.Length && r < VehiclePosition.Length) Instantiate(EnemyArray[CarNo], VehiclePosition[r], Quaternion.Identity);
    }
}
