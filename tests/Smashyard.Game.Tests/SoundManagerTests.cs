/*
 * Runs the sound manager in a game of its own and checks which source and clip each sound id uses,
 * when it starts and what stops it. Setup loads a scene with only the manager; Source and Clip
 * then read its public fields by name, so the tables can name them as strings. PlaySound starts a
 * clip on a later frame, after a delay in game time, while stop ids act at once, so the tests
 * differ in whether they run frames before looking. Further tests cover the effects switch, the
 * music, the stored status keys and the manager's life across scene loads.
 */
using System.Reflection;
using Smashyard.Testing;

namespace Smashyard.Game.Tests;

public class SoundManagerTests
{
    /// <summary>A game whose first scene holds only the sound manager object, started.</summary>
    private static (TestGame Game, SoundManager Manager) Setup(int? soundSwitch = null)
    {
        var g = new TestGame(install: false);
        // Written before the scene loads, so the manager starts with the switch already stored.
        if (soundSwitch is int v) g.SetInt("Sound", v);
        g.Context.Scenes.Register("Boot", _ => PresentationObjects.CreateSoundManager());
        // Holds no sound manager, so one found after loading this scene must have survived from
        // the first.
        g.Context.Scenes.Register("Other", _ => new GameObject("empty"));
        g.LoadScene("Boot");
        g.Frames(1);
        var m = g.Do(() => GameObject.FindWithTag("Sound")!.GetComponent<SoundManager>()!);
        return (g, m);
    }

    /// <summary>
    /// GetField finds public fields only; after a renaming, the string here and in the tables gives
    /// a null and the test throws rather than fails an assertion.
    /// </summary>
    private static AudioSource Source(SoundManager m, string field) =>
        (AudioSource)typeof(SoundManager).GetField(field)!.GetValue(m)!;

    private static AudioClip Clip(SoundManager m, string field) =>
        (AudioClip)typeof(SoundManager).GetField(field)!.GetValue(m)!;

    /// <summary>
    /// Ids 11, 37 and 38 are left out because they stop sources instead of playing clips;
    /// StopIdsStopTheirSourceAtOnce covers them. Several ids share SoundAudioSource with different
    /// loop and volume values, so a play has to set both and not rely on what the last one left.
    /// </summary>
    public static TheoryData<int, string, string, float, bool, float> Effects => new()
    {
        // id, source, clip, delay, loop, volume
        { 0, "SoundAudioSource", "buttonClickSound", 0, false, 0.5f },
        { 1, "SoundAudioSource", "levelSuccessSound", 0, true, 1f },
        { 2, "SoundAudioSource", "levelFailSound", 0, false, 1f },
        { 3, "SoundAudioCountDown", "DogAttack1Sound", 0, false, 0.6f },
        { 4, "SoundAudioHit2", "DogAttack2Sound", 0, false, 0.6f },
        { 5, "SoundAudioGotHit", "DogGotHitSound", 0, false, 0.6f },
        { 6, "SoundAudioSource", "DogRunningSound", 0, true, 0.6f },
        { 7, "SoundAudioSource", "DogWalkSound", 0, true, 0.6f },
        { 8, "SoundJump", "DogJumpSound", 0, false, 1f },
        { 9, "SoundAudioDeath", "DogdeathSound", 0, false, 1f },
        { 10, "SoundAudioSource", "LevelUp", 0, false, 1f },
        { 12, "SoundAudioSource", "LevelUp", 0, true, 1f },
        { 13, "SoundAudioSource", "DogMeetfriendSound", 0, false, 1f },
        { 14, "SoundAudioSourceWhoosh", "HenDyingSound", 0, false, 1f },
        { 15, "SoundAudioSourceWhoosh", "RabbitDyingSound", 0, false, 1f },
        { 16, "SoundAudioSourceWhoosh", "SheepDyingSound", 0, false, 1f },
        { 17, "SoundAudioSourceWhoosh", "StagDyingSound", 0, false, 1f },
        { 18, "SoundAudioSourceWhoosh", "ZebraDyingSound", 0, false, 1f },
        { 19, "SoundAudioSourceWhoosh", "CowDyingSound", 0, false, 1f },
        { 20, "SoundAudioSourceWhoosh", "CrocoDileDyingSound", 0, false, 1f },
        { 21, "SoundAudioSourceWhoosh", "BearDyingSound", 0, false, 1f },
        { 22, "SoundAudioSourceWhoosh", "FoxDyingSound", 0, false, 1f },
        { 23, "SoundAudioSourceWhoosh", "WolfDyingSound", 0, false, 1f },
        { 24, "SoundAudioSourceWhoosh", "LionDyingSound", 0, false, 1f },
        { 25, "SoundAudioSourceWhoosh", "ElephantDyingSound", 0, false, 1f },
        { 26, "SoundAudioSourceWhoosh", "PnatherDyingSound", 0, false, 1f },
        { 27, "SoundAudioSourceWhoosh", "RhinoDyingSound", 0, false, 1f },
        { 28, "SoundAudioSourceWhoosh", "CowAttackSound", 0, false, 1f },
        { 29, "SoundAudioSourceWhoosh", "CrocoDileAttackSound", 0, false, 1f },
        { 30, "SoundAudioSourceWhoosh", "BearAttackSound", 0, false, 1f },
        { 31, "SoundAudioSourceWhoosh", "FoxAttackSound", 0, false, 1f },
        { 32, "SoundAudioSourceWhoosh", "WolfAttackSound", 0, false, 1f },
        { 33, "SoundAudioSourceWhoosh", "LionAttackSound", 0, false, 1f },
        { 34, "SoundAudioSourceWhoosh", "ElephantAttackSound", 0, false, 1f },
        { 35, "SoundAudioSourceWhoosh", "PnatherAttackSound", 0, false, 1f },
        { 36, "SoundAudioSourceWhoosh", "RhinoAttackSound", 0, false, 1f },
        { 39, "SoundAudioSource", "levelFail2Sound", 0, false, 1f },
        { 40, "SoundAudioSource", "Rain", 0, false, 1f },
        { 41, "SoundAudioSource", "Drinking", 2f, false, 1f },
        { 42, "SoundAudioSource", "Eating", 1.5f, false, 1f },
        { 43, "SoundAudioSource", "DerCutScene", 1f, false, 1f },
    };

