namespace Smashyard.Engine.Vehicles;

/// <summary>
/// The sound of one truck: an engine loop whose pitch follows the engine speed and road speed and whose volume
/// follows the throttle, and a crash one-shot on every <see cref="TruckController.Crashed"/>, louder for harder hits.
/// Opponents use a lower <see cref="loudness"/> so the player's own truck stands out.
/// </summary>
public sealed class TruckAudio : Behaviour
{
    /// <summary>The looping engine source (a child of the truck) and the source crashes play on.</summary>
    public AudioSource? engineSource;
    public AudioSource? crashSource;
    public AudioClip? engineClip;
    public AudioClip[] crashClips = Array.Empty<AudioClip>();
    /// <summary>Scales every sound of this truck (1 for the player, less for opponents).</summary>
    public float loudness = 1f;
    public float idleVolume = 0.3f;
    public float fullThrottleVolume = 0.75f;
    public float idlePitch = 0.55f;
    public float topPitch = 1.7f;
    /// <summary>Relative speed (m/s) at which a crash plays at full volume.</summary>
    public float fullCrashSpeed = 18f;
    /// <summary>Crashes closer together than this (a compound body hits with several shapes at once) play once.</summary>
    public float crashInterval = 0.12f;
    /// <summary>Silences this truck (the player's sound switch).</summary>
    public bool mute;

    private TruckController? truck;
    private Action<TruckController, float>? onCrashed;
    private float pitch, volume;
    private float lastCrashAt = float.NegativeInfinity, lastCrashVolume;
    /// <summary>The crash clip played next (it cycles through <see cref="crashClips"/>).</summary>
    public int nextCrash;

    /// <summary>Crash one-shots played so far.</summary>
    public int crashesPlayed { get; private set; }
    /// <summary>Volume of the last crash one-shot, 0..1 before the group volumes.</summary>
    public float lastCrashVolumeScale => lastCrashVolume;

    protected override void Awake()
    {
        truck = GetComponent<TruckController>();
        onCrashed = OnCrashed;
        pitch = idlePitch;
        volume = idleVolume * loudness;
    }

    protected override void OnEnable()
    {
        if (truck is not null) truck.Crashed += onCrashed;
        StartEngine();
    }

    protected override void OnDisable()
    {
        if (truck is not null) truck.Crashed -= onCrashed;
        engineSource?.Stop();
    }

    private void StartEngine()
    {
        if (engineSource is null || engineClip is null) return;
        engineSource.clip = engineClip;
        engineSource.loop = true;
        engineSource.mute = mute;
        engineSource.pitch = pitch;
        engineSource.volume = volume;
        if (!engineSource.isPlaying && engineSource.isActiveAndEnabled) engineSource.Play();
    }

    protected override void Update()
    {
        if (engineSource is null || truck is null) return;
        float dt = Time.deltaTime;
        float speedFrac = Math.Clamp(MathF.Abs(truck.forwardSpeed) * 3.6f / MathF.Max(1f, truck.topSpeedKmh), 0f, 1f);
        // Engine speed in its gear carries the revving; road speed lifts the whole range so top gear sounds fast.
        float revs = truck.isActiveAndEnabled ? 0.55f * truck.engineRpm + 0.45f * speedFrac : 0f;
        float targetPitch = idlePitch + (topPitch - idlePitch) * revs;
        float targetVolume = (idleVolume + (fullThrottleVolume - idleVolume) * MathF.Abs(truck.throttle)) * loudness;
        float k = dt <= 0f ? 1f : MathF.Min(1f, 8f * dt);
        pitch += (targetPitch - pitch) * k;
        volume += (targetVolume - volume) * MathF.Min(1f, 5f * MathF.Max(dt, 0f));
        engineSource.pitch = pitch;
        engineSource.volume = volume;
        engineSource.mute = mute;
    }

    private void OnCrashed(TruckController _, float strength)
    {
        if (mute || crashSource is null || crashClips.Length == 0) return;
        float scale = Math.Clamp(strength / MathF.Max(0.1f, fullCrashSpeed), 0.2f, 1f) * loudness;
        float now = Time.time;
        if (now - lastCrashAt < crashInterval && scale <= lastCrashVolume) return;
        lastCrashAt = now;
        lastCrashVolume = scale;
        var clip = crashClips[(nextCrash++ & 0x7fffffff) % crashClips.Length];
        crashSource.PlayOneShot(clip, scale);
        crashesPlayed++;
    }
}
