/*
 * Checks the shared start rule on ten behaviours, each in a world of its own. Waiting supplies the
 * type names, Add turns a name into a component with the given distance, and the test puts one
 * switched-off and one waiting copy side by side. A behaviour counts as started once its Enabled
 * is false.
 */
using System.Numerics;
using Rondivex.Engine;

namespace Rondivex.Game.Tests.obstacles;

/// <summary>Every behaviour that waits for the camera or the ball starts through one test, with −1 switching a distance off for all of them.</summary>
public class ApproachStartTests
{
    /// <summary>
    /// A name added here also needs an arm in Add, or the test ends in the ArgumentException.
    /// </summary>
    public static TheoryData<string> Waiting => new()
    {
        nameof(Hammer), nameof(Tower), nameof(ChangeColorInChildren), nameof(GoUp), nameof(AddForce), nameof(AddTorque),
        nameof(ScaleUp), nameof(FlashColor), nameof(MoveOnLine2), nameof(GoUpAndDown),
    };

    /// <summary>
    /// Gives the value to every distance named in the arm, so that −1 leaves neither the camera nor
    /// the ball able to start it.
    /// </summary>
    static Component Add(SceneObject o, string behaviour, float distance) => behaviour switch
    {
        nameof(Hammer) => o.AddComponent(new Hammer { distanceToCamera = distance }),
        nameof(Tower) => o.AddComponent(new Tower { distanceToCamera = distance }),
        nameof(ChangeColorInChildren) => o.AddComponent(new ChangeColorInChildren { distanceToCamera = distance }),
        nameof(GoUp) => o.AddComponent(new GoUp { distanceToPlayer = distance, goupValue = 1f }),
        nameof(AddForce) => o.AddComponent(new AddForce { distanceToPlayer = distance }),
        nameof(AddTorque) => o.AddComponent(new AddTorque { distanceToPlayer = distance }),
        nameof(ScaleUp) => o.AddComponent(new ScaleUp { distanceToCamera = distance, distanceToPlayer = distance }),
        nameof(FlashColor) => o.AddComponent(new FlashColor { distanceToCamera = distance, distanceToPlayer = distance }),
        nameof(MoveOnLine2) => o.AddComponent(new MoveOnLine2 { distanceToCamera = distance, distanceToPlayer = distance, deltaB = new Vector3(1, 0, 0) }),
        nameof(GoUpAndDown) => o.AddComponent(new GoUpAndDown { distanceToPlayer = distance, distanceToPlayerToGoDown = distance }),
        _ => throw new ArgumentException(behaviour),
    };

    [Theory]
    [MemberData(nameof(Waiting))]
    public void With_its_distances_at_minus_one_a_behaviour_never_starts_and_with_a_distance_it_starts_once_passed(string behaviour)
    {
        // The camera and the ball stand 3 units past the object: below any positive distance, and below −1 too.
        var world = new ObstacleWorld(cameraZ: 8f, ballZ: 8f);
        // Here 5 − 8 = −3 is less than −1, so a plain comparison would start this one too; Off has
        // to be treated as a case of its own.
        var off = Add(ObstacleWorld.Block("Off", new Vector3(0, 0.5f, 5)), behaviour, ProximityStart.Off);
        var on = Add(ObstacleWorld.Block("On", new Vector3(2, 0.5f, 5)), behaviour, 1f);
        world.Host.Frames(5);
        Assert.True(off.Enabled, $"{behaviour} at −1 started");
        Assert.False(on.Enabled, $"{behaviour} at 1 did not start");
        // Catches a behaviour that moves its object while still enabled.
        Assert.Equal(new Vector3(0, 0.5f, 5), off.Transform.Position);
    }
}
