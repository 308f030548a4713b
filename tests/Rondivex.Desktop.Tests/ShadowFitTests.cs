/*
 * Checks how ShadowFit chooses the area a shadow map covers. Slice gives the eight corners of the
 * camera's view volume, ClippedBounds cuts that volume to the box of ground that receives shadows
 * and measures the result in the light's axes, and Snap fits the measured rectangle to the map's
 * texel grid. The tests ask that the area covers what is seen, stays tight, and moves steadily
 * with the camera.
 */
using System.Numerics;

namespace Rondivex.Desktop.Tests;

public class ShadowFitTests
{
    // A camera high over a long strip of ground looking down and ahead, as the ball game's camera does.
    static readonly Quaternion CameraTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 45f * MathF.PI / 180f);
    static readonly Quaternion Light = Quaternion.CreateFromYawPitchRoll(-35f * MathF.PI / 180f, 50f * MathF.PI / 180f, 0);
    static readonly Vector3 GroundMin = new(-6, -0.5f, -100), GroundMax = new(6, 3, 400);

    static Vector3[] Slice(Vector3 cameraAt)
    {
        var corners = new Vector3[8];
        // The field of view, aspect and the 0.3 to 40 depth range are repeated in the frustum of
        // the first test; change them together, or the sampled points and the region describe
        // different views.
        ShadowFit.ViewSlice(cameraAt, CameraTurn, 55, false, 5, 540f / 960f, 0.3f, 40, corners);
        return corners;
    }

    [Fact]
    public void The_region_covers_every_visible_receiver_and_is_far_smaller_than_a_box_round_the_whole_view()
    {
        var slice = Slice(new Vector3(0, 10, 1));
        // The inverse of the light's rotation takes world points into the light's own axes, where
        // the region is a plain rectangle in X and Y.
        var toLight = Quaternion.Inverse(Light);
        Assert.True(ShadowFit.ClippedBounds(slice, GroundMin, GroundMax, toLight, out var min, out var max));

        // Points of the ground the camera sees fall inside the region.
        var view = GlMatrices.View(new Vector3(0, 10, 1), CameraTurn) * GlMatrices.Perspective(55, 540f / 960f, 0.3f, 40);
        var seen = new Frustum(view);
        int inside = 0;
        for (float x = -6; x <= 6; x += 0.5f)
            for (float z = -10; z <= 50; z += 0.5f)
                foreach (float y in new[] { -0.5f, 0f, 3f })
                {
                    var p = new Vector3(x, y, z);
                    // Radius 0 tests the bare point, so only points truly in view are required to
                    // lie in the region.
                    if (!seen.Sees(p, 0)) continue;
                    var l = Vector3.Transform(p, toLight);
                    Assert.InRange(l.X, min.X - 1e-3f, max.X + 1e-3f);
                    Assert.InRange(l.Y, min.Y - 1e-3f, max.Y + 1e-3f);
                    inside++;
                }
        // Keeps the loop from passing without having checked anything, should the camera see none
        // of the grid.
        Assert.True(inside > 100);

        // The whole view slice's own bounds, as a map round the view would cover.
        var all = slice.Select(c => Vector3.Transform(c, toLight)).ToArray();
        float whole = (all.Max(c => c.X) - all.Min(c => c.X)) * (all.Max(c => c.Y) - all.Min(c => c.Y));
        Assert.True((max.X - min.X) * (max.Y - min.Y) < whole * 0.6f, "the region is not much tighter than the view");
    }

    [Fact]
    public void Gliding_along_the_track_keeps_the_map_size_and_moves_it_in_whole_texels()
    {
        var toLight = Quaternion.Inverse(Light);
        (Vector2 corner, Vector2 sides)? previous = null;
        for (float z = 1; z < 20; z += 0.37f)
        {
            Assert.True(ShadowFit.ClippedBounds(Slice(new Vector3(0, 10, z)), GroundMin, GroundMax, toLight, out var min, out var max));
            var snapped = ShadowFit.Snap(new Vector2(min.X, min.Y), new Vector2(max.X, max.Y), 1024);
            // Snapping may only grow the rectangle outward; losing an edge would leave visible
            // ground without map coverage.
            Assert.True(snapped.corner.X <= min.X && snapped.corner.Y <= min.Y);
            Assert.True(snapped.corner.X + snapped.sides.X >= max.X && snapped.corner.Y + snapped.sides.Y >= max.Y);
            if (previous is { } p)
            {
                // Equal sides mean an equal texel size, which the division below relies on and
                // which keeps shadow edges from shimmering as the camera moves.
                Assert.Equal(p.sides, snapped.sides);
                var texel = snapped.sides / 1024;
                // The shift counted in texels: with texels of 0.02, a corner that moved 0.26 gives
                // 13, a whole number. Two decimals leave room for float rounding.
                var moved = (snapped.corner - p.corner) / texel;
                Assert.Equal(MathF.Round(moved.X), moved.X, 2);
                Assert.Equal(MathF.Round(moved.Y), moved.Y, 2);
            }
            previous = snapped;
        }
    }

    [Fact]
    public void Nothing_to_receive_in_view_means_no_region()
    {
        // The receiver box is hundreds of units from a view that ends 40 ahead, so the clipped
        // volume is empty and the bounds are ignored.
        var far = new Vector3(500, 0, 500);
        Assert.False(ShadowFit.ClippedBounds(Slice(new Vector3(0, 10, 1)), far, far + Vector3.One, Quaternion.Inverse(Light), out _, out _));
    }
}
