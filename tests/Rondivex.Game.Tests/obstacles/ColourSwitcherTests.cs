/*
 * Runs a real track piece in the ball game's scene and records the materials its colour switcher
 * shows. Each behaviour is tried with the level's normal colours and again after SwapColours, and
 * must show both materials of the pair that applies and neither of the other.
 */
using System.Numerics;
using Rondivex.Engine;

namespace Rondivex.Game.Tests.obstacles;

/// <summary>The blinking block and the walking colour window paint the level's deadly and harmless pair, and the swapped pair beyond a laser.</summary>
public class ColourSwitcherTests
{
    public static TheoryData<string, bool> Switchers() => new()
    {
        { nameof(FlashColor), false },
        { nameof(FlashColor), true },
        { nameof(ChangeColorInChildren), false },
        { nameof(ChangeColorInChildren), true },
    };

    [Theory]
    [MemberData(nameof(Switchers))]
    public void A_switcher_paints_the_pair_that_holds_where_it_stands(string behaviour, bool beyondLaser)
    {
        var host = GameRun.Start();
        Keys.LevelNo.Set(5);
        host.LoadScene("TumblarScene");
        host.Frames(3);
        var gc = GameController.instance!;
        // A piece from the track's own templates that carries the behaviour, placed just ahead of the camera.
        var template = Enumerable.Range(1, 154).Select(n => Templates.Load("Tumblar/" + n)!)
            .First(t => t.SelfAndDescendants().Any(o => o.Components.Any(c => c.GetType().Name == behaviour)));
        var piece = SceneObject.Instantiate(template, new Vector3(0, 0, Camera.Main!.Transform.Position.Z + 5), Quaternion.Identity, null);
        // Swapped before the first frame, so the switcher never runs with the normal pair.
        if (beyondLaser) LevelGenerator.SwapColours(piece, gc);
        var painted = piece.SelfAndDescendants().First(o => o.Components.Any(c => c.GetType().Name == behaviour));

        // Beyond a laser the roles cross: the changed default material is the deadly one and the
        // changed obstacle material the harmless one.
        var (deadly, safe) = beyondLaser ? (gc.defaultMaterial_Change, gc.obstacleMaterial_Change) : (gc.obstacleMaterial, gc.defaultMaterial);
        var (wrongDeadly, wrongSafe) = beyondLaser ? (gc.obstacleMaterial, gc.defaultMaterial) : (gc.defaultMaterial_Change, gc.obstacleMaterial_Change);
        // Gathered over 180 frames, since both colours need not be visible in any single one.
        var seen = new HashSet<Material?>();
        for (int f = 0; f < 180; f++)
        {
            host.Frame();
            foreach (var r in painted.GetComponentsInChildren<MeshRenderer>()) seen.Add(r.Material);
        }
        Assert.Contains(deadly, seen);
        Assert.Contains(safe, seen);
        Assert.DoesNotContain(wrongDeadly, seen);
        Assert.DoesNotContain(wrongSafe, seen);
    }
}
