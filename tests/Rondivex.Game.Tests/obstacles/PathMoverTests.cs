/*
 * Runs the sliding obstacles in a headless world and checks what starts them, which way they
 * travel and what stops them. A test builds its ObstacleWorld first, because the blocks and scene
 * objects that follow come from static calls that take no world. It then advances world.Host by
 * frames or seconds and reads positions. For MoveOnLine2 a cleared Enabled is the sign that the
 * mover has started, so the tests read it as "no longer waiting" rather than "switched off".
 */
using System.Numerics;
using Rondivex.Engine;

namespace Rondivex.Game.Tests.obstacles;

public class PathMoverTests
{
    /// <summary>
    /// Leaving deltaA null gives a first leg of -2 along x, while passing Vector3.Zero puts end A
    /// where the mover stands; the two are different cases. The fields are filled in before
    /// AddComponent, so the component has its settings from the moment it is attached.
    /// </summary>
    static MoveOnLine2 Mover(Vector3 at, float toCamera, float toPlayer, Vector3? deltaA = null, float delay = 0f)
    {
        var o = ObstacleWorld.Block("Mover", at);
        var m = new MoveOnLine2
        {
            deltaA = deltaA ?? new Vector3(-2, 0, 0), deltaB = new Vector3(2, 0, 0),
            distanceToCamera = toCamera, distanceToPlayer = toPlayer, delay = delay
        };
        o.AddComponent(m);
        return m;
    }

    // The mover stands at z = 20; the camera and the ball are placed so that each test passes or fails on its own.
    [Theory]
    [InlineData(-1f, -1f, 15f, 19f, false)]   // both tests off: never starts, however close
    [InlineData(10f, -1f, 15f, -100f, true)]  // the camera alone passes
    [InlineData(3f, 5f, 0f, 17f, true)]      // the camera fails, so the ball is consulted and passes
    [InlineData(3f, -1f, 0f, 19f, false)]    // the camera fails and the ball test is off
    [InlineData(10f, 5f, 10f, 15f, false)]   // both strict: exactly at the distance does not start
    public void Start_distances_decide_with_the_camera_first_and_minus_one_switching_a_test_off(
        float toCamera, float toPlayer, float cameraZ, float ballZ, bool starts)
    {
        // Gaps along z from the mover at 20: in the third row the camera is 20 away against a
        // limit of 3 and fails, then the ball is 3 away against 5 and passes. In the last row the
        // gaps are exactly 10 and 5, equal to the limits, and nothing starts.
        var world = new ObstacleWorld(cameraZ, ballZ);
        var m = Mover(new Vector3(0, 0.5f, 20), toCamera, toPlayer);
        world.Host.Seconds(1f);
        Assert.Equal(!starts, m.Enabled);
        // The first leg heads for end A at negative x, so a started mover must be left of its
        // spawn point after a second.
        Assert.Equal(starts, m.Transform.Position.X < -0.1f);
        // Compared without tolerance, because a mover that is still waiting must not have shifted
        // at all.
        if (!starts) Assert.Equal(new Vector3(0, 0.5f, 20), m.Transform.Position);
    }

    [Fact]
    public void Already_at_end_A_it_waits_its_delay_then_runs_the_looping_leg()
    {
        var world = new ObstacleWorld(cameraZ: 0f);
        var m = Mover(new Vector3(0, 0.5f, 5), toCamera: 10f, toPlayer: -1f, deltaA: Vector3.Zero, delay: 0.5f);
        // At 0.4 s the 0.5 s delay is still running. Enabled is already false because the start
        // has been decided, yet x has not changed.
        world.Host.Seconds(0.4f);
        Assert.False(m.Enabled);
        Assert.Equal(0f, m.Transform.Position.X, 3);
        // One second in all leaves 0.5 s after the delay. End A needs no travel, so the movement
        // seen is towards end B, at positive x.
        world.Host.Seconds(0.6f);
        Assert.True(m.Transform.Position.X > 0.1f);
    }

    [Fact]
    public void A_non_floor_collision_stops_the_mover_for_good_and_a_floor_collision_does_not()
    {
        var world = new ObstacleWorld(cameraZ: 0f);
        ObstacleWorld.Floor();
        var m = Mover(new Vector3(0, 0.5f, 5), toCamera: 10f, toPlayer: -1f);
        // A dynamic crate on the floor touches the floor (no effect) and lies in the mover's path at x = -1.5.
        var crate = ObstacleWorld.Block("Crate", new Vector3(-1.5f, 0.5f, 5), kinematic: false);
        crate.GetComponent<Rigidbody>()!.UseGravity = true;
        // The destruction of temp is what shows that the collision ended the movement; the 3 s
        // limit keeps the test from hanging if that never happens.
        world.Host.Until(() => m.temp == null || m.temp.IsDestroyed, 3f);
        Assert.True(m.temp!.IsDestroyed);
        float stoppedAt = m.Transform.Position.X;
        // End A is at x = -2, so a stop between -1 and 0 shows that the crate cut the leg short.
        Assert.InRange(stoppedAt, -1f, 0f);
        // Three more seconds give a return leg or a restart time to show itself as a change in x.
        world.Host.Seconds(3f);
        Assert.Equal(stoppedAt, m.Transform.Position.X, 2);
    }

