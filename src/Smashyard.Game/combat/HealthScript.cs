using System.Collections;
using System.Numerics;
using Smashyard.Engine.Physics;
using Smashyard.Engine.Vehicles;

namespace Smashyard.Game;

/// <summary>
/// The health of a truck in the single-player scenes, the same component on the player's truck ("Player") and on
/// every opponent ("Enemy"). An opponent keeps a 3D bar above it, pays the hit bonus, is counted once when its
/// health runs out, then wrecks and goes; the player's truck drives the HUD's bar, smokes at low health and reports
/// its death to the HUD. <see cref="Damage"/> is the one entry for health loss.
/// </summary>
public sealed class HealthScript : Behaviour
{
    /// <summary>Opponents smoke at half health or less, the player's truck at 40 % or less.</summary>
    public const float EnemySmokeFraction = 0.5f;
    public const float PlayerSmokeFraction = 0.4f;
    /// <summary>Seconds from a kill below zero to the wreck, and from the wreck to the removal.</summary>
    public const float WreckDelay = 0.3f;
    public const float RemoveDelay = 3f;

    public float startingHealth = 100f;
    public float currentHealth;
    /// <summary>The wreck's own visuals (fire and smoke), shown after death.</summary>
    public GameObject? destroyedObjects;
    /// <summary>Visuals of the intact truck only, hidden after death.</summary>
    public GameObject? NotDestroyedObjects;
    /// <summary>The body's switch to its burnt-out look, made with <see cref="destroyedObjects"/>.</summary>
    public TruckWreckLook? wreckLook;
    public GameObject? HealthBar;
    public GameObject? SmokeParticle;
    public GameObject? Wheel;
    public GamePlayHud? Menu;
    public GameObject? BackCameraObject;
    public bool isBackCameraOn;
    public Vector3 pos = Vector3.One;

    public float healthFraction => startingHealth > 0f ? currentHealth / startingHealth : 0f;
    private bool isEnemy => CompareTag(CombatTags.Enemy);
    private bool isPlayer => CompareTag(CombatTags.Player);

    protected override void Start()
    {
        currentHealth = startingHealth;
        if (CombatTags.IsHudScene()) Menu = FindObjectOfType<GamePlayHud>();
    }

    public void Damage(float damage, bool isProbeDamage)
    {
        currentHealth -= damage;
        if (isEnemy)
        {
            if (HealthBar is not null) pos = HealthBar.transform.localScale;
            if (!isProbeDamage && CombatTags.IsHudScene() && Menu is not null) Menu.Extra_Points();
            pos.Z = healthFraction;
            if (HealthBar is not null) HealthBar.transform.localScale = pos;
            HealthBarLook.Refresh(HealthBar, healthFraction);
            if (currentHealth <= 0f && enabled) Kill();
            else if (healthFraction <= EnemySmokeFraction) SmokeParticle?.SetActive(true);
        }
        if (isPlayer)
        {
            if (CombatTags.IsHudScene() && Menu is not null) Menu.UpdateHeealth(healthFraction);
            if (currentHealth <= 0f)
            {
                if (CombatTags.IsHudScene() && Menu is not null) Menu.ShowFailedDialog();
                // Runs on after the component is switched off; destroying the truck ends it.
                StartCoroutine(HideCar());
            }
            else if (healthFraction <= PlayerSmokeFraction) SmokeParticle?.SetActive(true);
        }
    }

    private void Kill()
    {
        Constant.EnemyTaskLevelBase -= 1;
        Constant.EnemyKilled += 1;
        var counter = GamePlayHud.instance?.EnemyCountText;
        if (counter is not null) counter.text = Constant.EnemyKilled.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (Constant.Selected_Level == GameModes.ScoreLevel && Menu is not null) Menu.UpdateScore(1);
        HealthBar?.SetActive(false);
        var controller = GetComponent<TruckController>();
        if (controller is not null)
        {
            controller.enabled = false;
            controller.throttleInput = 0f;
            controller.steerInput = 0f;
        }
        var ai = GetComponent<AiDriver>();
        if (ai is not null) ai.enabled = false;
        var dents = GetComponent<EnemyDamage>();
        if (dents is not null) dents.enabled = false;
        enabled = false;
        Wheel?.SetActive(false);
        StartCoroutine(HideCar());
    }

    /// <summary>Wrecks the truck (when it went below zero) and, 3 s later, removes an opponent.</summary>
    public IEnumerator HideCar()
    {
        if (currentHealth < 0f)
        {
            currentHealth = 0f;
            NotDestroyedObjects?.SetActive(false);
            yield return new WaitForSeconds(WreckDelay);
            destroyedObjects?.SetActive(true);
            wreckLook?.SetWrecked(true);
        }
        yield return new WaitForSeconds(RemoveDelay);
        if (SceneManager.GetActiveScene().name == Constant.HomeScreen || isEnemy) Destroy(gameObject);
    }

    /// <summary>Revives the player's truck at half health, upright and 3 units above where it was.</summary>
    public void reSpawnPlayerCar()
    {
        currentHealth = startingHealth * 0.5f;
        Menu?.UpdateHeealth(0.5f);
        NotDestroyedObjects?.SetActive(true);
        destroyedObjects?.SetActive(false);
        wreckLook?.SetWrecked(false);
        SmokeParticle?.SetActive(false);
        var p = transform.position;
        var rb = GetComponent<Rigidbody>();
        var controller = GetComponent<TruckController>();
        if (controller is not null) controller.ResetTo(new Vector3(p.X, p.Y + 3f, p.Z), Quaternion.Identity);
        else transform.SetPositionAndRotation(new Vector3(p.X, p.Y + 3f, p.Z), Quaternion.Identity);
        if (rb is not null) rb.isKinematic = false;
    }

    /// <summary>Heals by 30 % of the current health, up to full.</summary>
    public void UpdateHealth()
    {
        currentHealth = MathF.Min(startingHealth, currentHealth + currentHealth * 0.3f);
        Menu?.UpdateHeealth(healthFraction);
    }

    /// <summary>Heals to twice the current health plus 50, up to full.</summary>
    public void IncreaseHealth()
    {
        currentHealth = MathF.Min(startingHealth, currentHealth + (currentHealth + 50f));
        Menu?.UpdateHeealth(healthFraction);
    }

    /// <summary>Switches between the rear view and the radar; the two are never shown together.</summary>
    public void OnBackCamera()
    {
        var radar = GetComponent<RadarSystem>();
        if (isBackCameraOn)
        {
            BackCameraObject?.SetActive(false);
            if (radar is not null) radar.enabled = true;
            isBackCameraOn = false;
        }
        else
        {
            BackCameraObject?.SetActive(true);
            if (radar is not null) radar.enabled = false;
            isBackCameraOn = true;
        }
    }

    public void RewardedVideoComplete()
    {
        currentHealth = startingHealth * 0.5f;
        pos.Z = 0.5f;
        if (HealthBar is not null) HealthBar.transform.localScale = pos;
        Menu?.HideReviveMenu();
        SmokeParticle?.SetActive(false);
        Time.timeScale = 0.00001f;
        Menu?.PauseDialog?.SetActive(true);
    }
}
