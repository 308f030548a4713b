/*
 * Measures the samples of the game's clips, found by name in GameArt.Sounds, for length, level,
 * quiet ends, likeness and loudness. AssertSound holds the check shared by effects and music, and
 * Correlation compares two tracks. The loudness limits are taken from GameArt.Mix and the music's
 * own mean, so changing the mix or a track shifts what the effects must meet.
 */
using Rondivex.Engine;

namespace Rondivex.Game.Tests.Art;

public class SoundTests
{
    [Theory]
    [InlineData("ButtonClick", 0.03, 0.3)]
    [InlineData("LevelComplete", 0.8, 3)]
    [InlineData("LevelFailed", 0.8, 3)]
    [InlineData("Hitsound", 0.1, 1)]
    [InlineData("Rotate", 0.1, 1)]
    [InlineData("Pop", 0.05, 0.5)]
    [InlineData("Pop8", 0.05, 0.5)]
    [InlineData("Whoosh", 0.1, 1)]
    [InlineData("Chime", 0.5, 3)]
    [InlineData("Tick", 0.02, 0.3)]
    public void Effects_are_short_audible_and_start_and_end_quietly(string name, double minSeconds, double maxSeconds)
    {
        var clip = GameArt.Sounds.Find(name)!;
        Assert.InRange(clip.Length, minSeconds, maxSeconds);
        AssertSound(clip.Samples);
        // A clip that starts or stops far from 0 jumps against the silence around it, which is
        // heard as a click.
        Assert.True(MathF.Abs(clip.Samples[0]) < 0.01f && MathF.Abs(clip.Samples[^1]) < 0.01f, "clicks at the ends");
    }

    [Fact]
    public void Music_tracks_last_half_a_minute_and_are_different_pieces()
    {
        var tracks = GameArt.MusicNames.Select(n => GameArt.Sounds.Find(n)!).ToList();
        // Also keeps the pair loop below from passing with nothing to compare.
        Assert.True(tracks.Count >= 3);
        foreach (var t in tracks)
        {
            Assert.True(t.Length >= 30f, $"{t.Name} lasts {t.Length} s");
            AssertSound(t.Samples);
            // The tail is wrapped round to the start, so the last sample leads into the first.
            Assert.True(MathF.Abs(t.Samples[^1] - t.Samples[0]) < 0.25f, $"{t.Name} jumps where it repeats");
        }
        for (int i = 0; i < tracks.Count; i++)
            for (int j = i + 1; j < tracks.Count; j++)
                Assert.True(MathF.Abs(Correlation(tracks[i].Samples, tracks[j].Samples)) < 0.3f, $"{tracks[i].Name} sounds like {tracks[j].Name}");
    }

    /// <summary>No effect stands far above the music (the ball's death plays two clips at once, so that mix is heard too), none clips.</summary>
    [Fact]
    public void Every_sound_sits_near_the_music_in_the_mix_and_under_the_ceiling()
    {
        var music = GameArt.MusicNames.Select(n => Loudness.Integrated(GameArt.Sounds.Find(n)!.Samples, Synth.Rate)).ToList();
        Assert.All(music, m => Assert.InRange(m, GameArt.Mix.Music - 0.5, GameArt.Mix.Music + 0.5));
        double mean = music.Average();
        foreach (var name in GameArt.Sounds.Names.Where(n => !GameArt.MusicNames.Contains(n)))
        {
            var s = GameArt.Sounds.Find(name)!.Samples;
            // Effects are judged by their loudest moment and music over the whole track, because a
            // short effect has no long stretch to average.
            Assert.InRange(Loudness.LoudestMoment(s, Synth.Rate), mean - 8, mean + 3);
            Assert.True(Loudness.PeakDb(s) <= GameArt.Mix.Ceiling + 0.01, $"{name} peaks at {Loudness.PeakDb(s):0.0} dBFS");
        }
        var hit = GameArt.Sounds.Find("Hitsound")!.Samples;
        var failed = GameArt.Sounds.Find("LevelFailed")!.Samples;
        // As long as the longer clip; the shorter one counts as silence once it has ended.
        var death = new float[Math.Max(hit.Length, failed.Length)];
        for (int i = 0; i < death.Length; i++) death[i] = (i < hit.Length ? hit[i] : 0) + (i < failed.Length ? failed[i] : 0);
        Assert.InRange(Loudness.LoudestMoment(death, Synth.Rate), mean, mean + 5);
        // Adding clips can pass full scale although each is within it: two peaks of 0.6 make 1.2.
        // The limit of -1 dB is about 0.89.
        Assert.True(Loudness.PeakDb(death) < -1, "the ball's death clips");
    }

    [Fact]
    public void Content_finds_the_game_s_sounds_and_pictures_by_name_and_unknown_names_are_not_invented()
    {
        var content = new ContentLibrary(null);
        GameArt.AddTo(content.Assets);
        // The library must hand out the very same clip, not a copy.
        Assert.Same(GameArt.Sounds.Find("Hitsound"), content.Assets.Find<AudioClip>("Hitsound"));
        Assert.Null(content.Assets.Find<AudioClip>("NoSuchSound"));
        Assert.NotNull(content.Assets.Find<Sprite>("hand"));
        Assert.Null(content.Assets.Find<Sprite>("NoSuchSprite"));
    }

    static void AssertSound(float[] s)
    {
        Assert.All(s, v => Assert.True(float.IsFinite(v) && MathF.Abs(v) <= 1f));
        // Root of the mean square; the lower limit below rejects a nearly silent clip, and an
        // empty one makes Average throw.
        double rms = Math.Sqrt(s.Average(v => (double)v * v));
        Assert.InRange(rms, 0.03, 0.6);
    }

    static float Correlation(float[] a, float[] b)
    {
        // Only the stretch both tracks have is compared.
        int n = Math.Min(a.Length, b.Length);
        double ab = 0, aa = 0, bb = 0;
        for (int i = 0; i < n; i++)
        {
            ab += a[i] * b[i];
            aa += a[i] * a[i];
            bb += b[i] * b[i];
        }
        // Dividing by both energies removes volume: if b is half of a, the result is 0.5 / √0.25 =
        // 1. An inverted copy gives -1, which is why the caller takes the absolute value.
        return (float)(ab / Math.Sqrt(aa * bb));
    }
}
