/*
 * Checks obstacles that rise, fall or grow when the ball comes near, and the moment their bodies
 * turn from kinematic to physical. The ball's z is the trigger: a test sets it, runs frames, then
 * reads height, scale and body state. Fields are often set after AddComponent, which works here
 * because no frame has run in between.
 */
using System.Numerics;
using Rondivex.Engine;

namespace Rondivex.Game.Tests.obstacles;

public class RiserAndScalerTests
{
    // The riser stands at z = 10 with the default distances (rise within 12, fall within 0.5).
    [Theory]
    [InlineData(new[] { 9.8f })]          // the ball is already within the fall distance when first tested
    [InlineData(new[] { -50f, 9.8f })]    // the ball goes from beyond the rise distance to within the fall distance in one frame
    public void GoUpAndDown_with_the_ball_already_close_falls_without_rising(float[] ballZs)
    {
        var world = new ObstacleWorld(ballZ: ballZs[0]);
        var o = ObstacleWorld.Block("Riser", new Vector3(0, 0.5f, 10));
        var riser = o.AddComponent<GoUpAndDown>();
        foreach (float z in ballZs)
        {
            // On the first pass this puts the ball where it already is. In the second row that
            // frame runs with the ball 60 away, and the next with it 0.2 away, skipping the rise
            // zone between 12 and 0.5.
            world.MoveBall(z);
            world.Host.Frame();
        }
        world.Host.Seconds(1f);
        // isDone is set by a rise, as the next test shows, so false here means the riser went
        // straight down.
        Assert.False(riser.isDone);
        Assert.False(riser.Enabled);
        // From 0.5 the default travel of 3 leads down to -2.5.
        Assert.Equal(0.5f - 3f, o.Transform.Position.Y, 2);
    }

    [Fact]
    public void GoUpAndDown_rises_on_approach_and_falls_by_gravity_when_asked()
    {
        var world = new ObstacleWorld(ballZ: 0f);
        var o = ObstacleWorld.Block("Riser", new Vector3(0, 0.5f, 10));
        var riser = o.AddComponent<GoUpAndDown>();
        riser.fallByGravity = true;
        // The ball is 10 away, inside the rise distance of 12, so the riser climbs at once from
        // 0.5 to 3.5.
        world.Host.Seconds(1f);
        Assert.True(riser.isDone);
        Assert.Equal(3.5f, o.Transform.Position.Y, 2);
        Assert.True(o.GetComponent<Rigidbody>()!.IsKinematic);
        // Now 0.2 away, within 0.5. With fallByGravity the fall begins by releasing the body, so
        // one frame is enough to see it.
        world.MoveBall(9.8f);
        world.Host.Frame();
        Assert.False(o.GetComponent<Rigidbody>()!.IsKinematic);
    }

    [Fact]
    public void ScaleUp_with_no_flag_keeps_its_scale_turns_its_collider_off_for_its_time_then_turns_physical()
    {
        var world = new ObstacleWorld(ballZ: 0f);
        var o = ObstacleWorld.Block("Grower", new Vector3(0, 0.5f, 5));
        o.Transform.LocalScale = new Vector3(1, 2, 3);
        var s = o.AddComponent<ScaleUp>();
        s.distanceToPlayer = 10f;
        s.time = 0.5f;
        // Two frames in, the 0.5 s have only begun: the collider is off and the body still
        // kinematic. The 0.6 s run below goes past the end, when both change back over.
        world.Host.Frames(2);
        Assert.False(s.Enabled);
        Assert.False(o.GetComponent<BoxCollider>()!.Enabled);
        Assert.True(o.GetComponent<Rigidbody>()!.IsKinematic);
        world.Host.Seconds(0.6f);
        Assert.True(o.GetComponent<BoxCollider>()!.Enabled);
        Assert.False(o.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.Equal(new Vector3(1, 2, 3), o.Transform.LocalScale);
    }

    [Fact]
    public void ScaleUp_with_both_distances_off_never_starts_and_stays_kinematic()
    {
        // The camera is 1 away and the ball 0.1 away, so closeness alone must not start it while
        // both distances are at their defaults.
        var world = new ObstacleWorld(cameraZ: 4f, ballZ: 4.9f);
        var o = ObstacleWorld.Block("Grower", new Vector3(0, 0.5f, 5));
        var s = o.AddComponent<ScaleUp>();
        // A target height of 4 is asked for so that an unwanted start would show in the scale.
        s.scaleY = true; s.scaleYValue = 4f;
        world.Host.Seconds(1f);
        Assert.True(s.Enabled);
        Assert.True(o.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.Equal(1f, o.Transform.LocalScale.Y);
    }

    [Fact]
    public void GoUp_rises_when_the_ball_comes_near_then_turns_physical()
    {
        var world = new ObstacleWorld(ballZ: -10f);
        var o = ObstacleWorld.Block("Lift", new Vector3(0, 0.5f, 5));
        o.AddComponent(new GoUp { goupValue = 2f, time = 0.2f });
        // The ball is 15 away and the lift must not move; at 3.5 it is 1.5 away and the lift
        // climbs 2, from 0.5 to 2.5.
        world.Host.Seconds(0.5f);
        Assert.Equal(0.5f, o.Transform.Position.Y, 3);
        world.MoveBall(3.5f);
        world.Host.Seconds(0.3f);
        Assert.Equal(2.5f, o.Transform.Position.Y, 1);
        Assert.False(o.GetComponent<Rigidbody>()!.IsKinematic);
    }
}
