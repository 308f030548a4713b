/*
 * Loads the 154 numbered track pieces and inspects their objects, materials and components without
 * running a frame. One test looks at the pieces singly, the other pools the component types of the
 * whole set. Both call GameRun.Start before the first Templates.Load.
 */
using Rondivex.Engine;

namespace Rondivex.Game.Tests.obstacles;

public class PieceTemplateTests
{
    [Fact]
    public void Every_random_piece_loads_cleanly_and_has_something_to_push_and_something_to_avoid()
    {
        GameRun.Start();
        // The range is fixed here and again in the other test, so a piece numbered 155 stays
        // unchecked until both are raised.
        for (int n = 1; n <= 154; n++)
        {
            var piece = Templates.Load("Tumblar/" + n);
            Assert.NotNull(piece);
            var materials = piece!.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Select(r => r.Material?.Name).ToHashSet();
            Assert.True(materials.Contains("Default"), $"piece {n} has nothing white");
            Assert.True(materials.Contains("Obstacle"), $"piece {n} has nothing deadly");
        }
        // Checked after the loop, so a warning or error logged by any one of the loads fails the
        // test.
        Assert.DoesNotContain(Log.Snapshot(), l => l.Level != LogLevel.Info);
    }

    [Fact]
    public void The_pieces_use_every_obstacle_behaviour()
    {
        GameRun.Start();
        var used = Enumerable.Range(1, 154)
            .SelectMany(n => Templates.Load("Tumblar/" + n)!.SelfAndDescendants().SelectMany(o => o.Components))
            .Select(c => c.GetType()).ToHashSet();
        // Matching is by exact type: a component of a derived class would not count as a use of
        // its base.
        var behaviours = new[]
        {
            typeof(MoveOnLine), typeof(MoveOnLine2), typeof(MoveOnLine3), typeof(MoveChildrenOnLine), typeof(RotateByLoop),
            typeof(RotateObject), typeof(RotateInfinity), typeof(Hammer), typeof(Tower), typeof(GoUp), typeof(GoUpAndDown),
            typeof(ScaleUp), typeof(AddForce), typeof(AddTorque), typeof(AddForceAndTorque), typeof(Destroyobjects),
            typeof(PlateformParticleOnOff), typeof(SparkEffectPlateform), typeof(GridObjects), typeof(FlashColor), typeof(ChangeColorInChildren),
        };
        // Comparing names with an empty array makes a failure list the unused behaviours.
        Assert.Equal(Array.Empty<string>(), behaviours.Where(b => !used.Contains(b)).Select(b => b.Name));
    }
}
