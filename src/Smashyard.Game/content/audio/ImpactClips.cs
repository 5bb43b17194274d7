/*
 * Synthesizes crashes, creature voices and footsteps into float buffers. Most methods step through
 * time, sum a few layers of tone and filtered noise, and finish with Normalize and FadeEdges.
 * Where a method takes a variant, that number shifts pitches and selects the noise seed, so the
 * same variant is built from the same recipe each time. Crash scatters clips from the private
 * Debris helper over its tail, and Dying borrows Instruments.Kick for its landing. Steps differs:
 * it builds a seamless loop, so it wraps its tails and applies no edge fades.
 */
using static Smashyard.Game.Content.Audio.Dsp;

namespace Smashyard.Game.Content.Audio;

/// <summary>Crashes of metal on metal, and the short attack, hurt and fall sounds of the arena's other creatures.</summary>
internal static class ImpactClips
{
    /// <summary>
    /// Variants are meant to be numbered from 0 to one less than this count. The methods do not
    /// check the number they receive.
    /// </summary>
    public const int CrashVariants = 3;
    /// <summary>
    /// Gives 1.1, 1.3 and 1.5 s for variants 0 to 2. Crash uses it for the buffer and for placing
    /// debris, so both stretch together.
    /// </summary>
    public static float CrashSeconds(int variant) => 1.1f + 0.2f * variant;

