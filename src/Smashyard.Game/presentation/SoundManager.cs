using System.Collections;

namespace Smashyard.Game;

/// <summary>
/// Plays the game's sound effects by number on a handful of sources. Lives on the object tagged "Sound" and
/// survives scene loads. Effects follow the player's sound switch; the music is started by the menus and the HUD.
/// </summary>
public class SoundManager : Behaviour
{
    /// <summary>Sound switch key: 1 means effects are off; any other value or none means on.</summary>

    public static SoundManager? instance
    {
        get => GameContext.Current.Slot<Holder>().value;
        set => GameContext.Current.Slot<Holder>().value = value;
    }

    public AudioSource? SoundAudioSource;
    public AudioSource? SoundAudioSourceWhoosh;
    public AudioSource? SoundAudioCountDown;
    public AudioSource? SoundAudioHit2;
    public AudioSource? SoundAudioGotHit;
    public AudioSource? SoundAudioDeath;
    public AudioSource? SoundJump;
    public AudioSource? MusicAudioSource;

    public AudioClip? buttonClickSound, levelSuccessSound, levelFailSound, levelFail2Sound, LevelUp, DerCutScene;
    public AudioClip? Rain, Drinking, Eating, menuMusic, gamePlayMusic;
    public AudioClip? DogAttack1Sound, DogAttack2Sound, DogGotHitSound, DogRunningSound, DogWalkSound, DogJumpSound;
    public AudioClip? DogdeathSound, DogMeetfriendSound;
    public AudioClip? HenDyingSound, RabbitDyingSound, SheepDyingSound, StagDyingSound, ZebraDyingSound, CowDyingSound;
    public AudioClip? CrocoDileDyingSound, BearDyingSound, FoxDyingSound, WolfDyingSound, LionDyingSound;
    public AudioClip? ElephantDyingSound, PnatherDyingSound, RhinoDyingSound;
    public AudioClip? CowAttackSound, CrocoDileAttackSound, BearAttackSound, FoxAttackSound, WolfAttackSound;
    public AudioClip? LionAttackSound, ElephantAttackSound, PnatherAttackSound, RhinoAttackSound;

    protected override void Start()
    {
        instance = this;
        DontDestroyOnLoad(gameObject);
        Settings.Save();
        // a device attached after the object was built still gets its clips made ahead of use
        if (GameContext.Current.Audio.HasDevice) Content.Audio.ClipLibrary.Current.WarmUp();
    }

    /// <summary>Effect ids the game asks for by name (the rest of the 0..43 table is played by number).</summary>
    public const int ButtonClick = 0, LevelSuccess = 1, LevelFail = 2, StopEffect = 11, StopWhoosh = 37, StopDeath = 38, CutScene = 43;

    /// <summary>Effects are off when the switch reads exactly 1.</summary>
    private static bool EffectsOff => Constant.GetSoundStatus();

    /// <summary>Requests effect <paramref name="pSoundID"/> (0..43); unknown ids and requests with effects off do nothing.</summary>
    public void PlaySound(int pSoundID)
    {
        if (EffectsOff) return;
        switch (pSoundID)
        {
            case StopEffect: SoundAudioSource?.Stop(); return;
            case StopWhoosh: SoundAudioSourceWhoosh?.Stop(); return;
            case StopDeath: SoundAudioDeath?.Stop(); return;
        }
        if (!TryGetEffect(pSoundID, out var effect)) return;
        if (effect.Source is null || effect.Clip is null) return; // nothing set in the scene: skip
        StartCoroutine(PlaySoundWithDelay(effect.Source, effect.Clip, effect.Delay, effect.Loop, effect.Volume));
    }

    /// <summary>Waits the delay in scaled game time (a delay of 0 still waits for the next frame), then plays.</summary>
    public IEnumerator PlaySoundWithDelay(AudioSource Sound, AudioClip pSound, float pDelay, bool pLooped, float pPitch)
    {
        yield return new WaitForSeconds(pDelay);
        if (!Sound) yield break;
        Sound.clip = pSound;
        Sound.loop = pLooped;
        Sound.volume = pPitch;
        Sound.Play();
    }

    /// <summary>The countdown beep, whatever the sound switch says.</summary>
    public void CountDownEffect() => SoundAudioCountDown?.Play();

    /// <summary>The whoosh of a panel flying in, whatever the sound switch says.</summary>
    public void WhooshSound() => SoundAudioSourceWhoosh?.Play();

