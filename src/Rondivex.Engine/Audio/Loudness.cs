namespace Rondivex.Engine;

/// <summary>
/// Loudness of mono samples as people hear it (ITU-R BS.1770: K-weighted mean square, in LUFS), and the levelling of a
/// clip to a loudness, so that effects and music made in code sit where they are meant to in the mix whatever their
/// recipe does. Two readings: the integrated loudness of a whole piece (gated 400 ms blocks, for music) and the
/// loudest 400 ms (a short effect is heard by its peak moment).
/// </summary>
public static class Loudness
{
    const double Window = 0.4, Hop = 0.1;

    /// <summary>The loudest 400 ms of the samples (a clip shorter than that is read with the silence after it), in LUFS.</summary>
    public static double LoudestMoment(ReadOnlySpan<float> samples, int rate)
    {
        var power = Weighted(samples, rate);
        int w = (int)(Window * rate), hop = (int)(Hop * rate);
        double best = 0;
        for (int start = 0; start == 0 || start + w <= power.Length; start += hop)
            best = Math.Max(best, MeanOf(power, start, w));
        return ToLufs(best);
    }

    /// <summary>The integrated loudness of the samples (blocks of 400 ms, 75 % overlap, gated at −70 LUFS and 10 LU under their mean), in LUFS.</summary>
    public static double Integrated(ReadOnlySpan<float> samples, int rate)
    {
        var power = Weighted(samples, rate);
        int w = (int)(Window * rate), hop = (int)(Hop * rate);
        var blocks = new List<double>();
        for (int start = 0; start == 0 || start + w <= power.Length; start += hop) blocks.Add(MeanOf(power, start, w));
        var loud = blocks.Where(z => ToLufs(z) > -70).ToList();
        if (loud.Count == 0) return double.NegativeInfinity;
        double relative = ToLufs(loud.Average()) - 10;
        var gated = loud.Where(z => ToLufs(z) > relative).ToList();
        return ToLufs(gated.Count > 0 ? gated.Average() : loud.Average());
    }

    /// <summary>The largest sample, in dB of full scale.</summary>
    public static double PeakDb(ReadOnlySpan<float> samples)
    {
        float max = 0;
        foreach (var v in samples) max = Math.Max(max, Math.Abs(v));
        return max > 0 ? 20 * Math.Log10(max) : double.NegativeInfinity;
    }

    /// <summary>
    /// Scales <paramref name="samples"/> in place so that their loudness (the loudest moment, or the integrated loudness
    /// with <paramref name="integrated"/>) is <paramref name="target"/> LUFS, but no sample above <paramref name="ceilingDb"/>
    /// dB of full scale: a clip whose peaks would pass the ceiling ends up quieter than asked. Returns the gain applied, in dB.
    /// </summary>
    public static double LevelTo(float[] samples, int rate, double target, bool integrated = false, double ceilingDb = -1)
    {
        double now = integrated ? Integrated(samples, rate) : LoudestMoment(samples, rate);
        if (double.IsNegativeInfinity(now)) return 0;
        double gain = target - now;
        double peak = PeakDb(samples);
        if (peak + gain > ceilingDb) gain = ceilingDb - peak;
        float k = (float)Math.Pow(10, gain / 20);
        for (int i = 0; i < samples.Length; i++) samples[i] *= k;
        return gain;
    }

    static double ToLufs(double meanSquare) => meanSquare > 0 ? -0.691 + 10 * Math.Log10(meanSquare) : double.NegativeInfinity;

    static double MeanOf(double[] power, int start, int count)
    {
        double sum = 0;
        int end = Math.Min(power.Length, start + count);
        for (int i = start; i < end; i++) sum += power[i];
        return sum / count;
    }

    /// <summary>The squared K-weighted samples (a high shelf for the head's effect, then a high pass), padded to one window.</summary>
    static double[] Weighted(ReadOnlySpan<float> samples, int rate)
    {
        int n = Math.Max(samples.Length, (int)(Window * rate));
        var shelf = Shelf(rate);
        var pass = HighPass(rate);
        var power = new double[n];
        double s1 = 0, s2 = 0, p1 = 0, p2 = 0;
        for (int i = 0; i < n; i++)
        {
            double x = i < samples.Length ? samples[i] : 0;
            // Transposed direct form II, one biquad after the other.
            double y = shelf.B0 * x + s1;
            s1 = shelf.B1 * x - shelf.A1 * y + s2;
            s2 = shelf.B2 * x - shelf.A2 * y;
            double z = pass.B0 * y + p1;
            p1 = pass.B1 * y - pass.A1 * z + p2;
            p2 = pass.B2 * y - pass.A2 * z;
            power[i] = z * z;
        }
        return power;
    }

    readonly record struct Biquad(double B0, double B1, double B2, double A1, double A2);

    static Biquad Shelf(int rate)
    {
        const double f0 = 1681.974450955533, gainDb = 3.999843853973347, q = 0.7071752369554196;
        double k = Math.Tan(Math.PI * f0 / rate), vh = Math.Pow(10, gainDb / 20), vb = Math.Pow(vh, 0.4996667741545416);
        double a0 = 1 + k / q + k * k;
        return new Biquad((vh + vb * k / q + k * k) / a0, 2 * (k * k - vh) / a0, (vh - vb * k / q + k * k) / a0, 2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
    }

    static Biquad HighPass(int rate)
    {
        const double f0 = 38.13547087602444, q = 0.5003270373238773;
        double k = Math.Tan(Math.PI * f0 / rate);
        double a0 = 1 + k / q + k * k;
        return new Biquad(1, -2, 1, 2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
    }
}
