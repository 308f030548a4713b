/*
 * Runs bodies through a PhysicsFixture and checks where they end up and how fast they move: coming
 * to rest, taking forces, pushing, following a parent and hitting a thin wall. Each test makes its
 * own fixture first, sets up its objects, advances time with Steps or Seconds and only then reads
 * poses and velocities. The expected numbers rest on a physics step of 0.02 seconds. Pusher adds
 * its force from inside the step callback, while one test also calls AddForce between steps,
 * because the two take effect at different moments.
 */
using System.Numerics;

namespace Rondivex.Engine.Tests.Physics;

using Physics = Rondivex.Engine.Physics;

public class RigidbodyTests
{
    [Fact]
    public void A_sphere_dropped_on_a_box_comes_to_rest_on_its_top()
    {
        var f = new PhysicsFixture();
        f.Ground();
        var ball = f.Sphere(new Vector3(0, 3, 0));
        f.Seconds(4);
        // The range runs from 0.03 below to 0.01 above a centre height of 0.5, so it forgives
        // slight sinking more than hovering.
        Assert.InRange(ball.Transform.Position.Y, 0.47f, 0.51f);
        Assert.InRange(ball.Transform.Position.X, -0.01f, 0.01f);
        Assert.InRange(ball.Transform.Position.Z, -0.01f, 0.01f);
        Assert.True(ball.Velocity.Length() < 0.05f, $"still moving at {ball.Velocity}");
    }

    sealed class Pusher : Component
    {
        public Vector3 Amount;
        public ForceMode Mode;
        /// <summary>
        /// Null leaves the velocity alone; otherwise it is the highest speed kept at the time of
        /// the callback, before the step adds its forces.
        /// </summary>
        public float? ClampTo;
        public int Steps = 1;

        protected internal override void OnPhysicsStep()
        {
            // The test comes before the decrement, so Steps = 1 acts in the first callback, leaves
            // 0, and returns early in later ones.
            if (Steps-- <= 0) return;
            var rb = GetComponent<Rigidbody>()!;
            rb.AddForce(Amount, Mode);
            // AddForce has not changed the velocity yet, so this clamps what the previous step
            // left. Normalising cannot divide by zero here, since the length is above a max that
            // is not negative.
            if (ClampTo is { } max && rb.Velocity.Length() > max) rb.Velocity = Vector3.Normalize(rb.Velocity) * max;
        }
    }

    /// <summary>
    /// With mass 2 and a 0.02 s step, a push of 10 gives 0.1 as a force, 0.2 as an acceleration, 5
    /// as an impulse and 10 as a velocity change; only force and impulse divide by mass.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 10f * 0.02f / 2f)]
    [InlineData(ForceMode.Acceleration, 10f * 0.02f)]
    [InlineData(ForceMode.Impulse, 10f / 2f)]
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void A_force_added_in_a_physics_step_changes_the_velocity_in_that_step(ForceMode mode, float expected)
    {
        var f = new PhysicsFixture();
        var rb = f.Sphere(new Vector3(0, 10, 0));
        rb.Mass = 2f;
        rb.UseGravity = false;
        rb.AngularDrag = 0;
        rb.Object.AddComponent(new Pusher { Amount = new Vector3(10, 0, 0), Mode = mode });
        f.Steps(1);
        Assert.Equal(expected, rb.Velocity.X, 5);
        // The pusher has used up its one step, so an unchanged velocity shows that the force was
        // not applied again.
        f.Steps(3);
        Assert.Equal(expected, rb.Velocity.X, 5);
    }

    [Fact]
    public void Forces_act_on_the_velocity_left_by_the_step_callbacks_and_frame_calls_wait_for_the_next_step()
    {
        var f = new PhysicsFixture();
        var rb = f.Sphere(new Vector3(0, 10, 0));
        rb.UseGravity = false;
        // The speed climbs 1, 2, 3, 4 over the first four steps; from then on each callback cuts 4
        // back to 3 and the force lifts it to 4 again.
        rb.Object.AddComponent(new Pusher { Amount = new Vector3(0, 0, 50), ClampTo = 3f, Steps = 100 });
        f.Steps(10);
        // Each step clamps to 3 first, then the force adds 50 × 0.02 ÷ 1 = 1.
        Assert.Equal(4f, rb.Velocity.Z, 4);

        var other = f.Sphere(new Vector3(5, 10, 0));
        other.UseGravity = false;
        f.Steps(1);
        other.AddForce(new Vector3(0, 5, 0));
        // A force added between steps is only stored, so the velocity still reads zero until the
        // next step runs.
        Assert.Equal(0f, other.Velocity.Y);
        f.Steps(1);
        Assert.Equal(5f * 0.02f, other.Velocity.Y, 5);
    }