    [Fact]
    public void Children_movers_default_to_starting_when_the_ball_passes_each_child()
    {
        var world = new ObstacleWorld(ballZ: 0f);
        var parent = SceneObject.Spawn("Row");
        foreach (float z in new[] { 3f, 8f })
        {
            var child = ObstacleWorld.Block("Child" + z, new Vector3(0, 0.5f, z));
            child.SetParent(parent);
        }
        // The children are attached before this component is added, since it is what gives them
        // the MoveOnLine2 read on the next line.
        parent.AddComponent(new MoveChildrenOnLine { deltaA = new Vector3(-1, 0, 0), deltaB = new Vector3(1, 0, 0) });
        var movers = parent.Children.Select(c => c.GetComponent<MoveOnLine2>()!).ToArray();
        // A camera distance of -1 switches that test off, leaving the ball alone to start the
        // movers.
        Assert.All(movers, m => Assert.Equal(-1f, m.distanceToCamera));
        // The ball is level with the first child here, and level is not yet past: both movers
        // still wait. At 3.1 the first one starts, while the child at z = 8 goes on waiting.
        world.MoveBall(3f);
        world.Host.Frames(2);
        Assert.True(movers[0].Enabled && movers[1].Enabled);
        world.MoveBall(3.1f);
        world.Host.Frames(2);
        Assert.False(movers[0].Enabled);
        Assert.True(movers[1].Enabled);
    }

    [Fact]
    public void MoveOnLine3_travels_only_along_x_between_its_two_positions()
    {
        var world = new ObstacleWorld();
        var o = SceneObject.Spawn("Slider");
        o.Transform.Position = new Vector3(0, 1.5f, 7);
        o.AddComponent(new MoveOnLine3 { fromX = -1f, toX = 2f, speed = 3f });
        var xs = new List<float>();
        for (int i = 0; i < 240; i++)
        {
            world.Host.Frame();
            Assert.Equal(1.5f, o.Transform.Position.Y, 4);
            Assert.Equal(7f, o.Transform.Position.Z, 4);
            xs.Add(o.Transform.Position.X);
        }
        // The bounds check two things at once: the slider comes within 0.1 of each end, and it
        // overshoots by no more than 0.01. The slack on the inner side is there because x is only
        // sampled once a frame.
        Assert.InRange(xs.Min(), -1.01f, -0.9f);
        Assert.InRange(xs.Max(), 1.9f, 2.01f);
    }

    [Fact]
    public void MoveOnLine_standing_at_its_first_marker_starts_shuttling_to_the_second_at_creation()
    {
        var world = new ObstacleWorld();
        var a = SceneObject.Spawn("A"); a.Transform.Position = new Vector3(-1, 0.5f, 4);
        var b = SceneObject.Spawn("B"); b.Transform.Position = new Vector3(1, 0.5f, 4);
        var o = SceneObject.Spawn("Ball");
        // Placed exactly on marker A, which is the condition for shuttling to begin at creation.
        o.Transform.Position = a.Transform.Position;
        o.AddComponent(new MoveOnLine { pointA = a.Transform, pointB = b.Transform, speed = 2f });
        world.Host.Seconds(0.5f);
        Assert.InRange(o.Transform.Position.X, -0.1f, 0.1f);   // linear, 2 units a second: halfway after half a second
        // By now 1.5 s have passed, or 3 units of travel: 2 from x = -1 to x = 1, then 1 back to x
        // = 0.
        world.Host.Seconds(1.0f);
        Assert.InRange(o.Transform.Position.X, -0.1f, 0.1f);   // and on its way back after reaching B
    }

    [Fact]
    public void MoveOnLine_without_its_markers_says_so_and_stays_put()
    {
        var world = new ObstacleWorld();
        var o = SceneObject.Spawn("Loose");
        // Neither marker is set. The component must report this under its object's name and leave
        // the object at the origin, where it was spawned.
        o.AddComponent(new MoveOnLine());
        world.Host.Seconds(0.5f);
        Assert.Equal(Vector3.Zero, o.Transform.Position);
        Assert.True(Log.Contains("MoveOnLine on Loose: pointA or pointB is not set"));
    }
}
