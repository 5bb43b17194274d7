/*
 * Synthesises the background loops as sample buffers: Engine and Rain return mono, CrowdLoop
 * interleaved stereo. ClipLibrary registers them as deferred generators next to their length
 * constants, so a buffer must hold exactly that many seconds. Continuous layers are rendered
 * longer than the loop and the surplus is cross-faded into the start, while shouts, claps,
 * whistles and engine pulses wrap modulo the loop length. Each clip draws from one Noise, passed
 * by ref to the helpers, so reordering calls changes the sound.
 */
using static Smashyard.Game.Content.Audio.Dsp;

namespace Smashyard.Game.Content.Audio;

/// <summary>The loops under the action: the truck engine, the crowds in the stands, the rain.</summary>
internal static class AmbientClips
{
    /// <summary>One second holds a whole number of firing pulses, so the loop joins exactly.</summary>
    public const float EngineSeconds = 1f;
    /// <summary>
    /// Engine uses this as the pulse count of the whole buffer, which matches the rate only while
    /// EngineSeconds is 1. Being a multiple of 4, it also carries the accent on every fourth pulse
    /// across the seam.
    /// </summary>
    public const int EnginePulsesPerSecond = 48;

    /// <summary>
    /// A big diesel at a fast idle: firing pulses ring a resonant exhaust, a little rough from pulse to pulse, with a
    /// rumble under them. Played faster (higher pitch) as the truck speeds up.
    /// </summary>
    public static float[] Engine()
    {
        int frames = Frames(EngineSeconds);
        var b = new float[frames];
        var n = new Noise(77);
        int pulses = EnginePulsesPerSecond;
        for (int p = 0; p < pulses; p++)
        {
            // Computed from p each time so rounding never accumulates: the spacing is 918.75
            // frames, giving starts at 0, 918, 1837 and so on.
            int at = (int)((long)p * frames / pulses);
            float strength = (p % 4 == 0 ? 1f : 0.82f) * (0.9f + 0.2f * n.Unit());
            float res = 210f * (0.95f + 0.1f * n.Unit());
            // At 2205 frames a pulse outlasts the gap to the next one, so neighbouring pulses
            // overlap and must be summed.
            int len = Frames(0.05f);
            var f = new Svf();
            for (int i = 0; i < len; i++)
            {
                float t = i / (float)Rate;
                float pop = MathF.Sin(TwoPi * res * t) * MathF.Exp(-t / 0.009f) + 0.5f * MathF.Sin(TwoPi * 95f * t) * MathF.Exp(-t / 0.02f);
                float hiss = f.BandPass(n.Next(), 1400f, 0.8f, Rate) * MathF.Exp(-t / 0.004f) * 0.35f;
                // The last pulse starts at frame 43181 and runs 1286 frames past the end; the
                // modulo lets that tail ring into the start.
                b[(at + i) % frames] += (pop + hiss) * strength;
            }
        }
        for (int i = 0; i < frames; i++)
        {
            float t = i / (float)Rate;
            // the rumble repeats exactly once per second too (whole-number frequencies)
            b[i] += 0.35f * MathF.Sin(TwoPi * 24f * t) + 0.2f * MathF.Sin(TwoPi * 48f * t + 1f);
            // Saturation depends on level, so it comes before Normalize, which then sets the final
            // peak.
            b[i] = Soft(b[i] * 0.9f);
        }
        return Normalize(b, 0.8f);
    }

    public const float RainSeconds = 5f;

    /// <summary>Steady hiss of rain with drops pattering near by.</summary>
    public static float[] Rain()
    {
        int loop = Frames(RainSeconds), overlap = Frames(0.4f);
        var b = new float[loop + overlap];
        var n = new Noise(88);
        var low = new Svf();
        var high = new Svf();
        for (int i = 0; i < b.Length; i++)
        {
            float x = n.Next();
            float hiss = high.HighPass(low.LowPass(x, 5000f, 0.7f, Rate), 400f, 0.7f, Rate);
            // The level drifts between 0.42 and 0.58. At 0.3 Hz that is 1.5 cycles in 5 seconds,
            // so the ends don't match by themselves and rely on the cross-fade.
            b[i] = hiss * (0.5f + 0.08f * MathF.Sin(TwoPi * 0.3f * i / Rate));
        }
        for (int d = 0; d < 180; d++)
        {
            // Leaving room for one drop keeps at + i inside the buffer, as drops are not wrapped
            // here.
            int at = (int)(n.Unit() * (b.Length - Frames(0.03f)));
            float freq = n.Range(1800f, 5200f);
            int len = Frames(0.03f);
            float amp = n.Range(0.1f, 0.45f);
            for (int i = 0; i < len; i++)
            {
                float t = i / (float)Rate;
                // The t inside the bracket makes the pitch rise at freq * (1 + 4t): a 2000 Hz drop
                // ends near 2240 Hz. By then Hit has decayed below one percent, so the cut is not
                // heard.
                b[at + i] += MathF.Sin(TwoPi * freq * (1f + 2f * t) * t) * Hit(t, 0.0005f, 0.006f) * amp;
            }
        }
        var loopBuf = CrossfadeLoop(b, 1, loop);
        return FadeEdges(Normalize(loopBuf, 0.6f), 1, 0.05f, 0.2f);
    }

