using System.Numerics;

namespace Smashyard.Game;

/// <summary>
/// The frame of an opponent's 3D health bar: turns it to face the camera each frame, keeps its dark backing shown
/// only while the bar itself is, and tints the bar from green through yellow to red as health falls.
/// </summary>
public sealed class HealthBarLook : Behaviour
{
    public GameObject? bar;
    public MeshRenderer? backing;

    private Camera? cam;
    private float nextLookup;

    private static readonly Color Full = new(0.25f, 0.9f, 0.3f);
    private static readonly Color Half = new(1f, 0.82f, 0.15f);
    private static readonly Color Low = new(0.95f, 0.2f, 0.15f);

    protected override void LateUpdate()
    {
        if (backing is not null && bar is not null && backing.gameObject.activeSelf != bar.activeSelf) backing.gameObject.SetActive(bar.activeSelf);
        // The main camera is looked up (a walk over the scene) only when the one held is gone or switched off, and
        // without one at most twice a second.
        if (cam is null || !cam.isActiveAndEnabled)
        {
            if (Time.unscaledTime < nextLookup) return;
            cam = Camera.main;
            nextLookup = Time.unscaledTime + 0.5f;
            if (cam is null) return;
        }
        transform.rotation = cam.transform.rotation;
        // Far away the bar grows with the distance, so a rival across the arena still shows a readable bar.
        float grow = Math.Clamp(Vector3.Distance(cam.transform.position, transform.position) / ReadableDistance, 1f, MaxGrowth);
        if (transform.localScale.X != grow) transform.localScale = new Vector3(grow, grow, grow);
    }

    /// <summary>Metres within which the bar keeps its own size, and the most it grows beyond them.</summary>
    private const float ReadableDistance = 14f, MaxGrowth = 3f;

    /// <summary>Colours a bar for its health fraction; the bar's material is its own.</summary>
    public static void Refresh(GameObject? bar, float fraction)
    {
        var mat = bar?.GetComponentInChildren<MeshRenderer>(includeInactive: true)?.material;
        if (mat is null) return;
        float f = Math.Clamp(fraction, 0f, 1f);
        mat.color = f >= 0.5f ? Color.Lerp(Half, Full, (f - 0.5f) * 2f) : Color.Lerp(Low, Half, f * 2f);
    }
}
