/*
 * Generates every clip as an array of samples. A table pairs each key with a generator, and
 * RegisterAll hands the library a callback per row that runs the generator when a clip is wanted.
 * A generator allocates its buffer, mixes voices into it by addition through the Add helpers or
 * its own loop, and in most cases finishes with Normalize. Generators share no mutable state:
 * those needing noise create their own Random with a fixed seed, so the order of draws is part of
 * the sound.
 */
using System.Runtime.CompilerServices;
using WrenchRunner.Engine;
using WrenchRunner.Foundation;

namespace WrenchRunner.GameContent;

/// <summary>
/// The game's sounds and music, synthesised in code (mono, 22 050 Hz) and registered by key with
/// <see cref="AudioClipLibrary"/> when this assembly loads, so that audio records resolve their clips
/// whoever reads them first. Each clip is made on first use. Deterministic: the same clip every run.
/// </summary>
internal static class SynthesizedSounds
{
    /// <summary>
    /// Frequencies have to stay under half of this, 11 025 Hz, or they fold back as wrong pitches.
    /// The highest sine asked for below is about 7000 Hz, in GlassShatter.
    /// </summary>
    public const int SAMPLE_RATE = 22050;

    /// <summary>
    /// RegisterAll and SoundKeys both read this table, so a new sound needs only its generator and
    /// a row here.
    /// </summary>
    private static readonly (string Key, Func<float[]> Make)[] s_sounds =
    {
        ("sfx/button", Button),
        ("sfx/impact", Impact),
        ("sfx/glass_shatter", GlassShatter),
        ("sfx/glass_impact", GlassImpact),
        ("sfx/stealing_wrench", StealingWrench),
        ("sfx/stealing_completed", StealingCompleted),
        ("sfx/lockpick", Lockpick),
        ("sfx/prison_bars", PrisonBars),
        ("sfx/cash_beep", CashBeep),
        ("sfx/terminal_button_beep", TerminalButtonBeep),
        ("music/main_music", MainMusic),
        ("music/heist_music", HeistMusic),
    };

#pragma warning disable CA2255 // The clips are content of this assembly and must be known before any audio record is read.
    /// <summary>
    /// The runtime calls this by itself, which requires a static, parameterless method returning
    /// void that is reachable from the whole assembly.
    /// </summary>
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterAll()
    {
        // The callback captures the key and generator of its own row, and make() runs only inside
        // it, so registering costs no synthesis.
        foreach (var (key, make) in s_sounds) AudioClipLibrary.Register(key, () => AudioClip.Create(key, make(), 1, SAMPLE_RATE));
    }

    internal static IEnumerable<string> SoundKeys => s_sounds.Select(static s => s.Key);

    // ---------------- sound effects ----------------

    private static float[] Button()
    {
        var b = new float[Samples(0.06f)];
        for (int i = 0; i < b.Length; i++)
        {
            float t = T(i);
            // Not normalised: the two amplitudes add up to at most 0.8, so the result cannot clip.
            // At the end of the clip the louder part has decayed to exp(-5.4), under half a
            // percent, so it stops without a click.
            b[i] = 0.55f * MathF.Sin(Tau * 1750f * t) * MathF.Exp(-t * 90f) + 0.25f * MathF.Sin(Tau * 3600f * t) * MathF.Exp(-t * 160f);
        }
        return b;
    }

    private static float[] Impact()
    {
        var rng = new Random(11);
        var b = new float[Samples(0.45f)];
        float low = 0f;
        for (int i = 0; i < b.Length; i++)
        {
            float t = T(i);
            // Falls from 160 towards 70. Because it multiplies t directly instead of being summed
            // as in AddKick, the pitch heard drops faster and dips to about 58 Hz near 0.11 s
            // before settling.
            float freq = 70f + 90f * MathF.Exp(-t * 18f);
            // A one-pole low-pass: each step moves 8 percent of the way to the new noise value,
            // leaving a rumble. That also makes it quiet, hence the larger 1.6 gain below.
            low += (Noise(rng) - low) * 0.08f;
            b[i] = 0.8f * MathF.Sin(Tau * freq * t) * MathF.Exp(-t * 9f) + 1.6f * low * MathF.Exp(-t * 14f);
        }
        return Normalize(b, 0.9f);
    }

