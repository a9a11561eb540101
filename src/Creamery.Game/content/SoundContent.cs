/*
 * Synthesises the game's sounds as sample arrays and collects them in one SoundBank. The first
 * request through BankTask starts Build on a worker thread, and later requests get the same task;
 * Install passes that task on without waiting, while Bank blocks until it is done. Build layers
 * rendered tones into effects, with Arpeggio, Chord and PourLoop for those that need a loop of
 * their own, and evens out the level of three once they are in the bank. Tune runs twice, for the
 * shop and for the designer, over the same Chords and Melody tables.
 */
namespace Creamery.Game;

/// <summary>
/// Every sound of the game and its two tunes, synthesised once per process at first use: oscillators, noise,
/// envelopes and pitch sweeps (see <see cref="Synth"/>). The tunes share one soft chord loop (C, Am, F, G, ...) at
/// 100 beats a minute: the shop's with a light beat, a bass and a plucked melody, the designer's a quieter music box
/// over the same chords, so the cross-fade between them keeps time.
/// </summary>
public static class SoundContent
{
    /// <summary>
    /// Guards _building, so that two threads asking at the same moment cannot each start a build.
    /// </summary>
    private static readonly object Gate = new();
    /// <summary>
    /// Null until the first request; after that it keeps the one task, finished or not.
    /// </summary>
    private static Task<SoundBank>? _building;

    /// <summary>The game's sounds, made once per process on a worker thread (a few hundred milliseconds) and then shared.</summary>
    public static Task<SoundBank> BankTask
    {
        // The lock is held just long enough to start the task, not while Build runs, so a second
        // caller gets the running task at once. A task that failed is kept as well: later callers
        // meet the same exception instead of a new attempt.
        get { lock (Gate) return _building ??= Task.Run(Build); }
    }

    /// <summary>The game's sounds, waiting for them if they are still being made.</summary>
    public static SoundBank Bank => BankTask.GetAwaiter().GetResult();

    /// <summary>Gives the world the game's sounds (once made, so start-up does not wait) and starts the shop's tune.</summary>
    public static void Install(World world) => world.Audio.LoadBank(BankTask, ShopSounds.ShopTune, 2f);

    /// <summary>
    /// Seconds in a beat: 60 / 100 beats a minute = 0.6. Tune turns beat positions into sample
    /// positions with it, so the length of both tunes follows from this number.
    /// </summary>
    private const float Beat = 0.6f;

    /// <summary>
    /// Pitches are written as semitone steps, so +12 is an octave up and +7 a fifth, whatever the
    /// starting note.
    /// </summary>
    private static float N(float semitonesFromA4) => Synth.Note(semitonesFromA4);

