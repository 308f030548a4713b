using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>The game's short sound effects, made in code.</summary>
internal static class SoundRecipes
{
    /// <summary>A soft, bright tick for buttons.</summary>
    public static float[] ButtonClick()
    {
        var b = new float[Synth.Samples(0.09)];
        double ph = 0;
        Synth.Add(b, 0, 0.09, t =>
        {
            float f = 900f + 900f * MathF.Exp(-t * 70f);
            // Phase is counted in cycles and summed sample by sample, so the wave stays continuous
            // while the pitch falls from 1800 Hz towards 900; computing it as f * t would bend the
            // pitch wrongly.
            ph += f / Synth.Rate;
            return (Synth.Sine(ph) + 0.25f * Synth.Sine(ph * 2)) * Synth.Pluck(t, 0.0015f, 55f);
        });
        uint n = 12345;
        Synth.Add(b, 0, 0.006, t => Synth.Noise(ref n) * 0.35f * (1 - t / 0.006f));
        return Finish(b, 0.8f);
    }

    /// <summary>A rising, ringing arpeggio that settles on a major chord.</summary>
    public static float[] LevelComplete()
    {
        var b = new float[Synth.Samples(2.0)];
        float[] notes = { 72, 76, 79, 84 };
        // Each note starts 0.1 s later and is 0.1 s shorter, so all four end together at 1.6 s.
        for (int i = 0; i < notes.Length; i++) Instruments.Bell(b, i * 0.1, 1.6 - i * 0.1, notes[i], 0.5f);
        foreach (var n in new float[] { 72, 76, 79, 84, 88 }) Instruments.Bell(b, 0.42, 1.5, n, 0.22f);
        Synth.Reverb(b, 0.25f);
        return Finish(b, 0.85f);
    }

    /// <summary>Three falling notes with a sagging last one.</summary>
    public static float[] LevelFailed()
    {
        var b = new float[Synth.Samples(1.5)];
        (double at, float note, double len)[] steps = { (0, 67, 0.22), (0.24, 66, 0.22), (0.48, 65, 0.8) };
        foreach (var (at, note, len) in steps)
        {
            double ph = 0;
            float lp = 0, k = Synth.LowPassCoefficient(1800);
            // The last step is recognised by its pitch, so changing 65 in the table without
            // changing it here loses the sag and vibrato.
            bool last = note == 65;
            // The extra 0.1 s leaves room for the envelope's release; the last note then ends at
            // 1.38 s, inside the 1.5 s buffer.
            Synth.Add(b, at, len + 0.1, t =>
            {
                // The bend is in semitones: none until 0.25 s, -1.25 at 0.5 s, and the full -2.5
                // from 0.75 s.
                float bend = last ? -2.5f * Math.Clamp((t - 0.25f) / 0.5f, 0f, 1f) : 0f;
                float vib = last ? 0.25f * MathF.Sin(t * 2 * MathF.PI * 6f) : 0f;
                float f = Synth.MidiToHz(note + bend + vib);
                ph += f / Synth.Rate;
                float raw = Synth.Square(ph, f / Synth.Rate, 0.4) * 0.6f + Synth.Triangle(ph) * 0.4f;
                lp += (raw - lp) * k;
                return lp * Synth.Adsr(t, (float)len, 0.01f, 0.1f, 0.7f, 0.1f) * 0.6f;
            });
        }
        Synth.Reverb(b, 0.15f);
        return Finish(b, 0.8f);
    }

    /// <summary>A deep thump with a crunch: the ball striking something deadly.</summary>
    public static float[] Hit()
    {
        var b = new float[Synth.Samples(0.45)];
        double ph = 0;
        Synth.Add(b, 0, 0.45, t =>
        {
            // The pitch drops quickly from 155 Hz towards 45, which gives the thump.
            float f = 45f + 110f * MathF.Exp(-t * 25f);
            ph += f / Synth.Rate;
            return Synth.Sine(ph) * Synth.Pluck(t, 0.002f, 9f);
        });
        uint n = 777;
        float lp = 0, k = Synth.LowPassCoefficient(2500);
        Synth.Add(b, 0, 0.12, t =>
        {
            lp += (Synth.Noise(ref n) - lp) * k;
            return lp * 0.9f * Synth.Pluck(t, 0.001f, 35f);
        });
        return Finish(b, 0.9f);
    }

    /// <summary>Air rushing past: noise swept up and down.</summary>
    public static float[] Whoosh(float length = 0.4f)
    {
        var b = new float[Synth.Samples(length)];
        uint n = 4242;
        float lp = 0, hp = 0;
        Synth.Add(b, 0, length, t =>
        {
            float x = t / length;
            float cutoff = 300f + 2600f * MathF.Sin(MathF.PI * x);
            lp += (Synth.Noise(ref n) - lp) * Synth.LowPassCoefficient(cutoff);
            // hp follows only the slow part of lp, so lp - hp keeps a band between about 200 Hz
            // and the moving cutoff, which rises from 300 to 2900 Hz at the midpoint and returns.
            hp += (lp - hp) * Synth.LowPassCoefficient(200f);
            return (lp - hp) * MathF.Sin(MathF.PI * x);
        });
        return Finish(b, 0.7f);
    }

    /// <summary>A bubbly pop: something dropping into the hole; <paramref name="semitones"/> above the lowest.</summary>
    public static float[] Pop(float semitones = 0f)
    {
        var b = new float[Synth.Samples(0.16)];
        double ph = 0;
        float k = MathF.Pow(2f, semitones / 12f);
        Synth.Add(b, 0, 0.16, t =>
        {
            float f = (320f + 700f * (1 - MathF.Exp(-t * 30f))) * k;
            ph += f / Synth.Rate;
            return Synth.Sine(ph) * Synth.Pluck(t, 0.003f, 28f);
        });
        return Finish(b, 0.8f);
    }

    /// <summary>Steps of the pops' climb in a quick series of swallows: a major pentatonic scale over an octave and a half.</summary>
    public static readonly float[] PopSteps = { 0, 2, 4, 7, 9, 12, 14, 16 };

    /// <summary>A sparkling chime, for rewards and shields.</summary>
    public static float[] Chime()
    {
        var b = new float[Synth.Samples(1.4)];
        float[] notes = { 84, 88, 91, 96 };
        for (int i = 0; i < notes.Length; i++) Instruments.Bell(b, i * 0.06, 1.2, notes[i], 0.35f);
        Synth.Reverb(b, 0.3f);
        return Finish(b, 0.75f);
    }

    /// <summary>A dry wooden tick, for countdowns.</summary>
    public static float[] Tick()
    {
        var b = new float[Synth.Samples(0.06)];
        double ph = 0;
        Synth.Add(b, 0, 0.06, t =>
        {
            ph += 1800.0 / Synth.Rate;
            // The second partial is at 2.7 times the pitch, not a whole multiple, which makes the
            // tick sound struck rather than sung.
            return (Synth.Sine(ph) * 0.7f + Synth.Sine(ph * 2.7) * 0.3f) * Synth.Pluck(t, 0.0008f, 90f);
        });
        return Finish(b, 0.7f);
    }

    /// <summary>
    /// Works in place and returns the same array. The end fades come last, so that levelling cannot
    /// alter the faded ends.
    /// </summary>
    static float[] Finish(float[] b, float peak)
    {
        Synth.Master(b, peak);
        Synth.FadeEnds(b, 0.002f);
        return b;
    }
}
