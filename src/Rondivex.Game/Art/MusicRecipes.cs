using Rondivex.Engine;

namespace Rondivex.Game;

/// <summary>
/// The background music, composed and played in code. Each track has its own tempo, key, chords,
/// instruments and a melody drawn from a fixed seed, so every run makes the same music. A track's
/// reverb tail is wrapped round to its start, so it repeats end to end without a seam.
/// </summary>
internal static class MusicRecipes
{
    static readonly int[] Major = { 0, 2, 4, 5, 7, 9, 11 };
    static readonly int[] Minor = { 0, 2, 3, 5, 7, 8, 10 };

    /// <summary>A piece's frame: tempo, key and the chord of each bar (scale degrees, 0 = tonic).</summary>
    sealed class Piece(float bpm, int key, bool minor, int[] chords, int bars)
    {
        public readonly float Bpm = bpm;
        public readonly int Key = key;
        public readonly int[] Scale = minor ? Minor : Major;
        public readonly int[] Chords = chords;
        public readonly int Bars = bars;
        public double Beat => 60.0 / Bpm;
        public double Bar => Beat * 4;
        public double Length => Bar * Bars;
        public int ChordAt(int bar) => Chords[bar % Chords.Length];

        /// <summary>MIDI note of a scale degree (degrees past 6 climb octaves) above the key.</summary>
        public int Note(int degree, int octave = 0)
        {
            int o = (int)Math.Floor(degree / 7.0);
            return Key + 12 * (o + octave) + Scale[degree - o * 7];
        }

        /// <summary>The three notes of the triad on the bar's chord.</summary>
        public int[] Triad(int bar, int octave = 0)
        {
            int c = ChordAt(bar);
            return new[] { Note(c, octave), Note(c + 2, octave), Note(c + 4, octave) };
        }

        public float[] NewBuffer() => new float[Synth.Samples(Length + 3.0)];
    }

    /// <summary>Eighth-note rhythms of one bar: (onset slot, length in slots) in 8 slots.</summary>
    static readonly (int at, int len)[][] Rhythms =
    {
        new[] { (0, 2), (2, 2), (4, 2), (6, 2) },
        new[] { (0, 3), (3, 1), (4, 2), (6, 2) },
        new[] { (0, 1), (1, 1), (2, 2), (4, 4) },
        new[] { (0, 2), (2, 1), (3, 1), (4, 3), (7, 1) },
        new[] { (0, 4), (4, 2), (6, 2) },
        new[] { (1, 1), (2, 2), (4, 1), (5, 1), (6, 2) },
        new[] { (0, 2), (3, 2), (6, 2) },
    };

    /// <summary>A melody note: start and length in eighths from the start of the melody, and a scale degree.</summary>
    readonly record struct Tone(int At, int Len, int Degree);

    /// <summary>
    /// A melody of <paramref name="bars"/> bars in four-bar phrases shaped A A′ B A: strong beats take a
    /// chord tone near the last note, the rest move by steps, and each phrase comes home to the chord root.
    /// </summary>
    static List<Tone> Melody(Piece piece, Random rnd, int firstBar, int bars, int low, int high, int[]? rhythmChoice = null)
    {
        var choices = rhythmChoice ?? Enumerable.Range(0, Rhythms.Length).ToArray();
        List<Tone> Phrase(int startBar, int startDegree)
        {
            var tones = new List<Tone>();
            int prev = startDegree;
            for (int b = 0; b < 4; b++)
            {
                int chord = piece.ChordAt(startBar + b);
                var rhythm = b == 3 ? new[] { (0, 2), (2, 2), (4, 4) } : Rhythms[choices[rnd.Next(choices.Length)]];
                for (int i = 0; i < rhythm.Length; i++)
                {
                    var (at, len) = rhythm[i];
                    int degree;
                    bool strong = at == 0 || at == 4;
                    bool last = b == 3 && i == rhythm.Length - 1;
                    if (last) degree = Nearest(prev, d => Mod7(d - chord) == 0);
                    else if (strong) degree = Nearest(prev + rnd.Next(-2, 3), d => Mod7(d - chord) is 0 or 2 or 4);
                    else degree = prev + (rnd.Next(2) == 0 ? -1 : 1) * (rnd.Next(4) == 0 ? 2 : 1);
                    if (degree < low) degree += 2;
                    if (degree > high) degree -= 2;
                    tones.Add(new Tone(b * 8 + at, len, degree));
                    prev = degree;
                }
            }
            return tones;
        }

        int centre = (low + high) / 2;
        var a = Phrase(firstBar, centre);
        var a2 = a.Where(t => t.At < 24).Concat(Phrase(firstBar, centre).Where(t => t.At >= 24)).ToList();
        var bPhrase = Phrase(firstBar + 8, centre + 2);
        var order = new[] { a, a2, bPhrase, a };
        var melody = new List<Tone>();
        for (int p = 0; p * 4 < bars; p++)
            foreach (var t in order[p % order.Length])
                if (p * 4 + t.At / 8 < bars) melody.Add(t with { At = t.At + p * 32 });
        return melody;
    }

    static int Mod7(int d) => ((d % 7) + 7) % 7;

