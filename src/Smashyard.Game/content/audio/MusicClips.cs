/*
 * Composes two stereo loops by placing notes from Instruments on a grid of bars and beats. Menu
 * and Arena each allocate a buffer of exactly the loop's length, create their own Kit, and walk
 * through the bars adding parts with MixWrapped. Kit holds drum hits and cached notes for that one
 * render, while melody notes are rendered directly. Both methods end in Master, which has to come
 * last because it shapes the finished sum.
 */
using static Smashyard.Game.Content.Audio.Dsp;

namespace Smashyard.Game.Content.Audio;

/// <summary>
/// The two music loops, written as bars of chords, bass, drums, arpeggio and melody. Every tail that rings past the
/// end is folded into the start, so the loops join without a seam.
/// </summary>
internal static class MusicClips
{
    /// <summary>
    /// Note numbers for one bar: the bass root and the three notes used by the pad and the
    /// arpeggio. As a record struct it compares by value, which lets it serve as a cache key in
    /// Kit.
    /// </summary>
    private readonly record struct Chord(int Bass, int A, int B, int C);
    /// <summary>
    /// Beat is the start within its bar, counted from 0, and Beats is the length. Both are in
    /// beats, so the tempo applies only when the note is placed.
    /// </summary>
    private readonly record struct Note(float Beat, int Pitch, float Beats);

    /// <summary>Drum hits and notes repeat all through a loop: each distinct one is rendered once and reused.</summary>
    private sealed class Kit
    {
        /// <summary>
        /// Buffers handed out by Kit are shared by later calls, so callers must only read them; a
        /// change would be heard wherever the sound is reused.
        /// </summary>
        public readonly float[] Kick = Instruments.Kick();
        private readonly float[][] snares = new float[4][], claps = new float[4][], closedHats = new float[4][], openHats = new float[2][];
        private readonly Dictionary<(int, float, float), float[]> plucks = new();
        private readonly Dictionary<(int, float, float), float[]> basses = new();
        private readonly Dictionary<(Chord, float, float), float[]> pads = new();

        /// <summary>
        /// Cached by chord, length and cutoff. Detune is not part of the key, so one Kit should be
        /// used with one detune value; Menu passes 7 and Arena 9, each to its own Kit.
        /// </summary>
        public float[] Pad(Chord ch, float seconds, float detune, float cutoff)
        {
            if (!pads.TryGetValue((ch, seconds, cutoff), out var b))
                pads[(ch, seconds, cutoff)] = b = Instruments.Pad([ch.A, ch.B, ch.C], seconds, detune, cutoff);
            return b;
        }

        /// <summary>
        /// Renders several takes of each noisy drum with different seeds, so repeated hits do not
        /// sound mechanical. The offsets of 10, 20 and 30 keep the seeds of the groups apart.
        /// </summary>
        public Kit(uint seed)
        {
            for (int i = 0; i < 4; i++)
            {
                snares[i] = Instruments.Snare(seed + (uint)i);
                claps[i] = Instruments.Clap(seed + 10 + (uint)i);
                closedHats[i] = Instruments.HiHat(seed + 20 + (uint)i, open: false);
            }
            for (int i = 0; i < 2; i++) openHats[i] = Instruments.HiHat(seed + 30 + (uint)i, open: true);
        }

        /// <summary>
        /// The mask turns a running hit counter into a take number from 0 to 3: hit 5 gives take 1.
        /// It works because the arrays hold four entries, a power of two.
        /// </summary>
        public float[] Snare(int i) => snares[i & 3];
        public float[] Clap(int i) => claps[i & 3];
        public float[] Hat(int i, bool open) => open ? openHats[i & 1] : closedHats[i & 3];

        /// <summary>
        /// The seed depends only on the pitch, so a given pitch starts from the same noise whatever
        /// its length or damping. The float keys match only when bit-for-bit equal, as they are
        /// when the same expression is repeated.
        /// </summary>
        public float[] Pluck(int pitch, float seconds, float damping)
        {
            if (!plucks.TryGetValue((pitch, seconds, damping), out var b))
                plucks[(pitch, seconds, damping)] = b = Instruments.Pluck(pitch, seconds, (uint)(pitch * 7919), 1f, damping);
            return b;
        }

        public float[] Bass(int pitch, float seconds, float brightness)
        {
            if (!basses.TryGetValue((pitch, seconds, brightness), out var b))
                basses[(pitch, seconds, brightness)] = b = Instruments.Bass(pitch, seconds, 1f, brightness);
            return b;
        }
    }

    // ---- menu: calm, major, 90 bpm, 8 bars ----
    public const float MenuBpm = 90f;
    public const int MenuBars = 8;
    /// <summary>
    /// 8 bars of 4 beats at 90 bpm give 1920 / 90, about 21.33 s.
    /// </summary>
    public static float MenuSeconds => MenuBars * 4 * 60f / MenuBpm;

