// Placeholder until the owning branch lands; replaced at merge.
using System.Collections;
using Smashyard.Engine;

namespace Smashyard.Game;

/// <summary>The health of a single-player truck; <see cref="Damage"/> is the one entry for health loss.</summary>
public class HealthScript : Behaviour
{
    public float startingHealth = 100f;
    public float currentHealth = 100f;
    public GameObject? BackCameraObject;
    public bool isBackCameraOn;

    public void Damage(float damage, bool isProbeDamage) => currentHealth -= damage;

    public IEnumerator HideCar()
    {
        yield break;
    }

    public void reSpawnPlayerCar()
    {
        currentHealth = startingHealth * 0.5f;
        GamePlayHud.instance?.UpdateHeealth(0.5f);
    }

    public void UpdateHealth() { }

    public void IncreaseHealth() { }

    public void OnBackCamera()
    {
        isBackCameraOn = !isBackCameraOn;
        BackCameraObject?.SetActive(isBackCameraOn);
    }

    public void RewardedVideoComplete() { }
}