    public const float CrowdSeconds = 8f;

    /// <summary>
    /// The numeric value feeds the Noise constructor in CrowdLoop, so reordering the members
    /// changes the generated crowds.
    /// </summary>
    public enum Crowd { Murmur, Cheer, Chant, Roar }

    /// <summary>A crowd in the stands, stereo, looping without a seam.</summary>
    public static float[] CrowdLoop(Crowd kind)
    {
        int loop = Frames(CrowdSeconds), overlap = Frames(0.6f);
        int total = loop + overlap;
        var mix = new float[total * 2];
        var n = new Noise(900u + (uint)kind);
        // continuous layers are cross-faded into a loop; events (shouts, claps, whistles) wrap around it exactly
        switch (kind)
        {
            case Crowd.Murmur:
                // Each call draws its own centre, rate, phase and pan, so the repeats become
                // different talkers instead of one louder one.
                for (int v = 0; v < 14; v++) Babble(mix, total, ref n, 0.5f, 1f, 3f, 5.5f);
                break;
            case Crowd.Cheer:
                for (int v = 0; v < 16; v++) Babble(mix, total, ref n, 0.8f, 1.6f, 4f, 7f);
                for (int v = 0; v < 10; v++) Voices(mix, total, ref n, vowelLow: 800f, vowelHigh: 1250f, 190f, 330f, swell: true);
                break;
            case Crowd.Chant:
                for (int v = 0; v < 8; v++) Babble(mix, total, ref n, 0.35f, 1f, 3f, 5f);
                break;
            case Crowd.Roar:
                for (int v = 0; v < 6; v++) Babble(mix, total, ref n, 0.4f, 0.8f, 2f, 4f);
                for (int v = 0; v < 14; v++) Voices(mix, total, ref n, vowelLow: 420f, vowelHigh: 800f, 110f, 190f, swell: false);
                break;
        }
        // Whistles and chants are added after this because they wrap at loop frames, not total;
        // mixed in earlier, they would be cut or faded by the cross-fade.
        var result = CrossfadeLoop(mix, 2, loop);
        if (kind == Crowd.Cheer) for (int w = 0; w < 6; w++) Whistle(result, loop, ref n);
        if (kind == Crowd.Chant) Chant(result, loop, ref n);
        return Normalize(result, kind == Crowd.Murmur ? 0.5f : 0.7f);
    }

    /// <summary>One talker's worth of syllables: band-passed noise opening and closing at speech rate.</summary>
    private static void Babble(float[] mix, int frames, ref Noise n, float gain, float brightness, float minRate, float maxRate)
    {
        var f = new Svf();
        float centre = n.Range(500f, 1400f) * brightness;
        float rate = n.Range(minRate, maxRate);
        float phase = n.Unit();
        float pan = n.Range(-0.9f, 0.9f);
        // Constant-power pan: the squares of the two gains add up to 1, so a voice is equally
        // strong wherever it stands.
        float gl = MathF.Sqrt(0.5f * (1 - pan)), gr = MathF.Sqrt(0.5f * (1 + pan));
        float level = 0, target = 0;
        for (int i = 0; i < frames; i++)
        {
            phase += rate / Rate;
            // A new syllable level is picked only as the phase wraps, where the sine is zero, so
            // the change makes no jump. A target of 0 leaves a pause.
            if (phase >= 1f) { phase -= 1f; target = n.Unit() < 0.75f ? n.Range(0.3f, 1f) : 0f; }
            // Moves 0.2% of the way per frame, a time constant of about 500 frames or 11 ms, which
            // smooths the syllable edges.
            level += (target * MathF.Sin(MathF.PI * phase) - level) * 0.002f;
            float s = f.BandPass(n.Next(), centre, 2.5f, Rate) * level * gain;
            mix[i * 2] += s * gl;
            mix[i * 2 + 1] += s * gr;
        }
    }

    /// <summary>A voice holding a vowel (a buzz through two formant bands), swelling in and out.</summary>
    private static void Voices(float[] mix, int frames, ref Noise n, float vowelLow, float vowelHigh, float minHz, float maxHz, bool swell)
    {
        var f1 = new Svf();
        var f2 = new Svf();
        float hz = n.Range(minHz, maxHz), phase = 0;
        float pan = n.Range(-0.8f, 0.8f);
        float gl = MathF.Sqrt(0.5f * (1 - pan)), gr = MathF.Sqrt(0.5f * (1 + pan));
        float swellRate = n.Range(0.12f, 0.3f), swellPhase = n.Unit();
        float vib = n.Range(4f, 6.5f);
        float dt = hz / Rate, env = 0;
        for (int i = 0; i < frames; i++)
        {
            if ((i & 31) == 0)
            {
                // vibrato and swell move slowly: refreshing them every 32 frames is inaudible and far cheaper
                float t = i / (float)Rate;
                // Vibrato of 1.2% either way. Saw needs this same dt to size its band-limited
                // step, so it has to follow the pitch.
                dt = hz * (1f + 0.012f * MathF.Sin(TwoPi * vib * t)) / Rate;
                float sw = MathF.Sin(TwoPi * (swellRate * t + swellPhase));
                // With swell the voice fades fully in and out (0 to 1); without it the level stays
                // between 0.5 and 1.
                env = swell ? 0.5f + 0.5f * sw : 0.75f + 0.25f * sw;
            }
            phase = Wrap(phase + dt);
            float src = Saw(phase, dt) + 0.3f * n.Next();
            float v = f1.BandPass(src, vowelLow, 4f, Rate) + 0.6f * f2.BandPass(src, vowelHigh, 5f, Rate);
            float s = v * env * 0.12f;
            mix[i * 2] += s * gl;
            mix[i * 2 + 1] += s * gr;
        }
    }

