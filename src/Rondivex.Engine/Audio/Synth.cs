namespace Rondivex.Engine;

/// <summary>
/// Small building blocks for making sounds in code: band-limited oscillators, envelopes, a one-pole
/// filter, a room reverb and a mixer that writes notes into a sample buffer. Mono, 44.1 kHz.
/// </summary>
public static class Synth
{
    public const int Rate = 44100;
    const int TableSize = 4096;
    static readonly float[] SineTable = BuildSine();

    static float[] BuildSine()
    {
        var t = new float[TableSize + 1];
        for (int i = 0; i <= TableSize; i++) t[i] = MathF.Sin(2 * MathF.PI * i / TableSize);
        return t;
    }

    /// <summary>Sine of a phase given in cycles.</summary>
    public static float Sine(double phase)
    {
        double p = phase - Math.Floor(phase);
        double x = p * TableSize;
        int i = (int)x;
        float f = (float)(x - i);
        return SineTable[i] + (SineTable[i + 1] - SineTable[i]) * f;
    }

    public static float Triangle(double phase)
    {
        double p = phase - Math.Floor(phase);
        return (float)(p < 0.5 ? 4 * p - 1 : 3 - 4 * p);
    }

    /// <summary>Correction that rounds off a jump in a waveform so that high notes do not alias.</summary>
    static float PolyBlep(double t, double dt)
    {
        if (t < dt) { t /= dt; return (float)(t + t - t * t - 1); }
        if (t > 1 - dt) { t = (t - 1) / dt; return (float)(t * t + t + t + 1); }
        return 0f;
    }

    public static float Saw(double phase, double dt)
    {
        double p = phase - Math.Floor(phase);
        return (float)(2 * p - 1) - PolyBlep(p, dt);
    }

    public static float Square(double phase, double dt, double duty = 0.5)
    {
        double p = phase - Math.Floor(phase);
        float v = p < duty ? 1f : -1f;
        v += PolyBlep(p, dt);
        double q = p - duty;
        q -= Math.Floor(q);
        v -= PolyBlep(q, dt);
        return v;
    }

    public static float MidiToHz(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    /// <summary>Attack, decay to the sustain level, hold, and release after <paramref name="gate"/> seconds.</summary>
    public static float Adsr(float t, float gate, float attack, float decay, float sustain, float release)
    {
        float level;
        float tt = Math.Min(t, gate);
        if (tt < attack) level = tt / Math.Max(attack, 1e-5f);
        else if (tt < attack + decay) level = 1f - (1f - sustain) * (tt - attack) / Math.Max(decay, 1e-5f);
        else level = sustain;
        if (t <= gate) return level;
        float r = (t - gate) / Math.Max(release, 1e-5f);
        return r >= 1f ? 0f : level * (1f - r);
    }

    /// <summary>Fast attack then exponential fall: the shape of plucked and struck sounds.</summary>
    public static float Pluck(float t, float attack, float decayRate) =>
        t < attack ? t / attack : MathF.Exp(-(t - attack) * decayRate);

    /// <summary>A one-pole low-pass coefficient for a cutoff in hertz.</summary>
    public static float LowPassCoefficient(float cutoff) => 1f - MathF.Exp(-2f * MathF.PI * Math.Min(cutoff, Rate * 0.45f) / Rate);

    public static int Samples(double seconds) => (int)Math.Round(seconds * Rate);

    /// <summary>Adds a generated sound into <paramref name="buffer"/> from <paramref name="start"/> seconds on; the generator gets the time since the start and returns the sample.</summary>
    public static void Add(float[] buffer, double start, double length, Func<float, float> sample)
    {
        int s0 = Samples(start), n = Samples(length);
        for (int i = 0; i < n; i++)
        {
            int k = s0 + i;
            if (k < 0) continue;
            if (k >= buffer.Length) break;
            buffer[k] += sample(i / (float)Rate);
        }
    }

    /// <summary>Deterministic noise in [-1, 1] from a running state.</summary>
    public static float Noise(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state & 0xFFFFFF) / (float)0x7FFFFF - 1f;
    }

    /// <summary>Mixes <paramref name="wet"/> parts of a small room (four combs and two all-passes) into the buffer.</summary>
    public static void Reverb(float[] buffer, float wet, float roomSize = 0.84f, float damping = 0.3f)
    {
        int[] combLengths = { 1557, 1617, 1491, 1422 };
        int[] allpassLengths = { 556, 441 };
        var output = new float[buffer.Length];
        foreach (var len in combLengths)
        {
            var line = new float[len];
            int idx = 0;
            float store = 0;
            for (int i = 0; i < buffer.Length; i++)
            {
                float o = line[idx];
                store = o * (1 - damping) + store * damping;
                line[idx] = buffer[i] * 0.015f + store * roomSize;
                output[i] += o;
                if (++idx == len) idx = 0;
            }
        }
        foreach (var len in allpassLengths)
        {
            var line = new float[len];
            int idx = 0;
            for (int i = 0; i < output.Length; i++)
            {
                float b = line[idx];
                float x = output[i];
                line[idx] = x + b * 0.5f;
                output[i] = b - x;
                if (++idx == len) idx = 0;
            }
        }
        for (int i = 0; i < buffer.Length; i++) buffer[i] += output[i] * wet * 3f;
    }

    /// <summary>An echo <paramref name="delay"/> seconds later, each repeat <paramref name="feedback"/> times the last.</summary>
    public static void Echo(float[] buffer, float delay, float feedback, float mix)
    {
        int d = Samples(delay);
        if (d <= 0) return;
        var line = new float[buffer.Length];
        for (int i = d; i < buffer.Length; i++)
        {
            line[i] = (buffer[i - d] + line[i - d]) * feedback;
            buffer[i] += line[i] * mix;
        }
    }

    /// <summary>Gentle saturation and scaling so that the loudest sample reaches <paramref name="peak"/>.</summary>
    public static float[] Master(float[] buffer, float peak = 0.89f)
    {
        float max = 1e-6f;
        foreach (var v in buffer) max = Math.Max(max, MathF.Abs(v));
        float drive = 1.4f / max;
        float norm = peak / MathF.Tanh(1.4f);
        for (int i = 0; i < buffer.Length; i++) buffer[i] = MathF.Tanh(buffer[i] * drive) * norm;
        return buffer;
    }

    /// <summary>Short fades at both ends so that a clip starts and stops without a click.</summary>
    public static void FadeEnds(float[] buffer, float seconds = 0.004f)
    {
        int n = Math.Min(Samples(seconds), buffer.Length / 2);
        for (int i = 0; i < n; i++)
        {
            float g = i / (float)n;
            buffer[i] *= g;
            buffer[^(i + 1)] *= g;
        }
    }
}
