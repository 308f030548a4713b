/*
 * Drops bodies onto grounds and through triggers, and checks which contact and trigger calls
 * arrive, how often and on which object. Other tests switch objects off, move them or destroy them
 * between steps, and look at where bodies end up and how many the physics library still holds.
 * Each test builds its own PhysicsFixture, makes bodies through it and lets time pass with Seconds
 * or Steps. PhysicsProbe components record calls as text such as "begin:Ground", which the tests
 * count afterwards.
 */
using System.Numerics;

namespace Rondivex.Engine.Tests.Physics;

using Physics = Rondivex.Engine.Physics;

/// <summary>
/// The heights follow from the ground's top being at y = 0: a unit box at rest has its centre at
/// 0.5, so 0.45 to 0.55 means it is held, while a y below -1 or -2 means it fell through.
/// </summary>
public class ContactAndTriggerTests
{
    [Fact]
    public void A_contact_begins_once_per_touching_pair_and_reaches_both_sides()
    {
        var f = new PhysicsFixture();
        var b = f.Sphere(new Vector3(2, 2, 0), name: "B"); // made before the ground, A after it: both pair orders
        var ground = f.Ground();
        var groundProbe = ground.Object.AddComponent<PhysicsProbe>();
        var a = f.Sphere(new Vector3(-2, 1, 0), name: "A");
        var probeA = a.Object.AddComponent<PhysicsProbe>();
        probeA.Enabled = false; // contact calls reach disabled components too
        f.Seconds(3);

        Assert.Equal(1, probeA.Count("begin:Ground"));
        Assert.True(probeA.Count("stay:Ground") > 10);
        // The sphere stays down for the whole run, so a flickering contact would show here as an
        // end, and above as a second begin.
        Assert.Equal(0, probeA.Count("end:"));
        Assert.Equal(1, groundProbe.Count("begin:A"));
        Assert.Equal(1, groundProbe.Count("begin:B"));

        var seen = probeA.Begins[0];
        // ThisCollider is the collider on the receiver's side and Collider the one it touched, so
        // the two swap depending on who hears the call.
        Assert.Same(a.GetComponent<SphereCollider>(), seen.ThisCollider);
        Assert.Same(ground, seen.Collider);
        Assert.True(seen.Normal.Y > 0.99f, $"normal {seen.Normal} should point from the ground to the sphere");
        Assert.InRange(seen.Point.Y, -0.05f, 0.05f);
        Assert.True(seen.RelativeVelocity.Y < -1f, "the sphere was falling onto the ground");
        // The same contact is told with its normal turned round for the other side: it points
        // towards the receiver, up for the sphere and down for the ground.
        Assert.All(groundProbe.Begins, c => Assert.True(c.Normal.Y < -0.99f, $"normal {c.Normal} should point from {c.Object.Name} to the ground"));
        Assert.True(b.GetComponent<SphereCollider>()!.AttachedRigidbody == b);

        // Thrown up at 8, B has left the ground well before 0.3 s. At a gravity near 9.8 it is
        // back after about 1.6 s, so the three seconds that follow hold exactly one new begin.
        b.Velocity = new Vector3(0, 8, 0);
        f.Seconds(0.3f);
        Assert.Equal(1, groundProbe.Count("end:B"));
        f.Seconds(3);
        Assert.Equal(2, groundProbe.Count("begin:B"));
    }

    [Fact]
    public void Contacts_of_a_compound_body_reach_the_object_with_the_rigid_body()
    {
        var f = new PhysicsFixture();
        f.Ground();
        var body = f.Sphere(new Vector3(0, 3, 0), name: "Body");
        // Foot has a collider but no rigid body of its own, so its box becomes part of the body of
        // its parent.
        var foot = SceneObject.Spawn("Foot", body.Object);
        foot.Transform.LocalPosition = new Vector3(0, -1, 0);
        foot.AddComponent<BoxCollider>().Size = new Vector3(2, 0.2f, 2);
        var bodyProbe = body.Object.AddComponent<PhysicsProbe>();
        var footProbe = foot.AddComponent<PhysicsProbe>();
        f.Seconds(3);
        Assert.Equal(1, bodyProbe.Count("begin:Ground"));
        // The foot's box is what touches the ground, yet its own probe hears nothing; ThisCollider
        // is how the body's object learns which part was hit.
        Assert.Empty(footProbe.Calls);
        Assert.Same(foot.GetComponent<BoxCollider>(), bodyProbe.Begins[0].ThisCollider);
        // The box is 0.2 high, so at rest its centre lies 0.1 above the ground.
        Assert.InRange(foot.Transform.Position.Y, 0.05f, 0.15f);
    }

