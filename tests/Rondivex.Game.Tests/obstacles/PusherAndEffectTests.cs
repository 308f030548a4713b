/*
 * Checks the obstacles that destroy the ball, push or twist a body, or blink on and off. The
 * pushers are judged by what they leave behind after firing: a disabled component and a body of
 * mass 0.01. The blinking plate is judged by sampling its collider and children at chosen moments
 * of the world's clock.
 */
using System.Numerics;
using Rondivex.Engine;

namespace Rondivex.Game.Tests.obstacles;

public class PusherAndEffectTests
{
    [Fact]
    public void Destroyobjects_destroys_the_ball_that_lands_on_it()
    {
        var world = new ObstacleWorld(ballZ: 5f, ballBody: true);
        world.Ball.Transform.Position = new Vector3(0, 2f, 5f);
        var trap = ObstacleWorld.Block("Trap", new Vector3(0, 0, 5), body: false);
        // The trap is stretched to 4 by 4 so that the ball, dropped from y = 2 straight above it,
        // cannot miss.
        trap.Transform.LocalScale = new Vector3(4, 0.5f, 4);
        trap.AddComponent<Destroyobjects>();
        world.Host.Until(() => world.Ball.IsDestroyed, 3f);
        Assert.True(world.Ball.IsDestroyed);
        Assert.False(trap.IsDestroyed);
    }

    [Fact]
    public void AddForce_with_zero_force_still_turns_its_object_physical_and_one_already_behind_the_ball_fires_at_once()
    {
        // The ball is at z = 20 and the crate at 5, so the crate is already behind it and a single
        // frame is enough to fire.
        var world = new ObstacleWorld(ballZ: 20f);
        var o = ObstacleWorld.Block("Crate", new Vector3(0, 0.5f, 5));
        // No force is set. What the test sees is therefore the side effect of firing: the body
        // stops being kinematic and takes the mass 0.01.
        var push = o.AddComponent<AddForce>();
        var rb = o.GetComponent<Rigidbody>()!;
        world.Host.Frame();
        Assert.False(push.Enabled);
        Assert.False(rb.IsKinematic);
        Assert.Equal(0.01f, rb.Mass);
    }

    [Theory]
    [InlineData(true, false)]    // held kinematic by the template: the twist changes nothing
    [InlineData(false, true)]    // a free body spins
    public void AddTorque_twists_only_a_body_that_is_not_kinematic(bool kinematic, bool spins)
    {
        var world = new ObstacleWorld(ballZ: 0f);
        var o = ObstacleWorld.Block("Top", new Vector3(0, 0.5f, 3), kinematic: kinematic);
        o.AddComponent(new AddTorque { torque = new Vector3(0, 0.05f, 0) });
        world.Host.Seconds(0.3f);
        // These two checks hold for both rows, which shows that the component fired either way and
        // that only the resulting spin differs.
        Assert.False(o.GetComponent<AddTorque>()!.Enabled);
        Assert.Equal(0.01f, o.GetComponent<Rigidbody>()!.Mass);
        Assert.Equal(spins, MathF.Abs(o.GetComponent<Rigidbody>()!.AngularVelocity.Y) > 0.1f);
    }

    // Each row: seconds after creation, whether the part is on.
    [Fact]
    public void PlateformParticleOnOff_is_on_a_second_off_a_second_and_freezes_when_deactivated()
    {
        var world = new ObstacleWorld();
        var plate = ObstacleWorld.Block("Plate", Vector3.Zero, body: false);
        var spark = SceneObject.Spawn("Spark", plate);
        plate.AddComponent<PlateformParticleOnOff>();
        var box = plate.GetComponent<BoxCollider>()!;
        // The samples fall in the middle of the one-second phases, half a second from a switch, so
        // the exact frame on which a switch happens does not matter.
        foreach (var (at, on) in new[] { (0.5f, true), (1.5f, false), (2.5f, true), (3.5f, false) })
        {
            world.Host.Until(() => Engine.Time.Now >= at, 5f);
            Assert.Equal(on, box.Enabled);
            Assert.Equal(on, spark.ActiveSelf);
        }
        // The plate is deactivated at about 3.5 s, during an off phase. Reactivating it does not
        // resume the cycle, so three seconds later the collider and the spark are still off.
        plate.SetActive(false);
        world.Host.Seconds(1f);
        plate.SetActive(true);
        world.Host.Seconds(3f);
        Assert.False(box.Enabled);
        Assert.False(spark.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]   // no children: the collider alone blinks
    [InlineData(true)]    // no box collider: the children alone blink
    public void PlateformParticleOnOff_toggles_whatever_of_collider_and_children_it_has(bool children)
    {
        var world = new ObstacleWorld();
        var plate = SceneObject.Spawn("Plate");
        // The plate gets either the collider or the child, so the component has to cope with the
        // other one missing.
        BoxCollider? box = children ? null : plate.AddComponent<BoxCollider>();
        var child = children ? SceneObject.Spawn("Child", plate) : null;
        plate.AddComponent<PlateformParticleOnOff>();
        // 1.5 s lands in the middle of the off phase, and one second more lands in the middle of
        // the next on phase.
        world.Host.Seconds(1.5f);
        if (box != null) Assert.False(box.Enabled);
        if (child != null) Assert.False(child.ActiveSelf);
        world.Host.Seconds(1f);
        if (box != null) Assert.True(box.Enabled);
        if (child != null) Assert.True(child.ActiveSelf);
    }
}
