using System.Numerics;
using Rondivex.Engine;

namespace Rondivex.Game.Tests.hole;

/// <summary>What falls through the opening and what the counter makes of it.</summary>
public class HoleFallTests
{
    [Fact]
    public void What_is_over_the_opening_drops_what_spans_it_stays_and_what_is_beside_it_stays_on_the_ground()
    {
        var w = new HoleWorld();
        var tipper = w.Get("Tipper");
        Assert.True(tipper.GetComponent<Rigidbody>()!.IsKinematic);

        // The cube's centre 0.35 inside the opening: it tips over the rim and drops.
        w.PutHole(1.5f - 0.35f, -1f, 1.5f);
        Assert.True(!tipper.ActiveInHierarchy || tipper.Transform.Position.Y < -1f);

        // The plank is wider than the opening: it lies on the rim and stays.
        w.PutHole(0f, 2f, 1.5f);
        Assert.True(w.Get("Plank").Transform.Position.Y > -0.1f);

        // A cube whose centre is outside the opening stays on the ground even with an edge over it.
        w.PutHole(-1.5f + 0.9f, -1f, 1.5f);
        Assert.InRange(w.Get("Edge").Transform.Position.Y, 0.25f, 0.35f);
        Assert.False(w.Get("Edge").GetComponent<Rigidbody>()!.IsKinematic);
        Assert.Equal(1, w.Counter.DestroyCounter);
    }

    [Fact]
    public void Each_object_counts_once_whatever_its_colliders_or_bounces_and_a_child_coloured_forbidden_object_is_forbidden_everywhere()
    {
        var w = new HoleWorld();
        // Tipper, Edge, Plank, Crate2 and Bouncer; ChildBad is forbidden by its child's colour.
        Assert.Equal(5, LevelGeneratorHole.instance!.totalSwollableObjects);

        w.PutHole(-1.5f, 3.5f, 1.5f);                 // the crate of two colliders
        Assert.Equal(1, w.Counter.DestroyCounter);
        Assert.Equal(1, Keys.SwallowedObjectsHole.Get());

        w.PutHole(0f, -1.5f, 0.6f);                   // the bouncer falls in ...
        Assert.Equal(2, w.Counter.DestroyCounter);
        var bouncer = w.Get("Bouncer");
        bouncer.GetComponent<Rigidbody>()!.Position = new Vector3(3f, -0.6f, -1.5f);   // ... leaves the volume and falls in again
        w.Host.Seconds(0.6f);
        Assert.Equal(2, w.Counter.DestroyCounter);
        Assert.Equal(2, Keys.SwallowedObjectsHole.Get());
        Assert.False(w.Counter.gameover);

        w.PutHole(1.5f, 3.5f, 1f);                    // the forbidden one
        Assert.True(w.Counter.gameover);
        Assert.False(w.Counter.gamecomplete);
    }

    [Fact]
    public void An_object_entering_the_hole_s_reach_again_is_freed_again()
    {
        var w = new HoleWorld();
        var edge = w.Get("Edge").GetComponent<Rigidbody>()!;
        w.PutHole(-1.5f + 1.0f, -1f, 0.3f);
        Assert.False(edge.IsKinematic);
        edge.IsKinematic = true;
        w.PutHole(1.5f, 4.5f, 0.3f);                  // away: the pair ends
        w.PutHole(-1.5f + 1.0f, -1f, 0.3f);           // back: freed again
        Assert.False(edge.IsKinematic);
    }

    [Fact]
    public void The_level_completes_once_at_the_last_permitted_object_and_later_ones_only_count()
    {
        var w = new HoleWorld();
        w.Host.Tap(270, 800);
        LevelGeneratorHole.instance!.totalSwollableObjects = 2;   // the crate and the bouncer
        w.PutHole(-1.5f, 3.5f, 1.2f);
        Assert.False(w.Counter.gamecomplete);
        w.PutHole(0f, -1.5f, 1.2f);
        Assert.True(w.Counter.gamecomplete);
        int played = Completions(w);
        w.PutHole(1.5f - 0.35f, -1f, 1.2f);
        Assert.Equal(3, w.Counter.DestroyCounter);
        Assert.Equal(1, played);
        Assert.Equal(1, Completions(w));
    }

    static int Completions(HoleWorld w) =>
        ((SilentAudioBackend)AudioSystem.Of(w.Host.Runtime).Backend).History.Count(p => p.Clip == "LevelComplete");
}
