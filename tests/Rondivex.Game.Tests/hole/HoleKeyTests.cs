using System.Numerics;
using Rondivex.Engine;

namespace Rondivex.Game.Tests.hole;

/// <summary>The arrow keys and the stick move the hole as a finger sliding steadily over the ground does.</summary>
public class HoleKeyTests
{
    [Theory]
    [InlineData(true, 1f, 0f)]
    [InlineData(true, -1f, 1f)]
    [InlineData(false, 0.4f, 0.5f)]
    public void Keys_and_the_stick_move_the_hole_exactly_as_a_drag_over_the_same_ground_shift(bool keys, float x, float y)
    {
        const int steps = 12;
        var w = new HoleWorld();
        var want = new Vector2(x, y);
        if (want.Length() > 1f) want = Vector2.Normalize(want);
        if (keys)
        {
            if (x > 0) w.Host.KeyDown(Key.Right);
            if (x < 0) w.Host.KeyDown(Key.Left);
            if (y > 0) w.Host.KeyDown(Key.Up);
        }
        else w.Host.Stick(x, y);
        // Play starts in the frame's per-frame call, after that frame's physics step.
        w.Host.Frame();
        Assert.True(w.Hole.started);
        var start = w.Hole.Transform.Position;
        w.Host.Frames(steps);
        var byKeys = w.Hole.Transform.Position - start;

        var d = new HoleWorld();
        var from = new Vector3(0, 0, -1);
        // The keys' finger speeds up as a real one does; the drag follows the same ramp.
        var finger = new KeyFinger(KeySteering.HoleRampSeconds);
        var at = from;
        var s = d.ScreenOf(from);
        d.Host.PointerDown(s.X, s.Y);
        d.Host.Frame();
        var dragStart = d.Hole.Transform.Position;
        for (int i = 1; i <= steps; i++)
        {
            at += finger.Step(want, 0.02f, KeySteering.HoleGroundSpeed);
            s = d.ScreenOf(at);
            d.Host.PointerMove(s.X, s.Y);
            d.Host.Frame();
        }
        var byDrag = d.Hole.Transform.Position - dragStart;
        Assert.True(byKeys.Length() > 0.3f, $"the keys moved the hole by {byKeys}");
        Assert.True(Vector3.Distance(byKeys, byDrag) < 0.01f * byKeys.Length(), $"keys {byKeys}, drag {byDrag}");
    }
}
