// Placeholder until the owning branch lands; replaced at merge.
using Smashyard.Engine;
using Smashyard.Engine.Physics;
using Smashyard.Engine.Vehicles;

namespace Smashyard.Game;

/// <summary>The wave controller on a level root: counts the kills of each wave and reports the level's completion.</summary>
public class LevelBaseTask : Behaviour
{
    public int EnemyWaves = 1;
    public int[] WaveTask = Array.Empty<int>();
    public int index;
    public GameObject[] EnemyCar = Array.Empty<GameObject>();
    public GameObject[] carsWave2 = Array.Empty<GameObject>();
    public GameObject[] carsWave3 = Array.Empty<GameObject>();
    public int TotalEnemies;
    public GameObject? PlayerCar;
    public GameObject[] PlayerCarBodies = Array.Empty<GameObject>();
    public GameObject? GarageCamera;
    public Animation? GarageCameraAnimation;
    public GameObject[] CarAnimation = Array.Empty<GameObject>();
    public GameObject? BackCamera;
    public GameObject? MainCamera, canvas, SoundManager;
    public GameObject? EnvironmentGarage, BoundryMesh;
    public bool IsBackcamera;
    public bool isLevelComplete;

    public void EnemyCarStart()
    {
        foreach (var car in EnemyCar)
        {
            if (car == null) continue;
            car.SetActive(true);
            var rb = car.GetComponent<Rigidbody>();
            if (rb != null) rb.isKinematic = false;
            var ai = car.GetComponent<AiDriver>();
            if (ai != null) ai.enabled = true;
        }
    }

    public void stopBothCars()
    {
        foreach (var car in EnemyCar) car?.SetActive(true);
        var rb = PlayerCar?.GetComponent<Rigidbody>();
        if (rb != null) rb.isKinematic = true;
    }
}