    static int Nearest(int around, Func<int, bool> ok)
    {
        for (int r = 0; r < 7; r++)
        {
            if (ok(around - r)) return around - r;
            if (ok(around + r)) return around + r;
        }
        return around;
    }

    static float[] Finish(Piece piece, float[] buffer, float reverb)
    {
        if (reverb > 0) Synth.Reverb(buffer, reverb, 0.86f, 0.35f);
        int n = Synth.Samples(piece.Length);
        var track = new float[n];
        Array.Copy(buffer, track, n);
        for (int i = n; i < buffer.Length; i++) track[i - n] += buffer[i]; // wrap the tail round to the start
        return Synth.Master(track, 0.85f);
    }

    static readonly Piece SunnyPiece = new(120, 60, false, new[] { 0, 4, 5, 3 }, 16);
    static readonly Piece DriftPiece = new(90, 57, true, new[] { 0, 5, 2, 6 }, 12);
    static readonly Piece PixelPiece = new(144, 55, false, new[] { 0, 5, 3, 4 }, 20);
    static readonly Piece IslandPiece = new(104, 53, false, new[] { 5, 3, 0, 4 }, 14);

    /// <summary>Samples in each track, known without making it (a track is exactly its piece long; see <see cref="Finish"/>).</summary>
    public static int SunnySamples => Synth.Samples(SunnyPiece.Length);
    public static int DriftSamples => Synth.Samples(DriftPiece.Length);
    public static int PixelSamples => Synth.Samples(PixelPiece.Length);
    public static int IslandSamples => Synth.Samples(IslandPiece.Length);

    /// <summary>Bright and bouncy: plucked arpeggios, bells, four-to-the-floor drums. C major, 120 beats a minute.</summary>
    public static float[] Sunny()
    {
        var p = SunnyPiece;
        var rnd = new Random(1201);
        var music = p.NewBuffer();
        var lead = p.NewBuffer();
        double e = p.Beat / 2, s = p.Beat / 4;
        for (int bar = 0; bar < p.Bars; bar++)
        {
            double t0 = bar * p.Bar;
            var triad = p.Triad(bar);
            bool full = bar >= 2 && bar < p.Bars - 1;
            int[] arp = { 0, 1, 2, 1, 0, 1, 2, 3 };
            for (int i = 0; i < 16; i++)
            {
                int k = arp[i % 8];
                int note = k == 3 ? triad[0] + 12 : triad[k] + 12;
                Instruments.Pluck(music, t0 + i * s, note, i % 4 == 0 ? 0.16f : 0.11f, 10f);
            }
            foreach (var n in triad) Instruments.Pad(music, t0, p.Bar * 0.95, n, 0.07f, 1400);
            for (int i = 0; i < 8; i++)
                Instruments.Bass(music, t0 + i * e, e * 0.8, triad[0] - 24 + (i % 4 == 3 ? 12 : 0), 0.32f);
            if (!full) continue;
            for (int beat = 0; beat < 4; beat++)
            {
                Instruments.Kick(music, t0 + beat * p.Beat, 0.55f);
                if (beat % 2 == 1) Instruments.Clap(music, t0 + beat * p.Beat, 0.3f, (uint)(bar * 4 + beat + 1));
                Instruments.Hat(music, t0 + beat * p.Beat + e, 0.12f, (uint)(bar * 8 + beat + 11), open: beat == 3);
            }
        }
        foreach (var t in Melody(p, rnd, 2, p.Bars - 3, 7, 14))
            Instruments.Bell(lead, 2 * p.Bar + t.At * e, t.Len * e + 0.6, p.Note(t.Degree), 0.3f);
        Synth.Echo(lead, (float)(e * 3), 0.3f, 0.5f);
        for (int i = 0; i < music.Length; i++) music[i] += lead[i];
        return Finish(p, music, 0.12f);
    }

    /// <summary>Calm and dreamy: pads, electric piano, a breathy flute, half-time drums. A minor, 90 beats a minute.</summary>
    public static float[] Drift()
    {
        var p = DriftPiece;
        var rnd = new Random(902);
        var music = p.NewBuffer();
        double e = p.Beat / 2, s = p.Beat / 4;
        for (int bar = 0; bar < p.Bars; bar++)
        {
            double t0 = bar * p.Bar;
            var triad = p.Triad(bar);
            foreach (var n in triad) Instruments.Pad(music, t0, p.Bar, n, 0.09f, 900);
            Instruments.Pad(music, t0, p.Bar, triad[0] - 12, 0.06f, 600);
            int[] order = { 0, 2, 1, 2, 0, 2, 1, 2 };
            for (int i = 0; i < 8; i++) Instruments.EPiano(music, t0 + i * e, e * 1.6, triad[order[i]] + 12, 0.12f);
            Instruments.Bass(music, t0, p.Beat * 1.5, triad[0] - 24, 0.3f);
            Instruments.Bass(music, t0 + p.Beat * 2.5, p.Beat * 1.3, triad[0] - 24, 0.26f);
            if (bar == 0) continue;
            Instruments.Kick(music, t0, 0.4f);
            Instruments.Kick(music, t0 + p.Beat * 2.5, 0.3f);
            Instruments.Snare(music, t0 + p.Beat * 2, 0.18f, (uint)(bar + 3));
            for (int i = 0; i < 16; i++) Instruments.Shaker(music, t0 + i * s, i % 2 == 0 ? 0.06f : 0.035f, (uint)(bar * 16 + i + 5));
        }
        var lead = p.NewBuffer();
        foreach (var t in Melody(p, rnd, 2, p.Bars - 2, 5, 11, new[] { 0, 4, 6 }))
            Instruments.Flute(lead, 2 * p.Bar + t.At * e, t.Len * e * 0.95, p.Note(t.Degree, 1), 0.2f);
        Synth.Echo(lead, (float)(p.Beat * 0.75), 0.35f, 0.45f);
        for (int i = 0; i < music.Length; i++) music[i] += lead[i];
        return Finish(p, music, 0.3f);
    }

