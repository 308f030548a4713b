/*
 * Adds single notes and drum hits to a mono sample buffer. Each method keeps its oscillator
 * phases, filter memory and noise state in locals that its lambda captures, and hands the lambda
 * to Synth.Add, which calls it sample by sample in time order. The lambda moves that state on by
 * one sample per call, so it only works when called in that order. State belongs to one note, so
 * overlapping notes simply sum. Times are in seconds, notes are MIDI numbers, and samples outside
 * the buffer are dropped.
 */
namespace Rondivex.Engine;

/// <summary>The voices the music is played with; each adds one note into a buffer.</summary>
public static class Instruments
{
    /// <summary>Round bass: a sine with a little filtered saw for bite.</summary>
    public static void Bass(float[] b, double at, double len, float note, float amp)
    {
        float f = Synth.MidiToHz(note);
        double ph = 0;
        float lp = 0, k = Synth.LowPassCoefficient(700);
        // The extra 0.06 s matches the release passed to Adsr, so the note fades to zero before
        // writing ends; a shorter tail would cut it off with a click.
        Synth.Add(b, at, len + 0.06, t =>
        {
            // Phase counts cycles: note 69 is 440 Hz and adds 440 / 44100, about 0.01, per sample.
            // It may grow past 1 because the oscillators use only its fraction.
            ph += f / Synth.Rate;
            lp += (Synth.Saw(ph, f / Synth.Rate) - lp) * k;
            return (Synth.Sine(ph) * 0.8f + lp * 0.35f) * Synth.Adsr(t, (float)len, 0.006f, 0.12f, 0.75f, 0.06f) * amp;
        });
    }

    /// <summary>Plucked synth: a saw whose brightness falls quickly after the attack.</summary>
    public static void Pluck(float[] b, double at, float note, float amp, float decay = 9f, float brightness = 3500f)
    {
        float f = Synth.MidiToHz(note);
        double ph = 0;
        float lp = 0;
        // Stops when the envelope has fallen to about e^-6 (0.0025), but after 1.2 s at the
        // latest: decay 9 gives 0.67 s.
        Synth.Add(b, at, Math.Min(1.2, 6.0 / decay), t =>
        {
            ph += f / Synth.Rate;
            // The cutoff falls from 3800 Hz at the start to about 1160 Hz after 0.1 s by default,
            // so the filter coefficient is worked out again for each sample.
            float cutoff = 300f + brightness * MathF.Exp(-t * 14f);
            lp += (Synth.Saw(ph, f / Synth.Rate) - lp) * Synth.LowPassCoefficient(cutoff);
            return lp * Synth.Pluck(t, 0.002f, decay) * amp;
        });
    }

    /// <summary>Soft pad: two slightly detuned saws through a gentle filter, slow to swell.</summary>
    public static void Pad(float[] b, double at, double len, float note, float amp, float cutoff = 1100f)
    {
        float f = Synth.MidiToHz(note);
        // Different starting phases keep the two saws from beginning in step.
        double p1 = 0, p2 = 0.3;
        float lp = 0, k = Synth.LowPassCoefficient(cutoff);
        Synth.Add(b, at, len + 0.5, t =>
        {
            // At 440 Hz the saws run at 441.3 and 438.7 Hz and drift in and out of step about 2.6
            // times a second.
            p1 += f * 1.003 / Synth.Rate;
            p2 += f * 0.997 / Synth.Rate;
            float raw = (Synth.Saw(p1, f / Synth.Rate) + Synth.Saw(p2, f / Synth.Rate)) * 0.5f;
            lp += (raw - lp) * k;
            return lp * Synth.Adsr(t, (float)len, 0.35f, 0.3f, 0.8f, 0.5f) * amp;
        });
    }

    /// <summary>Electric piano: a sine with a bell-like overtone and a slow tremolo.</summary>
    public static void EPiano(float[] b, double at, double len, float note, float amp)
    {
        float f = Synth.MidiToHz(note);
        double p1 = 0, p2 = 0;
        Synth.Add(b, at, len + 0.4, t =>
        {
            p1 += f / Synth.Rate;
            p2 += f * 4.0 / Synth.Rate;
            // Swings between 0.85 and 1, 4.5 times a second.
            float trem = 1f - 0.15f * (0.5f + 0.5f * MathF.Sin(t * 2 * MathF.PI * 4.5f));
            float v = Synth.Sine(p1) + Synth.Sine(p2) * 0.25f * MathF.Exp(-t * 12f);
            // Pluck makes the note die away while held; this Adsr, with full sustain, only adds
            // the fade after len.
            return v * trem * Synth.Pluck(t, 0.004f, 2.2f) * Synth.Adsr(t, (float)len, 0.001f, 0, 1, 0.3f) * amp;
        });
    }

