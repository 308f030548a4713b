/*
 * Checks small helpers and components through their visible results: vector equality, pointer hits
 * on the interface, an image fade, the target frame rate and the canvas match weight. The scene
 * tests start a new run with GameRun.Start, build or load the few objects they need, advance time
 * through the host and then read the outcome. A component's per-frame work shows only once the
 * host has run a frame, so the frame calls between setup and assertion are part of each test.
 */
using System.Numerics;
using Rondivex.Engine;

namespace Rondivex.Game.Tests.foundation;

public class UtilityTests
{
    [Theory]
    [InlineData(0.0003f, true)]   // squared length 9e-8
    [InlineData(0.0004f, false)]  // 1.6e-7
    [InlineData(0f, true)]
    public void EqualVector3_allows_a_squared_distance_of_1e_7(float dx, bool equal) =>
        Assert.Equal(equal, CUtils.EqualVector3(Vector3.Zero, new Vector3(dx, 0, 0)));

    [Fact]
    public void Pointer_over_a_button_counts_as_over_the_interface_and_empty_space_does_not()
    {
        var host = GameRun.Start();
        var canvas = SceneObject.Spawn("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>();
        var button = SceneObject.Spawn("Settings", canvas);
        var rect = button.AddComponent<RectTransform>();
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = new Vector2(100, 100);
        button.AddComponent<Image>();
        button.AddComponent<Button>();
        host.Frame();

        var centre = rect.ScreenRect.Center;
        host.PointerMove(centre.X, centre.Y);
        Assert.True(CUtils.IsPointerOverUIObject());
        host.PointerMove(5, 5);
        Assert.False(CUtils.IsPointerOverUIObject());

        // The Button component stays in place, yet the same point must now miss: a hit depends on
        // the image accepting raycasts, not on the button.
        button.GetComponent<Image>()!.RaycastTarget = false;
        host.PointerMove(centre.X, centre.Y);
        Assert.False(CUtils.IsPointerOverUIObject());
    }

    [Fact]
    public void Fade_sets_the_start_opacity_at_once_and_reaches_the_end_in_real_time_while_paused()
    {
        var host = GameRun.Start();
        var overlay = SceneObject.Spawn("Overlay");
        var image = overlay.AddComponent<Image>();
        image.Color = new Color(0, 0, 0, 0.8f);
        var fader = overlay.AddComponent<ImageFader>();
        // With game time stopped, only a fade that counts real time can move on.
        host.Runtime.TimeScale = 0f;
        fader.Fade(0f, 1f, 0.3f);
        Assert.Equal(0f, image.Opacity);
        host.Seconds(0.15f);
        // 0.15 s of 0.3 s is halfway, so the opacity is near 0.5; the wide range leaves room for
        // whole-frame steps.
        Assert.InRange(image.Opacity, 0.3f, 0.7f);
        // The total is now 0.35 s, past the 0.3 s duration, so the opacity must rest exactly on
        // the end value.
        host.Seconds(0.2f);
        Assert.Equal(1f, image.Opacity);
        Assert.Equal(0.8f, image.Color.A); // the image's own colour is left alone
    }

    [Fact]
    public void Target_frame_rate_is_60_from_the_first_frame_and_outlives_the_scene()
    {
        var host = GameRun.Start(addContent: c =>
        {
            c.AddText("Scenes/A.json", """{"objects":[{"name":"Boot","components":[{"type":"ApplicationTargetFrameRate"}]}]}""");
            c.AddText("Scenes/B.json", """{"objects":[{"name":"Other"}]}""");
        });
        host.LoadScene("A");
        host.Frame();
        Assert.Equal(60, Engine.Time.TargetFrameRate);
        // Scene B holds no frame rate component, so the 60 has to survive without the object that
        // set it.
        host.LoadScene("B");
        host.Frame();
        Assert.Equal(60, Engine.Time.TargetFrameRate);
    }

    [Theory]
    [InlineData(9, 20, 0f)]      // a = 0.45, below the range
    [InlineData(10, 16, 0.5f)]   // a = 0.625, halfway
    [InlineData(4, 3, 1f)]       // a = 1.33, above the range
    [InlineData(1, 2, 0f)]       // a = 0.5, the low end belongs to the blend
    [InlineData(3, 4, 1f)]       // a = 0.75, so does the high end
    public void CanvasHelper_blends_the_match_weight_across_the_aspect_range(int width, int height, float weight)
    {
        var host = GameRun.Start();
        var canvas = SceneObject.Spawn("Canvas");
        var scaler = canvas.AddComponent<CanvasScaler>();
        var helper = canvas.AddComponent(new CanvasHelper { minAspect = 0.5f, maxAspect = 0.75f, minMatch = 0, maxMatch = 1 });
        // 540/960 is 0.5625, a weight of (0.5625 - 0.5) / 0.25 = 0.25. No case expects 0.25, so a
        // helper that ignored the second size would fail them all.
        host.SetScreen(540, 960);
        host.Frame();
        host.SetScreen(width, height); // turning the device shows in the next frame
        host.Frame();
        Assert.Equal(weight, scaler.MatchWidthOrHeight, 4);
        Assert.Same(scaler, ((CanvasHelper)helper).canvasScaler);
    }

    [Fact]
    public void CanvasHelper_with_an_empty_range_keeps_a_fixed_weight_and_says_so_once()
    {
        var host = GameRun.Start();
        var canvas = SceneObject.Spawn("Canvas");
        var scaler = canvas.AddComponent<CanvasScaler>();
        // Equal limits give a range of zero width, which a blend cannot divide by; the weight
        // expected instead is minMatch.
        canvas.AddComponent(new CanvasHelper { minAspect = 0.5625f, maxAspect = 0.5625f, minMatch = 0.25f, maxMatch = 1 });
        host.Frames(3);
        Assert.Equal(0.25f, scaler.MatchWidthOrHeight);
        // Three frames have run, so a message logged on each of them would be found three times.
        Assert.Single(Log.Snapshot(), l => l.Text.Contains("leave no range"));
    }
}