    private static SoundBank Build()
    {
        // Filled completely before it is returned, so whoever awaits the task sees a finished
        // bank.
        var b = new SoundBank();
        // Effects go in through Declick. The level pass further down finds clips again by these
        // names, so a clip has to be added before that pass runs.
        void Add(string name, float[] s) => b.Add(new SoundClip(name, Synth.Declick(s)));

        // Each Mix entry pairs a rendered layer with its start in seconds. Here both start at 0
        // and sweep upwards; Drop sweeps down instead, from 720 to 300 Hz.
        Add(ShopSounds.PickUp, Synth.Mix(
            (Synth.Render(new Tone(Wave.Sine, 520f, 0.1f, 0.5f) { endFrequency = 900f, attack = 0.003f, decay = 0.03f, sustain = 0.6f, hold = 0.03f, release = 0.04f }), 0f),
            (Synth.Render(new Tone(Wave.Triangle, 1040f, 0.08f, 0.15f) { endFrequency = 1800f }), 0f)));
        Add(ShopSounds.Drop, Synth.Mix(
            (Synth.Render(new Tone(Wave.Sine, 720f, 0.12f, 0.5f) { endFrequency = 300f, attack = 0.003f, decay = 0.04f, sustain = 0.5f, hold = 0.03f, release = 0.05f }), 0f)));
        Add(ShopSounds.Stock, Synth.Mix(
            (Synth.Render(Synth.Pluck(Wave.Triangle, N(27), 0.16f, 0.35f)), 0f),
            (Synth.Render(Synth.Pluck(Wave.Sine, N(32), 0.2f, 0.25f)), 0.035f),
            (Synth.Render(new Tone(Wave.Sine, 180f, 0.07f, 0.4f) { endFrequency = 80f }), 0f)));
        {
            // The 7 is the noise seed. The noise layers of the other effects pass different seeds,
            // so they do not share one noise pattern.
            var flap = Synth.Render(new Tone(Wave.Noise, 9000f, 0.08f, 0.45f) { attack = 0.002f, decay = 0.02f, sustain = 0.4f, hold = 0.02f, release = 0.04f, lowPass = 2800f }, 7);
            Add(ShopSounds.CashLand, Synth.Mix((flap, 0f), (Synth.Render(new Tone(Wave.Sine, 150f, 0.08f, 0.45f) { endFrequency = 70f }), 0f)));
        }
        // The first blip lasts 0.05 s and the two plucks start at 0.05 s, so the higher note, five
        // semitones up, follows without a gap.
        Add(ShopSounds.CoinSound, Synth.Mix(
            (Synth.Render(new Tone(Wave.Square, N(26), 0.05f, 0.22f) { duty = 0.25f, lowPass = 7000f, attack = 0.002f, decay = 0.01f, sustain = 0.9f, hold = 0.03f, release = 0.01f }), 0f),
            (Synth.Render(Synth.Pluck(Wave.Square, N(31), 0.26f, 0.22f) with { duty = 0.25f, lowPass = 7000f }), 0.05f),
            (Synth.Render(Synth.Pluck(Wave.Sine, N(43), 0.2f, 0.08f)), 0.05f)));
        Add(ShopSounds.PayStep, Synth.Mix(
            (Synth.Render(Synth.Pluck(Wave.Triangle, N(19), 0.07f, 0.35f)), 0f),
            (Synth.Render(new Tone(Wave.Noise, 12000f, 0.02f, 0.12f) { lowPass = 8000f }, 3), 0f)));
        Add(ShopSounds.Unlock, Arpeggio(new[] { 3f, 7f, 10f, 15f, 19f }, 0.07f, 0.5f, 0.3f, shimmer: true));
        // The sweep lasts 0.28 s and the notes enter at 0.26 s, overlapping it a little. A step of
        // 0 makes Arpeggio start all its notes together, which turns it into a chord that keeps
        // the bell-like octave layer.
        Add(ShopSounds.Upgrade, Synth.Mix(
            (Synth.Render(new Tone(Wave.Triangle, 380f, 0.28f, 0.3f) { endFrequency = 1150f, attack = 0.02f, decay = 0.1f, sustain = 0.7f, hold = 0.1f, release = 0.06f, lowPass = 5000f }), 0f),
            (Arpeggio(new[] { 10f, 14f, 17f }, 0.0f, 0.6f, 0.22f, shimmer: false), 0.26f)));
        Add(ShopSounds.Hire, Synth.Mix(
            (Chord(new[] { 3f, 7f }, 0.16f, 0.25f), 0f),
            (Chord(new[] { 10f, 15f, 19f }, 0.55f, 0.22f), 0.15f)));
        Add(ShopSounds.Button, Synth.Mix(
            (Synth.Render(new Tone(Wave.Sine, 1300f, 0.035f, 0.4f) { endFrequency = 850f, attack = 0.001f, decay = 0.01f, sustain = 0.5f, hold = 0.01f, release = 0.015f }), 0f),
            (Synth.Render(new Tone(Wave.Noise, 15000f, 0.012f, 0.1f), 5), 0f)));
        Add(ShopSounds.PanelOpen, Synth.Mix(
            (Synth.Render(new Tone(Wave.Sine, 330f, 0.14f, 0.35f) { endFrequency = 660f, attack = 0.01f, decay = 0.04f, sustain = 0.6f, hold = 0.04f, release = 0.05f }), 0f),
            (Synth.Render(Synth.Pluck(Wave.Triangle, N(15), 0.15f, 0.15f)), 0.08f)));
        Add(ShopSounds.PanelClose, Synth.Mix(
            (Synth.Render(new Tone(Wave.Sine, 620f, 0.13f, 0.33f) { endFrequency = 300f, attack = 0.005f, decay = 0.04f, sustain = 0.6f, hold = 0.03f, release = 0.05f }), 0f)));
        Add(ShopSounds.Happy, Synth.Mix(
            (Synth.Render(new Tone(Wave.Sine, N(7), 0.1f, 0.35f) { vibratoDepth = 0.01f, vibratoRate = 7f, attack = 0.01f }), 0f),
            (Synth.Render(new Tone(Wave.Sine, N(14), 0.16f, 0.35f) { vibratoDepth = 0.015f, vibratoRate = 7f, attack = 0.01f }), 0.09f),
            (Synth.Render(Synth.Pluck(Wave.Triangle, N(26), 0.2f, 0.08f)), 0.09f)));
        // Falls where Happy rises: the second note starts five semitones below the first (2 to -3)
        // and glides on down to -5, while Happy jumps up seven (7 to 14).
        Add(ShopSounds.Unhappy, Synth.Mix(
            (Synth.Render(new Tone(Wave.Triangle, N(2), 0.16f, 0.35f) { vibratoDepth = 0.02f, vibratoRate = 6f, lowPass = 1800f, attack = 0.015f }), 0f),
            (Synth.Render(new Tone(Wave.Triangle, N(-3), 0.26f, 0.35f) { endFrequency = N(-5), vibratoDepth = 0.025f, vibratoRate = 5f, lowPass = 1500f, attack = 0.015f }), 0.15f)));
        // Three notes at an even 0.11 s spacing: the same pitch twice, then one a fourth higher
        // that rings longer, with a faint sine an octave below-plus-fifth region left out of the
        // count.
        Add(ShopSounds.VipArrives, Synth.Mix(
            (Synth.Render(Synth.Pluck(Wave.Square, N(10), 0.12f, 0.16f) with { lowPass = 3000f, duty = 0.35f }), 0f),
            (Synth.Render(Synth.Pluck(Wave.Square, N(10), 0.12f, 0.16f) with { lowPass = 3000f, duty = 0.35f }), 0.11f),
            (Synth.Render(Synth.Pluck(Wave.Square, N(15), 0.5f, 0.18f) with { lowPass = 3000f, duty = 0.35f }), 0.22f),
            (Synth.Render(Synth.Pluck(Wave.Sine, N(22), 0.5f, 0.08f)), 0.22f)));
        Add(ShopSounds.PourStart, Synth.Mix(
            (Synth.Render(new Tone(Wave.Noise, 6000f, 0.18f, 0.35f) { lowPass = 1400f, attack = 0.05f, decay = 0.05f, sustain = 0.7f, hold = 0.04f, release = 0.04f }, 11), 0f),
            (Synth.Render(new Tone(Wave.Sine, 260f, 0.12f, 0.2f) { endFrequency = 420f }), 0f)));
        Add(ShopSounds.PourLoop, PourLoop());
        Add(ShopSounds.PourStop, Synth.Mix(
            (Synth.Render(new Tone(Wave.Noise, 6000f, 0.12f, 0.25f) { lowPass = 1000f, attack = 0.005f, decay = 0.04f, sustain = 0.5f, hold = 0.02f, release = 0.06f }, 13), 0f),
            (Synth.Render(new Tone(Wave.Sine, 520f, 0.1f, 0.3f) { endFrequency = 240f }), 0.03f)));
        Add(ShopSounds.Star, Synth.Mix(
            (Synth.Render(Synth.Pluck(Wave.Sine, N(22), 0.6f, 0.3f)), 0f),
            (Synth.Render(Synth.Pluck(Wave.Sine, N(27), 0.55f, 0.2f)), 0.03f),
            (Synth.Render(Synth.Pluck(Wave.Triangle, N(34), 0.3f, 0.06f)), 0.03f)));
        Add(ShopSounds.NewDay, Arpeggio(new[] { 10f, 15f, 19f, 22f, 27f }, 0.12f, 0.9f, 0.25f, shimmer: true));
        {
            // Attack, decay, hold and release add up to the full 0.5 s (0.22 + 0.1 + 0.05 + 0.13),
            // so the noise swells slowly and is gone when the tone ends.
            var w = Synth.Render(new Tone(Wave.Noise, 16000f, 0.5f, 0.35f) { attack = 0.22f, decay = 0.1f, sustain = 0.7f, hold = 0.05f, release = 0.13f, lowPass = 2500f }, 17);
            // HighPass changes the array in place, so it must run before Add takes the samples.
            // With the low-pass above, what remains lies roughly between 300 and 2500 Hz.
            Synth.HighPass(w, 300f);
            Add(ShopSounds.Whoosh, w);
        }

        // the thinner timbres come out quieter than the rest: brought up to the common peak
        foreach (var name in new[] { ShopSounds.CoinSound, ShopSounds.VipArrives, ShopSounds.Hire }) Synth.Normalize(b.Get(name)!.samples, 0.5f);

        // The tunes go straight into the bank without Declick; Tune carries the tails of late
        // notes round to its own beginning instead.
        b.Add(new SoundClip(ShopSounds.ShopTune, Tune(designer: false)));
        b.Add(new SoundClip(ShopSounds.DesignerTune, Tune(designer: true)));
        return b;
    }

