/*
 * Mirrors the engine's audio sources onto raylib sounds and streams. Each Update starts the queued
 * one-shots, drops voices of destroyed sources, then runs Sync on the rest, which compares play
 * and stop serials to decide whether to start, stop or just adjust. A looping source gets its own
 * music stream, while other plays borrow a sound instance from the clip's bank, which may later
 * pass to another play. Voices and instances point at each other, and a play is only current while
 * both links agree. Raylib is called only when the device opened, and Dispose tears everything
 * down before closing it.
 */
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Smashyard.Engine.Raylib;

/// <summary>
/// Plays the game's audio sources on the sound device, when there is one. The engine's sources stay the truth about
/// what plays; each frame this mirrors them onto device sounds (one per clip, aliases for simultaneous plays) and,
/// for looping sources, onto streams that loop without a gap.
/// </summary>
public sealed class RaylibAudio : IDisposable
{
    /// <summary>
    /// The clip's own sound comes on top of these, so one clip can sound 1 + 8 = 9 times at once; a
    /// tenth play takes over the clip's own sound.
    /// </summary>
    private const int MaxAliasesPerClip = 8;
    /// <summary>The device never pitches to 0 (a stalled stream); a source at pitch 0 simply plays very slowly.</summary>
    private const float MinDevicePitch = 0.05f;

    private readonly GameContext ctx;
    private readonly AudioSystem audio;
    private readonly bool ready;
    private bool disposed;
    /// <summary>
    /// The pause state as of the latest Update, kept so that a change can be detected and so that
    /// new plays start in the right state.
    /// </summary>
    private bool listenerPaused;
    /// <summary>
    /// Keyed by reference, so two clip objects never share a bank even if they compare equal. Banks
    /// stay loaded until Dispose.
    /// </summary>
    private readonly Dictionary<AudioClip, ClipBank> banks = new(ReferenceEqualityComparer.Instance);
    private readonly List<Voice> voices = new(64);
    private readonly List<SoundInstance> oneShots = new(32);

    public RaylibAudio(GameContext ctx)
    {
        this.ctx = ctx;
        audio = ctx.Audio;
        string? reason = DeviceProbe.WhyNoDevice();
        if (reason is null)
        {
            InitAudioDevice();
            ready = IsAudioDeviceReady();
            if (!ready) reason = "the audio device did not open";
        }
        // Attached in both cases, so the audio system also learns that there is no device, and
        // why.
        audio.AttachBackend(ready, reason);
        if (ready) ctx.Log.Write(LogLevel.Info, "Sound device open.");
    }

    /// <summary>Whether sound really reaches a device.</summary>
    public bool DeviceReady => ready;

    /// <summary>Called once per frame after the game frame ran.</summary>
    public void Update()
    {
        if (!ready || disposed) return;
        bool pausedNow = audio.paused;
        if (pausedNow != listenerPaused) SetOneShotsPaused(pausedNow);
        // Must be set before the queued one-shots start, because StartOneShot reads it to decide
        // whether a new sound begins paused.
        listenerPaused = pausedNow;

        var pending = audio.PendingOneShots;
        for (int i = 0; i < pending.Count; i++) StartOneShot(pending[i]);
        pending.Clear();

        // Walks backwards so that RemoveAt does not skip an entry. A destroyed source will not
        // play again, so its stream is unloaded too instead of being kept for a replay.
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            if (v.source.destroyed)
            {
                Release(v, unloadStream: true);
                v.source.backendState = null;
                voices.RemoveAt(i);
            }
        }

