/*
 * Checks the turning obstacles and the growing tower by reading rotation or scale after a run of
 * frames. Angles are wrapped to one turn before they are compared, so a full turn looks the same
 * as none; where that matters, the path is sampled as well as the end.
 */
using System.Numerics;
using Rondivex.Engine;

namespace Rondivex.Game.Tests.obstacles;

public class RotatorTests
{
    static float YawDegrees(SceneObject o) => MathUtil.Wrap360(MathUtil.ToEuler(o.Transform.Rotation).Y);

    // One swing of 0.5 s, watched through its middle and its end.
    [Theory]
    [InlineData(0, 0f)]       // zero turns: never moves
    [InlineData(-1, 180f)]    // the default: half a turn
    [InlineData(2, 0f)]       // a full turn ends where it began...
    public void Hammer_swings_direction_half_turns(int direction, float yawAfterSwing)
    {
        var world = new ObstacleWorld(cameraZ: 0f);
        var o = SceneObject.Spawn("Hammer");
        o.Transform.Position = new Vector3(0, 0, 5);
        var h = o.AddComponent<Hammer>();
        h.direction = direction;
        // A pause this long keeps a second swing out of the 40 frames watched, so the final yaw
        // belongs to the first swing.
        h.waitTime = 2f;
        var yaws = new List<float>();
        for (int i = 0; i < 40; i++) { world.Host.Frame(); yaws.Add(YawDegrees(o)); }
        Assert.False(h.Enabled);
        Assert.Equal(yawAfterSwing, YawDegrees(o), 1);
        // Folds the yaw into the distance from the start in either direction: 350 counts as 10,
        // and 180 is the farthest. The largest value tells a full turn, which passes 180, from no
        // movement at all.
        float turned = yaws.Max(y => MathF.Min(y, 360f - y));
        if (direction == 0) Assert.Equal(0f, turned, 3);
        else Assert.True(turned > 90f);   // ...but passes through the far side on the way
    }

    [Fact]
    public void Tower_with_fewer_targets_than_parts_grows_up_to_the_first_part_without_one()
    {
        var world = new ObstacleWorld(cameraZ: 0f);
        var parts = Enumerable.Range(0, 3).Select(i => SceneObject.Spawn("Part" + i)).ToArray();
        var tower = SceneObject.Spawn("Tower");
        tower.Transform.Position = new Vector3(0, 0, 5);
        // Three parts but two heights: parts 0 and 1 grow to 2 and 3, while part 2 keeps its scale
        // of 1 and is named in the log by its zero-based index.
        tower.AddComponent(new Tower { parts = parts, scaleYs = new[] { 2f, 3f } });
        world.Host.Seconds(1f);
        Assert.Equal(new[] { 2f, 3f, 1f }, parts.Select(p => MathF.Round(p.Transform.LocalScale.Y, 3)));
        Assert.True(Log.Contains("Tower on Tower: part 2 has no target height"));
    }

    [Fact]
    public void RotateInfinity_stops_for_good_when_the_ball_hits_it()
    {
        var world = new ObstacleWorld(ballZ: 5f, ballBody: true);
        world.Ball.Transform.Position = new Vector3(0, 3f, 5f);   // falls onto the spinner
        var o = ObstacleWorld.Block("Spinner", new Vector3(0, 0.5f, 5));
        // Widened to 3 by 3 so that the ball falling from y = 3 lands on it even while it turns.
        o.Transform.LocalScale = new Vector3(3, 1, 3);
        var r = o.AddComponent<RotateInfinity>();
        world.Host.Until(() => !r.isEnabled, 3f);
        Assert.False(r.isEnabled);
        // Taken after the hit. A spinner that only paused, or kept drifting, would show another
        // yaw a second later.
        float yaw = YawDegrees(o);
        world.Host.Seconds(1f);
        Assert.Equal(yaw, YawDegrees(o), 1);
    }

    [Fact]
    public void RotateObject_turns_per_frame_and_stands_still_at_time_scale_zero()
    {
        var world = new ObstacleWorld();
        var o = SceneObject.Spawn("Wheel");
        o.AddComponent(new RotateObject { Rotation = 2f });
        // 2 degrees a frame for 30 frames make 60 degrees about z.
        world.Host.Frames(30);
        Assert.Equal(60f, MathUtil.Wrap360(MathUtil.ToEuler(o.Transform.Rotation).Z), 1);
        // Frames still run at time scale zero, so a turn that ignored the scale would reach 120.
        world.Host.Runtime.TimeScale = 0f;
        world.Host.Frames(30);
        Assert.Equal(60f, MathUtil.Wrap360(MathUtil.ToEuler(o.Transform.Rotation).Z), 1);
    }
}
