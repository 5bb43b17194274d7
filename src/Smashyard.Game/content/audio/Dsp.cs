namespace Smashyard.Game.Content.Audio;

/// <summary>Small pure helpers the clip recipes share. Nothing here touches the game: recipes run on worker threads.</summary>
internal static class Dsp
{
    public const int Rate = 44100;
    public const float TwoPi = MathF.PI * 2f;

    public static int Frames(float seconds) => (int)MathF.Round(seconds * Rate);

    public static float Midi(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    /// <summary>Attack then exponential decay with time constant <paramref name="decay"/>.</summary>
    public static float Hit(float t, float attack, float decay) =>
        t < 0 ? 0 : t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);

    /// <summary>Attack, hold at 1 until <paramref name="release"/> starts, then a linear fade of that length.</summary>
    public static float Gate(float t, float attack, float length, float release)
    {
        if (t < 0 || t > length + release) return 0;
        float a = attack > 0 ? MathF.Min(1f, t / attack) : 1f;
        float r = t <= length ? 1f : 1f - (t - length) / release;
        return a * r;
    }

    /// <summary>A band-limited sawtooth step (PolyBLEP), phase in 0..1, dt = frequency / rate.</summary>
    public static float Saw(float phase, float dt)
    {
        float v = 2f * phase - 1f;
        return v - PolyBlep(phase, dt);
    }

    public static float Square(float phase, float dt)
    {
        float v = phase < 0.5f ? 1f : -1f;
        v += PolyBlep(phase, dt);
        float p2 = phase + 0.5f;
        if (p2 >= 1f) p2 -= 1f;
        return v - PolyBlep(p2, dt);
    }

    private static float PolyBlep(float t, float dt)
    {
        if (t < dt) { t /= dt; return t + t - t * t - 1f; }
        if (t > 1f - dt) { t = (t - 1f) / dt; return t * t + t + t + 1f; }
        return 0f;
    }

    public static float Wrap(float phase) => phase - MathF.Floor(phase);

    /// <summary>Scales so that the loudest sample reaches <paramref name="peak"/>.</summary>
    public static float[] Normalize(float[] buf, float peak)
    {
        float max = 0;
        for (int i = 0; i < buf.Length; i++) max = MathF.Max(max, MathF.Abs(buf[i]));
        if (max < 1e-6f) return buf;
        float k = peak / max;
        for (int i = 0; i < buf.Length; i++) buf[i] *= k;
        return buf;
    }

    /// <summary>Short fades at both ends, so a one-shot never starts or stops with a click.</summary>
    public static float[] FadeEdges(float[] buf, int channels, float inSeconds = 0.002f, float outSeconds = 0.01f)
    {
        int frames = buf.Length / channels;
        int fi = Math.Min(frames, Frames(inSeconds)), fo = Math.Min(frames, Frames(outSeconds));
        for (int i = 0; i < fi; i++)
            for (int c = 0; c < channels; c++) buf[i * channels + c] *= i / (float)fi;
        for (int i = 0; i < fo; i++)
            for (int c = 0; c < channels; c++) buf[(frames - 1 - i) * channels + c] *= i / (float)fo;
        return buf;
    }

    /// <summary>
    /// Makes a loop seamless: <paramref name="buf"/> holds <paramref name="loopFrames"/> plus an overlap; the overlap
    /// is cross-faded (equal power) into the start, so the last frame flows into the first.
    /// </summary>
    public static float[] CrossfadeLoop(float[] buf, int channels, int loopFrames)
    {
        int overlap = buf.Length / channels - loopFrames;
        var result = new float[loopFrames * channels];
        Array.Copy(buf, result, result.Length);
        for (int i = 0; i < overlap; i++)
        {
            float x = (i + 0.5f) / overlap;
            float fadeIn = MathF.Sin(x * MathF.PI * 0.5f), fadeOut = MathF.Cos(x * MathF.PI * 0.5f);
            for (int c = 0; c < channels; c++)
                result[i * channels + c] = buf[i * channels + c] * fadeIn + buf[(loopFrames + i) * channels + c] * fadeOut;
        }
        return result;
    }

    /// <summary>Mixes a mono buffer into a stereo loop at a frame, wrapping past the end (tails ring into the start).</summary>
    public static void MixWrapped(float[] stereo, int startFrame, ReadOnlySpan<float> mono, float gain, float pan)
    {
        int frames = stereo.Length / 2;
        float angle = (Math.Clamp(pan, -1f, 1f) + 1f) * MathF.PI * 0.25f;
        float gl = MathF.Cos(angle) * gain * 1.4142f, gr = MathF.Sin(angle) * gain * 1.4142f;
        int f = ((startFrame % frames) + frames) % frames;
        for (int i = 0; i < mono.Length; i++)
        {
            stereo[f * 2] += mono[i] * gl;
            stereo[f * 2 + 1] += mono[i] * gr;
            if (++f == frames) f = 0;
        }
    }

    /// <summary>Adds a mono buffer into another at a frame (clipped to its end).</summary>
    public static void Mix(float[] dst, int startFrame, ReadOnlySpan<float> src, float gain)
    {
        for (int i = 0; i < src.Length; i++)
        {
            int j = startFrame + i;
            if (j < 0) continue;
            if (j >= dst.Length) break;
            dst[j] += src[i] * gain;
        }
    }

    /// <summary>A gentle saturation that rounds peaks instead of clipping them.</summary>
    public static float Soft(float x) => MathF.Tanh(x);
}
