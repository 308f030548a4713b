/*
 * Runs tweens on a headless host and checks where objects stand, which calls were made and what
 * was logged after an exact number of frames. Each test begins with World, which replaces the
 * current runtime and sets the frame time, then makes requests through Tween and advances them
 * with Host.Frame, Host.Frames or SampleX. Time moves only through those calls, so expected values
 * can be worked out by counting frames: 8 make one second. Listener counts the calls a tween
 * makes, whether given by name or as delegates.
 */
using System.Collections;
using System.Numerics;

namespace Rondivex.Engine.Tests.Tweening;

public class TweenTests
{
    /// <summary>
    /// Requests name Done and Step in strings as well, so renaming either method means changing
    /// those strings too; the compiler will not notice.
    /// </summary>
    sealed class Listener : Component
    {
        public int Completed, Updated;
        public void Done() => Completed++;
        public void Step() => Updated++;
    }

    /// <summary>Frames of 0.125 s, a binary fraction, so sums of frame times are exact.</summary>
    static TestWorld World()
    {
        var w = new TestWorld();
        // Replaces the 60 frames a second that TestWorld starts with.
        w.Host.FrameTime = 0.125f;
        return w;
    }

    /// <summary>
    /// Each frame runs before its reading, so xs[0] is the position after 0.125 s, not the starting
    /// one.
    /// </summary>
    static float[] SampleX(TestWorld w, SceneObject o, int frames)
    {
        var xs = new float[frames];
        for (int i = 0; i < frames; i++)
        {
            w.Host.Frame();
            xs[i] = o.Transform.Position.X;
        }
        return xs;
    }

    [Fact]
    public void Ping_pong_waits_the_delay_before_the_first_leg_and_before_every_repetition()
    {
        var w = World();
        var o = SceneObject.Spawn("Mover");
        var listener = o.AddComponent<Listener>();
        // One leg takes 8 frames at 0.5 units each, and the delay takes 4 frames.
        Tween.MoveTo(o, Tween.Args("position", new Vector3(4, 0, 0), "time", 1f, "delay", 0.5f, "looptype", "pingpong", "easeType", 21, "oncomplete", "Done"));
        var xs = SampleX(w, o, 32);
        // t = 0.125 ... 4.0 s: wait 0.5, out 1 s, wait 0.5, back 1 s, wait 0.5, out again.
        Assert.Equal(new[] { 0f, 0, 0, 0, 0.5f, 1, 1.5f, 2, 2.5f, 3, 3.5f, 4, 4, 4, 4, 4, 3.5f, 3, 2.5f, 2, 1.5f, 1, 0.5f, 0, 0, 0, 0, 0, 0.5f, 1, 1.5f, 2 }, xs);
        // The call comes at the end of each leg, here at 1.5 s and 3 s; the third leg would end at
        // 4.5 s, after the last sample.
        Assert.Equal(2, listener.Completed);
    }

    [Fact]
    public void Loop_jumps_back_to_the_start_of_the_leg_and_waits_the_delay_again()
    {
        var w = World();
        var o = SceneObject.Spawn("Mover");
        o.Transform.Position = new Vector3(1, 0, 0);
        // Selectors may be numbers or enum values, as here, or names, as "pingpong" above.
        Tween.MoveTo(o, Tween.Args("x", 3f, "time", 0.5f, "delay", 0.25f, "looptype", 1, "easetype", EaseType.Linear));
        var xs = SampleX(w, o, 12);
        // A round is 6 frames: 2 of delay and 4 of movement at 0.5 each. The frame that ends the
        // leg already shows the start again, so 3 never appears among the samples.
        Assert.Equal(new[] { 1f, 1, 1.5f, 2, 2.5f, 1, 1, 1, 1.5f, 2, 2.5f, 1 }, xs);
    }

