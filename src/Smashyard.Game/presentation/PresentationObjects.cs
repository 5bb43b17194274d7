/*
 * Builds one object tagged for sound, hangs eight named audio sources under it as children, and
 * wires them with the library's clips into a SoundManager. With an audio device present, clip
 * synthesis is started first, then the sources are made, and the manager comes last because its
 * fields take the finished sources. Playback is left to SoundManager, which chooses source, clip,
 * delay and volume for each effect.
 */
using Smashyard.Game.Content.Audio;

namespace Smashyard.Game;

/// <summary>Builds the objects of sound and presentation that the boot scene holds (they survive scene loads).</summary>
public static class PresentationObjects
{
    /// <summary>The sound manager object, tagged "Sound", with its audio sources and clips.</summary>
    public static GameObject CreateSoundManager()
    {
        var lib = ClipLibrary.Current;
        // with a device, synthesis starts now on worker threads so the menu music is ready when the menu asks
        if (GameContext.Current.Audio.HasDevice) lib.WarmUp();

        var go = new GameObject("SoundManager") { tag = Tags.Sound };
        AudioSource Source(string name, AudioClip? clip = null, AudioGroup group = AudioGroup.Effects, bool loop = false)
        {
            var child = new GameObject(name);
            child.transform.SetParent(go.transform, false);
            return child.AddComponent<AudioSource>(s =>
            {
                // Several sources already hold a clip, the menu music among them, so they must
                // stay silent until SoundManager calls Play.
                s.playOnAwake = false;
                // Null is fine for the effect sources, since PlaySoundWithDelay assigns the clip
                // just before playing.
                s.clip = clip;
                s.group = group;
                s.loop = loop;
            });
        }

        // The null-forgiving mark only quiets the compiler; if a null did come back, it would
        // reach the manager's field and PlaySound would skip that effect.
        AudioClip Clip(string name) => lib.Get(name)!;
        // The index wraps round, so callers may ask past the last variant: with two variants,
        // Dying(2) gives variant 0.
        AudioClip Dying(int i) => Clip(ClipLibrary.Dying(i % ClipLibrary.DyingCount));
        AudioClip Attack(int i) => Clip(ClipLibrary.Attack(i % ClipLibrary.AttackCount));

        var main = Source("SoundAudioSource");
        // WhooshSound and CountDownEffect call Play without choosing a clip, so these two sources
        // start out with theirs.
        var whoosh = Source("SoundAudioSourceWhoosh", Clip(ClipLibrary.Whoosh));
        var countDown = Source("SoundAudioCountDown", Clip(ClipLibrary.CountdownBeep));
        var hit2 = Source("SoundAudioHit2");
        var gotHit = Source("SoundAudioGotHit");
        var death = Source("SoundAudioDeath");
        var jump = Source("SoundJump");
        // PlayMusic swaps the clip but leaves the loop flag and group alone, so both settings made
        // here also hold for the arena music.
        var music = Source("MusicAudioSource", Clip(ClipLibrary.MenuMusic), AudioGroup.Music, loop: true);

        go.AddComponent<SoundManager>(m =>
        {
            m.SoundAudioSource = main;
            m.SoundAudioSourceWhoosh = whoosh;
            m.SoundAudioCountDown = countDown;
            m.SoundAudioHit2 = hit2;
            m.SoundAudioGotHit = gotHit;
            m.SoundAudioDeath = death;
            m.SoundJump = jump;
            m.MusicAudioSource = music;

            m.buttonClickSound = Clip(ClipLibrary.ButtonClick);
            m.levelSuccessSound = Clip(ClipLibrary.LevelSuccess);
            m.levelFailSound = Clip(ClipLibrary.LevelFail);
            m.levelFail2Sound = Clip(ClipLibrary.LevelFail2);
            m.LevelUp = Clip(ClipLibrary.LevelUp);
            m.DerCutScene = Clip(ClipLibrary.CutSceneSting);
            m.Rain = Clip(ClipLibrary.Rain);
            m.Drinking = Clip(ClipLibrary.Drinking);
            m.Eating = Clip(ClipLibrary.Eating);
            m.menuMusic = Clip(ClipLibrary.MenuMusic);
            m.gamePlayMusic = Clip(ClipLibrary.GameplayMusic);

            m.DogAttack1Sound = Attack(0);
            m.DogAttack2Sound = Attack(1);
            m.DogGotHitSound = Clip(ClipLibrary.Hurt(0));
            // Effects 6 and 7 play these two looped on the main source, so starting one replaces
            // the other.
            m.DogRunningSound = Clip(ClipLibrary.RunLoop);
            m.DogWalkSound = Clip(ClipLibrary.WalkLoop);
            m.DogJumpSound = Clip(ClipLibrary.Jump);
            m.DogdeathSound = Dying(0);
            m.DogMeetfriendSound = Clip(ClipLibrary.Greet);

            // fourteen falls and nine attacks share the few variants there are
            m.HenDyingSound = Dying(0); m.RabbitDyingSound = Dying(1); m.SheepDyingSound = Dying(2);
            m.StagDyingSound = Dying(0); m.ZebraDyingSound = Dying(1); m.CowDyingSound = Dying(2);
            m.CrocoDileDyingSound = Dying(0); m.BearDyingSound = Dying(1); m.FoxDyingSound = Dying(2);
            m.WolfDyingSound = Dying(0); m.LionDyingSound = Dying(1); m.ElephantDyingSound = Dying(2);
            m.PnatherDyingSound = Dying(0); m.RhinoDyingSound = Dying(1);
            m.CowAttackSound = Attack(0); m.CrocoDileAttackSound = Attack(1); m.BearAttackSound = Attack(2);
            m.FoxAttackSound = Attack(0); m.WolfAttackSound = Attack(1); m.LionAttackSound = Attack(2);
            m.ElephantAttackSound = Attack(0); m.PnatherAttackSound = Attack(1); m.RhinoAttackSound = Attack(2);
        });
        return go;
    }
}
