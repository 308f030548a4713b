/*
 * Checks how a camera is chosen as the main one and how it maps between screen and world. The
 * tests create a TestWorld, fix the screen at 540 by 960 where pixels matter, and place cameras
 * through Spawn. Points are sent to the screen and back, and rays are compared with directions
 * worked out by hand.
 */
using System.Numerics;

namespace Rondivex.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// A position or angle left out becomes zero, which gives a camera at the origin looking along
    /// +Z.
    /// </summary>
    static Camera Spawn(string name, string tag = "MainCamera", Vector3? position = null, Vector3? euler = null)
    {
        var o = SceneObject.Spawn(name);
        o.Tag = tag;
        o.Transform.Position = position ?? Vector3.Zero;
        o.Transform.LocalEulerAngles = euler ?? Vector3.Zero;
        return o.AddComponent<Camera>();
    }

    [Fact]
    public void Main_is_the_first_enabled_camera_tagged_MainCamera()
    {
        _ = new TestWorld();
        Assert.Null(Camera.Main);
        Spawn("Overlay", tag: "Untagged");
        var first = Spawn("First");
        var second = Spawn("Second");
        Assert.Same(first, Camera.Main);
        // First drops out through its inactive object and Second through its own Enabled flag, so
        // both ways of switching off are covered.
        first.Object.SetActive(false);
        Assert.Same(second, Camera.Main);
        second.Enabled = false;
        Assert.Null(Camera.Main);
        // Only Overlay remains: the list leaves out cameras that are off but does not look at
        // tags.
        Assert.Single(Camera.All);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Screen_points_and_world_points_map_back_and_forth(bool orthographic)
    {
        var w = new TestWorld();
        w.Host.SetScreen(540, 960);
        var cam = Spawn("Cam", position: new Vector3(1, 6, -9), euler: new Vector3(30, 10, 0));
        cam.Orthographic = orthographic;

        foreach (var world in new[] { new Vector3(0, 0, 0), new Vector3(2.5f, 1, 4), new Vector3(-3, 0.5f, 12) })
        {
            var screen = cam.WorldToScreenPoint(world);
            // Z carries the depth that ScreenToWorldPoint needs for the way back; a positive value
            // means the point is in front.
            Assert.True(screen.Z > 0);
            var back = cam.ScreenToWorldPoint(screen);
            Assert.True(Vector3.Distance(world, back) < 1e-3f, $"{world} came back as {back}");
            var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
            // Measured from the ray's own origin and not the camera's position, since orthographic
            // rays start at different places for different pixels.
            var toPoint = Vector3.Normalize(world - ray.Origin);
            Assert.True(Vector3.Dot(toPoint, ray.Direction) > 0.99999f, $"the ray through {screen} misses {world}");
        }
    }

    [Fact]
    public void Screen_origin_is_bottom_left_and_x_right_is_the_worlds_right()
    {
        var w = new TestWorld();
        w.Host.SetScreen(540, 960);
        var cam = Spawn("Cam");
        var centre = cam.ScreenPointToRay(new Vector2(270, 480));
        Assert.True(Vector3.Dot(centre.Direction, Vector3.UnitZ) > 0.99999f);

        var right = cam.WorldToScreenPoint(new Vector3(1, 0, 5));
        var up = cam.WorldToScreenPoint(new Vector3(0, 1, 5));
        Assert.True(right.X > 270 && MathF.Abs(right.Y - 480) < 1e-3f);
        Assert.True(up.Y > 480 && MathF.Abs(up.X - 270) < 1e-3f);

        var corner = cam.ScreenPointToRay(Vector2.Zero);
        Assert.True(corner.Direction.X < 0 && corner.Direction.Y < 0, "the bottom-left corner looks down and to the left");
    }

    [Fact]
    public void A_ray_finds_the_point_it_crosses_on_the_ground()
    {
        var w = new TestWorld();
        w.Host.SetScreen(540, 960);
        // Pitched down 45 degrees from height 10 and z = -10, the centre ray falls as fast as it
        // advances and meets the ground at the origin.
        var cam = Spawn("Cam", position: new Vector3(0, 10, -10), euler: new Vector3(45, 0, 0));
        var ray = cam.ScreenPointToRay(new Vector2(270, 480));
        Assert.True(ray.TryIntersectPlane(Vector3.Zero, Vector3.UnitY, out var d));
        var hit = ray.GetPoint(d);
        Assert.True(Vector3.Distance(hit, Vector3.Zero) < 1e-3f, $"hit {hit}");
        // A ray that starts above the plane and points away from it must report no hit.
        Assert.False(new Ray(Vector3.One, Vector3.UnitY).TryIntersectPlane(Vector3.Zero, Vector3.UnitY, out _));
    }
}