    private static float[] GlassShatter()
    {
        var rng = new Random(23);
        var b = new float[Samples(1.3f)];
        float previous = 0f;
        for (int i = 0; i < b.Length; i++)
        {
            float t = T(i);
            float n = Noise(rng);
            // The difference between neighbouring noise samples suppresses low frequencies and
            // leaves the hiss. The 31 Hz factor below makes it flutter between 0.2 and 1.
            float high = n - previous;
            previous = n;
            b[i] = 0.5f * high * MathF.Exp(-t * 4.5f) * (0.6f + 0.4f * MathF.Sin(Tau * 31f * t));
        }
        for (int shard = 0; shard < 38; shard++)
        {
            // The power crowds shards towards the start: a draw of 0.5 gives 0.5^1.8 * 0.9, about
            // 0.26 s. Later shards are quieter. Even the latest, starting near 0.9 s and lasting
            // at most 6 / 28 = 0.21 s, ends inside the 1.3 s buffer.
            float start = (float)(Math.Pow(rng.NextDouble(), 1.8) * 0.9);
            float freq = 2200f + (float)rng.NextDouble() * 4800f;
            AddPartial(b, start, freq, 0.18f * (1f - start), 28f + (float)rng.NextDouble() * 30f);
        }
        return Normalize(b, 0.85f);
    }

    private static float[] GlassImpact()
    {
        var rng = new Random(5);
        var b = new float[Samples(0.5f)];
        for (int i = 0; i < b.Length; i++) b[i] = 0.25f * Noise(rng) * MathF.Exp(-T(i) * 60f);
        // The frequencies are not whole multiples of each other, which gives a glassy ring instead
        // of a musical note. Higher partials are quieter and die sooner.
        AddPartial(b, 0f, 2480f, 0.45f, 11f);
        AddPartial(b, 0f, 3710f, 0.3f, 15f);
        AddPartial(b, 0f, 5630f, 0.15f, 22f);
        return Normalize(b, 0.8f);
    }

    private static float[] StealingWrench()
    {
        var rng = new Random(7);
        var b = new float[Samples(0.75f)];
        for (int click = 0; click < 9; click++)
        {
            // Nine clicks 0.08 s apart, the last at 0.64 s. Its longest partial lasts 6 / 55 =
            // 0.11 s and just fits into 0.75 s, so more clicks need a longer buffer.
            float start = click * 0.08f;
            int from = Samples(start);
            for (int i = from; i < Math.Min(b.Length, from + Samples(0.05f)); i++)
            {
                float t = T(i - from);
                b[i] += 0.5f * Noise(rng) * MathF.Exp(-t * 140f);
            }
            AddPartial(b, start, 3150f + click % 2 * 240f, 0.3f, 70f);
            AddPartial(b, start, 1220f, 0.15f, 55f);
        }
        return Normalize(b, 0.8f);
    }

    private static float[] StealingCompleted()
    {
        var b = new float[Samples(0.7f)];
        // Two steps upwards: 659 Hz first, then 988 Hz with its quieter companion at 1319 Hz while
        // the first note still sounds.
        AddTone(b, 0f, 0.35f, Note(76), 0.45f, 7f);
        AddTone(b, 0.12f, 0.55f, Note(83), 0.45f, 5f);
        AddTone(b, 0.12f, 0.55f, Note(88), 0.2f, 6f);
        return Normalize(b, 0.8f);
    }

    private static float[] Lockpick()
    {
        var rng = new Random(13);
        var b = new float[Samples(0.65f)];
        float[] ticks = { 0f, 0.07f, 0.19f, 0.24f, 0.38f, 0.45f, 0.58f };
        foreach (var start in ticks)
        {
            AddPartial(b, start, 4200f + (float)rng.NextDouble() * 900f, 0.35f, 120f);
            AddPartial(b, start, 2100f, 0.15f, 90f);
        }
        return Normalize(b, 0.7f);
    }