    [Theory]
    [MemberData(nameof(Effects))]
    public void EachIdPlaysItsClipOnItsSourceAfterItsDelay(int id, string source, string clip, float delay, bool loop, float volume)
    {
        var (g, m) = Setup();
        using var _ = g;
        var src = Source(m, source);
        g.Do(() => m.PlaySound(id));
        Assert.False(src.isPlaying); // even a delay of 0 waits for the next frame
        if (delay > 0)
        {
            // Looks just before and just after the delay: for 2 s, silent at 1.9 s and playing at
            // 2.1 s.
            g.RunSeconds(delay - 0.1f);
            Assert.False(src.isPlaying);
            g.RunSeconds(0.2f);
        }
        else g.Frames(1);
        Assert.True(src.isPlaying);
        Assert.Same(Clip(m, clip), src.clip);
        Assert.Equal(loop, src.loop);
        Assert.Equal(volume, src.volume);
    }

    [Theory]
    [InlineData(11, "SoundAudioSource")]
    [InlineData(37, "SoundAudioSourceWhoosh")]
    [InlineData(38, "SoundAudioDeath")]
    public void StopIdsStopTheirSourceAtOnce(int id, string source)
    {
        var (g, m) = Setup();
        using var _ = g;
        var src = Source(m, source);
        var others = new[] { "SoundAudioSource", "SoundAudioSourceWhoosh", "SoundAudioDeath" }.Where(n => n != source).Select(n => Source(m, n)).ToArray();
        // Starts a clip on three different sources, so that a stop id can be seen to silence its
        // own and leave the other two playing.
        g.Do(() => { m.PlaySound(1); m.PlaySound(14); m.PlaySound(9); });
        g.Frames(1);
        g.Do(() => m.PlaySound(id));
        // No frame has run since the stop id was sent: unlike a play, a stop does not wait.
        Assert.False(src.isPlaying);
        Assert.All(others, o => Assert.True(o.isPlaying));
    }

