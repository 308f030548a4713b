/*
 * Exercises AudioSource against a SilentAudioBackend, which keeps a record that the tests can
 * read. Setup makes the world, gives its audio system the backend and then spawns a source. The
 * tests start clips, move time on through the world's host, and compare what sounds now (Playing)
 * with what has been started (History). Clip lengths and waiting times are picked so that it is
 * plain which sounds must have ended.
 */
namespace Rondivex.Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// All samples are zero at 1000 a second, so a clip of 0.2 seconds has 200 of them.
    /// </summary>
    static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(seconds * 1000)], 1000);

    static (TestWorld w, AudioSource source, SilentAudioBackend backend) Setup()
    {
        var w = new TestWorld();
        var backend = new SilentAudioBackend();
        AudioSystem.Of(w.Runtime).Backend = backend;
        var source = SceneObject.Spawn("SoundManager").AddComponent<AudioSource>();
        return (w, source, backend);
    }

    [Fact]
    public void One_shots_overlap_and_each_ends_after_its_length_in_real_time()
    {
        var (w, source, backend) = Setup();
        source.PlayOneShot(Clip("long", 1f));
        w.Host.Seconds(0.5f);
        source.PlayOneShot(Clip("short", 0.2f), 0.5f);
        source.PlayOneShot(Clip("short", 0.2f));
        Assert.Equal(new[] { "long", "short", "short" }, backend.Playing);
        // History is in starting order, so entry 1 is the first short sound, started at half
        // volume.
        Assert.Equal(0.5f, backend.History[1].Volume);

        Time.Scale = 0; // sounds keep playing while the game is paused
        // After 0.3 s the short sounds (0.2 s) are over, while the long one stands at 0.8 of its 1
        // s. The next 0.3 s take it to 1.1, past its end.
        w.Host.Seconds(0.3f);
        Assert.Equal(new[] { "long" }, backend.Playing);
        Assert.True(source.IsPlaying);
        w.Host.Seconds(0.3f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Stop_silences_the_own_clip_and_every_one_shot_of_the_source()
    {
        var (w, source, backend) = Setup();
        // A second source shows that Stop reaches no further than the source it is called on.
        var other = SceneObject.Spawn("Other").AddComponent<AudioSource>();
        source.Clip = Clip("music", 30f);
        source.Play();
        source.PlayOneShot(Clip("hit", 1f));
        other.PlayOneShot(Clip("click", 1f));
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(new[] { "click" }, backend.Playing);
    }

    [Fact]
    public void Play_restarts_the_own_clip_and_looping_clips_go_on()
    {
        var (w, source, backend) = Setup();
        source.Clip = Clip("track", 0.5f);
        source.Loop = true;
        source.Play();
        source.Play();
        // The second Play replaces the first voice instead of adding one: a single sound plays,
        // though two were started.
        Assert.Single(backend.Playing);
        w.Host.Seconds(2f);
        Assert.True(source.IsPlaying);
        // Two seconds are four rounds of the 0.5 s clip, yet nothing was added to the history:
        // looping goes on in the same voice.
        Assert.Equal(2, backend.History.Count);
    }

    [Fact]
    public void Volume_changes_reach_sounds_already_playing()
    {
        var (w, source, backend) = Setup();
        source.PlayOneShot(Clip("a", 1f), 0.5f);
        int voice = backend.History[0].Voice;
        source.Volume = 0.4f;
        // The source's volume multiplies the one the sound was started with: 0.5 × 0.4 = 0.2.
        Assert.Equal(0.2f, backend.VolumeOf(voice)!.Value, 3);
        source.Mute = true;
        // A missing voice would give null and fail here, so muting must keep the voice and only
        // bring it to 0.
        Assert.Equal(0f, backend.VolumeOf(voice));
    }

    [Fact]
    public void Sound_ends_with_its_source_and_missing_clips_are_reported()
    {
        var (w, source, backend) = Setup();
        source.PlayOneShot(Clip("a", 5f));
        source.Object.SetActive(false);
        Assert.Empty(backend.Playing);
        source.PlayOneShot(Clip("b", 5f));
        Assert.Empty(backend.Playing); // an inactive source plays nothing

        source.Object.SetActive(true);
        source.PlayOneShot(Clip("c", 5f));
        SceneObject.Destroy(source.Object);
        // Destroying is checked after a frame, whereas switching the object off above silences it
        // at once.
        w.Host.Frame();
        Assert.Empty(backend.Playing);

        var lonely = SceneObject.Spawn("Lonely").AddComponent<AudioSource>();
        lonely.PlayOneShot(null);
        lonely.Play();
        // One call had a null clip and the other no clip set; together they must leave two
        // warnings that name the object.
        Assert.Equal(2, Log.Snapshot().Count(l => l.Level == LogLevel.Warning && l.Text.Contains("Lonely")));
    }

    [Fact]
    public void Sounds_started_before_the_device_opens_carry_over_to_it()
    {
        var (w, source, first) = Setup();
        source.Clip = Clip("music", 30f);
        source.Play();
        source.PlayOneShot(Clip("click", 0.1f));
        w.Host.Seconds(0.2f); // the click has ended, the music plays on
        var device = new SilentAudioBackend();
        // Changing the backend moves what still plays: the old one falls silent and the new one
        // takes up the music. Stop must then act on the new one.
        AudioSystem.Of(w.Runtime).Backend = device;
        Assert.Empty(first.Playing);
        Assert.Equal(new[] { "music" }, device.Playing);
        source.Stop();
        Assert.Empty(device.Playing);
    }

    [Fact]
    public void PlayOnAwake_starts_the_clip_when_the_object_is_switched_on()
    {
        var (w, _, backend) = Setup();
        var o = SceneObject.Spawn("Jingle");
        o.SetActive(false);
        // The source is added while its object is off, so PlayOnAwake has to wait for the switch
        // below.
        o.AddComponent(new AudioSource { Clip = Clip("jingle", 1f), PlayOnAwake = true });
        Assert.Empty(backend.Playing);
        o.SetActive(true);
        Assert.Equal(new[] { "jingle" }, backend.Playing);
    }
}
