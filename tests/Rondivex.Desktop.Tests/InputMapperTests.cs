/*
 * Drives InputMapper with scripted devices and checks what the game would read from the runtime's
 * input. A frame here is always the same sequence: queue raw edges or set stick and buttons, call
 * Apply, assert, then call Step, which ends the frame and its down and up edges. The mapper must
 * be kept across the frames of a test, since it holds back edges that do not fit into the current
 * one.
 */
using System.Numerics;
using Rondivex.Engine;

namespace Rondivex.Desktop.Tests;

public class InputMapperTests
{
    sealed class FakeDevices : IRawInput
    {
        public Vector2 MousePosition { get; set; }
        public readonly List<InputEdge> Next = new();
        /// <summary>
        /// Hands over the queued edges and empties the queue, so each edge is reported once;
        /// without the clear, a press would arrive again on the next Apply.
        /// </summary>
        public void TakeEdges(List<InputEdge> into)
        {
            into.AddRange(Next);
            Next.Clear();
        }
        public Vector2 LeftStick { get; set; }
        /// <summary>
        /// Unlike the edge queue, these sets are not emptied by reading, so a test has to clear
        /// them itself before the next frame.
        /// </summary>
        public HashSet<Key> PadDown = new(), PadUp = new();
        public bool PadPressed(Key key) => PadDown.Contains(key);
        public bool PadReleased(Key key) => PadUp.Contains(key);
    }

    static readonly InputEdge Press = InputEdge.Pointer(true), Lift = InputEdge.Pointer(false);

    [Fact]
    public void The_left_button_drives_the_touch_in_screen_points_from_the_bottom_left()
    {
        var runtime = new Runtime(new ContentLibrary(null));
        var input = runtime.Input;
        var mapper = new InputMapper();
        var raw = new FakeDevices { MousePosition = new Vector2(100, 900) };
        raw.Next.Add(Press);
        // The device counts y down from the top and the game counts it up from the bottom, so with
        // a height of 960 the mouse at y 900 becomes 960 - 900 = 60.
        mapper.Apply(raw, input, 960);
        Assert.True(input.PointerDown && input.PointerHeld);
        Assert.Equal(new Vector2(100, 60), input.PointerPosition);

        runtime.Step(1 / 60f);
        raw.MousePosition = new Vector2(300, 100);
        // No edge is queued this time: the position still follows the mouse, to 960 - 100 = 860,
        // while the down edge is gone after the step.
        mapper.Apply(raw, input, 960);
        Assert.False(input.PointerDown);
        Assert.Equal(new Vector2(300, 860), input.PointerPosition);

        runtime.Step(1 / 60f);
        raw.Next.Add(Lift);
        mapper.Apply(raw, input, 960);
        Assert.True(input.PointerUp);
        Assert.False(input.PointerHeld);
    }

    /// <summary>
    /// A press and a release of the pointer never share a frame, and waiting edges keep their
    /// order. For "PLPL" the first press shows in frame 0, its release in frame 1, the second press
    /// in frame 2 and its release in frame 3, which is why empty frames follow: they give the queue
    /// time to drain. The loop indexes both arrays by frame, so they need equal lengths.
    /// </summary>
    public static IEnumerable<object[]> Taps() => new[]
    {
        // edges reported before each frame → what the game sees in that frame (D down edge, U up edge, H held)
        new object[] { "one frame: press then release", new[] { "PL", "", "" }, new[] { "DH", "U", "" } },
        new object[] { "two taps in one frame", new[] { "PLPL", "", "", "" }, new[] { "DH", "U", "DH", "U" } },
        new object[] { "release, then a new press in one frame", new[] { "P", "LP", "", "" }, new[] { "DH", "U", "DH", "H" } },
        new object[] { "slow tap over three frames", new[] { "P", "", "L" }, new[] { "DH", "H", "U" } },
        new object[] { "a tap while the last one's release waits", new[] { "PL", "PL", "", "" }, new[] { "DH", "U", "DH", "U" } },
    };

