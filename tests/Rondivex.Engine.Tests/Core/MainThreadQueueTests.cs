/*
 * Checks how work reaches the stepping thread, either posted directly or as the result of
 * BackgroundWork. Such work waits in a queue until Frame runs it ahead of the components' own
 * calls. The last test covers WaitIdle and Pending, which other tests use to know that background
 * work has ended.
 */
namespace Rondivex.Engine.Tests.Core;

public class MainThreadQueueTests
{
    sealed class FrameRecorder : Component
    {
        /// <summary>
        /// Static and so shared between recorders and tests: clear it before use.
        /// </summary>
        public static readonly List<string> Calls = new();
        protected internal override void OnStart() => Calls.Add("start");
        protected internal override void OnUpdate() => Calls.Add("update " + Runtime.Current.FrameCount);
    }

    [Fact]
    public void Results_from_worker_threads_run_on_the_stepping_thread_at_the_start_of_the_next_frame_in_order()
    {
        var w = new TestWorld();
        FrameRecorder.Calls.Clear();
        SceneObject.Spawn("A").AddComponent<FrameRecorder>();
        int mainThread = Environment.CurrentManagedThreadId;
        var ranOn = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            // A for loop has one variable for all its rounds, so each lambda needs a copy of its
            // own.
            int n = i;
            BackgroundWork.Run(() => Task.FromResult(n), value =>
            {
                // These plain lists need no lock, because the callback runs on the stepping thread
                // and not on the worker.
                ranOn.Add(Environment.CurrentManagedThreadId);
                FrameRecorder.Calls.Add("result " + value);
            });
            Assert.True(BackgroundWork.WaitIdle(TimeSpan.FromMinutes(1)));   // keeps the posting order fixed
        }
        Assert.DoesNotContain(FrameRecorder.Calls, c => c.StartsWith("result"));   // nothing runs between frames on its own

        w.Host.Frame();
        Assert.Equal(new[] { "result 0", "result 1", "result 2", "start", "update 1" }, FrameRecorder.Calls);
        Assert.All(ranOn, id => Assert.Equal(mainThread, id));
    }

    [Fact]
    public void Work_posted_while_the_queue_is_emptied_waits_for_the_next_frame_and_a_throwing_one_does_not_stop_the_rest()
    {
        var w = new TestWorld();
        var order = new List<string>();
        // Frame 1 finds three entries: the first adds a fourth, the second throws, the third still
        // runs. The fourth runs in frame 2, so work that keeps posting itself cannot hold up a
        // frame.
        w.Runtime.Post(() =>
        {
            order.Add("first " + w.Runtime.FrameCount);
            w.Runtime.Post(() => order.Add("posted from posted work " + w.Runtime.FrameCount));
        });
        w.Runtime.Post(() => throw new InvalidOperationException("broken callback"));
        w.Runtime.Post(() => order.Add("after the throw " + w.Runtime.FrameCount));
        w.Host.Frames(2);
        Assert.Equal(new[] { "first 1", "after the throw 1", "posted from posted work 2" }, order);
        Assert.True(Log.Contains("broken callback"));
    }

    [Fact]
    public void Waiting_for_background_work_wakes_when_it_ends_and_reports_a_timeout()
    {
        _ = new TestWorld();
        using var release = new ManualResetEventSlim();
        Assert.True(BackgroundWork.WaitIdle(TimeSpan.FromMinutes(1)));   // earlier tests' work out of the way
        BackgroundWork.Run(() => Task.Run(() => release.Wait()));
        // The work cannot end before it is released, so a wait with no time to spare times out.
        Assert.False(BackgroundWork.WaitIdle(TimeSpan.Zero));
        // The count is exact because the wait above left nothing else running.
        Assert.Equal(1, BackgroundWork.Pending);
        release.Set();
        Assert.True(BackgroundWork.WaitIdle(TimeSpan.FromMinutes(1)));
        Assert.Equal(0, BackgroundWork.Pending);
    }
}
