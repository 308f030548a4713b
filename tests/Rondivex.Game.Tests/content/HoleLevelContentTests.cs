using System.Numerics;
using Rondivex.Engine;

namespace Rondivex.Game.Tests.content;

/// <summary>What every one of the hundred hole levels promises before the first touch.</summary>
public class HoleLevelContentTests
{
    /// <summary>
    /// No level starts with a thing in the opening or at its edge (the hole starts at (0, −4.66)); every thing is
    /// classified by its own or its first descendant's colour, and wears no third colour; each band of ten levels has
    /// its theme; and the levels grow fuller over the hundred.
    /// </summary>
    [Fact]
    public void Every_level_starts_with_the_opening_clear_and_things_of_one_of_the_two_colours_in_its_band_s_theme()
    {
        var host = GameRun.Start();
        var problems = new List<string>();
        var counts = new List<int>();
        var themes = new List<string>();
        for (int n = 1; n <= LevelGeneratorHole.LastLevel; n++)
        {
            Keys.LevelNoHole.Set(n);
            Assert.True(host.LoadScene("GulporaScene"));
            host.Frames(1);
            var hole = PlayerControllerHole.instance!.Transform.Position;
            var permitted = GameControllerHole.instance!.planeMaterial;
            var forbidden = GameControllerHole.instance!.obstacleMaterial;
            var things = SceneObject.FindAllWithTag("Obstacle");
            counts.Add(things.Count);
            themes.Add(SceneObject.FindComponent<HoleTheme>()?.title ?? "");
            foreach (var thing in things)
            {
                foreach (var c in thing.GetComponentsInChildren<Collider>())
                {
                    var centre = Vector3.Transform(c.Center, c.Transform.LocalToWorldMatrix);
                    float across = Math.Max(c.Transform.LossyScale.X, c.Transform.LossyScale.Z) * c switch
                    {
                        BoxCollider b => new Vector2(b.Size.X, b.Size.Z).Length() / 2f,
                        SphereCollider s => s.Radius,
                        CylinderCollider y => y.Radius,
                        _ => 0.5f,
                    };
                    float gap = new Vector2(centre.X - hole.X, centre.Z - hole.Z).Length() - across;
                    if (gap < PlayerControllerHole.instance!.GetComponent<HoleOpening>()!.radius) problems.Add($"level {n}: {thing.Name} reaches {gap:0.00} from the hole's start");
                }
                var first = ObstacleColour.RendererOf(thing)?.Material;
                if (!ReferenceEquals(first, permitted) && !ReferenceEquals(first, forbidden)) problems.Add($"level {n}: {thing.Name} is classified by {first?.Name}");
                foreach (var r in thing.GetComponentsInChildren<MeshRenderer>())
                    if (!ReferenceEquals(r.Material, first) && r.Material?.Name is not ("HoleTrim" or "HoleTrimLight"))
                        problems.Add($"level {n}: {r.Object.Path} wears {r.Material?.Name}");
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems.Take(20)));
        for (int band = 0; band < 10; band++)
            Assert.Single(themes.Skip(band * 10).Take(10).Distinct());
        Assert.Equal(10, themes.Distinct().Count());
        Assert.True(counts.Take(10).Average() * 2.5 < counts.Skip(90).Average(), $"{counts.Take(10).Average()} things in the first ten, {counts.Skip(90).Average()} in the last");
    }
}