    [Theory]
    [MemberData(nameof(Taps))]
    public void A_press_and_release_within_a_frame_reach_the_game_as_a_press_and_then_a_release(string what, string[] reported, string[] seen)
    {
        var runtime = new Runtime(new ContentLibrary(null));
        var mapper = new InputMapper();
        var raw = new FakeDevices();
        for (int f = 0; f < reported.Length; f++)
        {
            foreach (char c in reported[f]) raw.Next.Add(c == 'P' ? Press : Lift);
            mapper.Apply(raw, runtime.Input, 960);
            var i = runtime.Input;
            // The letters are joined in the fixed order D, U, H, so the expected strings must be
            // written in that order too.
            string got = (i.PointerDown ? "D" : "") + (i.PointerUp ? "U" : "") + (i.PointerHeld ? "H" : "");
            Assert.True(seen[f] == got, $"{what}, frame {f}: expected '{seen[f]}', got '{got}'");
            runtime.Step(1 / 60f);
        }
    }

    [Fact]
    public void A_quick_key_tap_is_held_for_one_frame_and_other_keys_are_not_held_back()
    {
        var runtime = new Runtime(new ContentLibrary(null));
        var input = runtime.Input;
        var mapper = new InputMapper();
        var raw = new FakeDevices();
        // The release of Back collides with its own press and waits a frame, but the press of
        // Space queued behind it must still arrive at once: waiting is per key, not for the whole
        // queue.
        raw.Next.AddRange(new[] { new InputEdge(Key.Back, true), new InputEdge(Key.Back, false), new InputEdge(Key.Space, true) });
        mapper.Apply(raw, input, 960);
        Assert.True(input.KeyDown(Key.Back) && input.KeyHeld(Key.Back));
        Assert.True(input.KeyDown(Key.Space));

        runtime.Step(1 / 60f);
        mapper.Apply(raw, input, 960);
        Assert.True(input.KeyUp(Key.Back));
        Assert.False(input.KeyHeld(Key.Back));
        Assert.True(input.KeyHeld(Key.Space));
    }

    [Fact]
    public void The_gamepad_stick_steers_up_the_screen_past_its_dead_zone_and_its_buttons_arrive_as_keys()
    {
        var runtime = new Runtime(new ContentLibrary(null));
        var input = runtime.Input;
        var mapper = new InputMapper();
        // This deflection has a length of about 0.18 and must read as no input, so a resting stick
        // that drifts does not mark the gamepad as used.
        var raw = new FakeDevices { LeftStick = new Vector2(0.1f, -0.15f) };
        mapper.Apply(raw, input, 960);
        Assert.Equal(Vector2.Zero, input.Stick);
        Assert.False(input.GamepadUsed);

        // Pushed fully forward (the device reports y down) and half-way right.
        raw.LeftStick = new Vector2(0f, -1f);
        mapper.Apply(raw, input, 960);
        Assert.Equal(new Vector2(0f, 1f), input.Stick);
        Assert.True(input.GamepadUsed && !input.KeyboardUsed);
        raw.LeftStick = new Vector2(0.6f, 0f);
        mapper.Apply(raw, input, 960);
        // 0.6 giving 0.5 fits a dead zone of 0.2 with the rest stretched to the full range: (0.6 -
        // 0.2) / (1 - 0.2) = 0.5.
        Assert.Equal(0.5f, input.Steer.X, 4);

        raw.PadDown.Add(Key.Enter);
        raw.PadDown.Add(Key.Back);
        mapper.Apply(raw, input, 960);
        Assert.True(input.KeyDown(Key.Enter) && input.KeyDown(Key.Back));
        Assert.False(input.KeyboardUsed);
        runtime.Step(1 / 60f);
        // Back is dropped from the pressed set without being released, and must stay held:
        // PadPressed reports an edge, not a state.
        raw.PadDown.Clear();
        raw.PadUp.Add(Key.Enter);
        mapper.Apply(raw, input, 960);
        Assert.True(input.KeyUp(Key.Enter) && !input.KeyHeld(Key.Enter) && input.KeyHeld(Key.Back));
    }
}
