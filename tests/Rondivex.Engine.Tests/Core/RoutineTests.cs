/*
 * Tests routines through a Host component that adds a line to Steps as it goes, so progress can be
 * read from that list. Make gives a world with one such component; a test starts routines on it
 * and then steps frames or seconds. Note that w.Host steps the world and is not the component of
 * the same name. The last test covers a scene load, seen from a routine that ends with its scene
 * and one that waits for the load.
 */
using System.Collections;

namespace Rondivex.Engine.Tests.Core;

public class RoutineTests
{
    sealed class Host : Component
    {
        public readonly List<string> Steps = new();

        /// <summary>
        /// Takes the wait as a plain object, so the same routine serves for timed waits and for a
        /// scene load.
        /// </summary>
        public IEnumerator Waits(object wait, string label)
        {
            Steps.Add(label + " start");
            yield return wait;
            Steps.Add(label + " done at " + Time.RealNow.ToString("0.00"));
        }

        public IEnumerator Forever()
        {
            while (true)
            {
                Steps.Add("tick");
                yield return null;
            }
        }
    }

    static (TestWorld w, Host h) Make()
    {
        var w = new TestWorld();
        var h = SceneObject.Spawn("Host").AddComponent<Host>();
        return (w, h);
    }

    [Fact]
    public void First_step_runs_inside_the_start_call()
    {
        var (_, h) = Make();
        // No frame is stepped here, so the line can just come from StartRoutine itself.
        h.StartRoutine(h.Waits(Wait.NextFrame, "a"));
        Assert.Equal(new[] { "a start" }, h.Steps);
    }

    [Fact]
    public void Scaled_wait_stands_still_while_time_scale_is_zero_and_real_wait_does_not()
    {
        var (w, h) = Make();
        h.StartRoutine(h.Waits(Wait.Seconds(1.5f), "scaled"));
        h.StartRoutine(h.Waits(Wait.RealSeconds(1.5f), "real"));
        w.Host.Seconds(1f);
        w.Runtime.TimeScale = 0f;
        w.Host.Seconds(10f);
        // The real wait has half a second left when scaled time stops, and ends during the ten
        // seconds that follow.
        Assert.Contains(h.Steps, s => s.StartsWith("real done"));
        Assert.DoesNotContain(h.Steps, s => s.StartsWith("scaled done"));
        w.Runtime.TimeScale = 1f;
        w.Host.Until(() => h.Steps.Any(s => s.StartsWith("scaled done")), 5f);
        var done = h.Steps.Single(s => s.StartsWith("scaled done"));
        float at = float.Parse(done.Split(' ').Last(), System.Globalization.CultureInfo.InvariantCulture);
        // One second before the stop, ten stopped and the remaining 0.5 make 11.5; two frames of
        // 1/60 second are allowed on top.
        Assert.InRange(at, 11.5f, 11.5f + 2f / 60f);
    }

    [Fact]
    public void Deactivating_the_object_ends_its_routines_but_disabling_the_component_does_not()
    {
        var (w, h) = Make();
        h.StartRoutine(h.Forever());
        h.Enabled = false;
        w.Host.Frames(2);
        // One tick from the start call and one for each of the two frames.
        Assert.Equal(3, h.Steps.Count);
        h.Object.SetActive(false);
        w.Host.Frames(2);
        h.Object.SetActive(true);
        w.Host.Frames(2);
        // Still 3 after switching the object on again: its routines are ended, not paused.
        Assert.Equal(3, h.Steps.Count);
    }

    [Fact]
    public void Stopping_by_handle_and_by_name()
    {
        var (w, h) = Make();
        var r = h.StartRoutine(h.Forever());
        h.StopRoutine(r);
        w.Host.Frames(2);
        // The one tick comes from the start call, before the stop.
        Assert.Single(h.Steps);

        h.Steps.Clear();
        h.StartRoutine(nameof(Host.Forever));
        h.StopRoutine(nameof(Host.Forever));
        w.Host.Frames(2);
        Assert.Single(h.Steps);
    }

    [Fact]
    public void A_scene_load_ends_routines_of_the_old_scene_and_its_async_operation_can_be_awaited()
    {
        var w = new TestWorld(("Scenes/One.json", """{"objects":[{"name":"A"}]}"""), ("Scenes/Two.json", """{"objects":[{"name":"B"}]}"""));
        w.Host.LoadScene("One");
        var keeper = SceneObject.Spawn("Keeper");
        // Keeps this object through the load, so its routine is still there to see the operation
        // finish.
        SceneObject.KeepAcrossLoads(keeper);
        var kept = keeper.AddComponent<Host>();
        var doomed = SceneObject.Find("A")!.AddComponent<Host>();
        doomed.StartRoutine(doomed.Forever());

        var op = Scenes.LoadAsync("Two");
        kept.StartRoutine(kept.Waits(op, "load"));
        // The scene is read on a worker thread; once it is ready, the next frame puts it in place.
        Assert.True(BackgroundWork.WaitIdle(TimeSpan.FromMinutes(1)), "the scene was never read");
        w.Host.Frame();
        Assert.Equal("Two", w.Runtime.ActiveSceneName);
        w.Host.Frames(2);

        // Counted after the swap, so earlier ticks do not matter; three more frames must add none.
        int ticks = doomed.Steps.Count;
        w.Host.Frames(3);
        Assert.Equal(ticks, doomed.Steps.Count);
        Assert.Null(SceneObject.Find("A"));
        Assert.NotNull(SceneObject.Find("B"));
        Assert.Contains(kept.Steps, s => s.StartsWith("load done"));
    }
}