    /// <summary>Breathy flute: a triangle with vibrato that grows in, plus a little air.</summary>
    public static void Flute(float[] b, double at, double len, float note, float amp)
    {
        float f = Synth.MidiToHz(note);
        double ph = 0;
        // The noise generator would stay at zero for ever from a zero state, so the lowest bit is
        // forced on. Seeding from the note makes the same note sound the same each time.
        uint n = (uint)(note * 7919) | 1;
        float lp = 0, k = Synth.LowPassCoefficient(3000);
        Synth.Add(b, at, len + 0.15, t =>
        {
            float vib = 1f + 0.006f * MathF.Min(1f, t * 2.5f) * MathF.Sin(t * 2 * MathF.PI * 5.2f);
            // Vibrato scales the phase step, not the phase, so the wave stays continuous as the
            // pitch moves.
            ph += f * vib / Synth.Rate;
            lp += (Synth.Noise(ref n) - lp) * k;
            return (Synth.Triangle(ph) * 0.85f + Synth.Sine(ph * 2) * 0.1f + lp * 0.06f) * Synth.Adsr(t, (float)len, 0.06f, 0.1f, 0.85f, 0.15f) * amp;
        });
    }

    /// <summary>Chip-tune square with a chosen pulse width and a late vibrato.</summary>
    public static void Chip(float[] b, double at, double len, float note, float amp, double duty, bool vibrato)
    {
        float f = Synth.MidiToHz(note);
        double ph = 0;
        Synth.Add(b, at, len + 0.03, t =>
        {
            float vib = vibrato && t > 0.15f ? 1f + 0.01f * MathF.Sin(t * 2 * MathF.PI * 6f) : 1f;
            ph += f * vib / Synth.Rate;
            return Synth.Square(ph, f / Synth.Rate, duty) * Synth.Adsr(t, (float)len, 0.003f, 0.08f, 0.7f, 0.03f) * amp;
        });
    }

    /// <summary>Chip-tune bass: a stepped triangle.</summary>
    public static void ChipBass(float[] b, double at, double len, float note, float amp)
    {
        float f = Synth.MidiToHz(note);
        double ph = 0;
        Synth.Add(b, at, len + 0.02, t =>
        {
            ph += f / Synth.Rate;
            // Rounds to the nearest eighth: 0.3 becomes 2.4, then 2, then 0.25.
            float tri = MathF.Round(Synth.Triangle(ph) * 8f) / 8f;
            return tri * Synth.Adsr(t, (float)len, 0.002f, 0, 1, 0.02f) * amp;
        });
    }

    /// <summary>Wooden marimba bar: a sine with a quickly fading fourth harmonic.</summary>
    public static void Marimba(float[] b, double at, float note, float amp)
    {
        float f = Synth.MidiToHz(note);
        double p1 = 0, p2 = 0;
        Synth.Add(b, at, 0.9, t =>
        {
            p1 += f / Synth.Rate;
            p2 += f * 3.93 / Synth.Rate;
            // The overtone fades at rate 30 against 5.5 for the body, so it is heard mainly in the
            // strike.
            return (Synth.Sine(p1) * Synth.Pluck(t, 0.002f, 5.5f) + Synth.Sine(p2) * 0.3f * Synth.Pluck(t, 0.001f, 30f)) * amp;
        });
    }

    /// <summary>Whistle: a pure sine with a slow vibrato.</summary>
    public static void Whistle(float[] b, double at, double len, float note, float amp)
    {
        float f = Synth.MidiToHz(note);
        double ph = 0;
        Synth.Add(b, at, len + 0.1, t =>
        {
            ph += f * (1f + 0.005f * MathF.Sin(t * 2 * MathF.PI * 5f)) / Synth.Rate;
            return Synth.Sine(ph) * Synth.Adsr(t, (float)len, 0.03f, 0.1f, 0.8f, 0.1f) * amp;
        });
    }

    /// <summary>A bell tone: a sine with two brighter partials that die away faster.</summary>
    public static void Bell(float[] b, double at, double len, float note, float amp)
    {
        float f = Synth.MidiToHz(note);
        double p1 = 0, p2 = 0, p3 = 0;
        // No release follows len: the partials fall at their own rates, and after 2 s the slowest
        // is near 0.002.
        Synth.Add(b, at, len, t =>
        {
            p1 += f / Synth.Rate;
            p2 += f * 2.0 / Synth.Rate;
            p3 += f * 3.01 / Synth.Rate;
            float body = Synth.Sine(p1) * Synth.Pluck(t, 0.003f, 3.2f);
            float shine = Synth.Sine(p2) * 0.35f * Synth.Pluck(t, 0.002f, 7f) + Synth.Sine(p3) * 0.18f * Synth.Pluck(t, 0.001f, 12f);
            return (body + shine) * amp;
        });
    }


