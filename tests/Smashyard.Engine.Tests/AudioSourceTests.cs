/*
 * Checks how an AudioSource plays, pauses, ends and mixes its volume in a headless game without a
 * sound device. Setup builds a scene with one source and returns the game, which each test
 * disposes. Tests change state inside g.Do, let time pass with RunSeconds or Frames, and then read
 * isPlaying, time or the audio system's own lists. Clips are silent, since only their length
 * matters.
 */
using Smashyard.Engine.Testing;

namespace Smashyard.Engine.Tests;

public class AudioSourceTests
{
    /// <summary>
    /// Mono at 1000 samples a second, so 0.5 s is 500 samples.
    /// </summary>
    private static AudioClip Tone(float seconds, string name = "tone") =>
        new(name, new float[(int)(seconds * 1000)], 1000, 1);

    /// <summary>A game with one source on an object, woken and started.</summary>
    private static (HeadlessGame Game, AudioSource Source) Setup(Action<AudioSource>? setup = null)
    {
        var g = new HeadlessGame();
        AudioSource? src = null;
        // The scene is built during LoadScene, so src is null until that call returns.
        g.Context.Scenes.Register("S", _ =>
        {
            src = new GameObject("speaker").AddComponent<AudioSource>(s =>
            {
                // Set before the test's own setup runs, so that a test can turn it back on.
                s.playOnAwake = false;
                setup?.Invoke(s);
            });
        });
        g.LoadScene("S");
        return (g, src!);
    }

    /// <summary>
    /// The position is seconds × pitch: 0.9 s at pitch 0.5 gives 0.45. Past the 0.5 s clip a
    /// looping source wraps, so 1.3 s gives 0.3, while another stops and reads 0, as 0.3 s at pitch
    /// 2 does (0.6).
    /// </summary>
    [Theory]
    // pitch, loop, time scale, seconds run, still playing, expected position
    [InlineData(1f, false, 1f, 0.40f, true, 0.40f)]
    [InlineData(1f, false, 1f, 0.55f, false, 0f)]
    [InlineData(2f, false, 1f, 0.30f, false, 0f)]
    [InlineData(0.5f, false, 1f, 0.90f, true, 0.45f)]
    [InlineData(1f, true, 1f, 1.30f, true, 0.30f)]
    [InlineData(1f, false, 0f, 0.40f, true, 0.40f)]   // sound keeps real time: a stopped world does not stop it
    [InlineData(0f, false, 1f, 2.00f, true, 0f)]      // pitch 0 holds the position
    public void PlayPositionFollowsRealTimeAndPitch(float pitch, bool loop, float timeScale, float seconds, bool playing, float position)
    {
        var (g, s) = Setup(s => { s.clip = Tone(0.5f); s.pitch = pitch; s.loop = loop; });
        using var _ = g;
        g.Do(() => { Time.timeScale = timeScale; s.Play(); });
        g.RunSeconds(seconds);
        Assert.Equal(playing, s.isPlaying);
        Assert.Equal(position, s.time, 0.02f);
    }

