using System.Numerics;
using Rondivex.Engine;

namespace Rondivex.Desktop.Tests;

public class InputMapperTests
{
    sealed class FakeInput : IRawInput
    {
        public Vector2 MousePosition { get; set; }
        public bool PrimaryPressed { get; set; }
        public bool PrimaryDown { get; set; }
        public bool PrimaryReleased { get; set; }
        public HashSet<Key> Pressed = new(), Released = new();
        public bool KeyPressed(Key key) => Pressed.Contains(key);
        public bool KeyReleased(Key key) => Released.Contains(key);
        public Vector2 LeftStick { get; set; }
        public HashSet<Key> PadDown = new(), PadUp = new();
        public bool PadPressed(Key key) => PadDown.Contains(key);
        public bool PadReleased(Key key) => PadUp.Contains(key);
    }

    [Fact]
    public void The_left_button_drives_the_touch_in_screen_points_from_the_bottom_left()
    {
        var runtime = new Runtime(new ContentLibrary(null));
        var input = runtime.Input;
        var raw = new FakeInput { MousePosition = new Vector2(100, 900), PrimaryPressed = true, PrimaryDown = true };
        InputMapper.Apply(raw, input, 960);
        Assert.True(input.PointerDown && input.PointerHeld);
        Assert.Equal(new Vector2(100, 60), input.PointerPosition);

        runtime.Step(1 / 60f);
        raw.PrimaryPressed = false;
        raw.MousePosition = new Vector2(300, 100);
        InputMapper.Apply(raw, input, 960);
        Assert.False(input.PointerDown);
        Assert.Equal(new Vector2(300, 860), input.PointerPosition);

        runtime.Step(1 / 60f);
        raw.PrimaryDown = false;
        raw.PrimaryReleased = true;
        InputMapper.Apply(raw, input, 960);
        Assert.True(input.PointerUp);
        Assert.False(input.PointerHeld);
    }

    [Fact]
    public void A_click_within_one_frame_gives_both_edges_and_keys_pass_through()
    {
        var runtime = new Runtime(new ContentLibrary(null));
        var input = runtime.Input;
        var raw = new FakeInput { PrimaryPressed = true, PrimaryReleased = true };
        raw.Pressed.Add(Key.Back);
        InputMapper.Apply(raw, input, 960);
        Assert.True(input.PointerDown && input.PointerUp && !input.PointerHeld);
        Assert.True(input.KeyDown(Key.Back) && input.KeyHeld(Key.Back));

        runtime.Step(1 / 60f);
        raw.Pressed.Clear();
        raw.Released.Add(Key.Back);
        InputMapper.Apply(raw, input, 960);
        Assert.True(input.KeyUp(Key.Back));
        Assert.False(input.KeyHeld(Key.Back));
    }

    [Fact]
    public void The_gamepad_stick_steers_up_the_screen_past_its_dead_zone_and_its_buttons_arrive_as_keys()
    {
        var runtime = new Runtime(new ContentLibrary(null));
        var input = runtime.Input;
        var raw = new FakeInput { LeftStick = new Vector2(0.1f, -0.15f) };
        InputMapper.Apply(raw, input, 960);
        Assert.Equal(Vector2.Zero, input.Stick);
        Assert.False(input.GamepadUsed);

        // Pushed fully forward (the device reports y down) and half-way right.
        raw.LeftStick = new Vector2(0f, -1f);
        InputMapper.Apply(raw, input, 960);
        Assert.Equal(new Vector2(0f, 1f), input.Stick);
        Assert.True(input.GamepadUsed && !input.KeyboardUsed);
        raw.LeftStick = new Vector2(0.6f, 0f);
        InputMapper.Apply(raw, input, 960);
        Assert.Equal(0.5f, input.Steer.X, 4);

        raw.PadDown.Add(Key.Enter);
        raw.PadDown.Add(Key.Back);
        InputMapper.Apply(raw, input, 960);
        Assert.True(input.KeyDown(Key.Enter) && input.KeyDown(Key.Back));
        Assert.False(input.KeyboardUsed);
        runtime.Step(1 / 60f);
        raw.PadDown.Clear();
        raw.PadUp.Add(Key.Enter);
        InputMapper.Apply(raw, input, 960);
        Assert.True(input.KeyUp(Key.Enter) && !input.KeyHeld(Key.Enter) && input.KeyHeld(Key.Back));
    }
}
