using Smashyard.Engine.Physics;
using Smashyard.Engine.Vehicles;

namespace Smashyard.Game;

/// <summary>
/// The steps the wave controllers share: the garage cut-scene that shows the next wave's truck (4 s after the
/// last kill the game view gives way to the garage camera for 10 s), and starting a wave's trucks.
/// </summary>
internal static class GarageCutScene
{
    /// <summary>Seconds of game time from a cleared wave to the cut-scene, and the cut-scene's length.</summary>
    public const float Delay = 4f, Length = 10f;

    /// <summary>Activates a truck, hands it back to physics and switches its AI driver on.</summary>
    public static void StartTruck(GameObject? truck)
    {
        if (truck == null) return;
        truck.SetActive(true);
        var rb = truck.GetComponent<Rigidbody>();
        if (rb != null) rb.isKinematic = false;
        var ai = truck.GetComponent<AiDriver>();
        if (ai != null) ai.enabled = true;
    }

    public static void SetActive(GameObject? go, bool on)
    {
        if (go != null) go.SetActive(on);
    }

    /// <summary>The garage takes the screen: rear view off (remembered), game camera off, garage camera and its truck on.</summary>
    public static void ShowGarage(GameObject? backCamera, ref bool isBackcamera, GameObject? mainCamera, GameObject? garageCamera,
        Animation? garageCameraAnimation, GameObject? truck, GameObject? secondTruck = null)
    {
        if (backCamera != null && backCamera.activeSelf)
        {
            backCamera.SetActive(false);
            isBackcamera = true;
        }
        SetActive(mainCamera, false);
        SetActive(garageCamera, true);
        SetActive(truck, true);
        SetActive(secondTruck, true);
        garageCameraAnimation?.Play();
        // The radar is drawn over the screen, not by the HUD's canvas: it goes with the HUD and comes back with it.
        var hidden = GameContext.Current.Slot<HiddenRadars>().radars;
        foreach (var radar in EngineObject.FindObjectsOfType<RadarSystem>())
            if (radar.enabled) { radar.enabled = false; hidden.Add(radar); }
    }

    /// <summary>The game view comes back: the HUD, the rear view if it was on, the game camera; the garage goes dark.</summary>
    public static void HideGarage(GameObject? canvas, GameObject? backCamera, ref bool isBackcamera, GameObject? mainCamera, GameObject? garageCamera,
        Animation? garageCameraAnimation, GameObject? truck, GameObject? secondTruck = null)
    {
        SetActive(canvas, true);
        if (isBackcamera)
        {
            SetActive(backCamera, true);
            isBackcamera = false;
        }
        SetActive(mainCamera, true);
        SetActive(garageCamera, false);
        SetActive(truck, false);
        SetActive(secondTruck, false);
        garageCameraAnimation?.Stop();
        var hidden = GameContext.Current.Slot<HiddenRadars>().radars;
        foreach (var radar in hidden)
            if (radar != null) radar.enabled = true;
        hidden.Clear();
    }

    private sealed class HiddenRadars { public readonly List<RadarSystem> radars = new(); }

    /// <summary>The garage set and the arena's boundary are not drawn from here on (they are not shown again).</summary>
    public static void HideEnvironment(GameObject? environmentGarage, GameObject? boundryMesh)
    {
        SetActive(environmentGarage, false);
        var r = boundryMesh?.GetComponent<MeshRenderer>();
        if (r != null) r.enabled = false;
    }

    /// <summary>Freezes or frees the truck that the game camera follows.</summary>
    public static void FreezePlayer(GameObject? mainCamera, bool frozen)
    {
        var chase = mainCamera?.GetComponent<ChaseCamera>() ?? GamePlayHud.instance?.chaseCamera;
        var truck = chase?.playerCar;
        var rb = truck?.gameObject.GetComponent<Rigidbody>();
        if (rb != null) rb.isKinematic = frozen;
    }

    public static void PlaySound(GameObject? soundObject) => soundObject?.GetComponent<SoundManager>()?.PlaySound(SoundManager.CutScene);

    /// <summary>The HUD on the object tagged "Menu", or the scene's HUD.</summary>
    public static GamePlayHud? Hud(GameObject? canvas) => canvas?.GetComponent<GamePlayHud>() ?? GamePlayHud.instance;

    /// <summary>Heals the player's truck between free-mode waves.</summary>
    public static void RepairPlayer(GameObject? player) => player?.GetComponent<HealthScript>()?.UpdateHealth();
}