    /// <summary>Bell-like plucks one after another, with a sparkle of filtered noise under them when asked.</summary>
    private static float[] Arpeggio(float[] notes, float step, float ring, float volume, bool shimmer)
    {
        var parts = new List<(float[], float)>();
        for (int i = 0; i < notes.Length; i++)
        {
            // Note i starts at i * step. For Unlock, with five notes, a step of 0.07 and a ring of
            // 0.5, the last starts at 0.28 s and ends at 0.78 s.
            parts.Add((Synth.Render(Synth.Pluck(Wave.Triangle, N(notes[i]), ring, volume)), i * step));
            // An octave above, at 35% of the volume and 70% of the ring: this overtone fades
            // before the note itself, which gives the bell character.
            parts.Add((Synth.Render(Synth.Pluck(Wave.Sine, N(notes[i] + 12), ring * 0.7f, volume * 0.35f)), i * step));
        }
        if (shimmer)
        {
            // One step longer than the notes need: for Unlock 0.5 + 0.07 * 5 = 0.85 s against 0.78
            // s, so the sparkle outlasts the last note.
            var s = Synth.Render(new Tone(Wave.Noise, 18000f, ring + step * notes.Length, 0.05f) { attack = 0.05f, sustain = 0.5f }, 23);
            Synth.HighPass(s, 5000f);
            parts.Add((s, 0f));
        }
        return Synth.Mix(parts.ToArray());
    }