    // ---- Drums ----

    public static void Kick(float[] b, double at, float amp)
    {
        double ph = 0;
        Synth.Add(b, at, 0.35, t =>
        {
            // Pitch drops from 158 Hz towards 48 Hz, passing about 70 Hz at 0.05 s; summing the
            // phase step by step keeps the sweep smooth.
            float f = 48f + 110f * MathF.Exp(-t * 32f);
            ph += f / Synth.Rate;
            return Synth.Sine(ph) * Synth.Pluck(t, 0.001f, 11f) * amp;
        });
    }

    /// <summary>
    /// Hand clap: noise kept roughly between 700 and 2600 Hz by subtracting a lower low-pass from a
    /// higher one. The same seed gives the same clap.
    /// </summary>
    public static void Clap(float[] b, double at, float amp, uint seed)
    {
        uint n = seed | 1;
        float lp = 0, hp = 0;
        Synth.Add(b, at, 0.25, t =>
        {
            float x = Synth.Noise(ref n);
            lp += (x - lp) * Synth.LowPassCoefficient(2600);
            hp += (lp - hp) * Synth.LowPassCoefficient(700);
            // The 100 Hz sine changes sign every 5 ms, giving three loud bursts in the first 30 ms
            // before the plain tail.
            float bursts = t < 0.03f ? (MathF.Sin(t * 2 * MathF.PI * 100f) > 0 ? 1f : 0.3f) : 1f;
            return (lp - hp) * bursts * Synth.Pluck(t, 0.001f, 18f) * amp * 2f;
        });
    }

    /// <summary>
    /// Snare drum: filtered noise over a 190 Hz tone that fades faster, leaving the noise as the
    /// tail.
    /// </summary>
    public static void Snare(float[] b, double at, float amp, uint seed)
    {
        uint n = seed | 1;
        double ph = 0;
        float lp = 0;
        Synth.Add(b, at, 0.2, t =>
        {
            ph += 190.0 / Synth.Rate;
            lp += (Synth.Noise(ref n) - lp) * Synth.LowPassCoefficient(5000);
            return (lp * 0.8f * Synth.Pluck(t, 0.001f, 20f) + Synth.Sine(ph) * 0.5f * Synth.Pluck(t, 0.001f, 30f)) * amp;
        });
    }

    /// <summary>Hi-hat: high noise, closed (short) or open (ringing).</summary>
    public static void Hat(float[] b, double at, float amp, uint seed, bool open = false)
    {
        uint n = seed | 1;
        float lp = 0;
        float decay = open ? 14f : 70f;
        Synth.Add(b, at, open ? 0.3 : 0.07, t =>
        {
            float x = Synth.Noise(ref n);
            lp += (x - lp) * Synth.LowPassCoefficient(6000);
            // Noise minus its low-passed copy leaves the high part.
            return (x - lp) * Synth.Pluck(t, 0.0005f, decay) * amp;
        });
    }

    /// <summary>Shaker: soft high noise with a short swell.</summary>
    public static void Shaker(float[] b, double at, float amp, uint seed)
    {
        uint n = seed | 1;
        float lp = 0;
        Synth.Add(b, at, 0.09, t =>
        {
            float x = Synth.Noise(ref n);
            lp += (x - lp) * Synth.LowPassCoefficient(4000);
            return (x - lp) * Synth.Pluck(t, 0.012f, 45f) * amp;
        });
    }

    /// <summary>Chip-tune noise drum: held noise samples give the gritty colour of old sound chips.</summary>
    public static void ChipNoise(float[] b, double at, float amp, uint seed, float length, int hold)
    {
        uint n = seed | 1;
        float held = 0;
        int i = 0;
        Synth.Add(b, at, length, t =>
        {
            // Draws a new value every hold samples, beginning with the first; hold 4 gives 11025
            // values a second. A hold of 0 would throw on the remainder.
            if (i++ % hold == 0) held = Synth.Noise(ref n);
            // Dividing by length scales the fall to end near e^-6 whatever the length.
            return held * Synth.Pluck(t, 0.001f, 6f / length) * amp;
        });
    }
}
