/*
 * Starts the scene host as a child process and judges what it drew from a screenshot, or how it
 * ended from its exit code and output. For the showcase scene the test builds the same scene in
 * its own process and asks that camera where the objects belong, then compares average colours
 * there with broad limits instead of exact values. Loaded pictures are native memory, so they are
 * unloaded in finally blocks.
 */
using System.Numerics;
using Raylib_cs;
using Rondivex.Desktop.SceneHost;
using Rondivex.Engine;

namespace Rondivex.Desktop.Tests;

public class WindowTests
{
    /// <summary>The showcase scene as the window shows it, and where its objects should appear.</summary>
    [DisplayFact]
    public void The_window_shows_the_lit_scene_and_its_interface_where_the_camera_puts_them()
    {
        var dir = Directory.CreateTempSubdirectory("rondivex-window-");
        var shot = Path.Combine(dir.FullName, "showcase.png");
        var (code, output) = SceneHostProcess.Run(new[] { "--scene", "showcase", "--screenshot", shot, "--frames", "6" });
        Assert.True(code == 0, $"exit code {code}: {output}");
        Assert.True(File.Exists(shot), output);

        var runtime = TestScenes.CreateRuntime();
        TestScenes.Showcase(runtime);
        // Read only after Showcase has built the scene, since the expected positions come from its
        // camera. They match the screenshot only while the child builds the scene from the same
        // code.
        var camera = Camera.Main!;
        var image = Raylib.LoadImage(shot);
        try
        {
            // The fixed sample points below assume this size, so it is checked before them.
            Assert.Equal(540, image.Width);
            Assert.Equal(960, image.Height);
            // Catches an empty or single-colour frame first, with a clearer message than a wrong
            // colour at one point would give.
            Assert.True(DistinctColours(image) > 200, "the picture is nearly blank");

            var crate = Average(image, ToPixel(camera.WorldToScreenPoint(TestScenes.CratePosition), image.Height));
            Assert.True(crate.R > 140 && crate.G < 110 && crate.B < 110, $"the crate's place is {crate}, not red");
            var ball = Average(image, ToPixel(camera.WorldToScreenPoint(TestScenes.BallPosition), image.Height));
            Assert.True(ball.B > 150 && ball.R < 120, $"the ball's place is {ball}, not blue");
            // A point near the top-left corner, far enough in for the whole 5 × 5 sample to lie
            // inside the picture.
            var sky = Average(image, new Vector2(12, 12));
            Assert.True(sky.B > 200 && sky.R < sky.B, $"the sky is {sky}");
            // The yellow panel hangs from the top of the canvas (at half scale in a 540 × 960 window).
            var panel = Average(image, new Vector2(56, 75));
            Assert.True(panel.R > 220 && panel.G > 180 && panel.B < 120, $"the panel is {panel}");
        }
        finally
        {
            Raylib.UnloadImage(image);
            dir.Delete(recursive: true);
        }
    }

    /// <summary>A touch held on the settings button (bottom-right) from the first frame on.</summary>
    [DisplayFact]
    public void A_held_button_is_drawn_darker_than_a_resting_one()
    {
        var dir = Directory.CreateTempSubdirectory("rondivex-press-");
        try
        {
            // Runs a separate child for each picture, so the two differ only in the extra
            // arguments and no pressed state carries over.
            Raylib_cs.Color ButtonEdge(string name, params string[] extra)
            {
                var shot = Path.Combine(dir.FullName, name);
                var (code, output) = SceneHostProcess.Run(new[] { "--scene", "showcase", "--screenshot", shot, "--frames", "4" }.Concat(extra));
                Assert.True(code == 0, $"exit code {code}: {output}");
                var image = Raylib.LoadImage(shot);
                try { return Average(image, new Vector2(450, 872)); } // inside the button, beside its icon
                finally { Raylib.UnloadImage(image); }
            }
            var resting = ButtonEdge("resting.png");
            // The press is given with y counted up from the bottom: 60 is row 960 − 60 = 900 of
            // the picture, close to the sampled point at row 872.
            var held = ButtonEdge("held.png", "--press", "480,60");
            Assert.True(resting.B > 225, $"the resting button is {resting}");
            // Blue must drop by more than 15 steps, so a resting 240 needs a held 224 or less; red
            // only has to be lower at all.
            Assert.True(held.B < resting.B - 15 && held.R < resting.R, $"held {held} is not darker than resting {resting}");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Null leaves both display variables unset, while the other row names a display that cannot be
    /// opened.
    /// </summary>
    [Theory]
    [InlineData(null, "DISPLAY is not set")]
    [InlineData(":7391", ":7391 cannot be opened")]   // a display no X server answers (the window library died in native code)
    public void Without_a_display_the_host_reports_it_and_exits_instead_of_crashing(string? display, string reason)
    {
        // Only X11 and Wayland systems can lack a display; elsewhere the child would open a window.
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        // A virtual display would supply exactly what this test needs to be absent, so it is
        // refused here.
        var (code, output) = SceneHostProcess.Run(new[] { "--scene", "showcase", "--frames", "1" }, s =>
        {
            // The child inherits this process's environment, so both variables go first; a
            // remaining WAYLAND_DISPLAY could still offer a display.
            s.Environment.Remove("DISPLAY");
            s.Environment.Remove("WAYLAND_DISPLAY");
            if (display != null) s.Environment["DISPLAY"] = display;
        }, allowVirtualDisplay: false);
        // An exact code tells the host's own orderly exit from a crash, which would also be
        // non-zero.
        Assert.Equal(3, code);
        Assert.Contains("no display", output);
        Assert.Contains(reason, output);
    }

    /// <summary>
    /// Screen points count y up from the bottom and picture rows count down from the top, so y =
    /// 900 in a height of 960 is row 60.
    /// </summary>
    static Vector2 ToPixel(Vector3 screen, int height) => new(screen.X, height - screen.Y);

    /// <summary>The mean colour of the 5 × 5 pixels round <paramref name="at"/>.</summary>
    internal static Raylib_cs.Color Average(Raylib_cs.Image image, Vector2 at)
    {
        // Sums are kept as int because 25 samples of up to 255 reach 6375, far beyond a byte.
        int r = 0, g = 0, b = 0, n = 0;
        for (int dy = -2; dy <= 2; dy++)
            for (int dx = -2; dx <= 2; dx++)
            {
                // Nothing here checks bounds, so the centre must lie at least two pixels inside
                // the picture.
                var c = Raylib.GetImageColor(image, (int)at.X + dx, (int)at.Y + dy);
                r += c.R; g += c.G; b += c.B; n++;
            }
        return new Raylib_cs.Color(r / n, g / n, b / n, 255);
    }

    static int DistinctColours(Raylib_cs.Image image)
    {
        var seen = new HashSet<int>();
        // Every fourth pixel both ways is enough for a blankness check: 135 × 240 = 32400 reads at
        // 540 × 960.
        for (int y = 0; y < image.Height; y += 4)
            for (int x = 0; x < image.Width; x += 4)
            {
                var c = Raylib.GetImageColor(image, x, y);
                // Packs the three channels into one integer so that equal colours collide in the
                // set; alpha is left out.
                seen.Add(c.R << 16 | c.G << 8 | c.B);
            }
        return seen.Count;
    }
}
