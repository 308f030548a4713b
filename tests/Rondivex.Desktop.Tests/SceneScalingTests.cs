using Raylib_cs;

namespace Rondivex.Desktop.Tests;

/// <summary>
/// A scene drawn within a pixel budget and scaled up to the window keeps its edges: the window's first and last rows
/// show the scene's own top and bottom. The scaled picture wrapped round, so its filter blended the ground into the
/// top row and the sky into the bottom row (a line of the track's colour across the sky at full screen).
/// </summary>
public class SceneScalingTests
{
    [DisplayFact]
    public void A_scaled_scene_keeps_its_top_and_bottom_rows_apart()
    {
        var dir = Directory.CreateTempSubdirectory("rondivex-scaled-");
        try
        {
            var path = Path.Combine(dir.FullName, "scaled.png");
            var (code, output) = SceneHostProcess.Run(new[] { "--scene", "surfaces", "--width", "540", "--height", "960", "--pixel-budget", "100000", "--screenshot", path, "--frames", "6" });
            Assert.True(code == 0, $"exit code {code}: {output}");
            var image = Raylib.LoadImage(path);
            try
            {
                foreach (int x in new[] { 50, 270, 490 })
                    foreach (var (edge, inside) in new[] { (0, 4), (959, 955) })
                    {
                        var a = Raylib.GetImageColor(image, x, edge);
                        var b = Raylib.GetImageColor(image, x, inside);
                        int d = Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);
                        Assert.True(d <= 6, $"row {edge} at x {x} is {a.R},{a.G},{a.B}; row {inside} is {b.R},{b.G},{b.B}");
                    }
            }
            finally { Raylib.UnloadImage(image); }
        }
        finally { dir.Delete(recursive: true); }
    }
}