    private static float[] PrisonBars()
    {
        var rng = new Random(3);
        var b = new float[Samples(1.8f)];
        for (int i = 0; i < Samples(0.04f); i++) b[i] = 0.6f * Noise(rng) * MathF.Exp(-T(i) * 80f);
        float[] partials = { 196f, 523f, 917f, 1433f, 2087f };
        for (int p = 0; p < partials.Length; p++) AddPartial(b, 0f, partials[p], 0.35f / (p + 1), 2.2f + p * 1.1f);
        // A weaker second strike. Its 203 Hz against the 196 Hz partial still ringing makes a slow
        // beat of 7 Hz.
        AddPartial(b, 0.22f, 203f, 0.12f, 3f);
        return Normalize(b, 0.9f);
    }

    private static float[] CashBeep()
    {
        var b = new float[Samples(0.16f)];
        for (int i = 0; i < b.Length; i++)
        {
            float t = T(i);
            // Rises over 2.5 ms and falls over the last 8 ms to avoid clicks. The 0.16 must match
            // the buffer length, or the fade ends in the wrong place.
            float envelope = MathF.Min(1f, t * 400f) * MathF.Min(1f, (0.16f - t) * 120f);
            b[i] = 0.5f * envelope * (MathF.Sin(Tau * 2300f * t) + 0.2f * MathF.Sin(Tau * 4600f * t));
        }
        return b;
    }

    private static float[] TerminalButtonBeep()
    {
        var b = new float[Samples(0.09f)];
        for (int i = 0; i < b.Length; i++)
        {
            float t = T(i);
            float envelope = MathF.Min(1f, t * 500f) * MathF.Min(1f, (0.09f - t) * 150f);
            b[i] = 0.35f * envelope * SoftSquare(1180f * t);
        }
        return b;
    }

    // ---------------- music ----------------

    /// <summary>A relaxed loop: 16 bars at 96 beats a minute over Am, F, C, G.</summary>
    private static float[] MainMusic()
    {
        const float bpm = 96f;
        float beat = 60f / bpm;
        int[][] chords = { new[] { 57, 60, 64 }, new[] { 53, 57, 60 }, new[] { 48, 52, 55 }, new[] { 55, 59, 62 } };
        // A beat is 0.625 s and a bar 2.5 s, so the loop lasts 40 s. Each voice below ends within
        // its own bar, so no tail is cut at the loop point.
        var b = new float[Samples(16 * 4 * beat)];
        var rng = new Random(17);
        for (int bar = 0; bar < 16; bar++)
        {
            var chord = chords[bar % 4];
            float barStart = bar * 4 * beat;
            foreach (var note in chord) AddPad(b, barStart, 4 * beat, Note(note), 0.07f);
            for (int step = 0; step < 8; step++)
            {
                float at = barStart + step * beat / 2f;
                // The bass relies on the root being first in each chord. It plays an octave down,
                // and a fifth higher on step 6: for the first chord 45 (110 Hz), then 52 (165 Hz).
                int bassNote = chord[0] - 12 + (step == 6 ? 7 : 0);
                if (step % 2 == 0 || step == 3) AddPluck(b, at, beat * 0.45f, Note(bassNote), 0.32f);
                AddHat(b, at + beat / 4f, rng, step % 2 == 0 ? 0.05f : 0.03f);
            }
            for (int k = 0; k < 4; k++)
            {
                if (k % 2 == 0) AddKick(b, barStart + k * beat, 0.5f);
                else AddSnare(b, barStart + k * beat, rng, 0.16f);
            }
            if (bar % 2 == 1)
            {
                // Only odd bars get a melody, so with four chords it falls on the second and
                // fourth: 72, 69, 65, 69 over the second.
                int[] melody = { chord[2] + 12, chord[1] + 12, chord[0] + 12, chord[1] + 12 };
                for (int m = 0; m < melody.Length; m++) AddTone(b, barStart + m * beat, beat * 0.9f, Note(melody[m]), 0.09f, 3f);
            }
        }
        return Normalize(b, 0.8f);
    }

