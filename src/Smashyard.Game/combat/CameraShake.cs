using System.Numerics;

namespace Smashyard.Game;

/// <summary>
/// Shakes the camera it sits on while the game vibrates the device (a hit, a drum going off). The offset is put on
/// after the camera's own follow step and taken off again before the next one, so the follow never drifts.
/// </summary>
public sealed class CameraShake : Behaviour
{
    public float amplitude = 0.22f;
    public float frequency = 23f;

    private float left, length;
    private float phase;
    private bool applied;
    private Vector3 restPosition, shakenPosition;
    private Action<float>? onVibrate;

    public bool isShaking => left > 0f;

    /// <summary>Puts a shake on the main camera unless it has one.</summary>
    public static void Attach()
    {
        var cam = GameObject.FindWithTag(Tags.MainCamera);
        if (cam is not null && cam.GetComponent<CameraShake>() is null) cam.AddComponent<CameraShake>();
    }

    protected override void OnEnable()
    {
        onVibrate ??= Shake;
        GameContext.Current.Application.Vibrated += onVibrate;
    }

    protected override void OnDisable()
    {
        if (onVibrate is not null) GameContext.Current.Application.Vibrated -= onVibrate;
        Settle();
        left = 0f;
    }

    public void Shake(float seconds)
    {
        length = MathF.Max(0.05f, seconds);
        left = length;
    }

    protected override void Update() => Settle();

    protected override void LateUpdate()
    {
        if (left <= 0f) return;
        float dt = Time.unscaledDeltaTime;
        left = MathF.Max(0f, left - dt);
        phase += dt * frequency;
        float fade = left / length;
        var t = transform;
        var offset = (t.right * MathF.Sin(phase * 1.3f) + t.up * MathF.Sin(phase * 1.7f + 1.1f) * 0.7f) * (amplitude * fade);
        restPosition = t.position;
        t.position = restPosition + offset;
        shakenPosition = t.position;
        applied = true;
    }

    /// <summary>Takes the last offset off, unless something else has placed the camera since.</summary>
    private void Settle()
    {
        if (!applied) return;
        if (transform.position == shakenPosition) transform.position = restPosition;
        applied = false;
    }
}
