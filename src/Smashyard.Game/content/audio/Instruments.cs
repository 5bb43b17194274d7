/*
 * Renders single notes, chords and drum hits that other clips mix at chosen times and gains. Each
 * method allocates its own buffer and keeps its oscillator phases, filters and noise local, so
 * calls do not affect one another. Pitches are note numbers turned into hertz by Midi, and
 * percussion takes a seed that selects its noise. Bass, Pad, Lead and Brass return more than the
 * requested seconds because the release follows the held part, so callers must expect notes to
 * overlap what comes next.
 */
using static Smashyard.Game.Content.Audio.Dsp;

namespace Smashyard.Game.Content.Audio;

/// <summary>The voices the music and the jingles are played on; each renders one note into a fresh mono buffer.</summary>
internal static class Instruments
{
    public static float[] Kick(float gain = 1f)
    {
        var b = new float[Frames(0.45f)];
        float phase = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            // The pitch dives from 158 Hz to near 48 Hz with a 35 ms time constant, which gives
            // the punch. The phase below is accumulated so that the moving pitch comes out right.
            float f = 48f + 110f * MathF.Exp(-t / 0.035f);
            phase += f / Rate;
            float body = MathF.Sin(TwoPi * phase) * MathF.Exp(-t / 0.22f);
            float click = t < 0.004f ? (1f - t / 0.004f) * 0.4f : 0f;
            // Gain is applied after Soft, so a quieter kick keeps the same saturation. Inside the
            // bracket it would change the tone as well as the level.
            b[i] = Soft((body + click) * 1.6f) * gain;
        }
        return FadeEdges(b, 1, 0.0005f, 0.02f);
    }

    public static float[] Snare(uint seed, float gain = 1f)
    {
        var b = new float[Frames(0.3f)];
        var n = new Noise(seed);
        var f = new Svf();
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            float tone = MathF.Sin(TwoPi * 185f * t) * MathF.Exp(-t / 0.05f) * 0.6f;
            // The noise decays more slowly than the tone, 90 ms against 50 ms, so the hit starts
            // with a pitch and ends as a rattle.
            float noise = f.BandPass(n.Next(), 2600f, 0.7f, Rate) * MathF.Exp(-t / 0.09f) * 1.3f;
            b[i] = (tone + noise) * gain;
        }
        return FadeEdges(b, 1, 0.0005f, 0.02f);
    }

    public static float[] Clap(uint seed, float gain = 1f)
    {
        var b = new float[Frames(0.25f)];
        var n = new Noise(seed);
        var f = new Svf();
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            // three quick bursts and a tail: hands that never meet quite together
            float env = 0;
            // Bursts start at 0, 11 and 22 ms, and the tail at 33 ms. Taking the maximum instead
            // of a sum keeps overlapping bursts from piling up in level.
            for (int k = 0; k < 3; k++) env = MathF.Max(env, Hit(t - k * 0.011f, 0.0008f, 0.006f));
            env = MathF.Max(env, Hit(t - 0.033f, 0.001f, 0.06f) * 0.8f);
            b[i] = f.BandPass(n.Next(), 1400f, 1.1f, Rate) * env * 1.8f * gain;
        }
        return FadeEdges(b, 1, 0.0005f, 0.02f);
    }

    public static float[] HiHat(uint seed, bool open, float gain = 1f)
    {
        var b = new float[Frames(open ? 0.35f : 0.08f)];
        var n = new Noise(seed);
        var f = new Svf();
        // At the end of the buffer the exponential is still at about 5% for an open hat and 1% for
        // a closed one, and the edge fade takes care of that remainder.
        float decay = open ? 0.12f : 0.018f;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            b[i] = f.HighPass(n.Next(), 7500f, 0.8f, Rate) * MathF.Exp(-t / decay) * gain;
        }
        return FadeEdges(b, 1, 0.0003f, 0.01f);
    }

    /// <summary>A round synth bass: saw through a low-pass whose envelope gives each note its pluck.</summary>
    public static float[] Bass(float note, float seconds, float gain = 1f, float brightness = 1f)
    {
        float freq = Midi(note);
        // The extra 0.06 s leaves room for the 0.05 s release passed to Gate.
        var b = new float[Frames(seconds + 0.06f)];
        var f = new Svf();
        float phase = 0, phase2 = 0, dt = freq / Rate;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            phase = Wrap(phase + dt);
            // Half the step puts this sine an octave below the saw, adding weight that the
            // low-pass lets through.
            phase2 = Wrap(phase2 + dt * 0.5f);
            float osc = Saw(phase, dt) * 0.6f + MathF.Sin(TwoPi * phase2) * 0.7f;
            // At brightness 1 the cutoff falls from 1080 towards 180 Hz. Brightness scales only
            // the moving part, so at 0 the pluck disappears and the bass stays dull.
            float cutoff = 180f + 900f * brightness * MathF.Exp(-t / 0.08f);
            b[i] = f.LowPass(osc, cutoff, 1.2f, Rate) * Gate(t, 0.004f, seconds, 0.05f) * gain;
        }
        return b;
    }

    /// <summary>A warm pad: two detuned saws per note, filtered, with a slow swell.</summary>
    public static float[] Pad(ReadOnlySpan<float> notes, float seconds, float detuneCents, float cutoff, float gain = 1f)
    {
        float release = 0.6f;
        var b = new float[Frames(seconds + release)];
        var f = new Svf();
        Span<float> ph = stackalloc float[16];
        Span<float> dts = stackalloc float[16];
        // Two voices per note fill the 16 slots with eight notes, and further notes are ignored.
        // At least one note is needed, because norm below divides by the voice count.
        int voices = Math.Min(notes.Length, 8) * 2;
        for (int v = 0; v < voices; v++)
        {
            // Even voices go flat and odd voices sharp by the same amount, so the pair stays
            // centred on the note. With 7 cents the factors are about 0.996 and 1.004, and their
            // slow beating gives the warmth.
            float cents = (v % 2 == 0 ? -1 : 1) * detuneCents;
            dts[v] = Midi(notes[v / 2]) * MathF.Pow(2f, cents / 1200f) / Rate;
            // Staggered starting phases, 0, 0.37, 0.74, 0.11 and so on, keep the saws from jumping
            // together at the start.
            ph[v] = v * 0.37f % 1f;
        }
        float norm = 1f / voices;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            float s = 0;
            for (int v = 0; v < voices; v++)
            {
                ph[v] = Wrap(ph[v] + dts[v]);
                s += Saw(ph[v], dts[v]);
            }
            // Moves the cutoff 15% up and down over four seconds so that a held chord does not
            // sound static.
            float lfo = 1f + 0.15f * MathF.Sin(TwoPi * 0.25f * t);
            b[i] = f.LowPass(s * norm, cutoff * lfo, 0.7f, Rate) * Gate(t, 0.35f, seconds, release) * gain;
        }
        return b;
    }

    /// <summary>A plucked string (a delay line fed with noise and damped): bright at the pluck, mellow after.</summary>
    public static float[] Pluck(float note, float seconds, uint seed, float gain = 1f, float damping = 0.996f)
    {
        float freq = Midi(note);
        var b = new float[Frames(seconds)];
        // The delay is a whole number of samples, so the pitch is approximate, more so for high
        // notes. At 44100 samples per second, 440 Hz gives 100.2, rounded to 100. The floor of 2
        // keeps the averaging below working on two different slots.
        int period = Math.Max(2, (int)MathF.Round(Rate / freq));
        var line = new float[period];
        var n = new Noise(seed);
        var pre = new Svf();
        for (int i = 0; i < period; i++) line[i] = pre.LowPass(n.Next(), 5000f, 0.7f, Rate);
        int idx = 0;
        float prev = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float cur = line[idx];
            float next = line[(idx + 1) % period];
            // Averaging neighbours removes high frequencies a little on each trip round the line,
            // and damping below 1 drains the rest. With 0.996 about 37% is left after 250 trips,
            // so higher notes, which make more trips per second, die sooner.
            line[idx] = (cur + next) * 0.5f * damping;
            b[i] = (cur * 0.7f + prev * 0.3f) * gain;
            prev = cur;
            idx = (idx + 1) % period;
        }
        return FadeEdges(b, 1, 0.001f, 0.05f);
    }

    /// <summary>A bell: a sine with a few inharmonic partials that die away faster than the fundamental.</summary>
    public static float[] Bell(float note, float seconds, float gain = 1f, float decay = 0.6f)
    {
        float f0 = Midi(note);
        var b = new float[Frames(seconds)];
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            float s = MathF.Sin(TwoPi * f0 * t) * MathF.Exp(-t / decay)
                    + 0.45f * MathF.Sin(TwoPi * f0 * 2.0f * t) * MathF.Exp(-t / (decay * 0.5f))
                    + 0.25f * MathF.Sin(TwoPi * f0 * 3.01f * t) * MathF.Exp(-t / (decay * 0.3f))
                    + 0.12f * MathF.Sin(TwoPi * f0 * 4.2f * t) * MathF.Exp(-t / (decay * 0.15f));
            // The four partial weights add up to 1.82, and 0.55 brings that back to about 1 at
            // gain 1. The 2 ms ramp avoids a click at the strike.
            b[i] = s * MathF.Min(1f, t / 0.002f) * gain * 0.55f;
        }
        return FadeEdges(b, 1, 0.001f, 0.03f);
    }

    /// <summary>A soft lead: square-ish tone with vibrato that grows as the note holds.</summary>
    public static float[] Lead(float note, float seconds, float gain = 1f)
    {
        float freq = Midi(note);
        var b = new float[Frames(seconds + 0.12f)];
        var f = new Svf();
        float phase = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            // Vibrato reaches its full 0.6%, about a tenth of a semitone, after 0.3 s, so short
            // notes stay nearly straight.
            float vib = 1f + 0.006f * MathF.Min(1f, t / 0.3f) * MathF.Sin(TwoPi * 5.5f * t);
            float dt = freq * vib / Rate;
            phase = Wrap(phase + dt);
            float osc = Square(phase, dt) * 0.5f + MathF.Sin(TwoPi * phase) * 0.5f;
            b[i] = f.LowPass(osc, 2400f, 0.7f, Rate) * Gate(t, 0.015f, seconds, 0.12f) * gain;
        }
        return b;
    }

    /// <summary>A brass-like stab: saws whose filter opens with the swell.</summary>
    public static float[] Brass(ReadOnlySpan<float> notes, float seconds, float gain = 1f)
    {
        var b = new float[Frames(seconds + 0.3f)];
        var f = new Svf();
        Span<float> ph = stackalloc float[8];
        // Uses at most eight notes, the size of the phase array, and needs at least one because
        // the sum is divided by count. That division keeps big chords from being louder than small
        // ones.
        int count = Math.Min(notes.Length, 8);
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            float s = 0;
            for (int v = 0; v < count; v++)
            {
                // Adding v offsets the vibrato of each voice, so the players do not waver in step.
                float dt = Midi(notes[v]) * (1f + 0.002f * MathF.Sin(TwoPi * 5f * t + v)) / Rate;
                ph[v] = Wrap(ph[v] + dt);
                s += Saw(ph[v], dt);
            }
            float env = Gate(t, 0.04f, seconds, 0.3f);
            // The same envelope sets loudness and cutoff, from 400 up to 3000 Hz when fully open,
            // so the sound brightens as it swells and dulls on release.
            b[i] = f.LowPass(s / count, 400f + 2600f * env, 1.0f, Rate) * env * gain;
        }
        return b;
    }
}