    [Fact]
    public void WithEffectsOffNothingPlaysOrStopsButTheCountdownAndWhooshStillPlay()
    {
        var (g, m) = Setup();
        using var _ = g;
        var main = Source(m, "SoundAudioSource");
        // The looping jingle starts while effects are on, to give the stop and the plays below
        // something they could wrongly stop or replace.
        g.Do(() => m.PlaySound(1));
        g.Frames(1);
        g.SetInt("Sound", 1);
        // A stop, an immediate play and a play delayed by 1 s; the 1.5 s that follow are long
        // enough for the delayed one to show itself.
        g.Do(() => { m.PlaySound(11); m.PlaySound(0); m.PlaySound(43); });
        g.RunSeconds(1.5f);
        Assert.True(main.isPlaying);
        Assert.Same(m.levelSuccessSound, main.clip); // neither stopped nor replaced

        // These two methods play without looking at the switch, and at once: no frame runs before
        // the checks.
        g.Do(() => { m.CountDownEffect(); m.WhooshSound(); });
        Assert.True(Source(m, "SoundAudioCountDown").isPlaying);
        Assert.True(Source(m, "SoundAudioSourceWhoosh").isPlaying);
    }

    /// <summary>
    /// Only the value 1 turns effects off; 2 must behave like a switch that was never set.
    /// </summary>
    [Fact]
    public void AnyOtherSwitchValueMeansEffectsOn()
    {
        var (g, m) = Setup(soundSwitch: 2);
        using var _ = g;
        g.Do(() => m.PlaySound(0));
        g.Frames(1);
        Assert.True(Source(m, "SoundAudioSource").isPlaying);
    }

    /// <summary>
    /// The delay counts scaled time: at half speed 1.9 real seconds give 0.95 s, short of the 1 s
    /// delay, and 2.1 give 1.05 s. At 0.0001, 5 real seconds give only 0.0005 s.
    /// </summary>
    [Theory]
    [InlineData(0f, 5f, false)]       // a stopped world never reaches the delay
    [InlineData(0.0001f, 5f, false)]  // nor does a frozen one
    [InlineData(0.5f, 1.9f, false)]   // half speed: one second of game time takes two
    [InlineData(0.5f, 2.1f, true)]
    public void CutSceneStingWaitsOneSecondOfScaledTime(float timeScale, float realSeconds, bool playing)
    {
        var (g, m) = Setup();
        using var _ = g;
        g.Do(() => { Time.timeScale = timeScale; m.PlaySound(43); });
        g.RunSeconds(realSeconds);
        Assert.Equal(playing, Source(m, "SoundAudioSource").isPlaying);
    }

    /// <summary>
    /// Valid ids run from 0 to 43, so -1 and 44 are the nearest values outside; the two extremes
    /// would expose arithmetic on the id that overflows.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(44)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    public void IdsOutsideTheRangeDoNothing(int id)
    {
        var (g, m) = Setup();
        using var _ = g;
        var names = typeof(SoundManager).GetFields(BindingFlags.Public | BindingFlags.Instance).Where(f => f.FieldType == typeof(AudioSource)).Select(f => f.Name).ToArray();
        var before = names.Select(n => Source(m, n).clip).ToArray();
        // Delayed plays wait in coroutines, so an unchanged count shows that an unknown id leaves
        // none waiting.
        int coroutines = g.Context.Coroutines.Count;
        g.Do(() => m.PlaySound(id));
        // Longer than the longest delay in the table, 2 s, so a late play would be caught.
        g.RunSeconds(2.5f);
        Assert.Equal(coroutines, g.Context.Coroutines.Count);
        Assert.All(names, n => Assert.False(Source(m, n).isPlaying));
        Assert.Equal(before, names.Select(n => Source(m, n).clip).ToArray());
    }

    [Fact]
    public void SuccessLoopsUntilStoppedOrReplaced()
    {
        var (g, m) = Setup();
        using var _ = g;
        var main = Source(m, "SoundAudioSource");
        g.Do(() => m.PlaySound(1));
        // Two and a half clip lengths: without looping the source would have ended after one.
        g.RunSeconds(m.levelSuccessSound!.length * 2.5f);
        Assert.True(main.isPlaying);
        g.Do(() => m.PlaySound(11));
        Assert.False(main.isPlaying);

        g.Do(() => m.PlaySound(1));
        g.Frames(1);
        g.Do(() => m.PlaySound(0));
        g.Frames(1);
        Assert.Same(m.buttonClickSound, main.clip);
        // The jingle had set loop to true on this same source; the click must clear it, or it
        // would repeat for ever.
        Assert.False(main.loop);
        g.RunSeconds(0.2f);
        Assert.False(main.isPlaying); // the click ends; the jingle does not come back
    }