    /// <summary>A driving loop: 16 bars at 140 beats a minute over Dm, Bb, Gm, A with an eighth-note ostinato.</summary>
    private static float[] HeistMusic()
    {
        const float bpm = 140f;
        float beat = 60f / bpm;
        int[][] chords = { new[] { 50, 53, 57 }, new[] { 46, 50, 53 }, new[] { 43, 46, 50 }, new[] { 45, 49, 52 } };
        var b = new float[Samples(16 * 4 * beat)];
        var rng = new Random(29);
        for (int bar = 0; bar < 16; bar++)
        {
            var chord = chords[bar % 4];
            float barStart = bar * 4 * beat;
            for (int step = 0; step < 8; step++)
            {
                float at = barStart + step * beat / 2f;
                AddPluck(b, at, beat * 0.4f, Note(chord[0] - 12), 0.3f);
                // Three chord notes cycle over eight steps, an octave up and two octaves up for
                // the last two. The first chord gives 62, 65, 69, 62, 65, 69, 74, 77.
                int arp = chord[step % 3] + 12 + (step >= 6 ? 12 : 0);
                AddTone(b, at, beat * 0.35f, Note(arp), 0.07f, 9f);
                AddHat(b, at, rng, 0.04f);
            }
            for (int k = 0; k < 4; k++)
            {
                AddKick(b, barStart + k * beat, 0.55f);
                if (k % 2 == 1) AddSnare(b, barStart + k * beat, rng, 0.22f);
            }
            AddPad(b, barStart, 4 * beat, Note(chord[1] + 12), 0.05f);
        }
        return Normalize(b, 0.85f);
    }

    // ---------------- building blocks ----------------

    private const float Tau = MathF.PI * 2f;

    private static int Samples(float seconds) => (int)(seconds * SAMPLE_RATE);

    /// <summary>
    /// The cast matters: integer division would give 0 for the whole first second.
    /// </summary>
    private static float T(int sample) => sample / (float)SAMPLE_RATE;

