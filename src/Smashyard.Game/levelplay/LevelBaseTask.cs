// Placeholder until the owning branch lands; replaced at merge.
namespace Smashyard.Game;

public sealed class LevelBaseTask : Behaviour
{
    public GameObject[] EnemyCar = Array.Empty<GameObject>();
    public GameObject? PlayerCar;
    public int TotalEnemies;

    public void EnemyCarStart() { }
    public void stopBothCars() { }
}
