/*
 * Builds the track of a laser level twice over, once fresh and once as a continue after a death,
 * and counts which materials its pieces carry. Pieces picks the track pieces out of the level
 * object and Count sorts their renderers into swapped and plain by comparing with the controller's
 * four materials.
 */
using Rondivex.Engine;

namespace Rondivex.Game.Tests.ball;

/// <summary>Beyond a laser the track's deadly and harmless materials trade places, on a fresh build and on a continue rebuild alike.</summary>
public class LaserColourSwapTests
{
    /// <summary>
    /// Materials are compared by reference, so an equal-looking copy counts as neither swapped nor
    /// plain.
    /// </summary>
    static (int swapped, int plain) Count(GameController gc, IEnumerable<SceneObject> pieces)
    {
        int swapped = 0, plain = 0;
        foreach (var r in pieces.SelectMany(p => p.GetComponentsInChildren<MeshRenderer>()))
        {
            if (ReferenceEquals(r.Material, gc.obstacleMaterial_Change) || ReferenceEquals(r.Material, gc.defaultMaterial_Change)) swapped++;
            if (ReferenceEquals(r.Material, gc.obstacleMaterial) || ReferenceEquals(r.Material, gc.defaultMaterial)) plain++;
        }
        return (swapped, plain);
    }

    /// <summary>
    /// Track pieces are the children whose name is a whole number, their index on the track; other
    /// children are left out.
    /// </summary>
    static List<SceneObject> Pieces(LevelGenerator gen) =>
        gen.level!.Children.Where(c => int.TryParse(c.Name, out _)).ToList();

    [Fact]
    public void A_fresh_build_swaps_only_the_pieces_beyond_the_laser()
    {
        var host = GameRun.Start();
        Keys.LevelNo.Set(5);                      // every fifth level carries a laser
        Rng.Seed(5);
        host.LoadScene("TumblarScene");
        host.Frames(3);                           // a fresh track is built at the end of the second frame
        var gen = LevelGenerator.instance!;
        var gc = GameController.instance!;
        Assert.True(gen.laseradded);
        var pieces = Pieces(gen);
        // The piece at the laser's own index falls in neither list, so nothing is claimed about
        // it.
        var beyond = pieces.Where(p => int.Parse(p.Name) > gen.laserAddposition).ToList();
        var before = pieces.Where(p => int.Parse(p.Name) < gen.laserAddposition).ToList();
        Assert.NotEmpty(beyond);
        var (swapped, plain) = Count(gc, beyond);
        Assert.True(swapped > 0, "pieces beyond the laser keep their materials");
        Assert.Equal(0, plain);
        Assert.Equal(0, Count(gc, before).swapped);
    }

    [Fact]
    public void A_continue_rebuild_past_the_laser_swaps_with_the_live_controllers_materials_not_the_destroyed_ones()
    {
        var host = GameRun.Start();
        Keys.LevelNo.Set(5);
        Rng.Seed(5);
        host.LoadScene("TumblarScene");
        host.Frames(2);
        var previous = GameController.instance!;
        // These statics survive the scene load and steer the rebuild, so they must be set before
        // LoadScene.
        laserBeamChangeColor.playerPassfromLaser = true;
        LevelGenerator.PlayerdeadPlateformNumber = 3;
        // The controller about to be destroyed hands out materials nothing in the new scene uses.
        var stale = new Material("stale");
        previous.obstacleMaterial_Change = stale;
        previous.defaultMaterial_Change = stale;
        LevelGenerator.ContinueLevel = true;
        host.LoadScene("TumblarScene");
        // No frames are run first, unlike after a fresh load: the rebuilt pieces must be there
        // once LoadScene returns.
        var gc = GameController.instance!;
        Assert.NotSame(previous, gc);
        var pieces = Pieces(LevelGenerator.instance!);
        Assert.DoesNotContain(pieces.SelectMany(p => p.GetComponentsInChildren<MeshRenderer>()), r => ReferenceEquals(r.Material, stale));
        Assert.True(Count(gc, pieces).swapped > 0);
    }
}
