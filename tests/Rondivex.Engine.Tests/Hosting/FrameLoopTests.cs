/*
 * Runs FrameLoop through seconds of play without real waiting, so that frame counts and times can
 * be checked closely. Time passes in two places: the loop's wait, which moves the fake clock to
 * the asked moment, and Present, which adds the window's draw cost. The fake window looks at its
 * script whenever the loop reads input or polls events, and applies the changes that are due.
 * Start builds the world, the window, the clock and one Recorder, whose static lists keep the
 * pause calls and frame deltas. A test sets up the window first, then calls Run and reads what was
 * left behind.
 */
namespace Rondivex.Engine.Tests.Hosting;

/// <summary>The window loop's rules, driven by a window and a clock that exist only in memory.</summary>
public class FrameLoopTests
{
    sealed class FakeClock : IFrameClock
    {
        public double Now { get; set; }
        /// <summary>
        /// Max keeps time from running backwards: when a frame cost 0.05 s and the loop asks for a
        /// moment 1/60 s after its start, the clock stays where it is.
        /// </summary>
        public void WaitUntil(double moment) => Now = Math.Max(Now, moment);
    }

    /// <summary>A window whose state a test script changes as the clock passes given moments.</summary>
    sealed class FakeWindow(FakeClock clock) : IAppWindow
    {
        /// <summary>
        /// With CloseAt left at its default the window never closes, so such a run has to end by
        /// MaxFrames or by the game quitting.
        /// </summary>
        public bool ShouldClose => clock.Now >= CloseAt;
        public bool Focused { get; set; } = true;
        public bool Minimised { get; set; }
        public int Width => 320;
        public int Height => 480;
        public double CloseAt = double.MaxValue;
        public double DrawCost;
        public int Presents, Polls;
        public readonly List<(double at, Action change)> Script = new();

        void RunScript()
        {
            // ToList takes a copy of the due entries, since removing from Script while the query
            // still walks it would throw.
            foreach (var (at, change) in Script.Where(s => s.at <= clock.Now).ToList())
            {
                change();
                // A change runs once and is then dropped, or it would be applied again at each
                // later look. Entries are matched by delegate, not by time.
                Script.RemoveAll(s => s.change == change);
            }
        }

        public void ReadInput(InputState input) => RunScript();

        public void Present(Runtime runtime)
        {
            Presents++;
            // The cost falls inside the frame, so the loop has that much less left to wait.
            clock.Now += DrawCost;
        }

        public void PollEvents()
        {
            Polls++;
            RunScript();
        }

        public int FocusAsked;

        public void Focus()
        {
            FocusAsked++;
            Focused = true;
        }
    }

    /// <summary>
    /// The lists are static so that a test can read them without holding the component. They
    /// outlive a test, which is why Start clears them.
    /// </summary>
    sealed class Recorder : Component
    {
        public static readonly List<string> Calls = new();
        public static readonly List<float> Deltas = new();
        protected internal override void OnUpdate() => Deltas.Add(Time.RealDelta);
        protected internal override void OnAppPause(bool paused) => Calls.Add(paused ? "pause" : "resume");
    }

    static (FrameLoop loop, FakeWindow window, FakeClock clock, TestWorld world) Start(FrameLoopOptions? options = null)
    {
        var world = new TestWorld();
        Recorder.Calls.Clear();
        Recorder.Deltas.Clear();
        SceneObject.Spawn("R").AddComponent<Recorder>();
        var clock = new FakeClock();
        var window = new FakeWindow(clock);
        return (new FrameLoop(world.Runtime, window, clock, options ?? new FrameLoopOptions()), window, clock, world);
    }

    [Fact]
    public void Frames_are_held_to_the_target_rate_and_step_by_the_time_that_passed()
    {
        var (loop, window, clock, world) = Start(new FrameLoopOptions { MaxFrames = 30 });
        world.Runtime.TargetFrameRate = 30;
        window.DrawCost = 0.01;
        Assert.Equal(30, loop.Run());
        Assert.Equal(29 / 30.0 + 0.01, clock.Now, 6);          // 30 frames of 1/30 s, the draw cost inside them; no wait after the last
        // The first frame is checked too: it steps by a full 1/30 s although nothing was drawn
        // before it.
        Assert.All(Recorder.Deltas, d => Assert.Equal(1f / 30f, d, 4));
        Assert.Equal((320, 480), (world.Runtime.ScreenWidth, world.Runtime.ScreenHeight));
    }