    /// <summary>Quick and playful in the style of old sound chips: square lead and arpeggios, triangle bass, noise drums. G major, 144 beats a minute.</summary>
    public static float[] Pixel()
    {
        var p = PixelPiece;
        var rnd = new Random(1443);
        var music = p.NewBuffer();
        double e = p.Beat / 2, s = p.Beat / 4;
        for (int bar = 0; bar < p.Bars; bar++)
        {
            double t0 = bar * p.Bar;
            var triad = p.Triad(bar, 1);
            for (int i = 0; i < 16; i++) Instruments.Chip(music, t0 + i * s, s * 0.9, triad[i % 3] + (i / 3 % 2) * 12, 0.06f, 0.125, false);
            for (int i = 0; i < 8; i++) Instruments.ChipBass(music, t0 + i * e, e * 0.85, p.Triad(bar)[0] - 12 + (i % 2 == 1 ? 12 : 0), 0.3f);
            if (bar < 1) continue;
            for (int beat = 0; beat < 4; beat++)
            {
                if (beat % 2 == 0) Instruments.Kick(music, t0 + beat * p.Beat, 0.45f);
                else Instruments.ChipNoise(music, t0 + beat * p.Beat, 0.22f, (uint)(bar * 4 + beat + 9), 0.14f, 3);
                Instruments.ChipNoise(music, t0 + beat * p.Beat + e, 0.07f, (uint)(bar * 4 + beat + 99), 0.04f, 1);
            }
        }
        foreach (var t in Melody(p, rnd, 2, p.Bars - 2, 7, 15))
            Instruments.Chip(music, 2 * p.Bar + t.At * e, t.Len * e * 0.9, p.Note(t.Degree, 1), 0.13f, 0.25, true);
        return Finish(p, music, 0.06f);
    }

    /// <summary>Warm and sunny: marimba patterns, plucked bass, a whistled tune. F major, 104 beats a minute.</summary>
    public static float[] Island()
    {
        var p = IslandPiece;
        var rnd = new Random(1044);
        var music = p.NewBuffer();
        double e = p.Beat / 2, s = p.Beat / 4;
        int[] pattern = { 0, 2, 1, 2, 0, 2, 1, 2, 0, 2, 1, 0, 2, 1, 2, 1 };
        bool[] hits = { true, false, true, true, false, true, true, false, true, false, true, true, false, true, false, true };
        for (int bar = 0; bar < p.Bars; bar++)
        {
            double t0 = bar * p.Bar;
            var triad = p.Triad(bar, 1);
            for (int i = 0; i < 16; i++)
                if (hits[i]) Instruments.Marimba(music, t0 + i * s, triad[pattern[i]], i % 4 == 0 ? 0.2f : 0.13f);
            Instruments.Pluck(music, t0, p.Triad(bar)[0] - 24, 0.4f, 5f, 900f);
            Instruments.Pluck(music, t0 + p.Beat * 1.5, p.Triad(bar)[2] - 24, 0.3f, 6f, 900f);
            Instruments.Pluck(music, t0 + p.Beat * 2, p.Triad(bar)[0] - 24, 0.35f, 5f, 900f);
            if (bar == 0) continue;
            Instruments.Kick(music, t0, 0.42f);
            Instruments.Kick(music, t0 + p.Beat * 2.5, 0.32f);
            Instruments.Snare(music, t0 + p.Beat, 0.14f, (uint)(bar * 2 + 1));
            Instruments.Snare(music, t0 + p.Beat * 3, 0.16f, (uint)(bar * 2 + 2));
            for (int i = 0; i < 8; i++) Instruments.Hat(music, t0 + i * e, i % 2 == 1 ? 0.07f : 0.04f, (uint)(bar * 8 + i + 31));
        }
        var lead = p.NewBuffer();
        foreach (var t in Melody(p, rnd, 2, p.Bars - 2, 7, 13))
            Instruments.Whistle(lead, 2 * p.Bar + t.At * e, t.Len * e * 0.9, p.Note(t.Degree, 1), 0.17f);
        Synth.Echo(lead, (float)(e * 3), 0.28f, 0.4f);
        for (int i = 0; i < music.Length; i++) music[i] += lead[i];
        return Finish(p, music, 0.15f);
    }
}
