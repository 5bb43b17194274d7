namespace Smashyard.Engine.Audio;

/// <summary>
/// A sound as PCM samples (floats in -1..1, channels interleaved). A clip may be made from a generator that runs
/// only when the samples are first needed, so that a game without a sound device never synthesises anything.
/// </summary>
public sealed class AudioClip
{
    private readonly object gate = new();
    private Func<float[]>? generator;
    private float[]? data;
    private Task? preparing;

    /// <summary>A clip over samples that already exist (frames × channels floats, interleaved).</summary>
    public AudioClip(string name, float[] samples, int frequency, int channels = 1)
    {
        Validate(frequency, channels);
        this.name = name;
        this.frequency = frequency;
        this.channels = channels;
        this.samples = samples.Length / channels;
        data = samples.Length == this.samples * channels ? samples : samples[..(this.samples * channels)];
    }

    private AudioClip(string name, int frames, int frequency, int channels, Func<float[]> generate)
    {
        Validate(frequency, channels);
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        this.name = name;
        this.frequency = frequency;
        this.channels = channels;
        samples = frames;
        generator = generate;
    }

    /// <summary>
    /// A clip of a known length whose samples come from <paramref name="generate"/> on first use. The generator must
    /// not touch the game (it may run on a worker thread); a result of the wrong size is padded or cut.
    /// </summary>
    public static AudioClip Deferred(string name, int frames, int frequency, int channels, Func<float[]> generate)
        => new(name, frames, frequency, channels, generate);

    public string name { get; }
    /// <summary>Frames per second.</summary>
    public int frequency { get; }
    public int channels { get; }
    /// <summary>Length in frames (samples per channel).</summary>
    public int samples { get; }
    /// <summary>Length in seconds.</summary>
    public float length => samples / (float)frequency;

    /// <summary>Whether the samples exist already (a deferred clip is not ready until generated).</summary>
    public bool isReady
    {
        get { lock (gate) return data is not null; }
    }

    /// <summary>The samples, generating them now if nobody has yet (waits for a generation already running).</summary>
    public float[] GetSamples()
    {
        Func<float[]>? gen;
        lock (gate)
        {
            if (data is not null) return data;
            gen = generator;
            generator = null;
            if (gen is null)
            {
                // another thread is generating: wait for it on the gate
                while (data is null) Monitor.Wait(gate);
                return data;
            }
        }
        float[] made;
        try { made = gen(); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // a faulty generator gives silence rather than breaking every later play
            made = new float[samples * channels];
            lock (gate) GenerationError = e.Message;
        }
        if (made.Length != samples * channels) Array.Resize(ref made, samples * channels);
        lock (gate)
        {
            data = made;
            Monitor.PulseAll(gate);
        }
        return made;
    }

    /// <summary>Starts generating the samples on a worker thread if that has not happened yet.</summary>
    public void Prepare()
    {
        lock (gate)
        {
            if (data is not null || generator is null || preparing is not null) return;
            preparing = Task.Run(() => GetSamples());
        }
    }

    /// <summary>Set when the generator failed and the clip fell back to silence.</summary>
    public string? GenerationError { get; private set; }

    /// <summary>Copies samples starting at frame <paramref name="offsetFrames"/> into <paramref name="destination"/>.</summary>
    public bool GetData(float[] destination, int offsetFrames)
    {
        if (offsetFrames < 0 || offsetFrames > samples) return false;
        var src = GetSamples();
        int start = offsetFrames * channels;
        int n = Math.Min(destination.Length, src.Length - start);
        Array.Copy(src, start, destination, 0, n);
        return true;
    }

    public override string ToString() => $"{name} ({length:0.###} s, {frequency} Hz, {channels} ch)";

    private static void Validate(int frequency, int channels)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(frequency, 1);
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "clips are mono or stereo");
    }
}