    /// <summary>
    /// Renders all notes from time 0 and mixes them; unlike Arpeggio it adds no octave layer.
    /// </summary>
    private static float[] Chord(float[] notes, float ring, float volume)
    {
        var parts = new (float[], float)[notes.Length];
        // Dividing by the number of notes keeps the summed volume at 1.6 times the given one,
        // whether two or three notes sound. Three notes at 0.22 get about 0.117 each.
        for (int i = 0; i < notes.Length; i++) parts[i] = (Synth.Render(Synth.Pluck(Wave.Triangle, N(notes[i]), ring, volume / notes.Length * 1.6f)), 0f);
        return Synth.Mix(parts);
    }

    /// <summary>A second of soft, steady pouring: low-passed noise with a slow wobble, its ends cross-faded so it loops without a seam.</summary>
    private static float[] PourLoop()
    {
        // The result is one second long and the cross-fade takes the first fifth of it.
        int n = Synth.Rate, fade = Synth.Rate / 5;
        // A flat envelope, since any attack or release would be heard as a dip at each repeat. The
        // 1.2 s cover the second that is kept plus the 0.2 s that the cross-fade reads from raw[n]
        // onwards.
        var raw = Synth.Render(new Tone(Wave.Noise, 5000f, 1.2f, 0.4f) { attack = 0f, decay = 0f, sustain = 1f, hold = 1.2f, release = 0f, lowPass = 900f }, 29);
        var o = new float[n];
        for (int i = 0; i < n; i++)
        {
            // Moves between 0.7 and 1. Exactly three cycles fit into n samples, so the wobble is
            // at the same phase at the end as at the start.
            float wobble = 0.85f + 0.15f * MathF.Sin(MathF.Tau * 3f * i / n);
            o[i] = raw[i] * wobble;
        }
        for (int i = 0; i < fade; i++)
        {
            float g = i / (float)fade;
            // Blends the noise that follows the kept second into its beginning. At i = 0, g is 0
            // and the sample is raw[n], the natural successor of the last one, raw[n - 1]; by the
            // end of the fade the original start has taken over.
            o[i] = o[i] * g + raw[n + i] * (1f - g) * (0.85f + 0.15f * MathF.Sin(MathF.Tau * 3f * (n + i) / n));
        }
        return o;
    }

