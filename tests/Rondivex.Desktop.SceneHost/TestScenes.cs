using System.Numerics;
using Rondivex.Engine;

namespace Rondivex.Desktop.SceneHost;

/// <summary>
/// Small scenes built in code for looking at the desktop host: a lit floor with a few shapes, a beam,
/// a sprite, a 3D label, particles and an interface panel. The window test checks pixels of it.
/// </summary>
public static class TestScenes
{
    public static readonly Color Floor = Color.FromBytes(0x8c, 0xd4, 0xa0);
    public static readonly Color Crate = Color.FromBytes(0xf0, 0x3e, 0x3e);
    public static readonly Color Ball = Color.FromBytes(0x33, 0x9a, 0xf0);
    public static readonly Color PanelColor = Color.FromBytes(0xff, 0xd4, 0x3b);

    /// <summary>Where the red crate stands: right of the camera's axis, so a mirrored picture shows it on the wrong side.</summary>
    public static readonly Vector3 CratePosition = new(1.6f, 0.5f, 0f);
    public static readonly Vector3 BallPosition = new(-1.7f, 0.6f, 0.4f);

    public static Runtime CreateRuntime(int width = 540, int height = 960)
    {
        var content = new ContentLibrary(null);
        // The test scene shows the game's own pictures and sounds, as a player's window would.
        Rondivex.Game.GameArt.AddTo(content.Assets);
        var runtime = new Runtime(content, width, height) { TargetFrameRate = 60 };
        Runtime.Current = runtime;
        return runtime;
    }

    static Material Mat(string name, Color c, bool lit = true, bool transparent = false, string? texture = null) =>
        new(name) { Color = c, Lit = lit, Transparent = transparent, Texture = texture };

    static SceneObject Shape(string name, string mesh, Material m, Vector3 pos, Vector3 scale, Vector3? euler = null)
    {
        var o = SceneObject.Spawn(name);
        o.Transform.Position = pos;
        o.Transform.LocalScale = scale;
        if (euler.HasValue) o.Transform.LocalEulerAngles = euler.Value;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = m;
        return o;
    }

    /// <summary>The camera: above and behind the origin, looking down at it.</summary>
    public static Camera AddCamera()
    {
        var cam = SceneObject.Spawn("Main Camera");
        cam.Tag = "MainCamera";
        cam.Transform.Position = new Vector3(0, 5.5f, -8.5f);
        cam.Transform.LookAt(new Vector3(0, 0.3f, 0.6f));
        var c = cam.AddComponent<Camera>();
        c.FieldOfView = 55;
        c.ClearMode = CameraClearMode.Gradient;
        c.ClearColor = Color.FromBytes(0x7e, 0xc8, 0xf5);
        c.ClearColorBottom = Color.FromBytes(0xe7, 0xf5, 0xff);
        c.FogStart = 14;
        c.FogEnd = 48;
        c.FogColor = c.ClearColorBottom;
        return c;
    }

    public static Light AddSun()
    {
        var sun = SceneObject.Spawn("Sun");
        sun.Transform.LocalEulerAngles = new Vector3(52, -35, 0);
        var l = sun.AddComponent<Light>();
        l.Intensity = 0.95f;
        return l;
    }