    public static float[] Menu()
    {
        float beat = 60f / MenuBpm;
        int frames = Frames(MenuSeconds);
        // Two samples per frame, left and right.
        var mix = new float[frames * 2];
        var kit = new Kit(100);
        Chord C = new(36, 60, 64, 67), G = new(43, 59, 62, 67), Am = new(45, 57, 60, 64), F = new(41, 57, 60, 65);
        Chord[] bars = { C, G, Am, F, C, G, F, G };
        // One entry per bar, in step with the chord list above. The first four are empty, so the
        // accompaniment plays alone for half the loop.
        Note[][] melody =
        {
            [], [], [], [],
            [new(0, 76, 1), new(1, 79, 1), new(2, 76, 1), new(3, 72, 1)],
            [new(0, 74, 2), new(2, 71, 1), new(3, 74, 1)],
            [new(0, 77, 1), new(1, 76, 1), new(2, 72, 1), new(3, 69, 1)],
            [new(0, 71, 2), new(2, 74, 2)],
        };
        // One counter runs through snares and hats together. A bar uses ten hits, so bar 0 takes
        // snares 0 and 1, and bar 1, starting at hit 10, takes 2 and 3.
        int hit = 0;
        for (int bar = 0; bar < bars.Length; bar++)
        {
            var ch = bars[bar];
            float t0 = bar * 4 * beat;
            // Converts a beat in this bar to a frame in the loop, going from absolute time so that
            // rounding does not build up. Beats of 4 or more reach into the next bar, and in the
            // last bar they pass the end, which is why parts go through MixWrapped.
            int at(float beats) => Frames(t0 + beats * beat);

            MixWrapped(mix, at(0), kit.Pad(ch, 4 * beat, 7f, 1300f), 0.30f, 0f);
            // bass: root on one, fifth lift before the next bar
            MixWrapped(mix, at(0), kit.Bass(ch.Bass, 1.5f * beat, 0.6f), 0.42f, 0f);
            MixWrapped(mix, at(2), kit.Bass(ch.Bass, 1.0f * beat, 0.5f), 0.36f, 0f);
            // Seven semitones above the root is its fifth.
            MixWrapped(mix, at(3.5f), kit.Bass(ch.Bass + 7, 0.5f * beat, 0.5f), 0.3f, 0f);
            // arpeggio in eighths, echoed to the other side
            int[] pattern = { ch.A, ch.B, ch.C, ch.B, ch.A + 12, ch.C, ch.B, ch.C };
            for (int k = 0; k < 8; k++)
            {
                var p = kit.Pluck(pattern[k] + 12, 1.2f, 0.995f);
                float pan = k % 2 == 0 ? -0.35f : 0.35f;
                MixWrapped(mix, at(k * 0.5f), p, 0.16f, pan);
                // The echo comes three quarters of a beat later on the opposite side, between the
                // eighths. In the last bar the final echo falls at beat 4.25 and so sounds a
                // quarter beat into the first bar.
                MixWrapped(mix, at(k * 0.5f + 0.75f), p, 0.06f, -pan);
            }
            foreach (var n in melody[bar])
                MixWrapped(mix, at(n.Beat), Instruments.Bell(n.Pitch, n.Beats * beat + 1.2f, 1f, 0.7f), 0.22f, 0.1f);
            // drums: soft kick, brushed snare, light hats
            MixWrapped(mix, at(0), kit.Kick, 0.5f, 0f);
            MixWrapped(mix, at(2), kit.Kick, 0.42f, 0f);
            if (bar % 2 == 1) MixWrapped(mix, at(2.5f), kit.Kick, 0.3f, 0f);
            MixWrapped(mix, at(1), kit.Snare(hit++), 0.2f, 0.05f);
            MixWrapped(mix, at(3), kit.Snare(hit++), 0.2f, 0.05f);
            for (int k = 0; k < 8; k++)
                MixWrapped(mix, at(k * 0.5f), kit.Hat(hit++, false), k % 2 == 0 ? 0.09f : 0.06f, 0.3f);
        }
        return Master(mix);
    }

    // ---- arena: driving, minor, 128 bpm, 16 bars in four sections ----
    public const float ArenaBpm = 128f;
    public const int ArenaBars = 16;
    /// <summary>
    /// 16 bars of 4 beats at 128 bpm give exactly 30 s.
    /// </summary>
    public static float ArenaSeconds => ArenaBars * 4 * 60f / ArenaBpm;

