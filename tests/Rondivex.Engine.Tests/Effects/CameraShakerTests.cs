/*
 * Checks that a camera shake is something the player sees but game code does not. One test shakes
 * a still camera and expects its exact pose back; the other adds a follow script that sets the
 * camera position in OnAfterFrame, while a Watcher reads that position during the updates. The
 * shake therefore has to be laid on after the follow script and taken off before the next updates.
 */
using System.Numerics;

namespace Rondivex.Engine.Tests.Effects;

public class CameraShakerTests
{
    sealed class Follow : Component
    {
        public SceneObject Target = null!;
        public Vector3 Offset;
        /// <summary>
        /// Sets the position outright after the updates, when the target has already moved, so a
        /// shake applied earlier in the frame would be overwritten.
        /// </summary>
        protected internal override void OnAfterFrame() => Transform.Position = Target.Transform.Position + Offset;
    }

    sealed class Walker : Component
    {
        protected internal override void OnUpdate() => Transform.Position += new Vector3(0, 0, 3f * Time.Delta);
    }

    /// <summary>Records where game code sees the camera during the frame.</summary>
    sealed class Watcher : Component
    {
        public SceneObject Camera = null!;
        public readonly List<Vector3> Seen = new();
        protected internal override void OnUpdate() => Seen.Add(Camera.Transform.Position);
    }

    [Fact]
    public void Overlapping_shakes_move_the_camera_and_leave_it_exactly_where_it_was()
    {
        var w = new TestWorld();
        var camera = SceneObject.Spawn("Camera");
        camera.Transform.Position = new Vector3(0.3f, 7.1f, -9.7f);
        camera.Transform.Rotation = MathUtil.Euler(33, 0.7f, 0);
        var position = camera.Transform.Position;
        var rotation = camera.Transform.Rotation;
        var shaker = camera.AddComponent<CameraShaker>();

        shaker.ShakeOnce(2f, 1.2f, 0.1f, 2f);
        w.Host.Frames(30);
        shaker.ShakeOnce(1f, 0.6f, 0.1f, 2f);
        // Half a second on, the first shake is still running and the second adds to it instead of
        // replacing it.
        Assert.Equal(2, shaker.ActiveShakes);
        float largest = 0;
        for (int i = 0; i < 60; i++)
        {
            w.Host.Frame();
            largest = MathF.Max(largest, Vector3.Distance(camera.Transform.Position, position));
        }
        Assert.InRange(largest, 0.05f, 1f);
        Assert.NotEqual(rotation, camera.Transform.Rotation);

        w.Host.Seconds(2f);
        Assert.Equal(0, shaker.ActiveShakes);
        // Compared exactly, without a tolerance: the resting pose must come back to the last bit,
        // or rounding would make the camera drift a little with each shake.
        Assert.Equal(position, camera.Transform.Position);
        Assert.Equal(rotation, camera.Transform.Rotation);
    }

    [Fact]
    public void Beside_a_follow_camera_the_shake_shows_after_the_frame_and_game_code_never_sees_it()
    {
        var w = new TestWorld();
        var ball = SceneObject.Spawn("Ball");
        ball.AddComponent<Walker>();
        var camera = SceneObject.Spawn("Camera");
        var offset = new Vector3(0, 4, -6);
        camera.AddComponent(new Follow { Target = ball, Offset = offset });
        var shaker = camera.AddComponent<CameraShaker>();
        var watcher = (Watcher)SceneObject.Spawn("Watcher").AddComponent(new Watcher { Camera = camera });
        // Gives the follow script one frame to place the camera, so the comparison in the loop
        // holds from its first round.
        w.Host.Frame();

        shaker.ShakeOnce(2f, 1.2f, 0.1f, 2f);
        int shakenFrames = 0;
        for (int i = 0; i < 150; i++)
        {
            // Taken before the frame because the watcher reads the camera before the follow script
            // moves it, so it should see the pose belonging to this ball position.
            var before = ball.Transform.Position;
            w.Host.Frame();
            // During the frame the camera stood at the follow pose of the frame before.
            Assert.Equal(before + offset, watcher.Seen[^1]);
            // After the frame the camera differs from the plain follow pose only by the shake, so
            // a difference counts as a shaken frame.
            if (camera.Transform.Position != ball.Transform.Position + offset) shakenFrames++;
        }
        // Guards against a shake that the follow script wipes out, which would pass the other
        // checks without ever being seen.
        Assert.True(shakenFrames > 100, $"only {shakenFrames} frames showed a shake");
        Assert.Equal(0, shaker.ActiveShakes);
        Assert.Equal(ball.Transform.Position + offset, camera.Transform.Position);
        Assert.Equal(Quaternion.Identity, camera.Transform.Rotation);
    }
}
