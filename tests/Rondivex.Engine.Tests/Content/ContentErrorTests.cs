/*
 * Feeds faulty scenes and templates to a test world and checks that the fault ends as a log line
 * while the game goes on. Content is given to TestWorld as pairs of path and JSON text, so the
 * tests need no files on disk. The last test uses good content instead and checks that copies of a
 * template do not share state.
 */
namespace Rondivex.Engine.Tests.Content;

public class ContentErrorTests
{
    /// <summary>
    /// The JSON finds this component by its class name and sets its fields by theirs.
    /// </summary>
    public sealed class Probe : Component
    {
        public int Count;
        public SceneObject? Other;
    }

    [Theory]
    [InlineData("Scenes/Bad.json", "{ not json", "Scenes/Bad.json: not valid JSON")]
    [InlineData("Scenes/Bad.json", """{"objects":[{"name":"Ok"},{"name":"Broken","components":[{"type":"NoSuchThing"}]}]}""", "object 'Broken': unknown component type 'NoSuchThing'")]
    [InlineData("Scenes/Bad.json", """{"objects":[{"name":"Ok"},{"name":"Broken","components":[{"type":"Probe","Count":"many"}]}]}""", "object 'Broken': Probe.Count")]
    [InlineData("Scenes/Bad.json", """{"objects":[{"name":"Ok"},{"name":"Broken","components":[{"type":"Probe","Nope":1}]}]}""", "Probe.Nope: no such field")]
    [InlineData("Scenes/Bad.json", """{"objects":[{"name":"Ok"},{"name":"Broken","template":"Missing/1"}]}""", "template 'Missing/1' cannot be loaded")]
    public void A_bad_file_or_object_is_reported_with_its_path_and_the_rest_still_loads(string path, string json, string expectedLog)
    {
        var w = new TestWorld((path, json));
        bool loaded = w.Host.LoadScene("Bad");
        Assert.True(Log.Contains(expectedLog), string.Join("\n", Log.Snapshot().Select(l => l.Text)));
        // Text that is not JSON yields no objects to look for. In a scene that did load, the
        // broken object is left out whole and its neighbour stays.
        if (loaded)
        {
            Assert.NotNull(SceneObject.Find("Ok"));
            Assert.Null(SceneObject.Find("Broken"));
        }
        w.Host.Frames(2); // the game goes on
    }

    [Fact]
    public void Missing_template_and_unsafe_paths_are_refused_with_a_log_line()
    {
        var w = new TestWorld();
        Assert.Null(Templates.Load("Tumblar/999"));
        Assert.True(Log.Contains("Tumblar/999"));
        // Paths that climb out with ".." are answered with null or false, not with an exception.
        Assert.Null(Templates.Load("../../etc/passwd"));
        Assert.False(w.Runtime.Content.HasScene("../secret"));
    }

    [Fact]
    public void Templates_instantiate_as_independent_copies_with_references_remapped()
    {
        var w = new TestWorld(("Templates/Piece/1.json", """
            {"name":"Piece","children":[
              {"name":"A","components":[{"type":"Probe","Count":3,"Other":{"ref":"../B"}}]},
              {"name":"B"}]}
            """));
        // The reference "../B" goes from A up to Piece and down to B. In a copy it must lead to
        // that copy's own B, not to the template's or the other copy's.
        var template = Templates.Load("Piece/1")!;
        var one = SceneObject.Instantiate(template, new System.Numerics.Vector3(0, 0, 6.7f), System.Numerics.Quaternion.Identity);
        var two = SceneObject.Instantiate(template, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        var p1 = one.FindChild("A")!.GetComponent<Probe>()!;
        var p2 = two.FindChild("A")!.GetComponent<Probe>()!;
        p1.Count = 10;
        Assert.Equal(3, p2.Count);
        Assert.Same(one.FindChild("B"), p1.Other);
        Assert.Same(two.FindChild("B"), p2.Other);
        // B has no position of its own, so it stands where its parent was placed, at z 6.7.
        Assert.Equal(6.7f, one.FindChild("B")!.Transform.Position.Z, 4);
    }
}