    // ---- the tune ----

    // chords of the 16 bars (semitones from A4) and their bass roots
    private static readonly float[][] Chords =
    {
        new[] { -9f, -5f, -2f }, new[] { -9f, -5f, 0f }, new[] { -9f, -4f, 0f }, new[] { -10f, -7f, -2f },
        new[] { -9f, -5f, -2f }, new[] { -9f, -5f, 0f }, new[] { -7f, -4f, 0f }, new[] { -9f, -5f, -2f },
    };
    /// <summary>
    /// Read with the same index as Chords, so the two tables must stay equally long. Their eight
    /// entries are played twice to fill the 16 bars.
    /// </summary>
    private static readonly float[] Roots = { -21f, -24f, -28f, -26f, -21f, -24f, -19f, -21f };

    // the melody: (beat, semitones from A4, length in beats); the first eight bars busy, the next eight calm
    private static readonly (float beat, float note, float len)[] Melody =
    {
        (0, 7, 1), (1, 10, 1), (2, 12, 0.5f), (2.5f, 10, 0.5f), (3, 7, 1),
        (4, 12, 1.5f), (5.5f, 10, 0.5f), (6, 7, 1), (7, 3, 1),
        (8, 8, 1), (9, 12, 1), (10, 10, 0.5f), (10.5f, 8, 0.5f), (11, 7, 1),
        (12, 5, 1.5f), (13.5f, 7, 0.5f), (14, 10, 2),
        (16, 7, 0.5f), (16.5f, 10, 0.5f), (17, 15, 1), (18, 12, 1), (19, 10, 1),
        (20, 12, 1), (21, 7, 1), (22, 3, 1.5f), (23.5f, 5, 0.5f),
        (24, 5, 1), (25, 8, 1), (26, 14, 1), (27, 12, 0.5f), (27.5f, 10, 0.5f),
        (28, 7, 2), (30, 3, 2),
        (32, 7, 2), (34, 10, 2), (36, 12, 2), (38, 7, 2), (40, 12, 2), (42, 10, 2), (44, 14, 2), (46, 10, 2),
        (48, 7, 2), (50, 12, 2), (52, 3, 2), (54, 7, 2), (56, 5, 2), (58, 14, 2), (60, 7, 4),
    };