    [Fact]
    public void Losing_focus_pauses_without_stepping_or_drawing_and_the_frame_after_the_return_counts_as_one_frame()
    {
        var (loop, window, clock, world) = Start();
        window.Script.Add((0.5, () => window.Focused = false));
        window.Script.Add((2.5, () => window.Focused = true));
        window.CloseAt = 3.0;
        loop.Run();

        Assert.Equal(new[] { "pause", "resume" }, Recorder.Calls);
        Assert.InRange(window.Polls, 19, 21);                 // two seconds away, looked at ten times a second
        Assert.InRange(window.Presents, 58, 62);              // about 0.5 s + 0.5 s of frames at 60 a second
        Assert.All(Recorder.Deltas, d => Assert.Equal(1f / 60f, d, 3));   // the return does not bring two seconds at once
        // Three seconds on the clock less the two spent away leave about one second of game time.
        Assert.InRange(world.Runtime.RealTime, 0.95, 1.05);
        Assert.True(Log.Contains("app paused") && Log.Contains("app resumed"));
    }

    [Theory]
    [InlineData(false, false, false)]   // never focused (a bare virtual display): not in the background
    [InlineData(false, true, true)]     // minimised always pauses
    [InlineData(true, true, true)]
    public void What_counts_as_the_background(bool focusedAtStart, bool minimised, bool paused)
    {
        var (loop, window, _, _) = Start(new FrameLoopOptions { MaxFrames = 3 });
        window.Focused = focusedAtStart;
        window.Minimised = minimised;
        // A paused case presents nothing, so this closing time bounds the run; an unpaused one
        // reaches its three frames long before.
        window.CloseAt = 1.0;
        loop.Run();
        Assert.Equal(paused, Recorder.Calls.Contains("pause"));
        Assert.Equal(paused ? 0 : 3, window.Presents);
    }

    [Fact]
    public void A_game_in_the_background_asked_back_to_the_front_takes_the_focus_and_resumes()
    {
        var (loop, window, _, world) = Start();
        window.Script.Add((0.5, () => window.Focused = false));
        // Asked from outside the runtime (a window the game opened over itself has closed): the game is paused, so no code of its runs.
        window.Script.Add((1.5, () => DeviceServices.Of(world.Runtime).RequestFocus()));
        window.CloseAt = 2.0;
        loop.Run();
        Assert.Equal(1, window.FocusAsked);
        Assert.Equal(new[] { "pause", "resume" }, Recorder.Calls);
    }

    [Fact]
    public void The_game_quitting_ends_the_run_before_that_frame_is_drawn()
    {
        var (loop, window, _, world) = Start();
        window.Script.Add((0.1, () => DeviceServices.Of(world.Runtime).Quit()));
        int frames = loop.Run();
        Assert.Equal(window.Presents, frames);
        // A tenth of a second at 60 frames a second is six frames, give or take one for rounding.
        Assert.InRange(frames, 5, 7);
    }

    [Theory]
    [InlineData(false, 0.05f)]
    [InlineData(true, 1f / 60f)]
    public void Slow_frames_step_by_their_real_length_unless_the_frame_clock_is_fixed(bool fixedClock, float expected)
    {
        var (loop, window, _, _) = Start(new FrameLoopOptions { MaxFrames = 10, FixedFrameClock = fixedClock });
        window.DrawCost = 0.05;
        loop.Run();
        // The first delta is skipped because no finished frame comes before it to be measured.
        Assert.All(Recorder.Deltas.Skip(1), d => Assert.Equal(expected, d, 3));
    }

    [Fact]
    public void An_uncapped_run_never_waits()
    {
        var (loop, window, clock, _) = Start(new FrameLoopOptions { MaxFrames = 100, Uncapped = true });
        window.DrawCost = 0.001;
        loop.Run();
        // 100 frames of 0.001 s make 0.1 s, so any wait would show as extra time.
        Assert.Equal(0.1, clock.Now, 6);
    }
}
