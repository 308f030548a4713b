using System.Numerics;
using Raylib_cs;
using Rondivex.Desktop.SceneHost;
using Rondivex.Engine;
using Camera = Rondivex.Engine.Camera;

namespace Rondivex.Desktop.Tests;

/// <summary>
/// Each kind of surface is drawn with its own build of the world shader: the picture must still show every
/// pattern, the unlit colour as it is, and shadows in both modes, and no build may fail to compile.
/// </summary>
public class SurfaceShadingTests
{
    [DisplayFact]
    public void Patterns_unlit_colour_and_hard_and_soft_shadows_all_show()
    {
        var dir = Directory.CreateTempSubdirectory("rondivex-surfaces-");
        var images = new List<Raylib_cs.Image>();
        try
        {
            Raylib_cs.Image Shot(string scene, params string[] extra)
            {
                var path = Path.Combine(dir.FullName, scene + string.Concat(extra) + ".png");
                var (code, output) = SceneHostProcess.Run(new[] { "--scene", scene, "--screenshot", path, "--frames", "6" }.Concat(extra));
                Assert.True(code == 0, $"{scene}: exit code {code}: {output}");
                Assert.DoesNotContain("did not compile", output);
                var image = Raylib.LoadImage(path);
                images.Add(image);
                return image;
            }
            var unshadowed = Shot("surfaces", "--no-shadows");

            var runtime = TestScenes.CreateRuntime();
            TestScenes.Surfaces(runtime, LightShadows.Soft);
            var camera = Camera.Main!;
            var light = SceneObject.Find("Sun")!.GetComponent<Light>()!;
            Vector2 At(Vector3 world) { var s = camera.WorldToScreenPoint(world); return new Vector2(s.X, 960 - s.Y); }
            // The faces turned to the camera (it looks along +z), and the post's shadow on the ground halfway up it.
            var stripedFace = At(TestScenes.StripedPosition - new Vector3(0, 0, 0.8f));
            var dottedFace = At(TestScenes.DottedPosition - new Vector3(0, 0, 0.8f));
            var unlitFace = At(TestScenes.UnlitPosition - new Vector3(0, 0, 0.3f));
            var shadow = At(TestScenes.ShadowOnGround(light, TestScenes.PostPosition));
            var openGround = new Vector2(270, 900);

            foreach (var scene in new[] { "surfaces", "surfaces-hard" })
            {
                var image = Shot(scene);
                Assert.InRange(InkShare(image, stripedFace, c => c.R), 0.15, 0.85);
                Assert.InRange(InkShare(image, dottedFace, c => c.B), 0.08, 0.85);
                var unlit = WindowTests.Average(image, unlitFace);
                Assert.True(Near(unlit, TestScenes.Unlit, 3), $"{scene}: the unlit box is {unlit}, not its own colour");
                var dark = WindowTests.Average(image, shadow);
                var light_ = WindowTests.Average(unshadowed, shadow);
                Assert.True(dark.G < light_.G * 0.85, $"{scene}: the ground in the post's shadow is {dark}, without shadows {light_}");
                Assert.True(Near(WindowTests.Average(image, openGround), WindowTests.Average(unshadowed, openGround)), $"{scene}: the open ground changed with shadows on");
            }
        }
        finally
        {
            foreach (var image in images) Raylib.UnloadImage(image);
            dir.Delete(recursive: true);
        }
    }

    /// <summary>Share of the 21 × 21 pixels round <paramref name="at"/> whose channel is under half the brightest's: the pattern's ink.</summary>
    static double InkShare(Raylib_cs.Image image, Vector2 at, Func<Raylib_cs.Color, int> channel)
    {
        var values = new List<int>();
        for (int dy = -10; dy <= 10; dy++)
            for (int dx = -10; dx <= 10; dx++)
                values.Add(channel(Raylib.GetImageColor(image, (int)at.X + dx, (int)at.Y + dy)));
        int brightest = values.Max();
        return values.Count(v => v < brightest / 2) / (double)values.Count;
    }

    static bool Near(Raylib_cs.Color a, Rondivex.Engine.Color b, int within)
    {
        var c = WorldRenderer.ToRaylib(b);
        return Math.Abs(a.R - c.R) <= within && Math.Abs(a.G - c.G) <= within && Math.Abs(a.B - c.B) <= within;
    }

    static bool Near(Raylib_cs.Color a, Raylib_cs.Color b) =>
        Math.Abs(a.R - b.R) <= 2 && Math.Abs(a.G - b.G) <= 2 && Math.Abs(a.B - b.B) <= 2;
}