    [Fact]
    public void Destroying_the_moved_object_ends_the_tween_and_its_calls()
    {
        var w = World();
        var o = SceneObject.Spawn("Mover");
        var receiver = SceneObject.Spawn("Receiver");
        var listener = receiver.AddComponent<Listener>();
        listener.Enabled = false; // calls by name reach disabled components
        Tween.MoveTo(o, Tween.Args("position", new Vector3(0, 0, 10), "time", 1f, "oncomplete", "Done", "oncompletetarget", receiver, "onupdate", "Step", "onupdatetarget", receiver));
        w.Host.Frames(4);
        Assert.Equal(4, listener.Updated);
        SceneObject.Destroy(o);
        // 20 frames are 2.5 s, far more than the half second the tween had left, so a surviving
        // tween would have shown itself in both counters.
        w.Host.Frames(20);
        Assert.Equal(4, listener.Updated);
        Assert.Equal(0, listener.Completed);

        // Proves the disabled receiver can still be called, so the zero above comes from the
        // destroyed object. The leg ends on the second of the 3 frames, and the extra one must not
        // call again.
        var second = SceneObject.Spawn("Second");
        Tween.MoveTo(second, Tween.Args("z", 1f, "time", 0.25f, "oncomplete", "Done", "oncompletetarget", receiver));
        w.Host.Frames(3);
        Assert.Equal(1, listener.Completed);
    }

    [Fact]
    public void Keys_ignore_case_and_left_out_keys_take_the_defaults_one_second_sine_out()
    {
        var w = World();
        var o = SceneObject.Spawn("Mover");
        // A plain Hashtable goes round Tween.Args, so the request itself has to ignore the case of
        // its keys.
        var args = new Hashtable { ["POSITION"] = new Vector3(0, 8, 0) };
        Tween.MoveTo(o, args);
        w.Host.Frames(4); // a request made between frames advances from the next frame on
        // Half the time is eased to sin(π/4), about 5.657 of 8; linear movement would stand at 4.
        Assert.Equal(8f * MathF.Sin(MathF.PI / 4f), o.Transform.Position.Y, 4);
        w.Host.Frames(4);
        // Compared without tolerance: the last frame must land on the target itself.
        Assert.Equal(8f, o.Transform.Position.Y);
        Assert.Equal(0, Tween.Count(o));
    }

    [Fact]
    public void A_speed_sets_the_leg_time_from_its_length_and_local_moves_change_only_the_named_coordinate()
    {
        var w = World();
        var parent = SceneObject.Spawn("Parent");
        parent.Transform.Position = new Vector3(0, 100, 0);
        var o = SceneObject.Spawn("Panel", parent);
        o.Transform.LocalPosition = new Vector3(5, -800, 0);
        var tween = Tween.MoveTo(o, Tween.Args("y", 0, "islocal", true, "speed", 400f, "easeType", "linear"))!;
        w.Host.Frames(8);
        // 800 units at 400 a second give 2 s, or 16 frames, so the first 8 reach -400.
        Assert.Equal(2f, tween.Duration);
        Assert.Equal(new Vector3(5, -400, 0), o.Transform.LocalPosition);
        w.Host.Frames(8);
        Assert.Equal(new Vector3(5, 0, 0), o.Transform.LocalPosition);
        // The parent's 100 is added to local 0; a world move to y 0 would have ended at local
        // -100.
        Assert.Equal(new Vector3(5, 100, 0), o.Transform.Position);
    }