    [Fact]
    public void A_trigger_reports_an_entry_once_on_both_sides_and_does_not_block()
    {
        var f = new PhysicsFixture();
        var volume = SceneObject.Spawn("Volume");
        // Centred on the origin and 1 high, the volume spans y from -0.5 to 0.5, and the ball
        // starting at 3 falls right through it.
        volume.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(4, 1, 4) });
        var volumeProbe = volume.AddComponent<PhysicsProbe>();
        var ball = f.Sphere(new Vector3(0, 3, 0), 0.25f, "Ball");
        var ballProbe = ball.Object.AddComponent<PhysicsProbe>();
        f.Seconds(2);

        Assert.True(ball.Transform.Position.Y < -5, "the trigger held the ball up");
        // The repeated inside calls are filtered out, so this checks order: the entry comes before
        // the exit. The counts below check that each came once.
        Assert.Equal(new[] { "enter:Ball" }, volumeProbe.Calls.Where(c => !c.StartsWith("inside:")).Take(1));
        Assert.Equal(1, volumeProbe.Count("enter:Ball"));
        Assert.Equal(1, volumeProbe.Count("exit:Ball"));
        Assert.True(volumeProbe.Count("inside:Ball") >= 1);
        Assert.Equal(1, ballProbe.Count("enter:Volume"));
        // A trigger gives enter, inside and exit calls only; a begin here would mean it had acted
        // as a solid.
        Assert.Equal(0, ballProbe.Count("begin:"));
    }

    [Fact]
    public void A_trigger_sees_kinematic_and_resting_bodies_but_not_bare_colliders()
    {
        var f = new PhysicsFixture();
        f.Ground();
        var resting = f.Box(new Vector3(0, 0.5f, 0), Vector3.One, "Resting", kinematic: true);
        var hole = SceneObject.Spawn("Hole");
        hole.Transform.Position = new Vector3(-5, 0, 0);
        hole.AddComponent(new SphereCollider { IsTrigger = true, Radius = 1 });
        var probe = hole.AddComponent<PhysicsProbe>();
        f.Seconds(2);
        Assert.Empty(probe.Calls); // the ground has no rigid body, the trigger neither

        // The kinematic box does not move by itself, so it is the trigger being placed over it
        // that has to bring the entry. The ground overlaps the trigger here as well and must stay
        // unreported.
        hole.Transform.Position = new Vector3(0, 0, 0);
        f.Steps(2);
        Assert.Equal(1, probe.Count("enter:Resting"));
        Assert.Equal(0, probe.Count("enter:Ground"));
    }

    [Fact]
    public void Deactivated_objects_take_no_part_until_they_are_active_again()
    {
        var f = new PhysicsFixture();
        var ground = f.Ground();
        var ball = f.Sphere(new Vector3(0, 1, 0), name: "Ball");
        var probe = ground.Object.AddComponent<PhysicsProbe>();
        f.Seconds(1);
        Assert.Equal(1, probe.Count("begin:Ball"));

        ball.Object.SetActive(false);
        var parked = ball.Transform.Position;
        f.Seconds(1);
        Assert.Equal(parked, ball.Transform.Position);
        // Switching off one side ends the contact for the side that stays active.
        Assert.Equal(1, probe.Count("end:Ball"));

        // The ground goes off before the ball comes back; the other way round they could touch
        // again and the begin count would no longer be 1.
        ground.Object.SetActive(false);
        ball.Object.SetActive(true);
        f.Seconds(1);
        Assert.True(ball.Transform.Position.Y < -2, "the ball should fall through the inactive ground");
        Assert.Equal(1, probe.Count("begin:Ball"));

        var crate = f.Box(new Vector3(10, 0.5f, 10), Vector3.One, "Crate");
        // Switched off while the ground is still inactive, so the crate never has a chance to rest
        // on it before the check.
        crate.GetComponent<BoxCollider>()!.Enabled = false;
        ground.Object.SetActive(true);
        f.Seconds(1);
        Assert.True(crate.Transform.Position.Y < -2, "a disabled collider should not hold the crate up");

        var sleeper = f.Box(new Vector3(-5, 0.5f, 0), Vector3.One, "Sleeper");
        f.Seconds(3);
        // It has to be asleep first: a sleeping body is not moved by steps, so it would hang in
        // the air unless losing its support wakes it.
        Assert.True(sleeper.IsSleeping);
        SceneObject.Destroy(ground.Object);
        f.Seconds(1);
        Assert.True(ground.IsDestroyed);
        Assert.True(sleeper.Transform.Position.Y < -1, "a body resting on a destroyed object should fall");
    }

    [Fact]
    public void A_fixed_object_switched_off_and_on_again_holds_bodies_where_it_is_now()
    {
        var f = new PhysicsFixture();
        // Two kinds of fixed object are compared: one that has not moved since it was made, and
        // one that has.
        var ground = f.Ground();
        var driven = f.Ground("Driven");
        driven.Object.Transform.Position = new Vector3(30, -0.5f, 0);
        driven.Object.Transform.Position += new Vector3(0.5f, 0, 0); // moved once, so its body is driven
        f.Steps(2);
        foreach (var o in new[] { ground.Object, driven.Object }) o.SetActive(false);
        // Steps pass while both are off, so the move below happens to objects the simulation has
        // already let go.
        f.Steps(5);
        // Moved while switched off (culled track pieces come back where they are).
        ground.Object.Transform.Position = new Vector3(0, -0.5f, 40);
        foreach (var o in new[] { ground.Object, driven.Object }) o.SetActive(true);
        var held = f.Box(new Vector3(0, 0.5f, 40), Vector3.One, "Held");
        var onDriven = f.Box(new Vector3(30.5f, 0.5f, 0), Vector3.One, "OnDriven");
        // Placed at the ground's old spot, this box would be held up if the body had been left
        // behind there.
        var fallen = f.Box(new Vector3(0, 0.5f, 0), Vector3.One, "Fallen");
        f.Seconds(1);
        Assert.InRange(held.Transform.Position.Y, 0.45f, 0.55f);
        Assert.InRange(onDriven.Transform.Position.Y, 0.45f, 0.55f);
        Assert.True(fallen.Transform.Position.Y < -2, "nothing should be left where the ground was");
        Assert.DoesNotContain(Log.Snapshot(), l => l.Level == LogLevel.Error);

        // Switched off once more, then destroyed: the body kept for it goes with it.
        var bodies = PhysicsWorld.For(f.World.Runtime).Library.RigidBodies;
        int before = bodies.Count;
        ground.Object.SetActive(false);
        f.Steps(2);
        // Switching off does not change the count, because the body is kept for the return; only
        // destroying the object takes it out, hence one fewer below.
        Assert.Equal(before, bodies.Count);
        SceneObject.Destroy(ground.Object);
        f.Steps(2);
        Assert.Equal(before - 1, bodies.Count);
    }

    [Fact]
    public void A_rigid_body_switched_off_and_on_again_keeps_its_body_and_goes_on_from_where_it_is_now()
    {
        var f = new PhysicsFixture();
        f.Ground();
        var crate = f.Box(new Vector3(0, 5f, 0), Vector3.One, "Crate");
        f.Steps(20);
        var bodies = PhysicsWorld.For(f.World.Runtime).Library.RigidBodies;
        int count = bodies.Count;
        var falling = crate.Velocity;
        Assert.True(falling.Y < -1f);

        crate.Object.SetActive(false);
        f.Steps(5);
        Assert.Equal(count, bodies.Count);
        // The velocity stays readable while the object is off, and the five steps do not change
        // it.
        Assert.Equal(falling, crate.Velocity);
        crate.Object.Transform.Position = new Vector3(4, 3f, 0); // moved while switched off, as a culled piece may be
        crate.Object.SetActive(true);
        f.Steps(1);
        Assert.Equal(count, bodies.Count);
        Assert.InRange(crate.Transform.Position.X, 3.99f, 4.01f);
        // Falling is negative, so "less than or equal" means at least as fast downwards as before.
        // A body made anew would start from rest and fail this.
        Assert.True(crate.Transform.Position.Y < 3f && crate.Velocity.Y <= falling.Y, "it falls on from the speed it had");
        f.Seconds(2);
        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.55f);

        // Destroyed while switched off: its kept body leaves the world.
        crate.Object.SetActive(false);
        SceneObject.Destroy(crate.Object);
        f.Steps(2);
        Assert.Equal(count - 1, bodies.Count);
        Assert.DoesNotContain(Log.Snapshot(), l => l.Level == LogLevel.Error);
    }

    /// <summary>Switched on and off again within one frame (a scene changing under busy input), before any step took it back.</summary>
    [Fact]
    public void A_rigid_body_switched_on_and_off_again_before_a_step_keeps_its_body_and_its_speed()
    {
        var f = new PhysicsFixture();
        f.Ground();
        var crate = f.Box(new Vector3(0, 5f, 0), Vector3.One, "Crate");
        f.Steps(20);
        var falling = crate.Velocity;
        crate.Object.SetActive(false);
        f.Steps(2);

        // Two on and off pairs with no step between them end with the object off. The speed kept
        // at the first switch-off must survive them, though no step ran while it was on.
        crate.Object.SetActive(true);
        crate.Object.SetActive(false);
        crate.Object.SetActive(true);
        crate.Object.SetActive(false);
        f.Steps(2);
        Assert.Equal(falling, crate.Velocity);
        crate.Object.SetActive(true);
        f.Steps(1);
        Assert.True(crate.Velocity.Y <= falling.Y, "it falls on from the speed it had");
        Assert.DoesNotContain(Log.Snapshot(), l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Ignoring_the_ground_lets_a_resting_body_fall_and_restoring_catches_the_next_one()
    {
        var f = new PhysicsFixture();
        var ground = f.Ground();
        var crate = f.Box(new Vector3(0, 0.5f, 0), Vector3.One, "Crate");
        f.Seconds(3);
        // The crate must be asleep before the pair is ignored, so that the fall below also proves
        // that ignoring wakes a resting body.
        Assert.True(crate.IsSleeping, "the crate should have come to rest");

        var crateCollider = crate.GetComponent<BoxCollider>()!;
        Physics.IgnoreCollision(crateCollider, ground);
        // Asked with the colliders the other way round, since the rule belongs to the pair and not
        // to an order.
        Assert.True(Physics.GetIgnoreCollision(ground, crateCollider));
        f.Seconds(1);
        Assert.True(crate.Transform.Position.Y < -1, $"crate at {crate.Transform.Position}");

        Physics.IgnoreCollision(crateCollider, ground, false);
        var next = f.Box(new Vector3(3, 2, 0), Vector3.One, "Next");
        f.Seconds(2);
        Assert.InRange(next.Transform.Position.Y, 0.45f, 0.55f);
    }
}

/// <summary>
/// Destroying objects inside a contact callback is the hard case, as the physics side is still
/// telling others about the same contact.
/// </summary>
public class DestroyInContactTests
{
    /// <summary>Destroys its own object, and the object it hit, from the first contact.</summary>
    sealed class Breaker : Component
    {
        public int Begins;
        public override void OnContactBegin(Contact contact)
        {
            Begins++;
            // Destroy only marks the object until the end of the frame, so the contact can still
            // be used on the next line and the ground's probe still gets its call.
            SceneObject.Destroy(Object);
            SceneObject.Destroy(contact.Object);
        }
    }

    [Fact]
    public void Objects_destroyed_from_a_contact_callback_go_at_the_end_of_that_frame_and_hear_nothing_more()
    {
        var f = new PhysicsFixture();
        var ground = f.Ground();
        var ball = f.Sphere(new System.Numerics.Vector3(0, 0.6f, 0));
        var breaker = ball.Object.AddComponent<Breaker>();
        var groundProbe = ground.Object.AddComponent<PhysicsProbe>();
        // The ball starts just above the ground, so most of these steps come after the hit and
        // would show any further call.
        f.Steps(30);
        Assert.Equal(1, breaker.Begins);
        Assert.True(ball.Object.IsDestroyed);
        Assert.True(ground.Object.IsDestroyed);
        Assert.Equal(1, groundProbe.Count("begin"));   // the other side of the same contact still heard it, once
        // The contact ends because both objects are gone, and that is not reported to a destroyed
        // object.
        Assert.Equal(0, groundProbe.Count("end"));
        Assert.DoesNotContain(Log.Snapshot(), l => l.Level == LogLevel.Error);
    }
}