    /// <summary>The scene the window test looks at.</summary>
    public static void Showcase(Runtime runtime)
    {
        AddCamera();
        AddSun();
        var ground = Shape("Ground", "plane", Mat("ground", Floor), Vector3.Zero, new Vector3(12, 1, 12));
        ground.GetComponent<MeshRenderer>()!.CastShadows = false;
        Shape("Crate", "box", Mat("crate", Crate), CratePosition, Vector3.One, new Vector3(0, 20, 0));
        Shape("Ball", "sphere", Mat("ball", Ball), BallPosition, new Vector3(1.2f));
        Shape("Pillar", "cylinder", Mat("pillar", Color.FromBytes(0xfc, 0xc4, 0x19)), new Vector3(0.1f, 0.75f, 3.2f), new Vector3(0.8f, 0.75f, 0.8f));
        Shape("Capsule", "capsule", Mat("capsule", Color.FromBytes(0xb1, 0x97, 0xfc)), new Vector3(-3.0f, 1f, 3.5f), new Vector3(0.8f));
        Shape("Ramp", "wedge", Mat("ramp", Color.White), new Vector3(3.4f, 0.5f, 3.5f), new Vector3(1.2f, 1, 1.6f));
        Shape("Ghost", "box", Mat("ghost", new Color(1, 1, 1, 0.45f), transparent: true), new Vector3(-0.2f, 0.4f, -2.2f), new Vector3(0.8f));
        Shape("Tiles", "box", Mat("tiles", Color.FromBytes(0xff, 0xa9, 0x4d), texture: "tile"), new Vector3(-1.2f, 0.15f, 6f), new Vector3(4, 0.3f, 2));

        var beam = SceneObject.Spawn("Laser");
        var line = beam.AddComponent<LineRenderer>();
        line.Material = Mat("laser", Color.White, lit: false, transparent: true, texture: "beam");
        line.Material.SetColor("_TintColor", Color.FromBytes(0xff, 0x4d, 0xd2));
        line.Width = 0.45f;
        line.SetPositions(new[] { new Vector3(-4f, 0.8f, 1.8f), new Vector3(4f, 0.8f, 1.8f) });

        var arrow = SceneObject.Spawn("Arrow");
        arrow.Transform.Position = new Vector3(0, 0.02f, -1.2f);
        arrow.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        var sr = arrow.AddComponent<SpriteRenderer>();
        sr.Sprite = runtime.Content.Assets.Find<Sprite>("arrow_up");
        sr.Size = new Vector2(1.2f, 1.2f);

        var label = SceneObject.Spawn("Stage");
        label.Transform.Position = new Vector3(0, 2.9f, 3.2f);
        label.Transform.LocalEulerAngles = new Vector3(20, 0, 0);
        var text = label.AddComponent<TextMesh>();
        text.Text = "STAGE 7";
        text.FontSize = 0.9f;

        var sparks = SceneObject.Spawn("Particle System");
        sparks.Transform.Position = new Vector3(-1.7f, 1.4f, 0.4f);
        var ps = sparks.AddComponent<ParticleSystem>();
        ps.Seed = 7;
        ps.EmissionRate = 60;
        ps.Speed = new Vector2(1.5f, 2.5f);
        ps.Gravity = 0.3f;
        ps.Size = new Vector2(0.12f, 0.22f);
        ps.RandomColors = new List<Color> { Color.FromBytes(0xff, 0xd4, 0x3b), Color.FromBytes(0xff, 0x6b, 0x6b), Color.White };
        ps.Sprite = runtime.Content.Assets.Find<Sprite>("star");
        ps.Spin = new Vector2(-180, 180);
        for (int i = 0; i < 30; i++) ps.Simulate(1f / 60f);

        // Sound through whatever device the host opens: a music track and an overlapping click.
        var speaker = SceneObject.Spawn("SoundManager");
        speaker.AddComponent(new AudioSource { Clip = runtime.Content.Assets.Find<AudioClip>("Music2"), PlayOnAwake = true, Volume = 0.6f });
        speaker.GetComponent<AudioSource>()!.PlayOneShot(runtime.Content.Assets.Find<AudioClip>("ButtonClick"));

        AddInterface(runtime);
    }

    public static readonly Color Striped = Color.FromBytes(0xf0, 0x3e, 0x3e);
    public static readonly Color Dotted = Color.FromBytes(0x33, 0x9a, 0xf0);
    public static readonly Color Unlit = Color.FromBytes(0x40, 0xc0, 0x57);
    public static readonly Vector3 StripedPosition = new(-1.6f, 0.6f, 0.5f), DottedPosition = new(1.6f, 0.6f, 0.5f);
    public static readonly Vector3 UnlitPosition = new(0f, 0.4f, -1.5f), PostPosition = new(0f, 1.5f, 3f);

