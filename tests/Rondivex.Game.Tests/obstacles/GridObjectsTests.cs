/*
 * Checks how a grid computes its cells and when it applies them to its children. The static Cells
 * method is tested as plain arithmetic, while OnValidate and Layout are called on a grid built by
 * the Grid helper. The last scene test runs real frames instead, to show that play does not
 * trigger a layout.
 */
using System.Numerics;
using Rondivex.Engine;

namespace Rondivex.Game.Tests.obstacles;

public class GridObjectsTests
{
    /// <summary>
    /// Children start at (9, 9, 9) with scale 0.5, values no expected layout produces, so an
    /// untouched child is easy to tell. Pass freshRun as false when a world has already started the
    /// run.
    /// </summary>
    static SceneObject Grid(int children, out GridObjects grid, bool freshRun = true)
    {
        if (freshRun) GameRun.Start();
        var o = SceneObject.Spawn("Grid");
        for (int i = 0; i < children; i++)
        {
            var c = SceneObject.Spawn("C" + i, o);
            c.Transform.LocalPosition = new Vector3(9, 9, 9);
            c.Transform.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
        }
        grid = o.AddComponent<GridObjects>();
        return o;
    }

    [Fact]
    public void Two_columns_fill_rows_along_x_then_step_along_z_centred_on_the_origin()
    {
        // Five cells in two columns make three rows: x is (0 - 0.5) × 2 = -1 and z is (0 - 1) × 3
        // = -3 for the first. The lone fifth cell keeps its column at x = -1 and is not centred in
        // its row.
        var cells = GridObjects.Cells(5, new Vector2(2, 3), GridObjects.Constraint.FixedColumnCount, 2);
        Assert.Equal(new[]
        {
            new Vector3(-1, 0, -3), new Vector3(1, 0, -3),
            new Vector3(-1, 0, 0), new Vector3(1, 0, 0),
            new Vector3(-1, 0, 3),
        }, cells);
    }

    [Fact]
    public void A_fixed_row_count_fills_columns_along_z_first()
    {
        // Three cells in two rows need two columns, so z alternates between -0.5 and 0.5 before x
        // steps from -1 to 1.
        var cells = GridObjects.Cells(3, new Vector2(2, 1), GridObjects.Constraint.FixedRowCount, 2);
        Assert.Equal(new[] { new Vector3(-1, 0, -0.5f), new Vector3(-1, 0, 0.5f), new Vector3(1, 0, -0.5f) }, cells);
    }

    [Fact]
    public void Validation_keeps_at_least_one_column_and_no_negative_scale_or_spacing()
    {
        Grid(0, out var g);
        g.constraintCount = -3;
        g.localScale = new Vector3(-1, 2, -0.5f);
        g.spacing = new Vector2(-2, 1);
        g.OnValidate();
        Assert.Equal(1, g.constraintCount);
        Assert.Equal(new Vector3(0, 2, 0), g.localScale);
        Assert.Equal(new Vector2(0, 1), g.spacing);
    }

    [Theory]
    [InlineData(1, true)]    // one child ends at the origin whatever the spacing, with the grid's scale
    [InlineData(3, false)]   // without adjustLocalScale children only move
    public void Layout_places_children_and_scales_them_only_when_asked(int count, bool adjust)
    {
        var o = Grid(count, out var g);
        g.spacing = new Vector2(4, 4);
        g.constraintCount = 0;   // typed in as 0: becomes 1 before the layout
        g.adjustLocalScale = adjust;
        g.Layout();
        // One column of three with spacing 4 gives z = -4, 0 and 4; a single child has nothing to
        // be centred against and lands on the origin.
        var expected = count == 1 ? new[] { Vector3.Zero } : new[] { new Vector3(0, 0, -4), Vector3.Zero, new Vector3(0, 0, 4) };
        Assert.Equal(expected, o.Children.Select(c => c.Transform.LocalPosition));
        Assert.All(o.Children, c => Assert.Equal(adjust ? Vector3.One : new Vector3(0.5f), c.Transform.LocalScale));
    }

    [Fact]
    public void During_play_the_grid_leaves_the_children_where_they_are()
    {
        var world = new ObstacleWorld();
        // Starting another run here would leave the world's host stepping a run without this grid.
        var o = Grid(2, out _, freshRun: false);
        world.Host.Frames(5);
        Assert.All(o.Children, c => Assert.Equal(new Vector3(9, 9, 9), c.Transform.LocalPosition));
    }

    [Fact]
    public void No_children_leaves_nothing_to_place()
    {
        // Zero cells must give an empty result rather than fail on the centring arithmetic.
        Assert.Empty(GridObjects.Cells(0, new Vector2(1, 1), GridObjects.Constraint.FixedColumnCount, 2));
    }
}
