using Smashyard.Engine.UI;

namespace Smashyard.Game;

/// <summary>
/// A stand-alone health target (a crate, a barrier) that the hazard volumes hurt. It shows its health on a slider
/// and, when a 3D bar is given, on that bar's z scale; at 0 it blows up and is gone 4 s later.
/// </summary>
public sealed class Damage : Behaviour
{
    public const float RemoveDelay = 4f;

    public Slider? healthSlider;
    /// <summary>A 3D bar whose z scale shows the health fraction, for targets out in the world.</summary>
    public Transform? healthBar;
    public float startingHealth = 100f;
    public float currenthealth;
    public Template? Blast;

    protected override void Start()
    {
        currenthealth = startingHealth;
        if (healthSlider is not null)
        {
            healthSlider.maxValue = startingHealth;
            healthSlider.value = currenthealth;
        }
        ShowBar();
    }

    public void DamageObj(float dValue)
    {
        Debug.LogError("DamageObj in damage script");
        currenthealth -= dValue;
        if (healthSlider is not null) healthSlider.value = currenthealth;
        ShowBar();
        if (currenthealth > 0f) return;
        if (Blast is not null) Instantiate(Blast, transform.position, System.Numerics.Quaternion.Identity);
        Destroy(gameObject, RemoveDelay);
    }

    private void ShowBar()
    {
        if (healthBar is null) return;
        var s = healthBar.localScale;
        s.Z = startingHealth > 0f ? Math.Max(0f, currenthealth / startingHealth) : 0f;
        healthBar.localScale = s;
    }
}
