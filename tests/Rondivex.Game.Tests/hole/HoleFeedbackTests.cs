using Rondivex.Engine;

namespace Rondivex.Game.Tests.hole;

/// <summary>What the player sees and hears as the hole swallows: pops that climb in a quick series, sparks in the object's colour, the bar, the forbidden flash.</summary>
public class HoleFeedbackTests
{
    static List<string> Pops(HoleWorld w) =>
        ((SilentAudioBackend)AudioSystem.Of(w.Host.Runtime).Backend).History.Select(p => p.Clip).Where(c => c.StartsWith("Pop", StringComparison.Ordinal)).ToList();

    [Fact]
    public void Pops_climb_while_swallows_follow_quickly_and_start_low_again_after_a_pause()
    {
        var w = new HoleWorld();
        var feedback = w.Hole.GetComponent<SwallowFeedback>()!;
        var crate = w.Get("Crate2");
        feedback.Swallowed(crate);
        w.Host.Seconds(0.3f);
        feedback.Swallowed(crate);
        w.Host.Seconds(0.3f);
        feedback.Swallowed(crate);
        w.Host.Seconds(1.2f);
        feedback.Swallowed(crate);
        Assert.Equal(new[] { "Pop1", "Pop2", "Pop3", "Pop1" }, Pops(w));

        // A long quick series stays on the highest pop.
        for (int i = 0; i < 12; i++)
        {
            feedback.Swallowed(crate);
            w.Host.Frames(5);
        }
        Assert.Equal("Pop8", Pops(w)[^1]);
        Assert.Equal(feedback.pops.Length - 1, feedback.Step);
    }

    [Fact]
    public void A_swallowed_object_throws_sparks_in_its_own_colour_and_moves_the_bar_once_play_has_started()
    {
        var w = new HoleWorld();
        var bar = GameControllerHole.instance!.progressBar!;
        Assert.False(bar.ActiveSelf);
        w.Hole.StartPlaying();
        Assert.True(bar.ActiveSelf);

        // The crate's colour is on its parts only: the first descendant's, as the counting rule reads it.
        w.PutHole(-1.5f, 3.5f, 0f);
        for (int i = 0; i < 100 && w.Counter.DestroyCounter == 0; i++) w.Host.Frame();
        Assert.Equal(1, w.Counter.DestroyCounter);
        var sparks = w.Hole.GetComponent<SwallowFeedback>()!.rimBurst!;
        var itemColour = Assets("HoleItem").Color;
        Assert.Contains(sparks.Particles.ToArray(), p => p.StartColor == itemColour);
        w.Host.Seconds(0.5f);
        var progress = bar.GetComponent<SwallowProgress>()!;
        Assert.Equal("1 / 5", progress.count!.Value);
        Assert.Equal(itemColour, progress.fill!.Color);
        // It holds still between swallows, so the interface (drawn anew only when it changes) stops changing.
        w.Host.Seconds(0.5f);
        Assert.Equal(0.2f, progress.fill.FillAmount);
        Assert.Equal(Color.White, progress.count.Color);
        w.Host.Frame();
        Assert.Equal(0.2f, progress.fill.FillAmount);
    }

    [Fact]
    public void A_forbidden_object_flashes_the_screen_in_its_colour_and_shakes_the_camera()
    {
        var w = new HoleWorld();
        w.Hole.StartPlaying();
        var flash = GameControllerHole.instance!.flash!.GetComponent<Image>()!;
        Assert.False(flash.Enabled);
        w.PutHole(1.5f, 3.5f, 0f);                      // ChildBad: forbidden by its child's colour
        for (int i = 0; i < 100 && !w.Counter.gameover; i++) w.Host.Frame();
        Assert.True(w.Counter.gameover);
        Assert.True(flash.Enabled);
        var shaker = w.Camera.GetComponent<CameraShaker>()!;
        Assert.Equal(1, shaker.ActiveShakes);
        var forbidden = Assets("HoleForbidden").Color;
        Assert.Contains(w.Hole.GetComponent<SwallowFeedback>()!.rimBurst!.Particles.ToArray(), p => p.StartColor == forbidden);
        // The flash fades out in real time, well before the game-over screen.
        w.Host.Seconds(1f);
        Assert.False(flash.Enabled);
        Assert.Empty(Pops(w));
    }

    static Material Assets(string name) => Runtime.Current.Content.Assets.Find<Material>(name)!;
}
