/*
 * Covers the finish line, the culling of distant platforms and the following camera, each in its
 * own small scene of spawned objects. Every test places objects, runs frames or seconds so the
 * components act, and then reads back what they did to themselves or to others.
 */
using System.Numerics;
using Rondivex.Engine;

namespace Rondivex.Game.Tests.ball;

public class FinishAndCullingTests
{
    [Theory]
    [InlineData(10f, 0.5f, false)]      // exactly on the line: not yet
    [InlineData(10.01f, 0.5f, true)]    // just past it
    [InlineData(12f, -1.5f, false)]     // past it, but falling below y = -1
    public void The_finish_line_completes_once_the_ball_is_past_it_and_not_falling(float z, float y, bool completes)
    {
        var host = GameRun.Start();
        var line = SceneObject.Spawn("Finish");
        line.Transform.Position = new Vector3(0, 0, 10);
        var finish = line.AddComponent<DestinationLine>();
        var ball = SceneObject.Spawn("Player");
        ball.AddComponent<PlayerController>();
        ball.Transform.Position = new Vector3(0, y, z);
        host.Frames(2);
        // Completing switches the line's component off, so Enabled is the opposite of completes,
        // and the log has to agree.
        Assert.Equal(!completes, finish.Enabled);
        Assert.Equal(completes, Log.Contains("crossed the finish line"));
    }

    [Fact]
    public void Platforms_beyond_the_draw_distance_are_switched_off_and_come_back_when_the_pace_object_nears()
    {
        var host = GameRun.Start();
        var pace = SceneObject.Spawn("VirtualPlayer");
        var near = SceneObject.Spawn("Near");
        near.Tag = "Plane";
        near.Transform.Position = new Vector3(0, 0, 20);
        var far = SceneObject.Spawn("Far");
        far.Tag = "Plane";
        far.Transform.Position = new Vector3(0, 0, 45);
        SceneObject.Spawn("Culling").AddComponent(new LevelOptimization { drawDistance = 30 });
        host.Frames(2);
        Assert.True(near.ActiveSelf);
        Assert.False(far.ActiveSelf);

        // With a draw distance of 30, the far platform at z = 45 was out of range from 0. From 20
        // it is only 25 away.
        pace.Transform.Position = new Vector3(0, 0, 20);
        host.Seconds(0.5f);
        Assert.False(far.ActiveSelf);         // only the next pass, once a second, sees it
        host.Seconds(0.6f);
        Assert.True(far.ActiveSelf);
        SceneObject.Destroy(near);
        host.Seconds(1.1f);                   // a destroyed platform is skipped
    }

    [Fact]
    public void The_camera_keeps_its_offset_from_the_followed_object_after_all_of_a_frames_movement()
    {
        var host = GameRun.Start();
        var followed = SceneObject.Spawn("Pace");
        var cam = SceneObject.Spawn("Camera");
        cam.Transform.Position = new Vector3(0, 10, -5);
        var rotation = cam.Transform.Rotation;
        cam.AddComponent(new CameraController { player = followed });
        // This frame runs with the followed object at the origin, so the offset to keep is (0, 10,
        // -5). After the move to (1, 0, 30) the camera belongs at (1, 10, 25).
        host.Frame();
        followed.Transform.Position = new Vector3(1, 0, 30);
        host.Frame();
        Assert.Equal(new Vector3(1, 10, 25), cam.Transform.Position);
        Assert.Equal(rotation, cam.Transform.Rotation);
    }
}