    /// <summary>
    /// A later call does not cancel a play that is still waiting. Both run, and whichever delay
    /// ends last owns the source, whatever the order of the calls.
    /// </summary>
    [Fact]
    public void TwoDelayedPlaysOnOneSourceEndWithTheLaterOne()
    {
        var (g, m) = Setup();
        using var _ = g;
        g.Do(() => { m.PlaySound(41); m.PlaySound(42); }); // drinking after 2 s, eating after 1.5 s
        g.RunSeconds(1.6f);
        Assert.Same(m.Eating, Source(m, "SoundAudioSource").clip);
        g.RunSeconds(0.5f);
        Assert.Same(m.Drinking, Source(m, "SoundAudioSource").clip);
    }

    [Theory]
    [InlineData(0, "menuMusic")]
    [InlineData(1, "gamePlayMusic")]
    [InlineData(2, null)]
    [InlineData(-1, null)]
    public void PlayMusicSelectsTheLoopOnTheMusicSource(int musicId, string? clip)
    {
        var (g, m) = Setup();
        using var _ = g;
        var music = Source(m, "MusicAudioSource");
        // Mute and volume start at values that a valid id must overwrite. For ids 2 and -1 they
        // must come through unchanged, which shows that nothing was touched.
        g.Do(() => { music.mute = true; music.volume = 0.3f; m.PlayMusic(musicId); });
        Assert.Equal(clip is not null, music.isPlaying);
        Assert.Equal(clip is null, music.mute);
        Assert.Equal(clip is null ? 0.3f : 1f, music.volume);
        if (clip is not null) Assert.Same(Clip(m, clip), music.clip);
        // Group and looping are checked for the unknown ids too, so they belong to the source's
        // set-up and not to PlayMusic.
        Assert.Equal(AudioGroup.Music, music.group);
        Assert.True(music.loop);
    }

    /// <summary>
    /// 1 is stored for stopped and 0 for started. Reading with a default of -1 tells a key that was
    /// never written from a stored 0. The effects key here is SoundStatus, not the Sound key that
    /// switches PlaySound off.
    /// </summary>
    [Fact]
    public void SwitchOperationsWriteTheirStatusKeys()
    {
        var (g, m) = Setup();
        using var _ = g;
        g.Do(() => m.StopMusic());
        Assert.Equal(1, g.GetInt("MusicStatus", -1));
        Assert.False(Source(m, "MusicAudioSource").isPlaying); // stopping writes the key, it does not stop the source
        g.Do(() => m.StartMusic());
        Assert.Equal(0, g.GetInt("MusicStatus", -1));
        // Starting does more than write the key: it also sets the music source playing.
        Assert.True(Source(m, "MusicAudioSource").isPlaying);
        g.Do(() => m.StopSound());
        Assert.Equal(1, g.GetInt("SoundStatus", -1));
        g.Do(() => m.StartSound());
        Assert.Equal(0, g.GetInt("SoundStatus", -1));
    }

    [Fact]
    public void ManagerIsTheInstanceAndOutlivesSceneLoadsWithEveryClipAssigned()
    {
        var (g, m) = Setup();
        using var _ = g;
        Assert.Same(m, g.Do(() => SoundManager.instance));
        g.LoadScene("Other");
        g.Frames(1);
        Assert.Same(m, g.Do(() => GameObject.FindWithTag("Sound")?.GetComponent<SoundManager>()));
        var fields = typeof(SoundManager).GetFields(BindingFlags.Public | BindingFlags.Instance);
        // Seven effect sources and the music source. A new public AudioSource field changes this
        // count, and the check below also requires it to be assigned.
        Assert.Equal(8, fields.Count(f => f.FieldType == typeof(AudioSource)));
        Assert.All(fields, f => Assert.NotNull(f.GetValue(m)));
        // With playOnAwake set, a source would sound on its own as the scene starts, without an id
        // being played.
        Assert.All(fields.Where(f => f.FieldType == typeof(AudioSource)), f => Assert.False(((AudioSource)f.GetValue(m)!).playOnAwake));
    }
}
