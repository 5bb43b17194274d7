using Smashyard.Engine.Vehicles;

namespace Smashyard.Game;

/// <summary>
/// Spawns the player's truck by itself, in scenes without a level loader: the truck chosen in the garage
/// ("SelectedCarNo") at its spawn point, then lets the chase camera take it.
/// </summary>
public sealed class PlayerSpawner : Behaviour
{
    /// <summary>Template of truck i at index i.</summary>
    public Template[] _player_cars = Array.Empty<Template>();
    /// <summary>Spawn pose of truck i at index i.</summary>
    public Transform[] _spawnPos = Array.Empty<Transform>();
    public int selectedCar;
    public ChaseCamera? chaseCamera;

    /// <summary>The truck created last.</summary>
    public GameObject? spawnedCar { get; private set; }

    protected override void Awake()
    {
        selectedCar = Settings.GetInt(Constant.SelectedCarNo, 0);
        SpawnPlayer(selectedCar);
    }

    public void SpawnPlayer(int SelectedCar)
    {
        Debug.LogDebug("i am car creator");
        int n = SelectedCar;
        if (!HasEntry(n))
        {
            // A profile from another build (or edited by hand) may name a truck this scene does not have.
            Debug.LogWarning($"PlayerSpawner: no truck or spawn point for truck {n}; spawning truck 0 instead.");
            n = 0;
            if (!HasEntry(n))
            {
                Debug.LogError("PlayerSpawner: the scene gives no truck template and spawn point for truck 0; no player truck spawned.");
                return;
            }
        }
        var at = _spawnPos[n];
        spawnedCar = EngineObject.Instantiate(_player_cars[n], at.position, at.rotation);
        chaseCamera?.AcquireTarget();
    }

    private bool HasEntry(int n) =>
        n >= 0 && n < _player_cars.Length && n < _spawnPos.Length && _player_cars[n] is not null && _spawnPos[n] != null;
}
