namespace Rondivex.Engine.Tests.Audio;

/// <summary>The loudness meter agrees with an outside one (ffmpeg's EBU R128 filter read these tones), and levelling stops at the ceiling.</summary>
public class LoudnessTests
{
    const int Rate = 44100;

    static float[] Tone(double hz, double amplitude, double seconds)
    {
        var s = new float[(int)(seconds * Rate)];
        for (int i = 0; i < s.Length; i++) s[i] = (float)(Math.Round(amplitude * 32767 * Math.Sin(2 * Math.PI * hz * i / Rate)) / 32767);
        return s;
    }

    [Theory]
    // frequency, amplitude, ffmpeg's integrated loudness of the same 2 s tone as a 16-bit WAV
    [InlineData(1000, 0.1, -23.0)]
    [InlineData(100, 0.5, -10.9)]
    public void A_tone_reads_as_the_outside_meter_reads_it(double hz, double amplitude, double lufs)
    {
        var tone = Tone(hz, amplitude, 2);
        Assert.InRange(Loudness.Integrated(tone, Rate), lufs - 0.15, lufs + 0.15);
        Assert.InRange(Loudness.LoudestMoment(tone, Rate), lufs - 0.15, lufs + 0.15);
    }

    [Fact]
    public void A_short_sound_is_read_with_the_silence_after_it_and_a_quiet_gap_does_not_pull_the_whole_down()
    {
        // 0.1 s of tone in a 400 ms window: a quarter of the energy, 6 dB under the steady tone.
        Assert.InRange(Loudness.LoudestMoment(Tone(1000, 0.1, 0.1), Rate), -29.2, -28.8);
        // Two seconds of silence between two of tone: gated out, but for the blocks across the edges (ffmpeg: −23.3).
        var withGap = Tone(1000, 0.1, 2).Concat(new float[Rate * 2]).Concat(Tone(1000, 0.1, 2)).ToArray();
        Assert.InRange(Loudness.Integrated(withGap, Rate), -23.45, -23.15);
    }

    [Fact]
    public void Levelling_reaches_the_target_unless_the_peaks_would_pass_the_ceiling()
    {
        var tone = Tone(1000, 0.1, 1);
        Loudness.LevelTo(tone, Rate, -18);
        Assert.InRange(Loudness.LoudestMoment(tone, Rate), -18.05, -17.95);

        // A spike: asked for more than its peak allows, it stops at the ceiling and stays quieter.
        var spiky = Tone(1000, 0.05, 1);
        spiky[100] = 0.9f;
        double gain = Loudness.LevelTo(spiky, Rate, -10, integrated: false, ceilingDb: -1);
        Assert.InRange(Loudness.PeakDb(spiky), -1.01, -0.99);
        Assert.True(Loudness.LoudestMoment(spiky, Rate) < -14, $"gain {gain}");
        Assert.Equal(0, Loudness.LevelTo(new float[100], Rate, -20));
    }
}