        var sources = audio.Sources;
        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            if (s.backendState is not Voice v)
            {
                if (!s.active) continue;
                // One play behind on purpose: a source at play serial 3 gets a voice at 2, so the
                // Sync below sees a difference and starts it. The stop serial matches, so no old
                // stop is replayed.
                v = new Voice(s) { playSerial = s.playSerial - 1, stopSerial = s.stopSerial };
                s.backendState = v;
                voices.Add(v);
            }
            Sync(v);
        }

        for (int i = oneShots.Count - 1; i >= 0; i--)
        {
            var inst = oneShots[i];
            // Raylib reports a paused sound as not playing, so without the first test a paused
            // one-shot would be dropped here and never resumed.
            if (!inst.pausedOneShot && !IsSoundPlaying(inst.sound)) { inst.inOneShots = false; oneShots.RemoveAt(i); }
        }
    }

    /// <summary>
    /// Brings one voice in line with its source. The play serial is tested first, and since Start
    /// releases the old play itself, a stop and a play within the same frame need only that one
    /// branch.
    /// </summary>
    private void Sync(Voice v)
    {
        var s = v.source;
        if (s.playSerial != v.playSerial)
        {
            v.playSerial = s.playSerial;
            v.stopSerial = s.stopSerial;
            Start(v);
        }
        else if (s.stopSerial != v.stopSerial)
        {
            v.stopSerial = s.stopSerial;
            // The stream stays loaded, so playing the same looping clip again needs no new load.
            Release(v, unloadStream: false);
        }
        if (v.pendingClip is not null) TryBeginPending(v);
        if (v.kind == VoiceKind.None) return;

        // A pause called on the source itself holds in either case; the listener's pause holds
        // only for sources that do not ignore it.
        bool wantPaused = s.pausedByCall || (listenerPaused && !s.ignoreListenerPause);
        float volume = audio.EffectiveVolume(s);
        float pitch = MathF.Max(s.pitch, MinDevicePitch);
        if (v.kind == VoiceKind.Stream)
        {
            if (wantPaused != v.devicePaused)
            {
                if (wantPaused) PauseMusicStream(v.music); else ResumeMusicStream(v.music);
                v.devicePaused = wantPaused;
            }
            if (volume != v.volume) { SetMusicVolume(v.music, volume); v.volume = volume; }
            if (pitch != v.pitch) { SetMusicPitch(v.music, pitch); v.pitch = pitch; }
            // Raylib reads this flag while refilling the stream, so it is set before the update.
            // The update has to run every frame, or the stream's buffers run dry.
            v.music.Looping = s.loop;
            UpdateMusicStream(v.music);
            return;
        }

        var inst = v.instance;
        // The instance may have been handed to another play since; touching it now would change a
        // sound that belongs to someone else, so the voice falls silent instead.
        if (inst is null || inst.owner != v) { v.kind = VoiceKind.None; v.instance = null; return; }
        if (wantPaused != v.devicePaused)
        {
            if (wantPaused) PauseSound(inst.sound); else ResumeSound(inst.sound);
            v.devicePaused = wantPaused;
        }
        if (volume != v.volume) { SetSoundVolume(inst.sound, volume); v.volume = volume; }
        if (pitch != v.pitch) { SetSoundPitch(inst.sound, pitch); v.pitch = pitch; }
        // a source switched to looping after it started as a plain sound: restart it whenever it ends
        if (s.loop && s.isPlaying && !wantPaused && !IsSoundPlaying(inst.sound)) PlaySound(inst.sound);
    }

    /// <summary>
    /// Ends whatever the voice was playing, then begins the source's current clip or, if its
    /// samples are not ready, leaves it pending for Sync to retry each frame.
    /// </summary>
    private void Start(Voice v)
    {
        Release(v, unloadStream: false);
        var s = v.source;
        var clip = s.clip;
        if (clip is null || !s.active) return;
        if (!clip.isReady)
        {
            // never block the game thread on synthesis: start as soon as the samples exist
            clip.Prepare();
            v.pendingClip = clip;
            return;
        }
        Begin(v, clip);
    }

    private void TryBeginPending(Voice v)
    {
        var clip = v.pendingClip!;
        var s = v.source;
        // A source that stopped or changed its clip while waiting no longer wants this one, so the
        // wait ends without a sound.
        if (!s.active || !ReferenceEquals(s.clip, clip)) { v.pendingClip = null; return; }
        if (clip.isReady) Begin(v, clip);
    }

    /// <summary>
    /// Expects a ready clip and a voice that Start has already released. On failure the kind stays
    /// None, and nothing is tried again until the source's next play.
    /// </summary>
    private void Begin(Voice v, AudioClip clip)
    {
        v.pendingClip = null;
        var s = v.source;
        var bank = Bank(clip);
        v.devicePaused = false;
        // Pitch is never sent below 0.05, so -1 cannot match it; the impossible values make Sync
        // send volume and pitch afresh, which is how a new stream gets them.
        v.volume = -1;
        v.pitch = -1;
        if (s.loop)
        {
            // A stream already loaded for this same clip is reused and only rewound by the stop
            // below; one for another clip has to go first.
            if (v.streamClip is not null && !ReferenceEquals(v.streamClip, clip)) UnloadStream(v);
            if (v.streamClip is null)
            {
                if (!bank.EnsureStreamBytes()) return;
                Music m;
                unsafe
                {
                    // Raylib picks the decoder by this extension and needs it only during the
                    // call, unlike the WAV bytes, which the bank keeps pinned.
                    fixed (byte* type = ".wav\0"u8)
                        m = LoadMusicStreamFromMemory((sbyte*)type, (byte*)bank.PinnedAddress, bank.StreamLength);
                }
                if (!IsMusicValid(m)) { ctx.Log.Write(LogLevel.Warning, $"Sound: cannot stream '{clip.name}'."); return; }
                v.music = m;
                v.streamClip = clip;
            }
            else StopMusicStream(v.music);
            v.music.Looping = true;
            v.kind = VoiceKind.Stream;
            PlayMusicStream(v.music);
            return;
        }

        var inst = Acquire(bank);
        if (inst is null) return;
        inst.owner = v;
        v.instance = inst;
        v.kind = VoiceKind.Sound;
        // Set before playing so that the first samples are not heard at the settings left by the
        // instance's previous play.
        SetSoundVolume(inst.sound, audio.EffectiveVolume(s));
        SetSoundPitch(inst.sound, MathF.Max(s.pitch, MinDevicePitch));
        PlaySound(inst.sound);
    }

    /// <summary>
    /// Volume and pitch are taken once, at the start; later changes to the source do not reach a
    /// one-shot that is already sounding.
    /// </summary>
    private void StartOneShot(in AudioSystem.OneShot shot)
    {
        if (!shot.Clip.isReady) { shot.Clip.Prepare(); return; } // a one-shot is of its moment: it is not held back
        if (shot.Source.destroyed) return;
        var inst = Acquire(Bank(shot.Clip));
        if (inst is null) return;
        inst.owner = null;
        SetSoundVolume(inst.sound, audio.EffectiveVolume(shot.Source, shot.VolumeScale));
        SetSoundPitch(inst.sound, MathF.Max(shot.Source.pitch, MinDevicePitch));
        PlaySound(inst.sound);
        inst.pausedOneShot = false;
        // Pausing comes after PlaySound because playing clears a pause.
        if (listenerPaused && !shot.Source.ignoreListenerPause) { PauseSound(inst.sound); inst.pausedOneShot = true; }
        // A reused instance can still be listed from a play that ended earlier this frame; the
        // flag keeps it from being added twice.
        if (!inst.inOneShots) { inst.inOneShots = true; oneShots.Add(inst); }
    }

    private void SetOneShotsPaused(bool pause)
    {
        for (int i = 0; i < oneShots.Count; i++)
        {
            var inst = oneShots[i];
            if (pause && IsSoundPlaying(inst.sound)) { PauseSound(inst.sound); inst.pausedOneShot = true; }
            else if (!pause && inst.pausedOneShot) { ResumeSound(inst.sound); inst.pausedOneShot = false; }
        }
    }

    /// <summary>A device sound for a new play of the clip: the clip's own sound if free, else a free or new alias.</summary>
    private SoundInstance? Acquire(ClipBank bank)
    {
        // Null when the clip has no samples or the device refused it; callers then skip the play.
        var first = bank.EnsureSound();
        if (first is null) return null;
        if (IsFree(first)) return Take(first);
        for (int i = 0; i < bank.aliases.Count; i++)
            if (IsFree(bank.aliases[i])) return Take(bank.aliases[i]);
        if (bank.aliases.Count < MaxAliasesPerClip)
        {
            // aliases only ever come from a valid sound: an alias of an invalid one crashes the process
            var alias = new SoundInstance(LoadSoundAlias(first.sound), isAlias: true);
            bank.aliases.Add(alias);
            return Take(alias);
        }
        StopSound(first.sound); // all busy: the oldest-kept sound gives way
        return Take(first);
    }

    /// <summary>
    /// Cuts the link to the previous voice, but only if that voice still points here; one that has
    /// moved on to another instance must keep it.
    /// </summary>
    private SoundInstance Take(SoundInstance inst)
    {
        if (inst.owner is Voice previous && previous.instance == inst)
        {
            previous.instance = null;
            previous.kind = VoiceKind.None;
        }
        // Reached only when a busy sound is taken over. Clearing the flag keeps a later unpause
        // from resuming the old one-shot.
        if (inst.pausedOneShot) { StopSound(inst.sound); inst.pausedOneShot = false; }
        inst.owner = null;
        return inst;
    }

    /// <summary>
    /// Paused sounds report as not playing, so plays on hold are ruled out first. An instance whose
    /// sound has ended is free even if a voice still owns it.
    /// </summary>
    private static bool IsFree(SoundInstance inst)
    {
        if (inst.pausedOneShot) return false;
        if (inst.owner is Voice o && o.instance == inst && o.devicePaused) return false;
        return !IsSoundPlaying(inst.sound);
    }

    /// <summary>
    /// Stops the sound only while this voice still owns it, since otherwise it would cut off
    /// another play. Calling it on an idle voice is harmless.
    /// </summary>
    private void Release(Voice v, bool unloadStream)
    {
        v.pendingClip = null;
        if (v.kind == VoiceKind.Sound && v.instance is { } inst && inst.owner == v)
        {
            StopSound(inst.sound);
            inst.owner = null;
        }
        v.instance = null;
        if (v.streamClip is not null)
        {
            if (unloadStream) UnloadStream(v);
            else StopMusicStream(v.music);
        }
        v.kind = VoiceKind.None;
        v.devicePaused = false;
    }

    private static void UnloadStream(Voice v)
    {
        StopMusicStream(v.music);
        UnloadMusicStream(v.music);
        v.music = default;
        v.streamClip = null;
    }

    private ClipBank Bank(AudioClip clip)
    {
        if (!banks.TryGetValue(clip, out var bank))
        {
            bank = new ClipBank(clip, ctx.Log);
            banks.Add(clip, bank);
        }
        return bank;
    }

    /// <summary>
    /// The order matters: streams read the banks' pinned bytes, so voices are released before banks
    /// are unloaded, and the device closes last.
    /// </summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (!ready) return;
        for (int i = 0; i < voices.Count; i++)
        {
            Release(voices[i], unloadStream: true);
            voices[i].source.backendState = null;
        }
        voices.Clear();
        oneShots.Clear();
        foreach (var bank in banks.Values) bank.Unload();
        banks.Clear();
        CloseAudioDevice();
    }

    private enum VoiceKind { None, Sound, Stream }

    /// <summary>What plays on the device for one source.</summary>
    private sealed class Voice
    {
        public Voice(AudioSource source) { this.source = source; }
        public readonly AudioSource source;
        /// <summary>
        /// The source's serials that this voice last acted on.
        /// </summary>
        public int playSerial, stopSerial;
        public VoiceKind kind;
        public SoundInstance? instance;
        public Music music;
        /// <summary>
        /// The clip loaded in music, or null when no stream is loaded. It can be set while kind is
        /// None, when a stopped stream is kept for reuse.
        /// </summary>
        public AudioClip? streamClip;
        public AudioClip? pendingClip;
        public bool devicePaused;
        public float volume = -1, pitch = -1;
    }

    /// <summary>A device sound (a clip's own or an alias of it) and who plays it now.</summary>
    private sealed class SoundInstance
    {
        public SoundInstance(Sound sound, bool isAlias) { this.sound = sound; this.isAlias = isAlias; }
        public readonly Sound sound;
        public readonly bool isAlias;
        /// <summary>
        /// The voice playing this instance, or null when it is idle or used by a one-shot.
        /// </summary>
        public object? owner;
        public bool pausedOneShot;
        public bool inOneShots;
    }

    /// <summary>The device data of one clip: its sound, the aliases, and the WAV bytes that streams read.</summary>
    private sealed class ClipBank
    {
        private readonly AudioClip clip;
        private readonly Logger log;
        private SoundInstance? sound;
        /// <summary>
        /// Remembers a failure as well, so a clip that cannot load is tried and warned about only
        /// once.
        /// </summary>
        private bool soundTried;
        private byte[]? wav;
        private GCHandle pin;
        public readonly List<SoundInstance> aliases = new();

        public ClipBank(AudioClip clip, Logger log) { this.clip = clip; this.log = log; }

        /// <summary>
        /// Valid only after EnsureStreamBytes; without a pinned handle this throws.
        /// </summary>
        public nint PinnedAddress => pin.AddrOfPinnedObject();
        public int StreamLength => wav?.Length ?? 0;

        public unsafe SoundInstance? EnsureSound()
        {
            if (soundTried) return sound;
            soundTried = true;
            var samples = clip.GetSamples();
            if (samples.Length == 0) return null;
            // Two bytes per 16-bit sample: 1000 samples take 2000 bytes.
            uint bytes = (uint)(samples.Length * 2);
            var wave = new Wave { SampleCount = (uint)clip.samples, SampleRate = (uint)clip.frequency, SampleSize = 16, Channels = (uint)clip.channels };
            wave.Data = MemAlloc(bytes); // owned by raylib so that UnloadWave frees it
            WavFile.ToPcm16(samples, new Span<short>(wave.Data, samples.Length));
            var s = LoadSoundFromWave(wave);
            // The sound holds its own copy of the data by now, so the wave can be freed.
            UnloadWave(wave);
            if (!IsSoundValid(s))
            {
                log.Write(LogLevel.Warning, $"Sound: the device refused clip '{clip.name}'.");
                return null;
            }
            sound = new SoundInstance(s, isAlias: false);
            return sound;
        }

        public bool EnsureStreamBytes()
        {
            if (wav is not null) return true;
            wav = WavFile.Encode(clip);
            // the stream keeps reading these bytes for as long as it plays: they must not move or go away
            pin = GCHandle.Alloc(wav, GCHandleType.Pinned);
            return true;
        }

        public void Unload()
        {
            // Aliases share the sample data of the clip's own sound, so they go before it.
            for (int i = 0; i < aliases.Count; i++) UnloadSoundAlias(aliases[i].sound);
            aliases.Clear();
            if (sound is not null) UnloadSound(sound.sound);
            sound = null;
            if (pin.IsAllocated) pin.Free();
            wav = null;
        }
    }
}
