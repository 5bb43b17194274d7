namespace Smashyard.Engine.Audio;

/// <summary>
/// The sound of one game: its sources, the listener pause, the volume groups and the link to a sound device.
/// Without a device every source still keeps time, so the game behaves the same and runs on silently.
/// </summary>
public sealed class AudioSystem
{
    /// <summary>One-shots wait here for the device; the cap keeps a stalled backend from growing the list.</summary>
    private const int MaxPendingOneShots = 64;

    private readonly List<AudioSource> sources = new(64);
    private readonly List<OneShot> pendingOneShots = new(MaxPendingOneShots);
    private bool silentReported;

    public readonly record struct OneShot(AudioSource Source, AudioClip Clip, float VolumeScale);

    /// <summary>The listener pause (AudioListener.pause).</summary>
    public bool paused { get; set; }

    public float masterVolume { get; private set; } = 1f;
    public float musicVolume { get; private set; } = 1f;
    public float effectsVolume { get; private set; } = 1f;

    /// <summary>A device backend is attached and its device works.</summary>
    public bool HasDevice { get; private set; }
    public bool BackendAttached { get; private set; }

    /// <summary>One-shots requested since the game started (with or without a device).</summary>
    public int OneShotsPlayed { get; private set; }

    /// <summary>Live sources of the game (woken and not destroyed).</summary>
    public IReadOnlyList<AudioSource> Sources => sources;

    /// <summary>Sets the three volumes (each 0..1); a source sounds at its volume × its group's × master.</summary>
    public void SetVolumes(float master, float music, float effects)
    {
        masterVolume = Clamp01(master);
        musicVolume = Clamp01(music);
        effectsVolume = Clamp01(effects);
    }

    /// <summary>The volume a source should sound at now, all factors included (0 when muted).</summary>
    public float EffectiveVolume(AudioSource s, float scale = 1f)
    {
        if (s.mute) return 0f;
        float group = s.group == AudioGroup.Music ? musicVolume : effectsVolume;
        return Clamp01(s.volume * scale) * group * masterVolume;
    }

    /// <summary>Called by the device backend once it knows whether it has a device.</summary>
    public void AttachBackend(bool deviceReady, string? reason = null)
    {
        BackendAttached = true;
        HasDevice = deviceReady;
        if (!deviceReady) ReportSilent(reason);
    }

    /// <summary>One line per game that says there is no sound to hear, however many times it is asked.</summary>
    public void ReportSilent(string? reason)
    {
        if (silentReported) return;
        silentReported = true;
        string why = string.IsNullOrEmpty(reason) ? "" : $" ({reason})";
        GameContext.CurrentOrNull?.Log.Write(LogLevel.Info, $"No sound device{why}: the game runs on silently.");
    }

    internal void Register(AudioSource s)
    {
        if (!sources.Contains(s)) sources.Add(s);
    }

    internal void Unregister(AudioSource s) => sources.Remove(s);

    internal void QueueOneShot(AudioSource s, AudioClip clip, float volumeScale)
    {
        OneShotsPlayed++;
        if (!HasDevice) return;
        if (pendingOneShots.Count >= MaxPendingOneShots) pendingOneShots.RemoveAt(0);
        pendingOneShots.Add(new OneShot(s, clip, volumeScale));
    }

    /// <summary>The one-shots the device has not started yet; the backend clears the list after taking them.</summary>
    public List<OneShot> PendingOneShots => pendingOneShots;

    /// <summary>Frame step: play positions advance by real time, standing still under the listener pause.</summary>
    internal void Update(float realDelta, float scaledDelta)
    {
        _ = scaledDelta; // sound runs on real time; the scaled delta is there for callers that want it
        if (!BackendAttached) ReportSilent("no audio backend in this run");
        if (realDelta <= 0 || float.IsNaN(realDelta)) return;
        for (int i = 0; i < sources.Count; i++) sources[i].Advance(realDelta, paused);
    }

    private static float Clamp01(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);
}
