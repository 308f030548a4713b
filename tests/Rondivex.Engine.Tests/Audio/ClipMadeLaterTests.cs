/*
 * Checks sounds whose samples are made on demand by a recipe while their length is announced
 * beforehand. One test holds the recipe at a gate to observe the clip before, during and after
 * making; the other gives recipes that break the announcement.
 */
namespace Rondivex.Engine.Tests.Audio;

public class ClipMadeLaterTests
{
    [Fact]
    public void Finding_a_long_sound_makes_nothing_its_length_is_known_and_it_is_made_once_off_the_calling_thread()
    {
        int made = 0, madeOn = -1;
        // Holds the recipe midway, so the clip can be seen started but not ready without relying
        // on timing.
        using var release = new ManualResetEventSlim();
        var catalog = new ClipCatalog().AddLater("Song", () =>
        {
            Interlocked.Increment(ref made);
            madeOn = Environment.CurrentManagedThreadId;
            release.Wait();
            return new float[Synth.Rate * 2];
        }, Synth.Rate * 2);

        var clip = catalog.Find("Song")!;
        Assert.Equal(2f, clip.Length, 3);
        Assert.False(clip.IsReady);
        Assert.Equal(0, made);

        clip.Prepare();
        clip.Prepare(); // asking twice makes it once
        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref made) == 1, TimeSpan.FromMinutes(1)), "preparing did not start making it");
        Assert.False(clip.IsReady);
        release.Set();
        // Reading Samples right after the release must wait for the worker to finish.
        Assert.Equal(Synth.Rate * 2, clip.Samples.Length);
        Assert.True(clip.IsReady && catalog.IsMade("Song"));
        Assert.Equal(1, made);
        Assert.NotEqual(Environment.CurrentManagedThreadId, madeOn);
    }

    [Theory]
    [InlineData(50)]   // shorter than announced
    [InlineData(150)]  // longer than announced
    [InlineData(-1)]   // the recipe fails
    public void A_sound_that_comes_out_otherwise_keeps_the_announced_length(int produced)
    {
        // 100 samples at 1000 a second are 0.1 s, whichever way the recipe misses.
        var clip = new AudioClip("Odd", 100, 1000, () => produced < 0 ? throw new InvalidOperationException("broken recipe") : new float[produced]);
        Assert.Equal(100, clip.Samples.Length);
        Assert.Equal(0.1f, clip.Length, 4);
        Assert.True(Log.Contains("'Odd'"));
    }
}
