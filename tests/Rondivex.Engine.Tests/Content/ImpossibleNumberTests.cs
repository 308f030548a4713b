/*
 * Feeds scene JSON with infinite, NaN or out-of-range numbers through a TestWorld, then compares
 * the warnings and the values the objects ended up with. Component fields are covered by a table
 * of cases; the object's own position, rotation and scale have separate tests. The scene must load
 * in each case, with the object in it. Two of the tests also step a few frames, since a bad value
 * let through might show up as an error later on.
 */
namespace Rondivex.Engine.Tests.Content;

/// <summary>Numbers no object can have are refused field by field: a line says where, and the field keeps its default.</summary>
public class ImpossibleNumberTests
{
    /// <summary>
    /// Each row pairs a component with the end of its warning. 1e400 is beyond a double and 1e39
    /// beyond a float (about 3.4e38), so both read as Infinity. Bounds may be open or closed: 180
    /// is itself refused for FieldOfView, while Mass allows 1E+09 but not 0. In the Bursts row one
    /// bad Count drops the whole list, the valid first entry included.
    /// </summary>
    [Theory]
    [InlineData("""{ "type": "Camera", "FieldOfView": 1e400 }""", "Camera.FieldOfView: Infinity is not a finite number; using the default 60")]
    [InlineData("""{ "type": "Camera", "FieldOfView": 180 }""", "Camera.FieldOfView: 180 is not above 0 and below 180; using the default 60")]
    [InlineData("""{ "type": "Rigidbody", "Mass": 0 }""", "Rigidbody.Mass: 0 is not above 0 and at most 1E+09; using the default 1")]
    [InlineData("""{ "type": "SphereCollider", "Radius": -1 }""", "SphereCollider.Radius: -1 is not above 0 and at most 100000; using the default 0.5")]
    [InlineData("""{ "type": "BoxCollider", "Size": [1, 0, 1] }""", "BoxCollider.Size: [1, 0, 1] holds 0, which is not above 0 and at most 100000; using the default <1, 1, 1>")]
    [InlineData("""{ "type": "CapsuleCollider", "Height": "NaN" }""", "CapsuleCollider.Height: NaN is not a finite number; using the default 2")]
    [InlineData("""{ "type": "ParticleSystem", "MaxParticles": 2000000000 }""", "ParticleSystem.MaxParticles: 2E+09 is not at least 0 and at most 100000; using the default 500")]
    [InlineData("""{ "type": "ParticleSystem", "Bursts": [ { "Time": 0, "Count": 5 }, { "Time": 1, "Count": 99999999 } ] }""", "ParticleSystem.Bursts[1].Count: 1E+08 is not at least 0 and at most 100000; using the default empty")]
    [InlineData("""{ "type": "ConstantForce", "Force": [0, 0, 1e39] }""", "ConstantForce.Force: [0, 0, Infinity] holds Infinity, which is not a finite number; using the default <0, 0, 0>")]
    public void An_impossible_field_is_reported_with_file_object_and_field_and_keeps_its_default(string component, string expected)
    {
        // The component sits on a nested object so that the expected text also covers the path
        // 'Holder/Thing'.
        var w = new TestWorld(("Scenes/Odd.json", $$"""{ "objects": [ { "name": "Holder", "children": [ { "name": "Thing", "components": [ {{component}} ] } ] } ] }"""));
        Assert.True(w.Host.LoadScene("Odd"));
        // Exactly one line other than Info is allowed, so a field reported twice fails as well.
        var line = Assert.Single(Log.Snapshot(), l => l.Level != LogLevel.Info);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.EndsWith("Odd.json: object 'Holder/Thing': " + expected, line.Text);
        Assert.NotNull(SceneObject.Find("Thing"));
        w.Host.Frames(3); // and the game goes on, without an error every frame
        Assert.DoesNotContain(Log.Snapshot(), l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Non_finite_positions_and_angles_leave_the_object_where_it_was()
    {
        var w = new TestWorld(("Scenes/Odd.json", """
            { "objects": [ { "name": "Lost", "position": [1, 1e39, 2], "rotation": [0, -1e39, 0], "scale": [1, 2, 1] } ] }
            """));
        Assert.True(w.Host.LoadScene("Odd"));
        var lost = SceneObject.Find("Lost")!;
        // A vector falls back as a whole: the valid 1 and 2 of the position are dropped with the
        // infinite y. The scale is valid and is kept.
        Assert.Equal((System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity, new System.Numerics.Vector3(1, 2, 1)),
            (lost.Transform.LocalPosition, lost.Transform.LocalRotation, lost.Transform.LocalScale));
        var lines = Log.Snapshot().Where(l => l.Level == LogLevel.Warning).Select(l => l.Text).ToArray();
        // The indexes below rely on position being reported before rotation; the valid scale adds
        // no line.
        Assert.Equal(2, lines.Length);
        Assert.Contains("object 'Lost': position: [1, Infinity, 2] holds Infinity, which is not a finite number; using the default <0, 0, 0>", lines[0]);
        Assert.Contains("object 'Lost': rotation:", lines[1]);
    }

    /// <summary>
    /// These numbers fit a float, so the range check refuses them and not the finite check. A
    /// single scale number is spread over three axes, as the first message shows.
    /// </summary>
    [Theory]
    [InlineData("\"scale\": 1e38", "scale: [1E+38, 1E+38, 1E+38] holds 1E+38, which is not at least -10000 and at most 10000; using the default <1, 1, 1>")]
    [InlineData("\"scale\": [1, -20000, 1]", "scale: [1, -20000, 1] holds -20000, which is not at least -10000 and at most 10000; using the default <1, 1, 1>")]
    [InlineData("\"position\": [0, 0, 3e30]", "position: [0, 0, 3E+30] holds 3E+30, which is not at least -1E+06 and at most 1E+06; using the default <0, 0, 0>")]
    public void Finite_but_impossible_sizes_and_places_are_refused_too(string field, string expected)
    {
        var w = new TestWorld(("Scenes/Odd.json", $$"""{ "objects": [ { "name": "Huge", {{field}}, "components": [ { "type": "BoxCollider" }, { "type": "Rigidbody" } ] } ] }"""));
        Assert.True(w.Host.LoadScene("Odd"));
        var line = Assert.Single(Log.Snapshot(), l => l.Level != LogLevel.Info);
        Assert.EndsWith("Odd.json: object 'Huge': " + expected, line.Text);
        var huge = SceneObject.Find("Huge")!;
        // Each row breaks one field and leaves the other out, so both must hold their defaults and
        // one check fits the three rows.
        Assert.Equal((System.Numerics.Vector3.Zero, System.Numerics.Vector3.One), (huge.Transform.LocalPosition, huge.Transform.LocalScale));
        w.Host.Frames(3);
        Assert.DoesNotContain(Log.Snapshot(), l => l.Level == LogLevel.Error);
    }
}
