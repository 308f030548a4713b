/*
 * Loads two scenes from JSON in turn and checks that component fields are filled in by name, enums
 * and combined flags included. Gravity set by a component of the first scene must still hold in
 * the second. The ball then falls for a few steps, which shows that the loaded values and the
 * gravity act on the simulation.
 */
using System.Numerics;

namespace Rondivex.Engine.Tests.Physics;

using Physics = Rondivex.Engine.Physics;

public class ContentAndGravityTests
{
    public sealed class HeavyWorld : Component
    {
        protected internal override void OnStart() => Physics.Gravity = new Vector3(0, -30, 0);
    }

    const string SetterScene = """
        { "objects": [ { "name": "Setter", "components": [ { "type": "HeavyWorld" } ] } ] }
        """;

    const string BallScene = """
        { "objects": [
            { "name": "Ground", "position": [0, -0.5, 0], "components": [ { "type": "BoxCollider", "Size": [20, 1, 20] } ] },
            { "name": "Ball", "position": [0, 30, 0], "components": [
                { "type": "SphereCollider", "Radius": 0.25, "Friction": 0.2 },
                { "type": "Rigidbody", "Mass": 2, "Drag": 0, "AngularDrag": 0, "Constraints": "FreezePositionX, FreezeRotation", "CollisionDetection": "Continuous" },
                { "type": "ConstantForce", "Force": [4, 0, 0], "Enabled": false } ] } ] }
        """;

    [Fact]
    public void Physics_components_load_from_content_by_field_name_and_gravity_outlives_a_scene_load()
    {
        var f = new PhysicsFixture(("Scenes/Setter.json", SetterScene), ("Scenes/Ball.json", BallScene));
        Assert.True(f.World.Host.LoadScene("Setter"));
        // Runs a frame so that HeavyWorld has had its OnStart before the next load replaces its
        // scene.
        f.Steps(1);
        Assert.True(f.World.Host.LoadScene("Ball"));
        Assert.Equal(new Vector3(0, -30, 0), Physics.Gravity);

        var ball = SceneObject.Find("Ball")!.GetComponent<Rigidbody>()!;
        Assert.Equal(2f, ball.Mass);
        Assert.Equal(RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezeRotation, ball.Constraints);
        Assert.Equal(CollisionDetectionMode.Continuous, ball.CollisionDetection);
        var push = ball.GetComponent<ConstantForce>()!;
        Assert.False(push.Enabled);
        push.Enabled = true; // pushes along x, which the ball may not move along

        f.Steps(5);
        var before = ball.Velocity.Y;
        f.Steps(5);
        // Five steps of 0.02 s at -30 add -3 m/s. This holds because Drag is 0 and ten steps from
        // y = 30 leave the ball far above the ground.
        Assert.Equal(-30f * 0.02f * 5, ball.Velocity.Y - before, 3);
        // Exactly zero, in spite of the force of 4 along x, because FreezePositionX was loaded.
        Assert.Equal(0f, ball.Transform.Position.X);
        Assert.Equal(0.25f, ball.GetComponent<SphereCollider>()!.Radius);
    }
}
