using System.Numerics;

namespace Rondivex.Engine.Tests.Physics;

/// <summary>The physics library's world goes with its runtime; what the components knew stays readable.</summary>
public class WorldEndTests
{
    [Fact]
    public void A_disposed_runtime_frees_its_physics_world_and_its_bodies_answer_from_what_they_kept()
    {
        var f = new PhysicsFixture();
        f.Ground();
        var falling = f.Sphere(new Vector3(0, 3, 0));
        var parked = f.Sphere(new Vector3(3, 3, 0), name: "Parked");
        f.Steps(10);
        parked.Object.SetActive(false);   // its library body is kept aside for when it comes back
        f.Steps(1);
        var velocity = falling.Velocity;
        var parkedVelocity = parked.Velocity;
        Assert.True(velocity.Y < 0);
        var library = Engine.PhysicsWorld.For(f.World.Runtime).Library;

        f.World.Runtime.Dispose();
        Assert.True(library.IsDisposed);
        Assert.Equal(velocity, falling.Velocity);
        Assert.False(Engine.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY));
        parked.Object.SetActive(true);   // takes back a body the library no longer has
        Assert.Equal(parkedVelocity, parked.Velocity);
        Assert.Throws<ObjectDisposedException>(() => f.World.Host.Frame());

        // The next world is a new one; the one before is gone for good.
        var next = new PhysicsFixture();
        next.Ground();
        var ball = next.Sphere(new Vector3(0, 1, 0));
        next.Steps(5);
        Assert.True(ball.Velocity.Y < 0);
        Assert.NotSame(library, Engine.PhysicsWorld.For(next.World.Runtime).Library);
    }
}
