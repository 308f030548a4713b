/*
 * Checks the geometry of the built-in meshes found by name, and how a MeshRenderer copes with a
 * name that is not registered. Winding is tested triangle by triangle against the stored normals,
 * and size through the bounds. The renderer test reads MeshData before and after registering the
 * missing name.
 */
using System.Numerics;

namespace Rondivex.Engine.Tests.Rendering;

public class MeshTests
{
    public static TheoryData<string> BuiltinMeshes => new() { "box", "sphere", "cylinder", "capsule", "plane", "quad", "disc", "cone", "torus", "wedge" };

    /// <summary>The desktop host draws with GL after mirroring z, which relies on this winding to see fronts and not backs.</summary>
    [Theory]
    [MemberData(nameof(BuiltinMeshes))]
    public void Triangles_wind_so_their_cross_product_points_to_the_back(string name)
    {
        var m = Meshes.Find(name)!;
        Assert.True(m.TriangleCount > 0);
        int wrong = 0, counted = 0;
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            var a = m.Positions[m.Indices[t]];
            var b = m.Positions[m.Indices[t + 1]];
            var c = m.Positions[m.Indices[t + 2]];
            var cross = Vector3.Cross(b - a, c - a);
            if (cross.LengthSquared() < 1e-10f) continue; // degenerate slivers at poles
            // The sum stands in for the average normal; its length does not matter because only
            // the sign of the dot product is used.
            var n = m.Normals[m.Indices[t]] + m.Normals[m.Indices[t + 1]] + m.Normals[m.Indices[t + 2]];
            counted++;
            // A cross product along the normal, or at right angles to it, counts as wrong; it must
            // point strictly the other way.
            if (Vector3.Dot(cross, n) >= 0) wrong++;
        }
        // Without this, a mesh whose triangles were all skipped as slivers would pass.
        Assert.True(counted > 0);
        Assert.Equal(0, wrong);
        Assert.All(m.Normals, n => Assert.InRange(n.Length(), 0.999f, 1.001f));
    }

    [Theory]
    [InlineData("box", 1, 1, 1)]
    [InlineData("cube", 1, 1, 1)]
    [InlineData("sphere", 1, 1, 1)]
    [InlineData("cylinder", 1, 2, 1)]
    [InlineData("capsule", 1, 2, 1)]
    [InlineData("plane", 10, 0, 10)]
    [InlineData("quad", 1, 1, 0)]
    public void Built_in_meshes_have_their_documented_size_about_the_origin(string name, float x, float y, float z)
    {
        var m = Meshes.Find(name)!;
        var size = m.BoundsMax - m.BoundsMin;
        Assert.True(Vector3.Distance(size, new Vector3(x, y, z)) < 1e-3f, $"{name} is {size}");
        Assert.True(m.BoundsCenter.Length() < 1e-3f);
    }

    [Fact]
    public void An_unknown_mesh_draws_nothing_and_says_so_once()
    {
        _ = new TestWorld();
        var r = SceneObject.Spawn("Thing").AddComponent<MeshRenderer>();
        r.Mesh = "teapot";
        Assert.Null(r.MeshData);
        // The second read must stay silent, or a renderer asked in every frame would flood the
        // log.
        Assert.Null(r.MeshData);
        Assert.Single(Log.Snapshot(), l => l.Level == LogLevel.Warning && l.Text.Contains("'teapot'") && l.Text.Contains("Thing"));

        // The same renderer must find the mesh once it is registered, so a failed lookup may not
        // be remembered for good. An empty mesh is enough, as only its presence is checked.
        Meshes.Register(new MeshBuilder().Build("teapot"));
        Assert.NotNull(r.MeshData);
    }
}
