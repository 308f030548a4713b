using System.Numerics;
using Rondivex.Engine;

namespace Rondivex.Game.Tests.ball;

public class BallDragTests
{
    /// <summary>
    /// Gravity and constanceForce are both 0, so only the push under test changes the velocity. The
    /// mass of 2 halves each push, and the expected values below divide by it.
    /// </summary>
    static (HeadlessHost host, PlayerController ball, Rigidbody body, Camera cam) Setup(float maxVelocity = 100f)
    {
        var host = GameRun.Start();
        host.FrameTime = 0.02f; // one physics step a frame
        var camObj = SceneObject.Spawn("Main Camera");
        camObj.Tag = "MainCamera";
        camObj.Transform.Position = new Vector3(0, 12, -6);
        camObj.Transform.Rotation = MathUtil.Euler(60, 0, 0);
        var cam = camObj.AddComponent<Camera>();
        var ballObj = SceneObject.Spawn("Player");
        ballObj.Transform.Position = new Vector3(0, 0.5f, 0);
        var body = ballObj.AddComponent(new Rigidbody { UseGravity = false, Mass = 2f });
        ballObj.AddComponent(new SphereCollider { Radius = 0.5f });
        var ball = ballObj.AddComponent(new PlayerController { speed = 10f, maxVeclocity = maxVelocity, constanceForce = 0f, fixedCamera = cam });
        host.Frame();
        return (host, ball, body, cam);
    }

    static Vector2 Screen(Camera cam, Vector3 ground)
    {
        var s = cam.WorldToScreenPoint(ground);
        return new Vector2(s.X, s.Y);
    }

    [Fact]
    public void A_drag_of_one_unit_on_the_ground_pushes_with_1_3_times_speed_and_a_resting_finger_pushes_nothing()
    {
        var (host, ball, body, cam) = Setup();
        var a = Screen(cam, new Vector3(0, 0, 4));
        var b = Screen(cam, new Vector3(1, 0, 4));
        // The first touch starts play and only marks where the drag begins, so the velocity is
        // still zero after this frame.
        host.PointerDown(a.X, a.Y);
        host.Frame();
        Assert.True(ball.started);
        Assert.Equal(0f, body.Velocity.X, 3);
        host.PointerMove(b.X, b.Y);
        host.Frame();
        // force 1.3 x 10 over one 0.02 s step on a mass of 2
        Assert.Equal(1.3f * 10f * 0.02f / 2f, body.Velocity.X, 2);
        float vx = body.Velocity.X;
        host.Frame();                        // the finger rests: no more push
        Assert.Equal(vx, body.Velocity.X, 3);
    }

    [Fact]
    public void The_speed_is_capped_every_step_before_that_steps_forces_act()
    {
        var (host, ball, body, _) = Setup(maxVelocity: 3f);
        ball.constanceForce = 50f;           // 50 x 0.02 / 2 = 0.5 added per step
        ball.StartPlaying();
        host.Frames(30);
        // Unchecked, 30 steps of 0.5 would add up to 15. With the cap applied first, a step starts
        // from at most 3 and then adds 0.5, so the speed read afterwards lies between 3 and 3.5.
        Assert.InRange(body.Velocity.Length(), 3f, 3f + 0.5f + 1e-3f);
    }

    /// <summary>The keys and the stick push as a drag covering the same ground: the same velocity after the same shift.</summary>
    [Theory]
    [InlineData("keys", 1f, 0f)]
    [InlineData("keys", -1f, 1f)]
    [InlineData("stick", 0.5f, 0f)]
    [InlineData("stick", -0.3f, -0.4f)]
    public void Keys_and_the_stick_push_exactly_as_a_drag_over_the_same_ground_shift(string device, float x, float y)
    {
        const int steps = 20;
        var (host, ball, body, cam) = Setup();
        var want = new Vector2(x, y);
        if (want.Length() > 1f) want = Vector2.Normalize(want);
        if (device == "keys")
        {
            if (x > 0) host.KeyDown(Key.Right);
            if (x < 0) host.KeyDown(Key.Left);
            if (y > 0) host.KeyDown(Key.Up);
            if (y < 0) host.KeyDown(Key.Down);
        }
        else host.Stick(x, y);
        // Play starts in the frame's per-frame call, after that frame's physics step, as a finger's first touch does.
        host.Frame();
        Assert.True(ball.started);
        Assert.Equal(Vector3.Zero, body.Velocity);
        host.Frames(steps);
        var byKeys = body.Velocity;
        Assert.True(byKeys.Length() > 0.03f);

        // The same ground shift by a finger, one step's share per frame.
        var (host2, ball2, body2, cam2) = Setup();
        var from = new Vector3(0, 0, 4);
        // The keys' finger speeds up as a real one does; the drag follows the same ramp.
        var finger = new KeyFinger(KeySteering.RampSeconds);
        var at = from;
        var p = Screen(cam2, from);
        host2.PointerDown(p.X, p.Y);
        host2.Frame();
        for (int i = 1; i <= steps; i++)
        {
            at += finger.Step(want, 0.02f, KeySteering.GroundSpeed);
            p = Screen(cam2, at);
            host2.PointerMove(p.X, p.Y);
            host2.Frame();
        }
        Assert.True(Vector3.Distance(byKeys, body2.Velocity) < 0.01f * byKeys.Length(), $"keys {byKeys}, drag {body2.Velocity}");
        Assert.True(cam != null && ball2.started);
    }
}