    private static void Whistle(float[] mix, int frames, ref Noise n)
    {
        int at = (int)(n.Unit() * frames);
        int len = Frames(n.Range(0.5f, 1.0f));
        float f0 = n.Range(1400f, 2200f), phase = 0;
        float pan = n.Range(-0.9f, 0.9f);
        float gl = MathF.Sqrt(0.5f * (1 - pan)), gr = MathF.Sqrt(0.5f * (1 + pan));
        bool down = n.Unit() < 0.5f;
        for (int i = 0; i < len; i++)
        {
            float x = i / (float)len;
            // Glides over half of f0: at 2000 Hz, down runs from 2600 to 1600 and up from 1600 to
            // 2600.
            float freq = f0 * (down ? 1.3f - 0.5f * x : 0.8f + 0.5f * x);
            // Phase is accumulated because the frequency changes each frame; multiplying it by
            // elapsed time would bend the glide.
            phase += freq / Rate;
            float s = MathF.Sin(TwoPi * phase) * MathF.Sin(MathF.PI * x) * 0.06f;
            int f = (at + i) % frames;
            mix[f * 2] += s * gl;
            mix[f * 2 + 1] += s * gr;
        }
    }

    /// <summary>"Hey! Hey! Hey!" on the beat with claps between, from a block of voices that are never quite together.</summary>
    private static void Chant(float[] mix, int frames, ref Noise n)
    {
        const float bpm = 120f;
        float beat = 60f / bpm;
        // Gives 16 beats of half a second. The loop must hold a whole number of beats, and a
        // multiple of 4, for the rhythm to continue over the seam.
        int beats = (int)(CrowdSeconds / beat);
        for (int k = 0; k < beats; k++)
        {
            // Three shouts, then a rest; the claps below sound on the rest too.
            bool shout = k % 4 != 3;
            int at = Frames(k * beat);
            if (shout)
            {
                for (int v = 0; v < 12; v++)
                {
                    int off = at + Frames(n.Range(0f, 0.035f));
                    var hey = Shout(ref n);
                    MixWrappedStereo(mix, frames, off, hey, n.Range(-0.8f, 0.8f));
                }
            }
            for (int c = 0; c < 10; c++)
            {
                // Since c stays below 31, k * 31 + c is different for every clap.
                var clap = Instruments.Clap((uint)(k * 31 + c), 0.5f);
                MixWrappedStereo(mix, frames, at + Frames(beat * 0.5f + n.Range(0f, 0.02f)), clap, n.Range(-0.9f, 0.9f));
            }
        }
    }

    private static float[] Shout(ref Noise n)
    {
        var b = new float[Frames(0.32f)];
        var f1 = new Svf();
        var f2 = new Svf();
        float hz = n.Range(160f, 280f), phase = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            // The pitch sags during the shout, from 1.08 to about 1.02 times hz.
            float dt = hz * (1.08f - 0.2f * t) / Rate;
            phase = Wrap(phase + dt);
            float src = Saw(phase, dt) + 0.4f * n.Next();
            // "h" (breath) into "ey" (formants moving from e towards i)
            float breath = t < 0.04f ? 1f : 0.2f;
            float v = f1.BandPass(src * (1 - breath) + n.Next() * breath, 550f - 150f * t, 4f, Rate)
                    + 0.7f * f2.BandPass(src, 1800f + 600f * t, 5f, Rate);
            // Gate reaches zero at 0.30 s, inside the 0.32 s buffer, so the shout ends in silence
            // without a click.
            b[i] = v * Gate(t, 0.015f, 0.16f, 0.14f) * 0.25f;
        }
        return b;
    }

    /// <summary>
    /// Expects at to be non-negative, as a negative remainder would index before the buffer. Centre
    /// gain is 0.707 per side, against 1 in Dsp.MixWrapped, so swapping the two changes the
    /// balance.
    /// </summary>
    private static void MixWrappedStereo(float[] mix, int frames, int at, float[] mono, float pan)
    {
        float gl = MathF.Sqrt(0.5f * (1 - pan)), gr = MathF.Sqrt(0.5f * (1 + pan));
        for (int i = 0; i < mono.Length; i++)
        {
            int f = (at + i) % frames;
            mix[f * 2] += mono[i] * gl;
            mix[f * 2 + 1] += mono[i] * gr;
        }
    }
}