    [Fact]
    public void Rotate_by_turns_about_the_own_axis_move_by_follows_the_own_axes_and_scale_to_can_set_one_component()
    {
        var w = World();
        var o = SceneObject.Spawn("Thing");
        o.Transform.Rotation = MathUtil.Euler(0, 0, 90); // own y now points along world −x
        o.Transform.LocalScale = new Vector3(2, 1, 3);
        Tween.MoveBy(o, Tween.Args("y", 2f, "time", 0.5f));
        Tween.ScaleTo(o, Tween.Args("y", 4f, "time", 0.5f));
        w.Host.Frames(4);
        // The tolerance absorbs the rounding of the 90 degree rotation.
        Assert.True(Vector3.Distance(o.Transform.Position, new Vector3(-2, 0, 0)) < 1e-5f, o.Transform.Position.ToString());
        Assert.Equal(new Vector3(2, 4, 3), o.Transform.LocalScale);

        var spinner = SceneObject.Spawn("Spinner");
        // The amount is in full turns: 0.25 is 90 degrees, hence 45 after half the time.
        Tween.RotateBy(spinner, Tween.Args("y", 0.25f, "time", 1f, "easeType", 21));
        w.Host.Frames(4);
        Assert.Equal(45f, spinner.Transform.EulerAngles.Y, 3);
        w.Host.Frames(4);
        Assert.Equal(90f, spinner.Transform.EulerAngles.Y, 3);
    }

    [Fact]
    public void A_new_request_replaces_the_running_one_of_its_channel_and_other_channels_run_on()
    {
        var w = World();
        var o = SceneObject.Spawn("Thing");
        var listener = o.AddComponent<Listener>();
        Tween.MoveTo(o, Tween.Args("x", 8f, "time", 1f, "easeType", 21, "oncomplete", "Done"));
        Tween.RotateBy(o, Tween.Args("y", 0.5f, "time", 1f, "easeType", 21));
        w.Host.Frames(4);
        Assert.Equal(4f, o.Transform.Position.X);
        // Starts from x = 4, where the replaced move had got to, and names only z, so x must stay
        // there.
        Tween.MoveTo(o, Tween.Args("z", 1f, "time", 0.5f, "easeType", 21));
        w.Host.Frames(4);
        Assert.Equal(new Vector3(4, 0, 1), o.Transform.Position);
        // A replaced tween does not count as completed, so its call is never made.
        Assert.Equal(0, listener.Completed);
        Assert.Equal(180f, o.Transform.EulerAngles.Y, 3);
        Assert.Equal(0, Tween.Count(o));
    }

    [Fact]
    public void A_restarted_tween_runs_again_from_where_its_object_is_as_the_request_made_again_would()
    {
        var w = World();
        var o = SceneObject.Spawn("Thing");
        var listener = o.AddComponent<Listener>();
        // A quarter turn in 4 frames is 22.5 degrees a frame; the fifth frame below must add
        // nothing.
        var swing = Tween.RotateBy(o, Tween.Args("y", 0.25f, "time", 0.5f, "easeType", 21, "oncomplete", "Done"))!;
        w.Host.Frames(5);
        Assert.Equal((90f, 1, false), (o.Transform.EulerAngles.Y, listener.Completed, swing.IsRunning));

        Assert.True(swing.Restart());
        w.Host.Frames(2);
        Assert.Equal(135f, o.Transform.EulerAngles.Y, 3);
        // Restarted while running: it begins again from here and ends the other tween of its kind.
        var other = Tween.RotateBy(o, Tween.Args("y", -1f, "time", 10f))!;
        // No frame has passed since the other request, so the new quarter turn starts at 135 and
        // ends at 225 degrees.
        Assert.True(swing.Restart());
        Assert.False(other.IsRunning);
        w.Host.Frames(5);
        // Done ran for the first and the last run, not for the one cut off half-way. The final 1
        // is no running tween plus one leg done, so LegsDone counts the latest run only.
        Assert.Equal((225f, 2, 1), (o.Transform.EulerAngles.Y, listener.Completed, Tween.Count(o) + swing.LegsDone));

        SceneObject.Destroy(o);
        w.Host.Frame();
        Assert.False(swing.Restart());
    }