    [Fact]
    public void ListenerPauseFreezesSourcesUnlessTheyIgnoreIt()
    {
        var (g, s) = Setup(s => s.clip = Tone(0.5f));
        using var _ = g;
        var menu = g.Do(() => new GameObject("menu").AddComponent<AudioSource>(m => { m.playOnAwake = false; m.clip = Tone(0.5f); m.ignoreListenerPause = true; }));
        g.Do(() => { s.Play(); menu.Play(); });
        g.RunSeconds(0.2f);
        g.Do(() => AudioListener.pause = true);
        g.RunSeconds(2f);
        // A source held by the listener still counts as playing, unlike one stopped by its own
        // Pause, which reports false.
        Assert.True(s.isPlaying);
        Assert.Equal(0.2f, s.time, 0.02f);
        Assert.False(menu.isPlaying); // ran on through the pause and ended
        g.Do(() => AudioListener.pause = false);
        // 0.2 s before the pause and 0.25 s after make 0.45, just inside the clip; the next 0.1 s
        // passes its end at 0.5.
        g.RunSeconds(0.25f);
        Assert.True(s.isPlaying);
        g.RunSeconds(0.1f);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void LaterPlayReplacesTheClipAndPauseKeepsThePosition()
    {
        var (g, s) = Setup(s => s.clip = Tone(1f, "first"));
        using var _ = g;
        g.Do(() => s.Play());
        g.RunSeconds(0.3f);
        g.Do(() => s.Pause());
        g.RunSeconds(0.5f);
        Assert.False(s.isPlaying);
        Assert.Equal(0.3f, s.time, 0.02f);
        g.Do(() => s.UnPause());
        g.RunSeconds(0.2f);
        Assert.Equal(0.5f, s.time, 0.02f);

        var second = Tone(1f, "second");
        // Play on a new clip starts from 0 and does not carry over the 0.5 s reached in the first
        // one.
        g.Do(() => { s.clip = second; s.Play(); });
        Assert.Same(second, s.clip);
        Assert.True(s.isPlaying);
        Assert.Equal(0f, s.time);
        g.Do(() => s.Stop());
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void PlayOnAwakeDisableAndDestroyFollowTheObject()
    {
        // Overrides the playOnAwake = false from Setup. The loop keeps the source from ending by
        // itself, so a change of isPlaying comes from the object's state.
        var (g, s) = Setup(s => { s.playOnAwake = true; s.clip = Tone(5f); s.loop = true; });
        using var _ = g;
        Assert.True(s.isPlaying);
        Assert.Contains(s, g.Context.Audio.Sources);
        g.Do(() => s.gameObject.SetActive(false));
        Assert.False(s.isPlaying);
        g.Do(() => s.gameObject.SetActive(true)); // wakes up playing again, like on load
        Assert.True(s.isPlaying);
        g.Do(() => EngineObject.Destroy(s.gameObject));
        // Destruction is checked after a frame has run.
        g.Frames(1);
        // Compares references, because the engine's == treats a destroyed object as null.
        Assert.DoesNotContain(g.Context.Audio.Sources, x => ReferenceEquals(x, s));
    }

    [Fact]
    public void PlayingAnInactiveSourceOrWithoutAClipDoesNothing()
    {
        var (g, s) = Setup();
        using var _ = g;
        // No clip is set yet: Play must neither throw nor start anything.
        g.Do(() => s.Play());
        Assert.False(s.isPlaying);
        g.Do(() => { s.clip = Tone(1f); s.enabled = false; s.Play(); });
        Assert.False(s.isPlaying);
        Assert.True(g.LogContains("Can not play a disabled audio source"));
    }

    /// <summary>
    /// Only the source's own group counts: an effect at master 0.5 and effects 0.4 gives 0.2
    /// whatever the music volume is. In the clamped case effects -1 becomes 0, so the result is 0
    /// and not -2.
    /// </summary>
    [Theory]
    // source volume, group, master, music, effects, muted, expected
    [InlineData(0.5f, AudioGroup.Effects, 1f, 1f, 1f, false, 0.5f)]
    [InlineData(1f, AudioGroup.Effects, 0.5f, 1f, 0.4f, false, 0.2f)]
    [InlineData(1f, AudioGroup.Music, 0.5f, 0.4f, 1f, false, 0.2f)]
    [InlineData(0.8f, AudioGroup.Music, 1f, 0f, 1f, false, 0f)]
    [InlineData(1f, AudioGroup.Effects, 2f, 1f, -1f, false, 0f)]   // out-of-range volumes are clamped
    [InlineData(1f, AudioGroup.Effects, 1f, 1f, 1f, true, 0f)]
    public void EffectiveVolumeIsSourceTimesGroupTimesMaster(float volume, AudioGroup group, float master, float music, float effects, bool mute, float expected)
    {
        var (g, s) = Setup(s => { s.volume = volume; s.group = group; s.mute = mute; });
        using var _ = g;
        g.Context.Audio.SetVolumes(master, music, effects);
        Assert.Equal(expected, g.Context.Audio.EffectiveVolume(s), 4);
    }

    [Fact]
    public void WithoutADeviceTheGameRunsOnAndSaysSoOnce()
    {
        var (g, s) = Setup(s => s.clip = Tone(0.2f));
        using var _ = g;
        for (int i = 0; i < 5; i++)
        {
            g.Do(() => { s.Play(); s.PlayOneShot(Tone(0.1f)); });
            g.RunSeconds(0.1f);
        }
        // Attached only after the loop, so the one-shots were requested before the device was
        // known to be missing. They are still counted as played, but none may be left waiting.
        g.Context.Audio.AttachBackend(deviceReady: false, "test");
        Assert.Equal(5, g.Context.Audio.OneShotsPlayed);
        Assert.Empty(g.Context.Audio.PendingOneShots); // nothing piles up for a device that is not there
        Assert.Single(g.Context.Log.Lines, l => l.Text.Contains("No sound device"));
    }
}