    /// <summary>
    /// Adds every note of one tune into a single buffer, first the accompaniment bar by bar, then
    /// the melody.
    /// </summary>
    private static float[] Tune(bool designer)
    {
        const int bars = 16;
        // 16 bars * 4 beats * 0.6 s = 38.4 s, for both tunes alike. The last melody note starts on
        // beat 60 and lasts 4, which ends exactly on beat 64.
        int length = (int)(bars * 4 * Beat * Synth.Rate);
        var o = new float[length];
        // every note is rendered into one scratch buffer and added in (a new array per note was some 25 MB a tune)
        var scratch = new float[Synth.Rate * 2];
        // Renders a tone and adds it at a position given in beats: beat 4 lands at 2.4 s. The
        // buffer is reused by the next call, so the part has to be added to the tune before Put
        // returns.
        void Put(in Tone tone, float beat, float gain, uint seed = 1, float highPass = 0f)
        {
            // Two seconds are enough until the shop melody's closing note: 4 beats ring for 4 *
            // 0.6 * 1.1 + 0.15 = 2.79 s, and the buffer grows for it.
            if (Synth.Length(tone) > scratch.Length) scratch = new float[Synth.Length(tone)];
            var part = Synth.Render(tone, scratch, seed);
            if (highPass > 0f) Synth.HighPass(part, highPass);
            // With wrap, a tail that runs past the end continues at the start of the buffer, so
            // notes ring across the loop point.
            Synth.AddInto(o, part, (int)(beat * Beat * Synth.Rate), gain, wrap: true);
        }

        for (int bar = 0; bar < bars; bar++)
        {
            int c = bar % Chords.Length;
            float b0 = bar * 4;
            // chords on the off-beats, a soft electric-piano pluck
            for (int k = 0; k < 2; k++)
                foreach (var note in Chords[c])
                {
                    Put(Synth.Pluck(Wave.Triangle, N(note), 1.0f, 1f) with { lowPass = designer ? 1600f : 2400f }, b0 + 1 + 2 * k, designer ? 0.035f : 0.045f);
                    Put(Synth.Pluck(Wave.Sine, N(note + 12), 0.6f, 1f), b0 + 1 + 2 * k, 0.015f);
                }
            // Skips just the rhythm section; the melody loop below still runs for the designer's
            // tune.
            if (designer) continue;
            // bass on one and three, kick under it, shaker on the eighths
            Put(Synth.Pluck(Wave.Triangle, N(Roots[c]), 0.9f, 1f) with { lowPass = 700f }, b0, 0.2f);
            // The second bass note is a fifth above the root in even bars and an octave above in
            // odd ones: bar 0 plays -21 then -14, bar 1 plays -24 then -12.
            Put(Synth.Pluck(Wave.Triangle, N(Roots[c] + (bar % 2 == 0 ? 7 : 12)), 0.7f, 1f) with { lowPass = 700f }, b0 + 2, 0.16f);
            for (int k = 0; k < 2; k++)
                Put(new Tone(Wave.Sine, 130f, 0.14f, 1f) { endFrequency = 48f, attack = 0.002f, decay = 0.05f, sustain = 0.5f, hold = 0.02f, release = 0.07f }, b0 + 2 * k, 0.22f);
            for (int e = 0; e < 8; e++)
            {
                // The seed runs from 1 (bar 0, first eighth) to 128 (bar 15, last eighth), so no
                // two shaker hits reuse one. The eighths between the beats are the louder ones.
                Put(new Tone(Wave.Noise, 20000f, 0.04f, 1f) { attack = 0.001f, decay = 0.01f, sustain = 0.4f, hold = 0.005f, release = 0.025f },
                    b0 + e * 0.5f, e % 2 == 1 ? 0.05f : 0.028f, seed: (uint)(bar * 8 + e + 1), highPass: 6000f);
            }
        }
        foreach (var (beat, note, len) in Melody)
        {
            if (designer)
            {
                // a music box: high, bell-like, quieter
                Put(Synth.Pluck(Wave.Sine, N(note + 12), 0.4f + len * 0.3f, 1f), beat, 0.09f);
                Put(Synth.Pluck(Wave.Sine, N(note + 24), 0.25f, 1f), beat, 0.02f);
            }
            else
            {
                // In seconds, a little longer than the written length so that neighbours overlap:
                // a one-beat note lasts 0.6 s but rings for 0.81 s.
                float ring = len * Beat * 1.1f + 0.15f;
                Put(Synth.Pluck(Wave.Triangle, N(note), ring, 1f) with { lowPass = 3500f, sustain = 0.55f }, beat, 0.13f);
                Put(Synth.Pluck(Wave.Sine, N(note + 12), ring * 0.6f, 1f), beat, 0.03f);
            }
        }
        return o;
    }
}
