namespace Smashyard.Game;

/// <summary>Creates a pickup at its own pose: a random one, or the one at <see cref="pickupIndex"/>.</summary>
public sealed class PickupSpawner : Behaviour
{
    public bool isRandom = true;
    public int pickupIndex;
    public Template[] pickups = Array.Empty<Template>();

    public GameObject? SpawnPickup()
    {
        if (pickups.Length == 0) return null;
        if (isRandom || pickupIndex >= pickups.Length || pickupIndex < 0) pickupIndex = Rand.Range(0, pickups.Length);
        return Instantiate(pickups[pickupIndex], transform.position, transform.rotation);
    }
}