    /// <summary>
    /// One surface of each kind the world shader draws: plain lit ground, striped and dotted boxes, an unlit box,
    /// a tall post casting a shadow (hard or soft), a textured striped box and a see-through dotted one.
    /// </summary>
    public static void Surfaces(Runtime runtime, LightShadows shadows)
    {
        AddCamera();
        AddSun().Shadows = shadows;
        Shape("Ground", "plane", Mat("ground", Floor), Vector3.Zero, new Vector3(12, 1, 12));
        var striped = Mat("striped", Striped);
        striped.Pattern = SurfacePattern.Stripes;
        Shape("Striped", "box", striped, StripedPosition, new Vector3(1.6f, 1.2f, 1.6f));
        var dotted = Mat("dotted", Dotted);
        dotted.Pattern = SurfacePattern.Dots;
        Shape("Dotted", "box", dotted, DottedPosition, new Vector3(1.6f, 1.2f, 1.6f));
        Shape("Unlit", "box", Mat("unlit", Unlit, lit: false), UnlitPosition, new Vector3(1.2f, 0.8f, 0.6f));
        Shape("Post", "box", Mat("post", Color.White), PostPosition, new Vector3(0.5f, 3f, 0.5f));
        var tiles = Mat("tiles", Color.FromBytes(0xff, 0xa9, 0x4d), texture: "tile");
        tiles.Pattern = SurfacePattern.Stripes;
        Shape("Tiles", "box", tiles, new Vector3(-3.4f, 0.3f, 4f), new Vector3(1.5f, 0.6f, 1.5f));
        var ghost = Mat("ghost", new Color(1, 1, 1, 0.5f), transparent: true);
        ghost.Pattern = SurfacePattern.Dots;
        Shape("Ghost", "box", ghost, new Vector3(3.4f, 0.5f, 4f), new Vector3(1f));
    }

    /// <summary>Where on the ground the light puts the shadow of a point.</summary>
    public static Vector3 ShadowOnGround(Light light, Vector3 point)
    {
        var toGround = light.Direction;
        return point + toGround * (point.Y / -toGround.Y);
    }

    static SceneObject UiElement(string name, SceneObject parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        var o = SceneObject.Spawn(name, parent);
        var rt = o.AddComponent<RectTransform>();
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return o;
    }

    /// <summary>A panel at the top with a title, a progress bar, and a round button with an icon.</summary>
    static void AddInterface(Runtime runtime)
    {
        var assets = runtime.Content.Assets;
        var canvasObj = SceneObject.Spawn("Canvas");
        canvasObj.AddComponent<RectTransform>();
        canvasObj.AddComponent<Canvas>();
        var scaler = canvasObj.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1080, 1920);
        scaler.MatchWidthOrHeight = 0.5f;

        var panel = UiElement("Panel", canvasObj, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(900, 200));
        var img = panel.AddComponent<Image>();
        img.Sprite = assets.Find<Sprite>("panel");
        img.Color = PanelColor;

        var title = UiElement("Title", panel, new Vector2(0, 0.45f), new Vector2(1, 1), Vector2.Zero, Vector2.Zero);
        var t = title.AddComponent<Text>();
        t.Value = "Rondivex";
        t.FontSize = 64;
        t.Bold = true;
        t.Color = Palette(0x2b, 0x2d, 0x42);

