/*
 * Checks which renderers the RenderWorld of a runtime lists, and that scene files, materials and
 * lines give renderers the right content. The listing tests switch objects and components on and
 * off and read the lists again. The content test registers pictures and sounds before loading a
 * scene that refers to them by name, then inspects the components it made.
 */
namespace Rondivex.Engine.Tests.Rendering;

public class RenderWorldTests
{
    [Fact]
    public void Renderers_are_listed_while_enabled_on_active_objects()
    {
        var w = new TestWorld();
        var world = RenderWorld.Of(w.Runtime);
        var parent = SceneObject.Spawn("Parent");
        var child = SceneObject.Spawn("Child", parent);
        var mesh = child.AddComponent<MeshRenderer>();
        var line = child.AddComponent<LineRenderer>();
        var text = child.AddComponent<TextMesh>();
        Assert.Contains(mesh, world.Meshes);
        Assert.Contains(line, world.Lines);
        Assert.Contains(text, world.Texts);

        // The child's own flag is untouched; its renderers must go because a parent is inactive,
        // and come back with it.
        parent.SetActive(false);
        Assert.Empty(world.Meshes);
        Assert.Empty(world.Lines);
        parent.SetActive(true);
        mesh.Enabled = false;
        Assert.Empty(world.Meshes);
        mesh.Enabled = true;
        Assert.Single(world.Meshes);

        SceneObject.Destroy(parent);
        // The lists are read only after a step, so removal need not happen inside Destroy itself.
        w.Runtime.Step(0.016f);
        Assert.Empty(world.Meshes);
        Assert.Empty(world.Texts);
    }

    [Fact]
    public void Removed_renderers_leave_no_slots_behind_when_nothing_reads_the_lists()
    {
        // Without a window nobody reads the lists, so removal alone must keep them from growing.
        var w = new TestWorld();
        var world = RenderWorld.Of(w.Runtime);
        var kept = SceneObject.Spawn("Kept").AddComponent<MeshRenderer>();
        // Each round adds and removes 80 renderers, 40,000 in all, so even a small leak would
        // show.
        for (int level = 0; level < 500; level++)
        {
            var piece = SceneObject.Spawn("Piece");
            for (int i = 0; i < 40; i++)
            {
                var part = SceneObject.Spawn("Part", piece);
                part.AddComponent<MeshRenderer>();
                part.AddComponent<SpriteRenderer>();
            }
            w.Runtime.Step(1f / 60f);
            SceneObject.Destroy(piece);
            w.Runtime.Step(1f / 60f);
        }
        // SlotCount must be checked before the next line reads Meshes, since a read could tidy the
        // list and hide leftover slots. The limit of 200 is about two and a half rounds.
        Assert.InRange(world.SlotCount, 1, 200);
        Assert.Equal(new[] { kept }, world.Meshes);
    }

    [Fact]
    public void Content_names_the_built_in_meshes_and_the_app_s_pictures_and_sounds()
    {
        // Beam and Ball name the same material, and Burst fires at time 0, so the checks below
        // need no frames to run.
        var w = new TestWorld(
            ("materials.json", """{ "Laser": { "color": "#ffffff", "lit": false, "transparent": true, "texture": "beam", "colors": { "_TintColor": "#ff000080" } } }"""),
            ("Scenes/Look.json", """
            { "objects": [
              { "name": "Beam", "components": [ { "type": "LineRenderer", "Material": "Laser", "Width": 0.3, "Points": [[0,1,0],[0,1,9]] } ] },
              { "name": "Ring", "components": [ { "type": "SpriteRenderer", "Sprite": "ring", "Size": [2, 2] } ] },
              { "name": "Ball", "components": [ { "type": "MeshRenderer", "Mesh": "sphere", "Material": "Laser", "CastShadows": false } ] },
              { "name": "Speaker", "components": [ { "type": "AudioSource", "Clip": "ButtonClick", "Volume": 0.5 } ] },
              { "name": "Burst", "components": [ { "type": "ParticleSystem", "Loop": false, "EmissionRate": 0, "Bursts": [ { "Time": 0, "Count": 25 } ], "Sprite": "star" } ] }
            ] }
            """));
        new PictureCatalog().Add("ring", 32, 32, StockPictures.White).Add("star", 16, 16, StockPictures.SoftDot).AddTo(w.Runtime.Content.Assets);
        new ClipCatalog().Add("ButtonClick", () => new float[Synth.Samples(0.1)]).AddTo(w.Runtime.Content.Assets);
        Assert.True(w.Host.LoadScene("Look"));
        Assert.DoesNotContain(Log.Snapshot(), l => l.Level == LogLevel.Error);

        var beam = SceneObject.Find("Beam")!.GetComponent<LineRenderer>()!;
        // The _TintColor value #ff000080 wins over the white base colour. Its alpha of 128 / 255
        // is about 0.502, hence the rounding.
        Assert.Equal(new Color(1, 0, 0, 0.5f), Round(beam.DrawnColor));
        // Both renderers must hold one instance, not equal copies, for a later recolouring to
        // reach both.
        Assert.Same(beam.Material, SceneObject.Find("Ball")!.GetComponent<MeshRenderer>()!.Material);
        Assert.Equal("ring", SceneObject.Find("Ring")!.GetComponent<SpriteRenderer>()!.Sprite!.Name);
        var speaker = SceneObject.Find("Speaker")!.GetComponent<AudioSource>()!;
        Assert.Equal(0.5f, speaker.Volume);
        Assert.InRange(speaker.ClipLength, 0.01f, 1f);
        Assert.Equal(25, SceneObject.Find("Burst")!.GetComponent<ParticleSystem>()!.ParticleCount);
    }

    /// <summary>
    /// Two decimals hide the error of colours stored as whole steps of 1 / 255.
    /// </summary>
    static Color Round(Color c) => new(MathF.Round(c.R, 2), MathF.Round(c.G, 2), MathF.Round(c.B, 2), MathF.Round(c.A, 2));

    [Fact]
    public void Recolouring_a_shared_material_recolours_every_renderer_holding_it()
    {
        _ = new TestWorld();
        var shared = new Material("obstacle") { Color = Color.Red };
        var a = SceneObject.Spawn("A").AddComponent<LineRenderer>();
        var b = SceneObject.Spawn("B").AddComponent<SpriteRenderer>();
        a.Material = b.Material = shared;
        // The colour is set by property name after the material was handed out, so the renderers
        // must read it when asked and not keep the red they were given.
        shared.SetColor("_Color", Color.Blue);
        Assert.Equal(Color.Blue, a.DrawnColor);
        Assert.Equal(Color.Blue, b.DrawnColor);
    }

    [Fact]
    public void Line_points_can_be_resized_and_set_and_a_bad_index_is_reported()
    {
        _ = new TestWorld();
        var line = SceneObject.Spawn("Laser").AddComponent<LineRenderer>();
        line.PositionCount = 2;
        line.SetPosition(1, new System.Numerics.Vector3(0, 0, 5));
        // With two points the last valid index is 1, so this is one past the end: it must warn,
        // naming the object and the call, and not throw.
        line.SetPosition(2, System.Numerics.Vector3.One);
        Assert.Equal(new System.Numerics.Vector3(0, 0, 5), line.GetPosition(1));
        Assert.Contains(Log.Snapshot(), l => l.Level == LogLevel.Warning && l.Text.Contains("Laser") && l.Text.Contains("SetPosition(2)"));
        // Shrinking drops points from the list itself and not only from the count.
        line.PositionCount = 1;
        Assert.Single(line.Points);
    }
}
