namespace Smashyard.Engine.Audio;

/// <summary>
/// Plays one clip at a time on its object: a later Play replaces what is playing. The play position follows real
/// time (sound does not slow with the time scale) and stands still while the listener is paused.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private AudioClip? clipField;
    private float volumeField = 1f;
    private float pitchField = 1f;
    private bool playing;
    private bool pausedSelf;
    internal double position;
    /// <summary>Raised by every Play, so the device knows to (re)start even when the clip is the same.</summary>
    internal int playSerial;
    /// <summary>Raised by an explicit Stop; a clip that simply ends lets the device finish its tail.</summary>
    internal int stopSerial;
    /// <summary>What the device backend keeps for this source.</summary>
    internal object? backendState;
    private AudioSystem? system;

    public bool loop;
    public bool mute;
    public bool playOnAwake = true;
    /// <summary>Keeps playing while the listener is paused (menus over a frozen world).</summary>
    public bool ignoreListenerPause;
    public AudioGroup group = AudioGroup.Effects;

    /// <summary>The clip; changing it stops what is playing.</summary>
    public AudioClip? clip
    {
        get => clipField;
        set
        {
            if (ReferenceEquals(clipField, value)) return;
            if (playing || pausedSelf) Stop();
            clipField = value;
        }
    }

    public float volume
    {
        get => volumeField;
        set => volumeField = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback speed and pitch together (1 = as recorded).</summary>
    public float pitch
    {
        get => pitchField;
        set => pitchField = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 3f);
    }

    /// <summary>True from Play until the clip ends (never, when looping) or Stop or Pause.</summary>
    public bool isPlaying => playing && !pausedSelf;
    internal bool pausedByCall => pausedSelf;
    internal bool active => playing || pausedSelf;

    /// <summary>Position in the clip in seconds.</summary>
    public float time => (float)position;

    public void Play()
    {
        if (clipField is null) return;
        if (destroyed || !isActiveAndEnabled)
        {
            Debug.LogWarning($"Can not play a disabled audio source ('{(destroyed ? "destroyed" : gameObject.name)}').");
            return;
        }
        playing = true;
        pausedSelf = false;
        position = 0;
        playSerial++;
    }

    public void Stop()
    {
        if (!playing && !pausedSelf) return;
        playing = false;
        pausedSelf = false;
        position = 0;
        stopSerial++;
    }

    public void Pause()
    {
        if (playing) pausedSelf = true;
    }

    public void UnPause()
    {
        pausedSelf = false;
    }

    /// <summary>Plays a clip once over whatever this source plays, without changing the source's clip.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null || destroyed || !isActiveAndEnabled) return;
        (system ?? GameContext.Current.Audio).QueueOneShot(this, oneShot, volumeScale);
    }

    /// <summary>Advances the play position; the clip ends here unless it loops.</summary>
    internal void Advance(float realDelta, bool listenerPaused)
    {
        if (!playing || pausedSelf || (listenerPaused && !ignoreListenerPause)) return;
        var c = clipField;
        if (c is null || c.length <= 0) { playing = false; position = 0; return; }
        position += realDelta * pitchField;
        if (position < c.length) return;
        if (loop) position %= c.length;
        else { playing = false; position = 0; }
    }

    protected override void Awake()
    {
        system = GameContext.Current.Audio;
        system.Register(this);
    }

    protected override void OnEnable()
    {
        if (playOnAwake && clipField is not null) Play();
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => system?.Unregister(this);
}