    [Fact]
    public void Tweens_advance_in_scaled_game_time_and_stand_still_while_their_object_is_inactive()
    {
        var w = World();
        var o = SceneObject.Spawn("Mover");
        Tween.MoveTo(o, Tween.Args("x", 1f, "time", 1f, "easeType", 21));
        w.Host.Frames(2);
        Assert.Equal(0.25f, o.Transform.Position.X);
        Time.Scale = 0;
        w.Host.Frames(8);
        Assert.Equal(0.25f, o.Transform.Position.X);
        // The scale is static and would hold back everything that follows if left at 0.
        Time.Scale = 1;
        o.SetActive(false);
        w.Host.Frames(8);
        o.SetActive(true);
        // Had the 8 inactive frames counted, the move would be finished at 1; instead these 2
        // frames add 0.25.
        w.Host.Frames(2);
        Assert.Equal(0.5f, o.Transform.Position.X);
    }

    [Fact]
    public void Bad_arguments_are_reported_and_the_request_goes_on_with_defaults()
    {
        var w = World();
        var o = SceneObject.Spawn("Mover");
        Tween.MoveTo(o, Tween.Args("position", new Vector3(1, 0, 0), "time", "soon", "easeType", 99, "colour", "red", "oncomplete", "NoSuchMethod"));
        Assert.True(Log.Contains("\"time\" needs a number"));
        Assert.True(Log.Contains("\"easeType\" needs a selector from 0 to 32"));
        Assert.True(Log.Contains("unknown argument \"colour\""));
        // 10 frames are 1.25 s, enough for the default second that replaces the unusable "soon".
        w.Host.Frames(10);
        Assert.Equal(1f, o.Transform.Position.X);
        Assert.True(Log.Contains("no component of 'Mover' has a method 'NoSuchMethod'"));
        Assert.Null(Tween.MoveTo(null, Tween.Args("x", 1f)));
    }

    [Fact]
    public void A_typed_request_calls_its_delegates_as_calls_by_name_would_and_puts_impossible_values_back_to_the_defaults()
    {
        var w = World();
        var o = SceneObject.Spawn("Mover");
        var listener = o.AddComponent<Listener>();
        listener.Enabled = false;   // disabled components are called too
        Tween.MoveTo(o, new TweenRequest { Position = new Vector3(4, 0, 0), Time = 0.5f, Ease = EaseType.Linear, OnUpdate = listener.Step, OnComplete = listener.Done });
        Assert.Equal(new[] { 1f, 2, 3, 4, 4 }, SampleX(w, o, 5));
        // The finishing frame counts as an update too, which makes 4; the fifth sampled frame adds
        // none.
        Assert.Equal((1, 4), (listener.Completed, listener.Updated));

        // Its calls end with the component that made them, whatever the tween does.
        var other = SceneObject.Spawn("Other").AddComponent<Listener>();
        Tween.MoveTo(o, new TweenRequest { X = 0f, Time = 0.5f, OnUpdate = other.Step, OnComplete = other.Done });
        w.Host.Frame();
        // Destroys the listener's object, not the moved one, so the move still has to reach 0
        // while both counters stand still.
        SceneObject.Destroy(other.Object);
        w.Host.Frames(5);
        Assert.Equal((0, 1), (other.Completed, other.Updated));
        Assert.Equal(0f, o.Transform.Position.X);

        // NaN is neither below nor above 0, so a plain "less than 0" test would let it pass; it
        // must be reported like a negative time. The casts give enum values that have no name,
        // which C# allows.
        Tween.MoveTo(o, new TweenRequest { X = 1f, Time = float.NaN, Speed = -2f, Delay = -1f, Ease = (EaseType)99, Loop = (LoopType)7 });
        foreach (var said in new[] { "\"time\" must not be negative", "\"speed\" must be above 0", "\"delay\" must not be negative", "easing 99", "loop 7" })
            Assert.True(Log.Contains(said), said);
        w.Host.Frames(8);   // one second, sine out, no delay, no repetition
        Assert.Equal(1f, o.Transform.Position.X);
        Assert.Equal(0, Tween.Count(o));
    }
}
