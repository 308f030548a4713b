/*
 * Drives the hole with a simulated finger and checks where it ends up. Each test picks points on
 * the ground, turns them into screen positions through HoleWorld's camera and runs a frame, so the
 * game has to cast them back onto the ground itself. Distances are compared with the finger's
 * ground shift times Gain, which holds only while one frame is one 0.02 s physics step.
 */
using System.Numerics;
using Rondivex.Engine;

namespace Rondivex.Game.Tests.hole;

/// <summary>The hole follows the finger's way on the ground within its bounds.</summary>
public class HoleDragTests
{
    const float Gain = 48f * 1.3f * 0.02f; // speed × 1.3 × step: the hole's way per unit of the finger's

    static void Move(HoleWorld w, Vector3 ground)
    {
        var s = w.ScreenOf(ground);
        w.Host.PointerMove(s.X, s.Y);
        w.Host.Frame();
    }

    [Fact]
    public void Dragging_past_the_bounds_pins_the_hole_the_finger_s_further_way_is_lost_and_moving_back_moves_at_once()
    {
        var w = new HoleWorld();
        var a = w.ScreenOf(new Vector3(0, 0, -1));
        w.Host.PointerDown(a.X, a.Y);
        w.Host.Frame();
        Move(w, new Vector3(1, 0, -1));
        Assert.Equal(Gain, w.Hole.Transform.Position.X, 3);
        // From x = 1 to 4 the finger asks for 3 × 1.248 = 3.74 more, which the bound cuts off.
        Move(w, new Vector3(3, 0, -1));
        Move(w, new Vector3(4, 0, -1));
        Assert.Equal(PlayerControllerHole.BoundX, w.Hole.Transform.Position.X, 4);
        Move(w, new Vector3(3.8f, 0, -1));
        // Going back 0.2 moves the hole 0.25 off the bound at once; the way lost beyond it need
        // not be retraced first.
        Assert.Equal(PlayerControllerHole.BoundX - 0.2f * Gain, w.Hole.Transform.Position.X, 3);
        // Far down the screen: z pins at -5.05.
        Move(w, new Vector3(3.8f, 0, -6));
        Assert.Equal(-PlayerControllerHole.BoundZ, w.Hole.Transform.Position.Z, 4);
        Assert.Equal(0f, w.Hole.Transform.Position.Y);
    }

    [Fact]
    public void A_press_whose_ray_misses_the_ground_still_holds_the_finger_down_and_the_next_step_that_meets_it_moves_from_the_old_point()
    {
        var w = new HoleWorld();
        var a = w.ScreenOf(new Vector3(0, 0, -2));
        w.Host.PointerDown(a.X, a.Y);
        w.Host.Frame();
        w.Host.PointerUp(a.X, a.Y);
        w.Host.Frame();
        Assert.Equal(new Vector3(0, 0, -2), w.Hole.lastPoint, new Vector3Comparer(1e-3f));
        var start = w.Hole.Transform.Position;

        // The camera looks up at the sky for the press: the ray meets no ground.
        var cam = w.Camera.Transform;
        var look = cam.Rotation;
        var b = w.ScreenOf(new Vector3(0.4f, 0, -2));
        cam.Rotation = MathUtil.Euler(-60, 0, 0);
        w.Host.PointerDown(b.X, b.Y);
        w.Host.Frames(3);
        Assert.True(w.Hole.isButtonDown);
        Assert.Equal(new Vector3(0, 0, -2), w.Hole.lastPoint, new Vector3Comparer(1e-3f));
        Assert.Equal(start, w.Hole.Transform.Position);

        cam.Rotation = look;
        w.Host.Frame();
        // The finger never moved after the press, so the shift is measured from the kept lastPoint
        // at x = 0 to 0.4: about 0.5 for the hole.
        Assert.Equal(start.X + 0.4f * Gain, w.Hole.Transform.Position.X, 2);
    }

    sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors within the tolerance count as equal and must share a hash code, which a constant
        /// guarantees.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
