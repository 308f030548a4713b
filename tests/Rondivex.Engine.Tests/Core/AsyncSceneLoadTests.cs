/*
 * Follows Scenes.LoadAsync from the request, through reading in the background, to the swap in a
 * later frame. World gives the tests the same content with scene One on screen. They ask for
 * another scene, wait until BackgroundWork is idle so that the reading is over, and then step
 * frames, in which the main thread makes the swap. One test leaves scenes aside and asks for a
 * template from several threads.
 */
namespace Rondivex.Engine.Tests.Core;

public class AsyncSceneLoadTests
{
    /// <summary>
    /// Scene Two names this class in its JSON by full name, with a plus sign for the nesting, so
    /// renaming or moving it breaks that text. Picture is filled from the name "dot" through the
    /// provider added in World.
    /// </summary>
    sealed class Badge : Component
    {
#pragma warning disable CS0649 // set from content
        public Sprite? Picture;
#pragma warning restore CS0649
    }

    static TestWorld World()
    {
        var w = new TestWorld(
            ("Scenes/One.json", """{"objects":[{"name":"A"}]}"""),
            ("Scenes/Two.json", """{"preload":["Pieces/","Extra"],"objects":[{"name":"B","components":[{"type":"Rondivex.Engine.Tests.Core.AsyncSceneLoadTests+Badge","Picture":"dot"}]}]}"""),
            ("Templates/Pieces/1.json", """{"name":"P1"}"""),
            ("Templates/Pieces/2.json", """{"name":"P2"}"""),
            ("Templates/Extra.json", """{"name":"X"}"""));
        int painted = 0;
        // Painting may happen on a worker thread, hence the interlocked count; other sprite names
        // get null from this provider.
        w.Content.Assets.AddProvider<Sprite>(name => name == "dot" ? new Sprite("dot", 8, 8, c => { Interlocked.Increment(ref painted); c.Fill(_ => -1, Color.White); }) : null);
        w.Host.LoadScene("One");
        return w;
    }

    [Fact]
    public void The_scene_its_preloaded_templates_and_its_pictures_are_ready_before_it_replaces_the_scene_on_screen()
    {
        var w = World();
        int parsed = w.Content.FilesParsed;
        var op = Scenes.LoadAsync("Two");
        Assert.Equal("One", w.Runtime.ActiveSceneName);
        Assert.True(BackgroundWork.WaitIdle(TimeSpan.FromMinutes(1)));
        // Prepared, but the swap waits for the main thread: nothing changed between frames.
        Assert.Equal("One", w.Runtime.ActiveSceneName);
        // The four files are Two.json, the two templates under Pieces/ and Extra.json.
        Assert.Equal(parsed + 4, w.Content.FilesParsed);
        w.Host.Frame();
        Assert.Equal("Two", w.Runtime.ActiveSceneName);
        Assert.True(op.IsDone);
        Assert.False(op.Failed);
        Assert.True(SceneObject.Find("B")!.GetComponent<Badge>()!.Picture!.IsPainted);
        // The preloaded templates come from the cache: no file is read again.
        Assert.NotNull(Templates.Load("Pieces/2"));
        Assert.NotNull(Templates.Load("Extra"));
        Assert.Equal(parsed + 4, w.Content.FilesParsed);
    }

    [Fact]
    public void A_scene_that_cannot_be_read_fails_the_operation_and_leaves_the_scene_on_screen()
    {
        var w = World();
        var op = Scenes.LoadAsync("Missing");
        Assert.True(BackgroundWork.WaitIdle(TimeSpan.FromMinutes(1)));
        // Frames are stepped after the failure to show that no swap follows late.
        w.Host.Frames(2);
        Assert.True(op.Failed);
        Assert.Equal(SceneLoadState.Failed, op.State);
        Assert.Equal("One", w.Runtime.ActiveSceneName);
        Assert.NotNull(SceneObject.Find("A"));
        Assert.True(Log.Contains("scene 'Missing' could not be loaded"));
    }

    [Fact]
    public void A_scene_made_ready_ahead_waits_until_its_entry_is_allowed_and_then_enters_at_the_end_of_a_frame()
    {
        var w = World();
        var op = Scenes.LoadAsync("Two");
        // Setting this after the request is still in time, because the swap needs a frame and none
        // has run yet.
        op.AllowEntry = false;
        Assert.Equal(SceneLoadState.Reading, op.State);
        Assert.True(BackgroundWork.WaitIdle(TimeSpan.FromMinutes(1)));
        w.Host.Frames(3);
        // While entry is held back, progress stands at 0.9 and IsDone stays false, however ready
        // the scene is.
        Assert.Equal((SceneLoadState.Ready, 0.9f, false, "One"), (op.State, op.Progress, op.IsDone, w.Runtime.ActiveSceneName));

        op.AllowEntry = true;
        w.Host.Frame();
        Assert.Equal((SceneLoadState.Entered, true, "Two"), (op.State, op.IsDone, w.Runtime.ActiveSceneName));
        Assert.NotNull(SceneObject.Find("B"));
    }

    [Fact]
    public void A_template_asked_for_on_two_threads_at_once_is_parsed_once_and_shared()
    {
        var w = World();
        var results = new SceneObject?[8];
        Parallel.For(0, results.Length, i => results[i] = w.Content.GetTemplate("Pieces/1"));
        Assert.All(results, r => Assert.Same(results[0], r));
        // Needed beside the check above, which eight nulls would pass too.
        Assert.NotNull(results[0]);
        // A template one thread is still parsing must not look to another thread like one that
        // refers to itself.
        Assert.False(Log.Contains("contains itself"));
    }
}