        var track = UiElement("Progress", panel, new Vector2(0.1f, 0.2f), new Vector2(0.9f, 0.38f), Vector2.Zero, Vector2.Zero);
        var back = track.AddComponent<Image>();
        back.Sprite = assets.Find<Sprite>("bar");
        back.Color = new Color(0, 0, 0, 0.15f);
        var fill = UiElement("Fill", track, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var fi = fill.AddComponent<Image>();
        fi.Sprite = assets.Find<Sprite>("bar");
        fi.Color = Palette(0x51, 0xcf, 0x66);
        fi.FillMethod = FillMethod.Horizontal;
        fi.FillAmount = 0.62f;

        var buttonObj = UiElement("Settings", canvasObj, new Vector2(1, 0), new Vector2(1, 0), new Vector2(-120, 120), new Vector2(150, 150));
        var bi = buttonObj.AddComponent<Image>();
        bi.Sprite = assets.Find<Sprite>("button");
        bi.Color = Palette(0x84, 0x5e, 0xf7);
        buttonObj.AddComponent<Button>();
        var icon = UiElement("Icon", buttonObj, Vector2.Zero, Vector2.One, new Vector2(0, 4), new Vector2(-50, -50));
        icon.AddComponent<Image>().Sprite = assets.Find<Sprite>("icon_settings");

        var timer = UiElement("Timer", canvasObj, Vector2.Zero, Vector2.Zero, new Vector2(120, 120), new Vector2(150, 150));
        var ti = timer.AddComponent<Image>();
        ti.Sprite = assets.Find<Sprite>("circle");
        ti.Color = Palette(0xff, 0x6b, 0x6b);
        ti.FillMethod = FillMethod.Radial360;
        ti.FillAmount = 0.7f;
        var face = UiElement("Face", canvasObj, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 130), new Vector2(170, 170));
        face.AddComponent<Image>().Sprite = assets.Find<Sprite>("face_5");
    }

    static Color Palette(byte r, byte g, byte b) => Color.FromBytes(r, g, b);

    /// <summary>Rows of lit boxes on a floor: the load of a long track in view.</summary>
    public static void Boxes(Runtime runtime, int count)
    {
        AddCamera().Transform.Position = new Vector3(0, 9, -14);
        SceneObject.Find("Main Camera")!.Transform.LookAt(new Vector3(0, 0, 8));
        AddSun();
        Shape("Ground", "plane", Mat("ground", Floor), new Vector3(0, 0, 10), new Vector3(3, 1, 4));
        var colours = new[] { Crate, Ball, Color.White, PanelColor };
        var mats = colours.Select((c, i) => Mat("box" + i, c)).ToArray();
        int side = (int)MathF.Ceiling(MathF.Sqrt(count));
        for (int i = 0; i < count; i++)
        {
            int x = i % side, z = i / side;
            var o = Shape("Box" + i, "box", mats[i % mats.Length], new Vector3((x - side / 2f) * 1.3f, 0.4f + (i % 3) * 0.2f, z * 1.3f), new Vector3(0.8f, 0.8f + (i % 3) * 0.4f, 0.8f), new Vector3(0, i * 17 % 90, 0));
            o.AddComponent<Spinner>().Speed = 20 + i % 40;
        }
    }

    /// <summary>
    /// A track coming into view: of <paramref name="count"/> boxes only the first few stay shown after the first
    /// frame, and one more is shown every frame after it, the way culling brings platforms back as the camera
    /// travels; the interface's framed panel and button are up, and a hidden panel holds pictures to prepare ahead.
    /// </summary>
    public static void Reveal(Runtime runtime, int count)
    {
        Boxes(runtime, count);
        AddInterface(runtime);
        var assets = runtime.Content.Assets;
        var hidden = UiElement("Hidden panel", SceneObject.Find("Canvas")!, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 400));
        foreach (var name in new[] { "shield", "hand", "icon_star", "icon_more" })
            UiElement(name, hidden, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).AddComponent<Image>().Sprite = assets.Find<Sprite>(name);
        hidden.SetActive(false);
        SceneObject.Spawn("Revealer").AddComponent<Revealer>().Count = count;
    }
}

/// <summary>Hides every box but the first few in its first frame, then shows one more a frame (allocating nothing itself).</summary>
public sealed class Revealer : Component
{
    public int Count;
    const int ShownAtFirst = 30;
    readonly List<SceneObject> hidden = new();
    int shown = -1;

    protected override void OnUpdate()
    {
        if (shown < 0)
        {
            for (int i = ShownAtFirst; i < Count; i++)
            {
                var box = SceneObject.Find("Box" + i)!;
                box.SetActive(false);
                hidden.Add(box);
            }
            shown = 0;
        }
        else if (shown < hidden.Count) hidden[shown++].SetActive(true);
    }
}

/// <summary>Turns its object about y, so a benchmark frame has moving objects like a game frame.</summary>
public sealed class Spinner : Component
{
    public float Speed = 30f;
    protected override void OnUpdate() => Transform.Rotate(new Vector3(0, Speed * Time.Delta, 0));
}
