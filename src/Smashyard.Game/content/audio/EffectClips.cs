/*
 * Renders short one-shot sounds as float buffers computed from formulas. A public method sizes its
 * buffer from the length constant declared beside it, fills it sample by sample or mixes in notes
 * rendered by Instruments, then sets the peak with Normalize and smooths the ends with FadeEdges.
 * Timpani is a private voice for CutScene and leaves its level to the caller. Noise and filter
 * objects are created inside each call with constant seeds and nothing is kept between calls, so
 * the methods can run in any order.
 */
using static Smashyard.Game.Content.Audio.Dsp;

namespace Smashyard.Game.Content.Audio;

/// <summary>The interface and reward sounds: clicks, beeps, jingles, stings, pick-ups.</summary>
internal static class EffectClips
{
    /// <summary>
    /// Click sizes its buffer from this value, so the advertised length and the rendered length
    /// cannot drift apart; the other length constants here work the same way.
    /// </summary>
    public const float ClickSeconds = 0.07f;
    public static float[] Click()
    {
        var b = new float[Frames(ClickSeconds)];
        var n = new Noise(7);
        var f = new Svf();
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            // Noise high-passed at 3 kHz gives the contact itself. The two sines below give it a
            // body, and the lower one is handed the longer decay, so the click seems to drop as it
            // dies.
            float tick = f.HighPass(n.Next(), 3000f, 0.7f, Rate) * Hit(t, 0.0003f, 0.0025f) * 0.6f;
            float tone = MathF.Sin(TwoPi * 1650f * t) * Hit(t, 0.0005f, 0.012f) * 0.7f
                       + MathF.Sin(TwoPi * 820f * t) * Hit(t, 0.0005f, 0.02f) * 0.4f;
            b[i] = tick + tone;
        }
        return FadeEdges(Normalize(b, 0.8f), 1, 0.0002f, 0.01f);
    }

    public const float BeepSeconds = 0.3f;
    public static float[] Beep()
    {
        var b = new float[Frames(BeepSeconds)];
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            // The overtones sit at exactly 2 and 3 times 880 Hz, so the three sines fuse into one
            // steady pitch instead of sounding like a chord.
            float s = MathF.Sin(TwoPi * 880f * t) + 0.25f * MathF.Sin(TwoPi * 1760f * t) + 0.08f * MathF.Sin(TwoPi * 2640f * t);
            b[i] = s * Gate(t, 0.004f, 0.16f, 0.12f);
        }
        return FadeEdges(Normalize(b, 0.7f), 1);
    }

    public const float WhooshSeconds = 0.55f;
    public static float[] Whoosh()
    {
        var b = new float[Frames(WhooshSeconds)];
        var n = new Noise(11);
        var f1 = new Svf();
        var f2 = new Svf();
        for (int i = 0; i < b.Length; i++)
        {
            float x = i / (float)b.Length;
            // x runs from 0 to just under 1 over the clip. The 0.7 power moves the peak of the
            // squared sine forward: it comes where x^0.7 = 0.5, at about x = 0.37 or 0.2 s,
            // leaving a fade longer than the rise.
            float env = MathF.Pow(MathF.Sin(MathF.PI * MathF.Pow(x, 0.7f)), 2f);
            // Sweeps from 350 Hz up to 2750 Hz at x = 0.42 and back to 350 Hz at x = 0.83. Min
            // then holds the sine at half a turn; without it the centre would sink below 350 Hz.
            float centre = 350f + 2400f * MathF.Sin(MathF.PI * MathF.Min(1f, x * 1.2f));
            float noise = n.Next();
            // Both filters get the same noise sample, so the upper band follows the lower as one
            // gust. Each needs its own Svf because a filter carries state from sample to sample.
            b[i] = (f1.BandPass(noise, centre, 1.4f, Rate) + 0.5f * f2.BandPass(noise, centre * 1.9f, 2f, Rate)) * env;
        }
        return FadeEdges(Normalize(b, 0.75f), 1);
    }

    public const float CoinSeconds = 0.25f;
    public static float[] Coin()
    {
        var b = new float[Frames(CoinSeconds)];
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            float first = MathF.Sin(TwoPi * 1975.5f * t) * Hit(t, 0.001f, 0.03f);
            // The second note is delayed by shifting only the time given to its envelope; its sine
            // has been running since t = 0. It overlaps the ringing first note rather than
            // replacing it.
            float second = MathF.Sin(TwoPi * 2637f * t) * Hit(t - 0.05f, 0.001f, 0.07f)
                         + 0.3f * MathF.Sin(TwoPi * 5274f * t) * Hit(t - 0.05f, 0.001f, 0.03f);
            b[i] = first * 0.7f + second;
        }
        return FadeEdges(Normalize(b, 0.7f), 1);
    }

    public const float SuccessSeconds = 2.8f;
    /// <summary>A bright rising arpeggio landing on a ringing major chord, with room to breathe before it repeats.</summary>
    public static float[] Success()
    {
        var b = new float[Frames(SuccessSeconds)];
        // Four bells 0.11 s apart, the last at 0.33 s, so the run is complete before the chord
        // lands at 0.48 s.
        int[] run = { 72, 76, 79, 84 };
        for (int k = 0; k < run.Length; k++)
            Mix(b, Frames(k * 0.11f), Instruments.Bell(run[k], 0.8f, 1f, 0.35f), 0.5f);
        // The chord bells last 1.9 s from here and end at 2.38 s, which leaves about 0.4 s of the
        // 2.8 s buffer empty as the pause before a repeat. Moving or lengthening the chord eats
        // into that pause.
        float chordAt = 0.48f;
        foreach (int p in new[] { 72, 76, 79, 84, 88 })
            Mix(b, Frames(chordAt), Instruments.Bell(p, 1.9f, 1f, 0.75f), 0.3f);
        Mix(b, Frames(chordAt), Instruments.Brass([60, 64, 67], 0.9f), 0.35f);
        Mix(b, Frames(chordAt), Instruments.Kick(), 0.3f);
        // sparkle: quick high pings over the chord
        var n = new Noise(23);
        // The pings start at 0.63 s and the sixth at 1.08 s, so they ring inside the chord.
        // Pitches come from the seeded noise, in whole semitones counted up from 96.
        for (int k = 0; k < 6; k++)
            Mix(b, Frames(chordAt + 0.15f + k * 0.09f), Instruments.Bell(96 + (int)(n.Unit() * 7), 0.4f, 1f, 0.12f), 0.12f);
        return FadeEdges(Normalize(b, 0.85f), 1, 0.001f, 0.2f);
    }

    public const float FailSeconds = 2.4f;
    /// <summary>Four falling notes on a muted horn, the last one wobbling down: the classic you-lost phrase.</summary>
    public static float[] Fail()
    {
        var b = new float[Frames(FailSeconds)];
        float[] notes = { 67, 66, 65, 64 };
        // Notes start 0.38 s apart but are rendered for 0.42 s, so neighbours overlap by 0.04 s;
        // that is why samples are added to the buffer and not assigned.
        float[] starts = { 0f, 0.38f, 0.76f, 1.14f };
        float[] lengths = { 0.32f, 0.32f, 0.32f, 1.0f };
        var f = new Svf();
        for (int k = 0; k < 4; k++)
        {
            int s0 = Frames(starts[k]);
            float phase = 0;
            // The extra 0.1 s holds the release given to Gate below; without it the note would be
            // cut off while still sounding.
            int len = Frames(lengths[k] + 0.1f);
            for (int i = 0; i < len && s0 + i < b.Length; i++)
            {
                float t = i / (float)Rate;
                // Only the last note bends. The exponent is in semitones divided by 12: a fall of
                // 0.6 semitone over the first second plus a 6 Hz wobble of 0.15 semitone that
                // reaches full depth after a third of a second. Once the fall is complete the
                // pitch is about 3% low, give or take the wobble.
                float bend = k == 3 ? MathF.Pow(2f, (-0.6f * MathF.Min(1f, t / 1.0f) + 0.15f * MathF.Sin(TwoPi * 6f * t) * MathF.Min(1f, t * 3f)) / 12f) : 1f;
                float dt = Midi(notes[k] - 12) * bend / Rate;
                // The phase is summed step by step because the step changes with the bend;
                // multiplying a changing frequency by t would give the wrong pitch.
                phase = Wrap(phase + dt);
                float env = Gate(t, 0.03f, lengths[k], 0.1f);
                // The filter opens from 350 to 1750 Hz and closes again once per note, which makes
                // the "wah". The sweep takes the note's length but at most 0.35 s, so the long
                // last note opens once and then stays muted.
                float wah = 350f + 1400f * MathF.Sin(MathF.PI * MathF.Min(1f, t / MathF.Min(lengths[k], 0.35f)));
                b[s0 + i] += f.BandPass(Saw(phase, dt), wah, 2.2f, Rate) * env;
            }
        }
        return FadeEdges(Normalize(b, 0.8f), 1);
    }

    public const float Fail2Seconds = 1.6f;
    /// <summary>A harsh low hit with a clashing cluster: the second, harder failure.</summary>
    public static float[] Fail2()
    {
        var b = new float[Frames(Fail2Seconds)];
        Mix(b, 0, Instruments.Kick(), 0.8f);
        // Pitches 40 and 41 are a semitone apart and 46 is a tritone above 40; these intervals
        // make the clash, while 52 only doubles 40 an octave up.
        Mix(b, 0, Instruments.Brass([40, 41, 46, 52], 0.7f), 0.7f);
        var n = new Noise(31);
        var f = new Svf();
        int tail = Frames(1.2f);
        for (int i = 0; i < tail && i < b.Length; i++)
        {
            float t = i / (float)Rate;
            // The pitch is the slope of the bracketed phase, 110 - 60t Hz: it starts at 110 Hz and
            // is down to 38 Hz at 1.2 s, where the loop stops. A longer tail would carry it
            // towards zero.
            float fall = MathF.Sin(TwoPi * (110f * t - 30f * t * t)) * Hit(t - 0.15f, 0.05f, 0.35f) * 0.35f;
            b[i] += fall + f.LowPass(n.Next(), 900f, 0.7f, Rate) * Hit(t, 0.002f, 0.12f) * 0.5f;
        }
        return FadeEdges(Normalize(b, 0.85f), 1);
    }

    public const float LevelUpSeconds = 1.3f;
    /// <summary>A quick climbing arpeggio and a shimmer: something got better.</summary>
    public static float[] LevelUp()
    {
        var b = new float[Frames(LevelUpSeconds)];
        int[] run = { 72, 76, 79, 84, 88, 91 };
        for (int k = 0; k < run.Length; k++)
        {
            // Notes enter every 0.06 s but last 0.25 s, so several sound at once and are summed.
            // The second loop condition guards the end of the buffer if the run is extended.
            int s0 = Frames(k * 0.06f);
            float phase = 0, dt = Midi(run[k]) / Rate;
            int len = Frames(0.25f);
            for (int i = 0; i < len && s0 + i < b.Length; i++)
            {
                float t = i / (float)Rate;
                phase = Wrap(phase + dt);
                b[s0 + i] += (Square(phase, dt) * 0.3f + MathF.Sin(TwoPi * phase) * 0.7f) * Hit(t, 0.002f, 0.08f) * 0.5f;
            }
        }
        // The shimmer starts 0.06 s after the last note of the run, keeping its rhythm, and its
        // 0.9 s bells end at 1.26 s, just inside the 1.3 s clip.
        foreach (int p in new[] { 84, 88, 91, 96 })
            Mix(b, Frames(0.36f), Instruments.Bell(p, 0.9f, 1f, 0.4f), 0.25f);
        return FadeEdges(Normalize(b, 0.8f), 1);
    }

    public const float CutSceneSeconds = 2.8f;
    /// <summary>Dun, dun, DUN: two brass stabs and a swelling third over timpani, to open a cut scene.</summary>
    public static float[] CutScene()
    {
        var b = new float[Frames(CutSceneSeconds)];
        float[] at = { 0f, 0.32f, 0.64f };
        for (int k = 0; k < 3; k++)
        {
            bool last = k == 2;
            Mix(b, Frames(at[k]), Timpani(last ? 1.6f : 0.5f), last ? 0.9f : 0.6f);
            // The first two stabs are a bare D and A, neither major nor minor. The last adds 66,
            // the major third, and is louder and longer, so the chord resolves there.
            float[] chord = last ? [50, 57, 62, 66] : [50, 57, 62];
            Mix(b, Frames(at[k]), Instruments.Brass(chord, last ? 1.3f : 0.18f), last ? 0.75f : 0.55f);
        }
        return FadeEdges(Normalize(b, 0.85f), 1, 0.001f, 0.3f);
    }

    /// <summary>
    /// One drum stroke of the given length. The level is not normalized, so the gains CutScene
    /// passes to Mix keep the strokes in proportion.
    /// </summary>
    private static float[] Timpani(float seconds)
    {
        var b = new float[Frames(seconds)];
        var n = new Noise(41);
        var f = new Svf();
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            // The pitch starts 5% sharp at about 76.7 Hz and settles to 73 Hz within a fraction of
            // a second, like a struck skin.
            float pitch = 73f * (1f + 0.05f * MathF.Exp(-t / 0.05f));
            b[i] = (MathF.Sin(TwoPi * pitch * t) + 0.4f * MathF.Sin(TwoPi * pitch * 1.5f * t)) * Hit(t, 0.003f, seconds * 0.4f)
                 + f.LowPass(n.Next(), 600f, 0.7f, Rate) * Hit(t, 0.001f, 0.03f) * 0.6f;
        }
        return FadeEdges(b, 1);
    }

    public const float DrinkingSeconds = 1.8f;
    /// <summary>Three gulps: a falling throat tone with bubbles under it.</summary>
    public static float[] Drinking()
    {
        var b = new float[Frames(DrinkingSeconds)];
        var n = new Noise(53);
        for (int g = 0; g < 3; g++)
        {
            int s0 = Frames(0.1f + g * 0.5f);
            float phase = 0;
            var f = new Svf();
            int len = Frames(0.22f);
            for (int i = 0; i < len && s0 + i < b.Length; i++)
            {
                float t = i / (float)Rate;
                // Each gulp falls by about 114 Hz over its 0.22 s, the first from 320 to about 206
                // Hz, and each starts 40 Hz above the one before.
                float freq = 320f - 520f * t + 40f * g;
                phase += freq / Rate;
                // Half a sine over the gulp, squared where it is used, so it begins and ends near
                // zero and the gulps need no fades of their own.
                float env = MathF.Sin(MathF.PI * MathF.Min(1f, t / 0.22f));
                float bubble = f.BandPass(n.Next(), 500f + 300f * MathF.Sin(TwoPi * 28f * t), 4f, Rate) * 0.6f;
                b[s0 + i] += (MathF.Sin(TwoPi * phase) * 0.8f + bubble) * env * env;
            }
        }
        return FadeEdges(Normalize(b, 0.75f), 1);
    }

    public const float EatingSeconds = 1.6f;
    /// <summary>Four crunchy bites: crackling bursts over a dull thump.</summary>
    public static float[] Eating()
    {
        var b = new float[Frames(EatingSeconds)];
        var n = new Noise(61);
        for (int c = 0; c < 4; c++)
        {
            // Bites start at 0.05, 0.41, 0.77 and 1.13 s and last 0.16 s, so they do not overlap.
            // They share one noise generator, which keeps the four from being identical.
            int s0 = Frames(0.05f + c * 0.36f);
            var f = new Svf();
            int len = Frames(0.16f);
            for (int i = 0; i < len && s0 + i < b.Length; i++)
            {
                float t = i / (float)Rate;
                // Occasional loud samples over a quiet bed give the crackle; evenly loud noise
                // would sound like a hiss.
                float crackle = n.Unit() < 0.12f ? n.Next() * 2f : n.Next() * 0.3f;
                float crunch = f.BandPass(crackle, 1800f + 500f * c, 1.2f, Rate) * Hit(t, 0.003f, 0.05f);
                float thump = MathF.Sin(TwoPi * 110f * t) * Hit(t, 0.002f, 0.03f) * 0.4f;
                b[s0 + i] += crunch + thump;
            }
        }
        return FadeEdges(Normalize(b, 0.75f), 1);
    }
}