    /// <summary>0 plays the menu music, 1 the arena music; any other number does nothing.</summary>
    public void PlayMusic(int pMusicID)
    {
        var music = pMusicID switch { 0 => menuMusic, 1 => gamePlayMusic, _ => null };
        if (pMusicID is not (0 or 1) || MusicAudioSource is null) return;
        MusicAudioSource.mute = false;
        MusicAudioSource.volume = 1f;
        MusicAudioSource.clip = music;
        MusicAudioSource.Play();
    }

    public void StartMusic()
    {
        MusicAudioSource?.Play();
        Settings.SetInt(Constant.MusicStatus, 0);
        Settings.Save();
    }

    public void StopMusic()
    {
        Settings.SetInt(Constant.MusicStatus, 1);
        Settings.Save();
    }

    public void StartSound()
    {
        Settings.SetInt(Constant.SoundStatus, 0);
        Settings.Save();
    }

    public void StopSound()
    {
        Settings.SetInt(Constant.SoundStatus, 1);
        Settings.Save();
    }

    public void changeVolume() => Settings.Save();

    private readonly record struct Effect(AudioSource? Source, AudioClip? Clip, float Delay, bool Loop, float Volume);

    /// <summary>The table of effects: which source plays which clip, after what delay, looped or not, how loud.</summary>
    private bool TryGetEffect(int id, out Effect effect)
    {
        var main = SoundAudioSource;
        var whoosh = SoundAudioSourceWhoosh;
        effect = id switch
        {
            0 => new(main, buttonClickSound, 0, false, 0.5f),
            1 => new(main, levelSuccessSound, 0, true, 1f),
            2 => new(main, levelFailSound, 0, false, 1f),
            3 => new(SoundAudioCountDown, DogAttack1Sound, 0, false, 0.6f),
            4 => new(SoundAudioHit2, DogAttack2Sound, 0, false, 0.6f),
            5 => new(SoundAudioGotHit, DogGotHitSound, 0, false, 0.6f),
            6 => new(main, DogRunningSound, 0, true, 0.6f),
            7 => new(main, DogWalkSound, 0, true, 0.6f),
            8 => new(SoundJump, DogJumpSound, 0, false, 1f),
            9 => new(SoundAudioDeath, DogdeathSound, 0, false, 1f),
            10 => new(main, LevelUp, 0, false, 1f),
            12 => new(main, LevelUp, 0, true, 1f),
            13 => new(main, DogMeetfriendSound, 0, false, 1f),
            14 => new(whoosh, HenDyingSound, 0, false, 1f),
            15 => new(whoosh, RabbitDyingSound, 0, false, 1f),
            16 => new(whoosh, SheepDyingSound, 0, false, 1f),
            17 => new(whoosh, StagDyingSound, 0, false, 1f),
            18 => new(whoosh, ZebraDyingSound, 0, false, 1f),
            19 => new(whoosh, CowDyingSound, 0, false, 1f),
            20 => new(whoosh, CrocoDileDyingSound, 0, false, 1f),
            21 => new(whoosh, BearDyingSound, 0, false, 1f),
            22 => new(whoosh, FoxDyingSound, 0, false, 1f),
            23 => new(whoosh, WolfDyingSound, 0, false, 1f),
            24 => new(whoosh, LionDyingSound, 0, false, 1f),
            25 => new(whoosh, ElephantDyingSound, 0, false, 1f),
            26 => new(whoosh, PnatherDyingSound, 0, false, 1f),
            27 => new(whoosh, RhinoDyingSound, 0, false, 1f),
            28 => new(whoosh, CowAttackSound, 0, false, 1f),
            29 => new(whoosh, CrocoDileAttackSound, 0, false, 1f),
            30 => new(whoosh, BearAttackSound, 0, false, 1f),
            31 => new(whoosh, FoxAttackSound, 0, false, 1f),
            32 => new(whoosh, WolfAttackSound, 0, false, 1f),
            33 => new(whoosh, LionAttackSound, 0, false, 1f),
            34 => new(whoosh, ElephantAttackSound, 0, false, 1f),
            35 => new(whoosh, PnatherAttackSound, 0, false, 1f),
            36 => new(whoosh, RhinoAttackSound, 0, false, 1f),
            39 => new(main, levelFail2Sound, 0, false, 1f),
            40 => new(main, Rain, 0, false, 1f),
            41 => new(main, Drinking, 2f, false, 1f),
            42 => new(main, Eating, 1.5f, false, 1f),
            43 => new(main, DerCutScene, 1f, false, 1f),
            _ => default,
        };
        return id is >= 0 and <= 43 && id is not (11 or 37 or 38);
    }

    private sealed class Holder { public SoundManager? value; }
}
