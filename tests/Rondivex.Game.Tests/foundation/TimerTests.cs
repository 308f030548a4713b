/*
 * Checks when Timer runs a scheduled task: after its delay in scaled time, never in the frame that
 * scheduled it, and not at all once the owning component is gone. The tests schedule small
 * closures that note when they ran, then advance the headless host by frames or seconds and
 * compare.
 */
using Rondivex.Engine;

namespace Rondivex.Game.Tests.foundation;

public class TimerTests
{
    sealed class Owner : Component { }

    /// <summary>Schedules zero-delay tasks from its frame step, as the game controllers do, and notes the frame each runs in.</summary>
    sealed class FrameScheduler : Component
    {
        public readonly List<(long scheduled, long ran)> Runs = new();
        public int ToSchedule = 3;

        protected override void OnUpdate()
        {
            // The count drops on every update, so the first three frames schedule one task each
            // and later ones do nothing.
            if (ToSchedule-- <= 0) return;
            // Held in a local so the closure keeps the scheduling frame; the second FrameCount is
            // read only when the task runs.
            long at = Engine.Time.FrameCount;
            Timer.Schedule(this, 0f, () => Runs.Add((at, Engine.Time.FrameCount)));
        }
    }

    [Fact]
    public void A_task_waits_scaled_time_so_a_paused_dialog_delays_it_by_the_paused_time()
    {
        var host = GameRun.Start();
        var owner = SceneObject.Spawn("Owner").AddComponent<Owner>();
        float ranAt = -1;
        float start = Engine.Time.RealNow;
        Timer.Schedule(owner, 1.5f, () => ranAt = Engine.Time.RealNow - start);
        Assert.Same(owner, Timer.behaviour);

        host.Seconds(0.5f);
        host.Runtime.TimeScale = 0f;   // a dialog is open
        host.Seconds(10f);
        host.Runtime.TimeScale = 1f;
        host.Until(() => ranAt >= 0, 3f);
        // 0.5 s before the pause, 10 s paused and the remaining 1 s make 11.5 s of real time, plus
        // up to two frames at 60 a second.
        Assert.InRange(ranAt, 11.5f, 11.5f + 2f / 60f);
    }

    [Fact]
    public void A_zero_delay_runs_in_a_later_frame_and_tasks_run_independently()
    {
        var host = GameRun.Start();
        var owner = SceneObject.Spawn("Owner").AddComponent<Owner>();
        var ran = new List<string>();
        Timer.Schedule(owner, 0f, () => ran.Add("zero"));
        Timer.Schedule(owner, 0.1f, () => ran.Add("short"));
        // Even a zero delay does not run inside Schedule itself.
        Assert.Empty(ran);
        host.Frame();
        Assert.Equal(new[] { "zero" }, ran);
        host.Seconds(0.2f);
        Assert.Equal(new[] { "zero", "short" }, ran);
    }

    [Fact]
    public void A_zero_delay_scheduled_from_a_frame_step_runs_in_a_later_frame()
    {
        var host = GameRun.Start();
        var scheduler = SceneObject.Spawn("Scheduler").AddComponent<FrameScheduler>();
        host.Frames(6);
        Assert.Equal(3, scheduler.Runs.Count);
        Assert.All(scheduler.Runs, r => Assert.Equal(r.scheduled + 1, r.ran));
    }

    [Fact]
    public void A_task_is_dropped_when_its_component_goes_with_a_scene_reload()
    {
        var host = GameRun.Start(addContent: c => c.AddText("Scenes/Empty.json", """{"objects":[{"name":"Owner"}]}"""));
        host.LoadScene("Empty");
        var owner = SceneObject.Find("Owner")!.AddComponent<Owner>();
        bool ran = false;
        Timer.Schedule(owner, 1f, () => ran = true);
        // Reloading the scene destroys the owner, and the 2 s that follow outlast the 1 s delay.
        host.Runtime.LoadScene("Empty");
        host.Seconds(2f);
        Assert.False(ran);
    }
}