    [Fact]
    public void A_kinematic_body_moved_by_move_position_is_carried_there_and_pushes_a_dynamic_one()
    {
        var f = new PhysicsFixture();
        f.Ground();
        var pusher = f.Box(new Vector3(-2, 0.5f, 0), Vector3.One, "Pusher", kinematic: true);
        var crate = f.Box(new Vector3(0, 0.5f, 0), Vector3.One, "Crate");
        crate.Mass = 0.5f;
        f.Seconds(3);
        // Starting from sleep means the push must also wake the crate.
        Assert.True(crate.IsSleeping && pusher.IsSleeping, "both should have come to rest before the push");
        var start = crate.Transform.Position.X;

        for (int i = 1; i <= 100; i++)
        {
            // Moves 0.04 per step, which is 2 units per second, and ends at x = 2.
            var target = new Vector3(-2 + i * 0.04f, 0.5f, 0);
            pusher.MovePosition(target);
            f.Steps(1);
            Assert.Equal(target.X, pusher.Transform.Position.X, 4);
            // Two unit boxes that touch have centres 1 apart, so this allows an overlap of 0.05.
            Assert.True(crate.Transform.Position.X - pusher.Transform.Position.X > 0.95f, $"crate sank into the pusher at step {i}");
        }
        Assert.True(crate.Transform.Position.X > start + 1.5f, $"crate only reached {crate.Transform.Position.X}");
        Assert.Equal(0.5f, pusher.Transform.Position.Y, 4);
    }

    [Fact]
    public void A_kinematic_body_moved_through_its_transform_pushes_too_and_a_child_collider_moves_with_its_parent()
    {
        var f = new PhysicsFixture();
        f.Ground();
        var carrier = SceneObject.Spawn("Carrier");
        var arm = SceneObject.Spawn("Arm", carrier);
        // The arm has a collider but is never moved itself: its world x is the carrier's x minus
        // 2, so it travels from -2 to 2.
        arm.Transform.LocalPosition = new Vector3(-2, 0.5f, 0);
        arm.AddComponent<BoxCollider>();
        var crate = f.Box(new Vector3(0, 0.5f, 0), Vector3.One, "Crate");
        f.Seconds(3);

        for (int i = 1; i <= 100; i++)
        {
            carrier.Transform.Position = new Vector3(i * 0.04f, 0, 0);
            f.Steps(1);
        }
        // The arm ends centred at x = 2 and y = 0.5, so a ray straight down must meet its top face
        // at y = 1. This proves that queries see the moved collider, not just the transform.
        Assert.True(Physics.Raycast(new Vector3(2, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Equal("Arm", hit.Object.Name);
        Assert.Equal(1f, hit.Point.Y, 3);
        Assert.True(crate.Transform.Position.X > 2.9f, $"crate only reached {crate.Transform.Position.X}");
    }

    [Fact]
    public void A_dynamic_body_under_a_moved_parent_writes_its_world_pose_back_and_a_transform_set_teleports_it()
    {
        var f = new PhysicsFixture();
        f.Ground();
        var parent = SceneObject.Spawn("Parent");
        parent.Transform.Position = new Vector3(3, 0, 1);
        // The turned and shifted parent makes local and world poses differ, so writing a world
        // pose into the local one would miss the expected x of 3.
        parent.Transform.Rotation = MathUtil.Euler(0, 90, 0);
        var child = SceneObject.Spawn("Child", parent);
        child.Transform.LocalPosition = new Vector3(0, 2, 0);
        child.AddComponent<SphereCollider>();
        var rb = child.AddComponent<Rigidbody>();
        f.Seconds(2);
        Assert.Equal(3f, child.Transform.Position.X, 2);
        Assert.Equal(0.5f, child.Transform.Position.Y, 1);
        Assert.True(Vector3.Distance(rb.Position, child.Transform.Position) < 1e-5f);

        child.Transform.Position = new Vector3(-4, 3, 0);
        f.Steps(1);
        Assert.Equal(-4f, child.Transform.Position.X, 3);
        // One step of free fall from 3 loses only a few thousandths, so the body must have started
        // from the new place with hardly any speed.
        Assert.True(child.Transform.Position.Y < 3f && child.Transform.Position.Y > 2.9f);
    }

    [Fact]
    public void Continuous_collision_stops_a_fast_small_body_at_a_thin_wall()
    {
        // The discrete run is the control: it proves that this speed really does skip the wall, so
        // the continuous run is a fair test.
        foreach (var continuous in new[] { false, true })
        {
            var f = new PhysicsFixture();
            var wall = SceneObject.Spawn("Wall");
            wall.AddComponent<BoxCollider>().Size = new Vector3(0.1f, 10, 10);
            var bullet = f.Sphere(new Vector3(-3, 0, 0), 0.05f, "Bullet");
            bullet.UseGravity = false;
            bullet.CollisionDetection = continuous ? CollisionDetectionMode.Continuous : CollisionDetectionMode.Discrete;
            // At 100 units per second a step covers 2 units, so the sphere goes from -3 to -1 to 1
            // and never overlaps the wall, which is 0.1 thick at x = 0.
            bullet.Velocity = new Vector3(100, 0, 0);
            f.Steps(10);
            if (continuous) Assert.True(bullet.Transform.Position.X < 0, $"passed the wall: {bullet.Transform.Position}");
            else Assert.True(bullet.Transform.Position.X > 0, "the step is long enough to jump the wall without sweeping");
        }
    }
}