    public static float[] Arena()
    {
        float beat = 60f / ArenaBpm;
        int frames = Frames(ArenaSeconds);
        var mix = new float[frames * 2];
        var kit = new Kit(500);
        Chord Am = new(45, 57, 60, 64), F = new(41, 57, 60, 65), C = new(48, 55, 60, 64), G = new(43, 55, 59, 62);
        Chord[] cycle = { Am, F, C, G };
        Note[][] tune =
        {
            [new(0, 76, 1.5f), new(1.5f, 74, 0.5f), new(2, 72, 1), new(3, 69, 1)],
            [new(0, 72, 2), new(2, 69, 1), new(3, 72, 1)],
            [new(0, 79, 1), new(1, 76, 1), new(2, 74, 1), new(3, 72, 1)],
            [new(0, 74, 3), new(3, 71, 1)],
        };
        Note[][] tuneHigh =
        {
            [new(0, 81, 1), new(1, 79, 1), new(2, 76, 2)],
            [new(0, 77, 1), new(1, 76, 1), new(2, 72, 2)],
            [new(0, 76, 1), new(1, 79, 1), new(2, 84, 2)],
            [new(0, 83, 2), new(2, 79, 2)],
        };
        int hit = 0;
        for (int bar = 0; bar < ArenaBars; bar++)
        {
            var ch = cycle[bar % 4];
            // Four bars per section. Section 0 has drums and bass, 1 adds the pad and busier hats,
            // 2 adds claps, arpeggio and the tune, and 3 switches to the higher tune.
            int section = bar / 4;
            float t0 = bar * 4 * beat;
            int at(float beats) => Frames(t0 + beats * beat);

            // drums from the first bar: four on the floor, backbeat, eighth hats
            for (int k = 0; k < 4; k++) MixWrapped(mix, at(k), kit.Kick, 0.62f, 0f);
            MixWrapped(mix, at(1), kit.Snare(hit++), 0.36f, 0f);
            MixWrapped(mix, at(3), kit.Snare(hit++), 0.36f, 0f);
            if (section >= 2) { MixWrapped(mix, at(1), kit.Clap(hit++), 0.2f, -0.2f); MixWrapped(mix, at(3), kit.Clap(hit++), 0.2f, 0.2f); }
            int hats = section == 0 ? 8 : 16;
            for (int k = 0; k < hats; k++)
            {
                // Spreads the hats over four beats: 8 fall on eighths, 16 on sixteenths.
                float pos = k * 4f / hats;
                // True halfway between beats, at 0.5, 1.5 and so on. Those hats are louder, and
                // open from section 1 onwards. The small tolerance avoids an exact float
                // comparison.
                bool off = MathF.Abs(pos % 1f - 0.5f) < 0.01f;
                var hat = kit.Hat(hit++, off && section >= 1);
                MixWrapped(mix, at(pos), hat, off ? 0.12f : 0.07f, 0.35f);
            }
            // A snare roll over the last two beats grows from 0.14 to 0.35 in gain while swapping
            // sides, leading back to the top of the loop.
            if (bar == ArenaBars - 1)
                for (int k = 0; k < 8; k++) MixWrapped(mix, at(2 + k * 0.25f), kit.Snare(hit++), 0.14f + k * 0.03f, (k % 2 == 0 ? -0.3f : 0.3f));

            // bass: driving eighths with an octave bounce
            for (int k = 0; k < 8; k++)
            {
                // Alternates between an octave below the chord's root and the root itself: for Am,
                // 33 then 45.
                int pitch = ch.Bass - 12 + (k % 2 == 1 ? 12 : 0);
                MixWrapped(mix, at(k * 0.5f), kit.Bass(pitch, 0.42f * beat, 1f), 0.34f, 0f);
            }

            if (section >= 1) MixWrapped(mix, at(0), kit.Pad(ch, 4 * beat, 9f, 1800f), 0.24f, 0f);
            if (section >= 2)
            {
                int[] arp = { ch.A, ch.B, ch.C, ch.A + 12 };
                for (int k = 0; k < 16; k++)
                {
                    // Four notes repeated over sixteen sixteenths, so the figure plays once per
                    // beat.
                    var p = kit.Pluck(arp[k % 4] + 12, 0.5f, 0.992f);
                    MixWrapped(mix, at(k * 0.25f), p, 0.1f, k % 2 == 0 ? -0.45f : 0.45f);
                }
                var notes = section == 2 ? tune[bar % 4] : tuneHigh[bar % 4];
                foreach (var n in notes)
                {
                    // Shortened to 92% so repeated or adjacent notes separate. The one buffer is
                    // mixed twice, the second time as the echo.
                    var lead = Instruments.Lead(n.Pitch, n.Beats * beat * 0.92f);
                    MixWrapped(mix, at(n.Beat), lead, 0.2f, 0.05f);
                    MixWrapped(mix, at(n.Beat + 0.75f), lead, 0.07f, -0.4f); // echo
                }
            }
        }
        return Master(mix);
    }

    /// <summary>Rounds the peaks and sets the level, so both loops sit at the same loudness.</summary>
    private static float[] Master(float[] mix)
    {
        // Setting the peak to 1.1 first gives Soft the same drive however loud the raw mix was.
        // The result is ignored because Normalize changes the array in place, and the second call
        // sets the final peak after the rounding. No edge fade follows, since it would break the
        // loop join.
        Normalize(mix, 1.1f);
        for (int i = 0; i < mix.Length; i++) mix[i] = Soft(mix[i]);
        return Normalize(mix, 0.85f);
    }
}
