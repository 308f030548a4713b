/*
 * Checks when the callbacks given to a key's Watch run, using components that note what they hear
 * in a list. A write on the test's own thread is expected to be heard before the call returns,
 * while one from another thread waits for the next Host.Frame. Each test begins with World, which
 * replaces the static Preferences.Store, so no value from an earlier test is read.
 */
namespace Rondivex.Engine.Tests.Storage;

/// <summary>Saved values say when they change: to their watchers, on the main thread, for as long as the watcher lives.</summary>
public class SavedValueWatchTests
{
    sealed class Watcher : Component
    {
        public readonly List<string> Heard = new();
    }

    /// <summary>
    /// The empty store makes every key read its default at first, which decides whether a test's
    /// first Set counts as a change.
    /// </summary>
    static (TestWorld w, Watcher a, Watcher b) World()
    {
        Preferences.Store = new MemoryPreferencesStore();
        var w = new TestWorld();
        return (w, SceneObject.Spawn("A").AddComponent<Watcher>(), SceneObject.Spawn("B").AddComponent<Watcher>());
    }

    [Fact]
    public void A_watcher_hears_each_change_of_what_its_key_reads_and_nothing_else()
    {
        var (_, a, b) = World();
        var music = new IntKey("Music", 1);
        var name = new StringKey("Name", "none");
        music.Watch(a, v => a.Heard.Add("music " + v));
        name.Watch(a, v => a.Heard.Add("name " + v));
        music.Watch(b, v => b.Heard.Add("music " + v));

        music.Set(1);                       // absent read 1 already: no change
        music.Set(0);
        music.Set(0);                       // the same again
        Preferences.SetInt("Music", 1);     // a write by the key's text counts too
        Preferences.SetInt("Sound", 0);     // another key
        name.Set("Ann");
        // Music reads 1 by now, so 7 is a change, and it must have been heard by the time the
        // group call returns.
        Preferences.WriteTogether(() => music.Set(7));

        // One list takes the callbacks of both keys, so the order across keys is checked as well.
        Assert.Equal(new[] { "music 0", "music 1", "name Ann", "music 7" }, a.Heard);
        Assert.Equal(new[] { "music 0", "music 1", "music 7" }, b.Heard);
    }

    [Fact]
    public void A_destroyed_watcher_hears_nothing_more_and_a_failing_one_does_not_stop_the_others()
    {
        var (w, a, b) = World();
        var key = new IntKey("Vibration", 1);
        key.Watch(a, _ => throw new InvalidOperationException("broken watcher"));
        key.Watch(b, v => b.Heard.Add("vibration " + v));
        // The exception must not come out of Set either, or the test would end here.
        key.Set(0);
        Assert.Equal(new[] { "vibration 0" }, b.Heard);
        Assert.True(Log.Contains("broken watcher"));

        SceneObject.Destroy(b.Object);
        w.Host.Frame();
        // A real change from 0 to 1, which a watcher still registered would hear; b's list has to
        // stay at one entry.
        key.Set(1);
        Assert.Single(b.Heard);
    }

    [Fact]
    public void Watches_of_destroyed_watchers_are_let_go_even_when_their_key_is_never_written()
    {
        // Each scene load makes new watchers of the same keys; the old scenes must not stay reachable through them.
        var (w, _, _) = World();
        // Nothing writes this key inside the loop, so the clean-up cannot lean on a write to find
        // the dead watchers.
        var key = new IntKey("SharpPicture", 0);
        for (int scene = 0; scene < 100; scene++)
        {
            var watcher = SceneObject.Spawn("Watcher" + scene).AddComponent<Watcher>();
            key.Watch(watcher, _ => { });
            SceneObject.Destroy(watcher.Object);
            w.Host.Frame();
        }
        var live = SceneObject.Spawn("Live").AddComponent<Watcher>();
        key.Watch(live, v => live.Heard.Add("sharp " + v));
        // Only the live watcher may be left; had none been let go, the count would be 101.
        Assert.Equal(1, w.Host.Runtime.SavedValueWatchers.WatchesOf("SharpPicture"));
        key.Set(1);
        Assert.Equal(new[] { "sharp 1" }, live.Heard);
    }

    [Fact]
    public void A_write_on_another_thread_is_heard_on_the_main_thread_in_the_next_frame()
    {
        var (w, a, _) = World();
        var key = new IntKey("Patterns", 0);
        // No managed thread has the id -1, so a callback that never ran cannot pass the last
        // check.
        int heardOn = -1;
        key.Watch(a, v =>
        {
            heardOn = Environment.CurrentManagedThreadId;
            a.Heard.Add("patterns " + v);
        });
        var writer = new Thread(() => key.Set(1));
        writer.Start();
        // With the write finished before the list is checked, an empty list means the call was
        // held back, not that the write was late.
        writer.Join();
        Assert.Empty(a.Heard);
        w.Host.Frame();
        Assert.Equal(new[] { "patterns 1" }, a.Heard);
        // This thread runs Frame and so has to be the one the callback ran on.
        Assert.Equal(Environment.CurrentManagedThreadId, heardOn);
    }
}
