using Smashyard.Engine.Testing;

namespace Smashyard.Engine.Raylib.Tests;

/// <summary>The device backend with whatever this machine has: no device must be as safe as a real one.</summary>
public class AudioDeviceTests
{
    [Fact]
    public void BackendMirrorsSourcesSafelyWithOrWithoutADevice()
    {
        using var g = new HeadlessGame();
        var clip = new AudioClip("beep", Enumerable.Range(0, 4410).Select(i => MathF.Sin(i * 0.06f) * 0.3f).ToArray(), 44100, 1);
        var deferred = AudioClip.Deferred("later", 4410, 44100, 1, () => new float[4410]);
        AudioSource[] sources = [];
        g.Context.Scenes.Register("S", _ =>
        {
            sources = Enumerable.Range(0, 4).Select(i => new GameObject("s" + i).AddComponent<AudioSource>(s =>
            {
                s.playOnAwake = false;
                s.clip = i == 3 ? deferred : clip;
                s.loop = i == 2;
            })).ToArray();
        });
        g.LoadScene("S");
        using var device = new RaylibAudio(g.Context);
        void Frame() { g.Frames(1); device.Update(); }

        // four sources on one clip at once (aliases), a loop, a clip still being made, one-shots, pause, destroy
        g.Do(() => { foreach (var s in sources) s.Play(); sources[0].PlayOneShot(clip, 0.5f); sources[1].PlayOneShot(clip); });
        for (int i = 0; i < 10; i++) Frame();
        g.Do(() => AudioListener.pause = true);
        Frame();
        g.Do(() => { sources[1].Play(); sources[0].pitch = 2f; sources[0].volume = 0.2f; });
        Frame();
        g.Do(() => AudioListener.pause = false);
        for (int i = 0; i < 10; i++) Frame();
        g.Do(() => { EngineObject.Destroy(sources[2].gameObject); sources[0].Stop(); });
        for (int i = 0; i < 3; i++) Frame();

        Assert.Equal(device.DeviceReady, g.Context.Audio.HasDevice);
        if (!device.DeviceReady)
        {
            Assert.Single(g.Context.Log.Lines, l => l.Text.Contains("No sound device"));
            Assert.False(deferred.isReady); // nothing is synthesised for a device that is not there
        }
        Assert.Empty(g.LogErrors);
    }
}