    /// <summary>
    /// Note 69 is 440 Hz and each 12 steps double the frequency, so 57 gives 220 Hz.
    /// </summary>
    private static float Note(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    private static float Noise(Random rng) => (float)(rng.NextDouble() * 2.0 - 1.0);

    /// <summary>
    /// Phase counts cycles, not radians, so callers pass frequency times time. The tanh flattens
    /// the sine into a rounded square within -1 to 1.
    /// </summary>
    private static float SoftSquare(float phase) => MathF.Tanh(3f * MathF.Sin(Tau * phase));

    /// <summary>
    /// Adds a decaying sine, stopping at 6 / decay seconds, where exp(-6) leaves about 0.25
    /// percent, or at the end of the buffer. Decay must be above zero and start not negative; a
    /// start past the end adds nothing.
    /// </summary>
    private static void AddPartial(float[] b, float start, float freq, float amplitude, float decay)
    {
        int from = Samples(start);
        int length = Math.Min(b.Length - from, Samples(6f / decay));
        for (int i = 0; i < length; i++)
        {
            float t = T(i);
            b[from + i] += amplitude * MathF.Sin(Tau * freq * t) * MathF.Exp(-t * decay);
        }
    }

    private static void AddTone(float[] b, float start, float duration, float freq, float amplitude, float decay)
    {
        int from = Samples(start);
        int length = Math.Min(b.Length - from, Samples(duration));
        for (int i = 0; i < length; i++)
        {
            float t = T(i);
            // A 5 ms rise, the decay, and a 17 ms fade before the end of the note. If the buffer
            // ends first, the fade is lost.
            float envelope = MathF.Min(1f, t * 200f) * MathF.Exp(-t * decay) * MathF.Min(1f, (duration - t) * 60f);
            b[from + i] += amplitude * envelope * (MathF.Sin(Tau * freq * t) + 0.3f * MathF.Sin(Tau * 2f * freq * t));
        }
    }

    private static void AddPad(float[] b, float start, float duration, float freq, float amplitude)
    {
        int from = Samples(start);
        int length = Math.Min(b.Length - from, Samples(duration));
        for (int i = 0; i < length; i++)
        {
            float t = T(i);
            // A quarter of a second each way, so a 2.5 s bar holds full level for 2 s, and a pad
            // shorter than 0.5 s never reaches it. The second sine, 0.3 percent sharp, drifts
            // against the first and makes the sound move slowly.
            float envelope = MathF.Min(1f, t * 4f) * MathF.Min(1f, (duration - t) * 4f);
            float v = MathF.Sin(Tau * freq * t) + 0.5f * MathF.Sin(Tau * freq * 1.003f * t) + 0.25f * MathF.Sin(Tau * 2f * freq * t);
            b[from + i] += amplitude * envelope * v;
        }
    }

    private static void AddPluck(float[] b, float start, float duration, float freq, float amplitude)
    {
        int from = Samples(start);
        int length = Math.Min(b.Length - from, Samples(duration));
        for (int i = 0; i < length; i++)
        {
            float t = T(i);
            float envelope = MathF.Min(1f, t * 300f) * MathF.Exp(-t * 6f) * MathF.Min(1f, (duration - t) * 80f);
            b[from + i] += amplitude * envelope * SoftSquare(freq * t) * 0.6f;
        }
    }

    private static void AddKick(float[] b, float start, float amplitude)
    {
        int from = Samples(start);
        int length = Math.Min(b.Length - from, Samples(0.3f));
        float phase = 0f;
        for (int i = 0; i < length; i++)
        {
            float t = T(i);
            // Phase is summed in cycles per sample, so the pitch slides smoothly from 155 to 45 Hz
            // without jumps in the wave.
            phase += (45f + 110f * MathF.Exp(-t * 35f)) / SAMPLE_RATE;
            b[from + i] += amplitude * MathF.Sin(Tau * phase) * MathF.Exp(-t * 12f);
        }
    }

    private static void AddSnare(float[] b, float start, Random rng, float amplitude)
    {
        int from = Samples(start);
        int length = Math.Min(b.Length - from, Samples(0.2f));
        for (int i = 0; i < length; i++)
        {
            float t = T(i);
            // Noise over a 190 Hz body that dies faster, so the tail is mostly noise. One draw is
            // taken per sample, so changing the length shifts the noise of later hits.
            b[from + i] += amplitude * (Noise(rng) * MathF.Exp(-t * 22f) + 0.5f * MathF.Sin(Tau * 190f * t) * MathF.Exp(-t * 30f));
        }
    }

    private static void AddHat(float[] b, float start, Random rng, float amplitude)
    {
        int from = Samples(start);
        int length = Math.Min(b.Length - from, Samples(0.05f));
        float previous = 0f;
        for (int i = 0; i < length; i++)
        {
            float n = Noise(rng);
            b[from + i] += amplitude * (n - previous) * MathF.Exp(-T(i) * 90f);
            previous = n;
        }
    }

    /// <summary>
    /// Scales in place and returns the same array, raising quiet mixes as well as lowering loud
    /// ones: a maximum of 1.8 with a peak of 0.9 gives a factor of 0.5. It has to come after all
    /// mixing. A silent buffer is returned untouched, which avoids dividing by zero.
    /// </summary>
    private static float[] Normalize(float[] b, float peak)
    {
        float max = 0f;
        foreach (var s in b) max = MathF.Max(max, MathF.Abs(s));
        if (max <= 0f) return b;
        float k = peak / max;
        for (int i = 0; i < b.Length; i++) b[i] *= k;
        return b;
    }
}
