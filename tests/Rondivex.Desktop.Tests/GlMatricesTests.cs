/*
 * Checks GlMatrices against two other views of the same camera: the camera's own world-to-screen
 * mapping for positions, and Frustum for visibility. Both tests multiply view by projection in
 * that order, because System.Numerics transforms row vectors, so the leftmost matrix applies
 * first.
 */
using System.Numerics;
using Rondivex.Engine;

namespace Rondivex.Desktop.Tests;

public class GlMatricesTests
{
    /// <summary>What GL draws must land where the camera's own screen mapping (used for touches) says.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Drawing_matrices_put_world_points_where_the_camera_maps_them(bool orthographic)
    {
        var runtime = new Runtime(new ContentLibrary(null), 540, 960);
        Runtime.Current = runtime;
        var o = SceneObject.Spawn("Cam");
        o.Transform.Position = new Vector3(2, 7, -10);
        o.Transform.LocalEulerAngles = new Vector3(35, -12, 5);
        var cam = o.AddComponent<Camera>();
        cam.Orthographic = orthographic;
        // The aspect must match the 540 by 960 runtime, or the two mappings would differ for a
        // reason unrelated to the matrices.
        var (view, proj) = GlMatrices.ForCamera(cam, 540f / 960f, Vector3.Zero);
        var viewProj = view * proj;
        foreach (var p in new[] { new Vector3(0, 0, 0), new Vector3(4, 1, 6), new Vector3(-3, 2, 15) })
        {
            var clip = Vector4.Transform(new Vector4(p, 1), viewProj);
            var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
            var screen = cam.WorldToScreenPoint(p);
            // Normalized coordinates run from -1 to 1, so x = 0 lands at (0 + 1) / 2 * 540 = 270.
            // Results are compared to one decimal place.
            Assert.Equal(screen.X, (ndc.X + 1) / 2 * 540, 1);
            Assert.Equal(screen.Y, (ndc.Y + 1) / 2 * 960, 1);
            Assert.InRange(ndc.Z, -1f, 1f);
        }
        // Nearer points get smaller depth values, as GL's depth test expects.
        float Depth(Vector3 p) { var c = Vector4.Transform(new Vector4(p, 1), viewProj); return c.Z / c.W; }
        Assert.True(Depth(o.Transform.Position + o.Transform.Forward * 3) < Depth(o.Transform.Position + o.Transform.Forward * 30));
    }

    [Fact]
    public void The_view_volume_keeps_what_is_in_front_and_drops_what_is_behind()
    {
        var view = GlMatrices.View(Vector3.Zero, Quaternion.Identity);
        var frustum = new Frustum(view * GlMatrices.Perspective(60, 0.5625f, 0.3f, 100));
        Assert.True(frustum.Sees(new Vector3(0, 0, 10), 0.5f));
        Assert.False(frustum.Sees(new Vector3(0, 0, -10), 0.5f));
        // At depth 10 a 60-degree field reaches at most about 5.8 units off the axis, so x = 40 is
        // far outside even with the radius.
        Assert.False(frustum.Sees(new Vector3(40, 0, 10), 0.5f));
        Assert.True(frustum.Sees(new Vector3(0, 0, -0.4f), 1f), "a sphere reaching into view counts");
    }
}