    /// <summary>
    /// A metal crunch: a low thump, a burst of torn noise, a crackle of tearing sheet and a ring of inharmonic
    /// panel modes, then a few bits of debris. Each variant has its own panel sizes and timing.
    /// </summary>
    public static float[] Crash(int variant)
    {
        var b = new float[Frames(CrashSeconds(variant))];
        // One generator supplies the detuning, both noise layers and the debris placement in turn.
        // Adding or removing a draw anywhere therefore changes what comes after it.
        var n = new Noise((uint)(1000 + variant * 77));
        float f0 = 170f + 70f * variant;
        float[] ratios = { 1f, 1.47f, 2.09f, 2.56f, 3.14f, 4.12f, 5.37f };
        float[] decays = { 0.55f, 0.42f, 0.36f, 0.3f, 0.22f, 0.16f, 0.1f };
        // Drawn once before the loop so that each panel mode keeps a fixed pitch, up to 1.2% off
        // its ratio, for the whole clip.
        Span<float> detune = stackalloc float[7];
        for (int k = 0; k < 7; k++) detune[k] = 1f + n.Range(-0.012f, 0.012f);
        var body = new Svf();
        var tear = new Svf();
        float thumpPhase = 0;
        float crackle = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            // The thump drops from 98 Hz towards 38 Hz. Its phase is accumulated because the
            // frequency changes from sample to sample.
            thumpPhase += (38f + 60f * MathF.Exp(-t / 0.05f)) / Rate;
            float thump = MathF.Sin(TwoPi * thumpPhase) * Hit(t, 0.002f, 0.16f) * 0.9f;
            // The low-pass closes from 2800 to 800 Hz in the first quarter second, so the burst
            // dulls as it fades.
            float burst = body.LowPass(n.Next(), 2800f - 2000f * MathF.Min(1f, t * 4f), 0.8f, Rate) * Hit(t, 0.001f, 0.09f) * 1.1f;
            // tearing: sparse impulses whose rate falls off, through a bright band
            float density = 0.25f * MathF.Exp(-t / 0.18f);
            // The density is a chance per sample, not per second: about one sample in four starts
            // a new impulse at first, and about one in eleven by 0.18 s. Between impulses the last
            // value shrinks by 4% per sample, so both figures depend on the sample rate.
            if (n.Unit() < density) crackle = n.Next();
            crackle *= 0.96f;
            float tearing = tear.BandPass(crackle, 3200f, 1.5f, Rate) * 1.3f;
            float ring = 0;
            // Seven sines at non-integer ratios sound like sheet metal, not a note. Higher modes
            // are quieter and die sooner, and the added k starts them at different phases so they
            // do not peak together.
            for (int k = 0; k < 7; k++)
                ring += MathF.Sin(TwoPi * f0 * ratios[k] * detune[k] * t + k) * MathF.Exp(-t / decays[k]) / (1f + k * 0.35f);
            // The modes already have their own decays, so this envelope mainly softens the first 4
            // ms.
            ring *= Hit(t, 0.004f, 10f) * 0.32f;
            b[i] = thump + burst + tearing + ring;
        }
        for (int d = 0; d < 4 + variant; d++)
        {
            // Debris waits until 0.25 s so the impact stays clear, and stops 0.35 s before the
            // end. For variant 0 that is 0.25 to 0.75 s, and a 0.12 s piece then ends by 0.87 s of
            // 1.1.
            float at = n.Range(0.25f, CrashSeconds(variant) - 0.35f);
            Mix(b, Frames(at), Debris(n.Range(1800f, 4200f), (uint)(d + 17 * variant)), n.Range(0.08f, 0.18f));
        }
        return FadeEdges(Normalize(b, 0.92f), 1, 0.0002f, 0.05f);
    }

    /// <summary>
    /// One small clink: two sines at an inharmonic ratio with a little noise. Crash passes seeds d
    /// + 17 * variant, which do not collide across its three variants since each uses at most six.
    /// </summary>
    private static float[] Debris(float freq, uint seed)
    {
        var b = new float[Frames(0.12f)];
        var n = new Noise(seed + 5);
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            b[i] = (MathF.Sin(TwoPi * freq * t) + 0.5f * MathF.Sin(TwoPi * freq * 1.63f * t) + 0.3f * n.Next()) * Hit(t, 0.0005f, 0.025f);
        }
        return b;
    }

    public const int AttackVariants = 3;
    public const float AttackSeconds = 0.7f;

    /// <summary>A snarling lunge: a rough, growling tone through a vowel-like band, over a quick swipe of air.</summary>
    public static float[] Attack(int variant)
    {
        var b = new float[Frames(AttackSeconds)];
        var n = new Noise((uint)(2000 + variant));
        var formant1 = new Svf();
        var formant2 = new Svf();
        var air = new Svf();
        float baseHz = 95f + 35f * variant;
        float phase = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            // Roughness multiplies the saw with noise and a 26, 32 or 38 Hz flutter. Applied
            // before the formant filters, it is coloured by them like the rest of the voice.
            float rough = 1f + 0.35f * n.Next() + 0.4f * MathF.Sin(TwoPi * (26f + 6f * variant) * t);
            // The growl starts 40% above its base, 133 Hz for variant 0, drops quickly, then sags
            // slowly by 15% per second.
            float freq = baseHz * (1f + 0.4f * MathF.Exp(-t / 0.08f)) * (1f - 0.15f * t);
            float dt = freq / Rate;
            phase = Wrap(phase + dt);
            float src = Saw(phase, dt) * rough;
            // Two fixed bands, 600 and 1150 Hz for variant 0, stay put while the pitch moves,
            // which is what makes the tone seem to come from a throat.
            float voice = formant1.BandPass(src, 600f + 120f * variant, 3f, Rate) + 0.7f * formant2.BandPass(src, 1150f + 200f * variant, 4f, Rate);
            float swipe = air.BandPass(n.Next(), 1500f + 2500f * MathF.Min(1f, t * 6f), 1.2f, Rate) * Hit(t, 0.01f, 0.06f) * 0.5f;
            b[i] = voice * Gate(t, 0.04f, 0.35f, 0.3f) + swipe;
        }
        return FadeEdges(Normalize(b, 0.8f), 1);
    }

    /// <summary>
    /// These two constants belong to Hurt, which has no length or count under its own name.
    /// </summary>
    public const int HitVariants = 2;
    public const float HitSeconds = 0.45f;

    /// <summary>A body blow: a dull thud and a short yelp that drops in pitch.</summary>
    public static float[] Hurt(int variant)
    {
        var b = new float[Frames(HitSeconds)];
        var n = new Noise((uint)(3000 + variant));
        var f = new Svf();
        var yelpF = new Svf();
        float phase = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            float thud = MathF.Sin(TwoPi * (70f + 50f * MathF.Exp(-t / 0.02f)) * t) * Hit(t, 0.001f, 0.07f)
                       + f.LowPass(n.Next(), 1200f, 0.7f, Rate) * Hit(t, 0.0005f, 0.02f) * 0.6f;
            float yelpT = t - 0.04f;
            // Variant 0 yelps from 720 Hz and any other from 560 Hz. The yelp enters 0.04 s after
            // the thud; Max holds the starting pitch until then, and Min stops the fall at half of
            // it after a further 0.25 s.
            float freq = (variant == 0 ? 720f : 560f) * (1f - 0.5f * MathF.Min(1f, MathF.Max(0f, yelpT) / 0.25f));
            float dt = freq / Rate;
            phase = Wrap(phase + dt);
            float yelp = yelpF.BandPass(Saw(phase, dt), freq * 2.2f, 2f, Rate) * Gate(yelpT, 0.01f, 0.12f, 0.14f) * 0.9f;
            b[i] = thud + yelp;
        }
        return FadeEdges(Normalize(b, 0.8f), 1);
    }

    public const int DyingVariants = 3;
    public const float DyingSeconds = 1.4f;

    /// <summary>A long falling groan that ends in a thump on the ground.</summary>
    public static float[] Dying(int variant)
    {
        var b = new float[Frames(DyingSeconds)];
        var n = new Noise((uint)(4000 + variant));
        var f1 = new Svf();
        var f2 = new Svf();
        float start = 260f + 90f * variant, end = 70f + 15f * variant;
        float phase = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            float x = MathF.Min(1f, t / 1.0f);
            // Squaring x makes the fall slow at first and steeper later: variant 0 goes from 260
            // to 70 Hz but is still at about 212 Hz after half a second. The last factor adds a 2%
            // quaver.
            float freq = (start + (end - start) * x * x) * (1f + 0.02f * MathF.Sin(TwoPi * 7f * t));
            float dt = freq / Rate;
            phase = Wrap(phase + dt);
            float src = Saw(phase, dt) * (1f + 0.2f * n.Next());
            float voice = f1.BandPass(src, 700f - 250f * x, 3f, Rate) + 0.6f * f2.BandPass(src, 1200f - 400f * x, 4f, Rate);
            b[i] = voice * Gate(t, 0.05f, 0.8f, 0.25f);
        }
        var thump = Instruments.Kick(0.8f);
        // The thump lands as the pitch reaches its lowest point at 1.0 s, with the voice already
        // fading. A kick lasts 0.45 s, so its final 0.05 s lies beyond the 1.4 s buffer.
        Mix(b, Frames(1.0f), thump, 0.7f);
        return FadeEdges(Normalize(b, 0.8f), 1);
    }

    public const float JumpSeconds = 0.4f;

    /// <summary>A springy rise: a sine swept upwards with a wobble.</summary>
    public static float[] Jump()
    {
        var b = new float[Frames(JumpSeconds)];
        float phase = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)Rate;
            // Climbs from 220 to 740 Hz in 0.25 s and then holds, with an 18 Hz wobble of 5% for
            // the spring.
            float freq = (220f + 520f * MathF.Min(1f, t / 0.25f)) * (1f + 0.05f * MathF.Sin(TwoPi * 18f * t));
            phase += freq / Rate;
            b[i] = (MathF.Sin(TwoPi * phase) + 0.2f * MathF.Sin(TwoPi * phase * 2f)) * Gate(t, 0.005f, 0.2f, 0.18f);
        }
        return FadeEdges(Normalize(b, 0.7f), 1);
    }

    public const float GreetSeconds = 0.6f;

    /// <summary>Two bright rising chirps: a friendly hello.</summary>
    public static float[] Greet()
    {
        var b = new float[Frames(GreetSeconds)];
        for (int c = 0; c < 2; c++)
        {
            int s0 = Frames(c * 0.2f);
            float phase = 0;
            int len = Frames(0.16f);
            for (int i = 0; i < len && s0 + i < b.Length; i++)
            {
                float t = i / (float)Rate;
                // The first chirp rises from 900 to 1800 Hz, the second from 1200 to 2100 Hz. They
                // last 0.16 s and start 0.2 s apart, so there is a short gap between them.
                float freq = (c == 0 ? 900f : 1200f) + 900f * t / 0.16f;
                phase += freq / Rate;
                b[s0 + i] += MathF.Sin(TwoPi * phase) * MathF.Sin(MathF.PI * t / 0.16f);
            }
        }
        return FadeEdges(Normalize(b, 0.65f), 1);
    }

    /// <summary>Footfalls in a loop: soft thumps with a scuff, <paramref name="steps"/> to the second.</summary>
    public static float[] Steps(int steps, float seconds, uint seed)
    {
        int loop = Frames(seconds);
        var b = new float[loop];
        var n = new Noise(seed);
        for (int s = 0; s < steps; s++)
        {
            // Spreads the footfalls evenly over the whole buffer, so steps counts those in one
            // loop of the given seconds: 4 steps in 48000 frames start at 0, 12000, 24000 and
            // 36000. The product is taken as a long because it could overflow an int.
            int at = (int)((long)s * loop / steps);
            // Alternate feet differ in weight. An even count keeps the alternation going across
            // the loop point.
            float weight = s % 2 == 0 ? 1f : 0.8f;
            var step = new float[Frames(0.09f)];
            var f = new Svf();
            for (int i = 0; i < step.Length; i++)
            {
                float t = i / (float)Rate;
                step[i] = MathF.Sin(TwoPi * 85f * t) * Hit(t, 0.002f, 0.025f)
                        + f.BandPass(n.Next(), 900f, 1f, Rate) * Hit(t, 0.001f, 0.015f) * 0.5f;
            }
            // A footfall near the end carries on at the start of the buffer, so its tail is heard
            // when the loop repeats. The loop must hold at least one frame for the modulo to work.
            for (int i = 0; i < step.Length; i++) b[(at + i) % loop] += step[i] * weight;
        }
        // No edge fades here: they would leave an audible dip each time the loop comes round.
        return Normalize(b, 0.7f);
    }
}
